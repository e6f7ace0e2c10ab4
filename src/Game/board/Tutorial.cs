using System.Collections;
using BeastsAndBows.Engine.Routines;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;
using BeastsAndBows.Game.Content;

namespace BeastsAndBows.Game;

/// <summary>
/// The lessons of the first two levels: buy a human and move, then buy an animal and merge; and on the
/// first level a hand on FIGHT. A lesson starts only when the player can finish it, its arrow runs between
/// the allies it is about wherever they stand, and nothing outside it can be pressed while it runs.
/// </summary>
public class Tutorial : Behaviour
{
    public GameObject? btn_buy_human, btn_not_huy_human, btn_buy_animal, btn_not_buy_animal;
    public GameObject fade_button = null!;
    public GameObject arrow_merge = null!;
    public GameObject arrow_move_animal = null!;
    public bool in_tutorial;
    /// <summary>The hand and the short line on FIGHT of the first level.</summary>
    public GameObject? fight_hint;
    /// <summary>The interface's buttons outside the lessons (settings, book, shop, add coin, remove): not pressable while one runs.</summary>
    public List<Button> outside = new();

    enum Lesson { None, Move, Merge }
    Lesson lesson;
    bool offering;

    static readonly WaitForSeconds HalfSecond = new(0.5f);

    UIController Hub => UIController.instace!;

    /// <summary>True from the moment a lesson is decided on until its board action is done.</summary>
    public bool IsRunning => offering || fade_button.ActiveSelf || arrow_merge.ActiveSelf || arrow_move_animal.ActiveSelf || in_tutorial;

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
        arrow_move_animal.SetActive(false);
        lesson = Lesson.None;
        var hub = Hub;
        var lc = LevelControl.instance;
        if (lc == null) return;
        bool room = lc.HasFreeCell();
        if (level_index == 1)
        {
            // The merge lesson only when the player can pay for the animal it asks for.
            if (hub.animal_level == 1 && hub.animal_spawn_count == 1 && room && hub.long_coin >= lc.price_animal)
                Begin(Lesson.Merge, btn_buy_animal);
            // The animal was bought before the game was left, and not merged yet: the lesson goes on from its
            // arrow (the buy buttons stay hidden until the merge, so without it nothing says what to do).
            else if (hub.animal_level == 1 && hub.animal_spawn_count >= 2)
            {
                HideButtons();
                hub.HideBtnDelete();
                lesson = Lesson.Merge;
                StartRoutine(MergeLesson());
            }
        }
        else if (level_index == 0)
        {
            long balance = hub.long_coin;
            if (balance <= 0) HideButtons();
            else if (hub.human_spawn_count == 0 && room)
            {
                // The human costs what the lesson says; a balance short of it is made up, one above it is kept.
                if (balance < lc.price_human)
                {
                    hub.long_coin = lc.price_human;
                    hub.PanelMoney?.CountCoin(hub.long_coin);
                    hub.PanelMoney?.Effect(Transform.Position);
                }
                Begin(Lesson.Move, btn_buy_human);
            }
        }
    }

    void Begin(Lesson which, GameObject? button)
    {
        HideButtons();
        // The restored allies showed it as they registered; it comes back when the lesson ends.
        Hub.HideBtnDelete();
        lesson = which;
        offering = true;
        World.Tweens.DelayedCall(0.3f, () => Offer(button), realTime: true, target: this);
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
        offering = false;
        fade_button.SetActive(true);
        button.SetActive(true);
        Hand(button)?.SetActive(true);
    }

    static GameObject? Hand(GameObject? button) =>
        button == null || button.Transform.ChildCount == 0 ? null : button.Transform.GetChild(button.Transform.ChildCount - 1).GameObject;

    public bool CompleteTutorial()
    {
        if (arrow_merge.ActiveSelf || arrow_move_animal.ActiveSelf || fade_button.ActiveSelf || offering) return false;
        return !in_tutorial;
    }

    protected override void Update()
    {
        bool running = IsRunning;
        foreach (var b in outside)
            if (b.Interactable == running) b.Interactable = !running;
        var lc = LevelControl.instance;
        if (fight_hint == null || !IsAlive(lc)) return;
        bool show = lc!.cur_level == 1 && !running && !lc.IsBattleStarted && lc.btn_start.ActiveInHierarchy;
        if (fight_hint.ActiveSelf != show) fight_hint.SetActive(show);
    }

    public void OnClickBuyHuman()
    {
        fade_button.SetActive(false);
        Hand(btn_buy_human)?.SetActive(false);
        if (lesson == Lesson.Move) StartRoutine(MoveLesson());
    }

    IEnumerator MoveLesson()
    {
        var lc = LevelControl.instance!;
        in_tutorial = Hub.level_unlock == 0 && lc.allies.Count < 3;
        yield return HalfSecond;
        // On the first level with two allies only cell 12 takes a move: the arrow runs from the animal to it.
        var target = lc.grid.grids[12];
        Ally? mover = null;
        foreach (var a in lc.allies)
            if (a.grid != target && (mover == null || a.animalType == animal_type.animal)) mover = a;
        bool free = !lc.allies.Exists(a => a.grid == target);
        if (Hub.level_unlock == 0 && lc.allies.Count == 2 && mover != null && free)
            Arrow(arrow_move_animal).Point(mover.Transform, target.Transform, this);
        else End();
    }

    public void OnClickBuyAnimal()
    {
        fade_button.SetActive(false);
        Hand(btn_buy_animal)?.SetActive(false);
        if (lesson == Lesson.Merge) StartRoutine(MergeLesson());
    }

    IEnumerator MergeLesson()
    {
        var lc = LevelControl.instance!;
        in_tutorial = Hub.level_unlock == 1 && Hub.animal_level == 1;
        yield return HalfSecond;
        // The two first-evolution animals, the one just bought to the other, wherever they stand.
        Ally? bought = null, other = null;
        for (int i = lc.allies.Count - 1; i >= 0; i--)
        {
            var a = lc.allies[i];
            if (a.animalType != animal_type.animal || a.evolution != evolution.e1) continue;
            if (bought == null) bought = a;
            else if (other == null) other = a;
        }
        if (in_tutorial && bought != null && other != null) Arrow(arrow_merge).Point(bought.Transform, other.Transform, this);
        else End();
    }

    static LessonArrow Arrow(GameObject arrow) => arrow.GetComponent<LessonArrow>()!;

    /// <summary>The lesson is over (done, or it can no longer be done): FIGHT and the rest come back.</summary>
    public void End()
    {
        bool was = IsRunning;
        in_tutorial = false;
        lesson = Lesson.None;
        arrow_merge.SetActive(false);
        arrow_move_animal.SetActive(false);
        if (was && IsAlive(UIController.instace)) Hub.ValidateBtnDelete();
    }

    public void OnMerge() => End();

    public void OnMoveAlly()
    {
        // A move ends the move lesson; in the merge lesson the arrow follows the animals to where they now stand.
        if (arrow_merge.ActiveSelf) return;
        End();
    }
}
