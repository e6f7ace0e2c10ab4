using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>The result popup: the outcome, the battle's coins and the way on to the next attempt.</summary>
public class WinPopup : Popup
{
    public static bool isWin;
    public static List<bool> win_chains = new();
    public static long coin;
    public Text? txt_title;
    public Text? txt_coin;
    bool leaving;

    public override void Show(object? data)
    {
        isWin = data is true;
        win_chains.Add(isWin);
        coin = LevelControl.instance?.coin ?? 0;
        if (txt_title != null) txt_title.Content = isWin ? "VICTORY!" : "DEFEAT";
        if (txt_coin != null) txt_coin.Content = "+" + Utils.GetNumberAroundString(coin);
        GameObject.SetActive(true);
    }

    /// <summary>On to the next level after a win, or the same one again; one press only.</summary>
    public void Next()
    {
        if (leaving) return;
        leaving = true;
        var hub = UIController.instace!;
        if (isWin && hub.level_unlock < LevelControl.levelCount - 1) hub.level_unlock = hub.level_unlock + 1;
        World.Tweens.DelayedCall(0.6f, () => World.LoadScene(GameSetup.GameSceneIndex));
    }
}
