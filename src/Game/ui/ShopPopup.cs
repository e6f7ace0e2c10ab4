using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>
/// The shop: only what can be bought now. An animal and a human at the board's prices while a cell is
/// free, and the coins a video pays; each offer does what its button on the main screen does.
/// </summary>
public class ShopPopup : Popup
{
    public GameObject? animal_offer, human_offer;
    public Text? txt_animal_price, txt_human_price, txt_video_coins;
    // What the labels show, so an open shop writes them only when a price changes.
    long shownAnimal = -1, shownHuman = -1, shownCoins = -1;

    protected override void OnEnable()
    {
        shownAnimal = shownHuman = shownCoins = -1;
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        var lc = LevelControl.instance;
        var hub = UIController.instace;
        bool room = IsAlive(lc) && lc!.World == World && !lc.IsBattleStarted && lc.HasFreeCell();
        animal_offer?.SetActive(room);
        human_offer?.SetActive(room);
        if (room)
        {
            Set(txt_animal_price, lc!.price_animal, ref shownAnimal, "");
            Set(txt_human_price, lc.price_human, ref shownHuman, "");
        }
        if (IsAlive(hub)) Set(txt_video_coins, hub!.coin_add_video, ref shownCoins, "+");
    }

    static void Set(Text? label, long amount, ref long shown, string prefix)
    {
        if (label == null || amount == shown) return;
        shown = amount;
        label.Content = prefix + Utils.GetNumberAroundString(amount);
    }

    public void BuyAnimal() => LevelControl.instance?.BuyAnimal();

    public void BuyHuman() => LevelControl.instance?.BuyBow();

    public void WatchForCoins() => UIController.instace?.ShowAddCoin();
}
