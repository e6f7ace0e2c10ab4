using System.Collections;
using BeastsAndBows.Engine.Routines;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game;

/// <summary>The lessons of the first two levels: buy a human and move, then buy an animal and merge.</summary>
public class Tutorial : Behaviour
{
    public GameObject? btn_buy_human, btn_not_huy_human, btn_buy_animal, btn_not_buy_animal;
    public GameObject fade_button = null!;
    public GameObject arrow_merge = null!;
    public GameObject arrow_move_animal = null!;
    public bool in_tutorial;

    static readonly WaitForSeconds HalfSecond = new(0.5f);

    UIController Hub => UIController.instace!;

    public void SetBtns(GameObject btn_buy_human, GameObject btn_not_huy_human, GameObject btn_buy_animal, GameObject btn_not_buy_animal)
    {
        this.btn_buy_human = btn_buy_human;
        this.btn_not_huy_human = btn_not_huy_human;
        this.btn_buy_animal = btn_buy_animal;
        this.btn_not_buy_animal = btn_not_buy_animal;
    }

    public void LoadLevel(int level_index)
    {
        arrow_merge.SetActive(false);
        var hub = Hub;
        if (level_index == 1)
        {
            if (hub.animal_level == 1 && hub.animal_spawn_count == 1)
            {
                HideButtons();
                World.Tweens.DelayedCall(0.3f, () => Offer(btn_buy_animal), realTime: true);
            }
        }
        else if (level_index == 0)
        {
            long balance = hub.long_coin;
            if (balance <= 0) HideButtons();
            else if (hub.human_spawn_count == 0)
            {
                HideButtons();
                hub.long_coin = 2;
                hub.PanelMoney?.CountCoin(hub.long_coin);
                hub.PanelMoney?.Effect(Transform.Position);
                World.Tweens.DelayedCall(0.3f, () => Offer(btn_buy_human), realTime: true);
            }
        }
    }

    void HideButtons()
    {
        btn_buy_human?.SetActive(false);
        btn_not_huy_human?.SetActive(false);
        btn_buy_animal?.SetActive(false);
        btn_not_buy_animal?.SetActive(false);
    }

    /// <summary>The overlay, the button and its pointing hand (the button's last child).</summary>
    void Offer(GameObject? button)
    {
        if (!Component.IsAlive(this) || button == null || button.IsDestroyed) return;
        fade_button.SetActive(true);
        button.SetActive(true);
        Hand(button)?.SetActive(true);
    }

    static GameObject? Hand(GameObject? button) =>
        button == null || button.Transform.ChildCount == 0 ? null : button.Transform.GetChild(button.Transform.ChildCount - 1).GameObject;

    public bool CompleteTutorial()
    {
        if (arrow_merge.ActiveSelf || arrow_move_animal.ActiveSelf || fade_button.ActiveSelf) return false;
        return !in_tutorial;
    }

    public void OnClickBuyHuman()
    {
        fade_button.SetActive(false);
        Hand(btn_buy_human)?.SetActive(false);
        StartRoutine(MoveLesson());
    }

    IEnumerator MoveLesson()
    {
        var lc = LevelControl.instance!;
        in_tutorial = Hub.level_unlock == 0 && lc.allies.Count < 3;
        yield return HalfSecond;
        if (Hub.level_unlock == 0 && lc.allies.Count == 2) arrow_move_animal.SetActive(true);
    }

    public void OnClickBuyAnimal()
    {
        fade_button.SetActive(false);
        Hand(btn_buy_animal)?.SetActive(false);
        StartRoutine(MergeLesson());
    }

    IEnumerator MergeLesson()
    {
        var lc = LevelControl.instance!;
        in_tutorial = Hub.level_unlock == 1 && Hub.animal_level == 1 && lc.allies.Count < 4;
        yield return HalfSecond;
        if (Hub.level_unlock == 1 && Hub.animal_level == 1 && lc.allies.Count == 3) arrow_merge.SetActive(true);
    }

    public void OnMerge()
    {
        in_tutorial = false;
        arrow_merge.SetActive(false);
    }

    public void OnMoveAlly()
    {
        in_tutorial = false;
        arrow_move_animal.SetActive(false);
    }
}
