using System.Collections;
using System.Globalization;
using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game.Autoplay;

/// <summary>One battle's outcome as the built-in player saw it.</summary>
/// <param name="Level">The level played, counted from 1.</param>
/// <param name="CoinsAtStart">The balance when the level's board first settled.</param>
/// <param name="Earned">What the balance gained from the battle's start to the press on next: hits and bonus.</param>
/// <param name="Team">The team's strength at the battle's start: the sum of 2^evolution over the allies.</param>
public sealed record AutoPlayResult(int Level, bool Win, long CoinsAtStart, long Earned, long Balance, int Team)
{
    /// <summary>The highest evolution on the board at the battle's start, 1 to 15 (0 when unknown).</summary>
    public int TopAlly { get; init; }
    /// <summary>The level's strongest enemy evolution, 1 to 15 (0 when unknown).</summary>
    public int TopEnemy { get; init; }
    /// <summary>Game seconds from the battle's start until it was decided.</summary>
    public double BattleSeconds { get; init; }
    /// <summary>The cheaper first-evolution price when the level's board first settled.</summary>
    public long PriceAtStart { get; init; }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"level {Level} {(Win ? "win" : "loss")} earned {Earned} balance {Balance} start {CoinsAtStart} team {Team}");

    /// <summary>Reads a line written by <see cref="ToString"/>; null for any other line.</summary>
    public static AutoPlayResult? Parse(string line)
    {
        var w = line.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length != 11 || w[0] != "level" || w[2] is not ("win" or "loss") || w[3] != "earned" || w[5] != "balance" || w[7] != "start" || w[9] != "team") return null;
        var inv = CultureInfo.InvariantCulture;
        if (!int.TryParse(w[1], NumberStyles.None, inv, out int level)
            || !long.TryParse(w[4], NumberStyles.AllowLeadingSign, inv, out long earned)
            || !long.TryParse(w[6], NumberStyles.AllowLeadingSign, inv, out long balance)
            || !long.TryParse(w[8], NumberStyles.AllowLeadingSign, inv, out long start)
            || !int.TryParse(w[10], NumberStyles.None, inv, out int team)) return null;
        return new AutoPlayResult(level, w[2] == "win", start, earned, balance, team);
    }
}

/// <summary>
/// A built-in player: reads the scene to decide and acts only through the pointer, pressing, dragging and
/// releasing at screen points as a person would. The host calls <see cref="Frame"/> once per frame before
/// the world steps, in place of the mouse.
/// </summary>
public sealed class AutoPlayer
{
    // Frames to let an animation, a tween or a popup settle after each action.
    const int Settle = 12;
    const int DragSteps = 8;

    readonly World world;
    readonly IEnumerator script;
    bool held;
    Vector2 at;

    LevelControl? board;
    long coinsAtStart = -1, balanceAtBattle, priceAtStart;
    int team, topAlly, topEnemy;
    double battleStartedAt, battleSeconds;
    bool bonusAsked, reported, stopping;
    int frame, bonusAskedAt, nextPressedAt = -1;
    // A full board without a pair is unstuck by removing a weak ally and buying into its family.
    Ally? removing;
    animal_type? buyFamily;

    /// <summary>Stop after this many results (once the next board is loaded, so the profile holds them); null plays on.</summary>
    public int? MaxResults { get; init; }
    /// <summary>Stop once this level is won (0: the last level); null plays on.</summary>
    public int? UntilLevelWon { get; init; }
    /// <summary>Give up after this many attempts at one level; null never does.</summary>
    public int? MaxAttempts { get; init; }
    /// <summary>How this player plays: the keen one takes every offer, the casual one watches no video and makes no plans.</summary>
    public PlayerStyle Style { get; init; } = PlayerStyle.Keen;
    bool Keen => Style == PlayerStyle.Keen;
    public List<AutoPlayResult> Results { get; } = new();
    public event Action<AutoPlayResult>? ResultReported;
    /// <summary>True once the results asked for are in and the next attempt's board has loaded.</summary>
    public bool Done { get; private set; }

    /// <summary>Battles that run longer than this (game seconds) count as stuck.</summary>
    public const float StallSeconds = 150f;

    /// <summary>True when the battle has run so long that a person would quit and start the game again.</summary>
    public bool Stalled { get; private set; }
    int battleFrames;

    /// <param name="earlier">Results of earlier runs on the same profile, so the stopping rules count them.</param>
    public AutoPlayer(World world, IEnumerable<AutoPlayResult>? earlier = null)
    {
        this.world = world;
        if (earlier != null) Results.AddRange(earlier);
        script = Play().GetEnumerator();
    }

    /// <summary>Decides this frame's pointer and feeds it.</summary>
    public void Frame()
    {
        frame++;
        if (!Done) script.MoveNext();
        world.Pointer.Feed(held, at);
    }

    IEnumerable Play()
    {
        while (true)
        {
            var action = Decide();
            if (action == null) { yield return null; continue; }
            foreach (var f in action) yield return f;
            for (int i = 0; i < Settle; i++) yield return null;
        }
    }

    /// <summary>The next action as frames of pointer input, or null to wait a frame.</summary>
    IEnumerable? Decide()
    {
        var hub = UIController.instace;
        var lc = LevelControl.instance;
        if (!Component.IsAlive(hub) || !Component.IsAlive(lc)) return null;
        // A full-screen ad takes the screen; it closes itself once it can.
        if (GameServices.Of(world).Ads.Showing != null) return null;

        if (lc != board)
        {
            if (board != null && reported && (stopping || MaxResults is int max && Results.Count >= max)) { Done = true; return null; }
            board = lc;
            bonusAsked = reported = false;
            nextPressedAt = -1;
            // Let the board, its prices and the lessons' delayed offers come in first.
            return Wait(150);
        }
        if (lc!.life_time < 0.3f) return null;
        if (coinsAtStart < 0)
        {
            coinsAtStart = hub!.long_coin;
            priceAtStart = Math.Min(lc.price_animal, lc.price_human);
        }

        if (TopPopup(hub!) is { } popup) return OnPopup(hub!, lc, popup);
        if (lc.IsBattleStarted)
        {
            if (lc.winstatus == winstatus.none)
            {
                battleSeconds = world.Clock.Time - battleStartedAt;
                if (++battleFrames > StallSeconds * 60f) { Stalled = Done = true; }
            }
            return null;
        }
        battleFrames = 0;
        return OnBoard(hub!, lc);
    }

    static readonly List<Popup> open = new();

    Popup? TopPopup(UIController hub)
    {
        // Later popups in this list sit above the earlier ones or open from them.
        open.Clear();
        Add(hub.WinPopup); Add(hub.DailyRewardPopup); Add(hub.NewMapPopup); Add(hub.GiftPopup);
        Add(hub.NewLevelPopup); Add(hub.DictionaryPopup); Add(hub.ShopPopup); Add(hub.SettingPopup);
        Add(hub.DeletePopup); Add(hub.RatingPopup);
        return open.Count == 0 ? null : open[^1];

        static void Add(Popup? p) { if (Component.IsAlive(p) && p!.GameObject.ActiveInHierarchy) open.Add(p); }
    }

    IEnumerable? OnPopup(UIController hub, LevelControl lc, Popup popup)
    {
        // A popup still growing in would not take the press where it will end up.
        if (Vector3.Distance(popup.main.LocalScale, Vector3.One) > 0.01f) return null;
        switch (popup)
        {
            case DailyReward daily:
                return daily.claimed ? null : TapIfActive(daily.btn_claim.GameObject);
            case WinPopup result:
                // A press that was swallowed (by an ad closing, say) is tried again after a while.
                if (nextPressedAt >= 0 && frame - nextPressedAt < 180) return null;
                if (Keen && !bonusAsked && result.bonus.ActiveInHierarchy && result.btn_bonus_coin.GameObject.ActiveInHierarchy)
                {
                    bonusAsked = true;
                    bonusAskedAt = frame;
                    return Tap(result.btn_bonus_coin.GameObject);
                }
                // The video pays after it ends; wait for it rather than leave with the bonus unpaid.
                if (bonusAsked && result.bonus.ActiveInHierarchy && !result.i_next.ActiveSelf && frame - bonusAskedAt < 900) return null;
                var next = result.btn_next.GameObject.ActiveInHierarchy ? result.btn_next.GameObject
                    : result.btn_next_lose_lv3.GameObject.ActiveInHierarchy ? result.btn_next_lose_lv3.GameObject : null;
                // The next button grows in; press it once it has its size.
                if (next == null || next.Transform.LocalScale.X < 0.99f) return null;
                if (!reported) Report(hub, lc);
                reported = true;
                nextPressedAt = frame;
                return Tap(next);
            case DeletePopup delete when delete.ally != null && delete.ally == removing:
                removing = null;
                return TapIfActive(delete.main.Find("btn_confirm")?.GameObject);
            default:
                return TapIfActive(popup.main.Find("btn_close")?.GameObject);
        }
    }

    void Report(UIController hub, LevelControl lc)
    {
        var r = new AutoPlayResult(lc.cur_level, lc.winstatus == winstatus.win, coinsAtStart, hub.long_coin - balanceAtBattle, hub.long_coin, team)
        {
            TopAlly = topAlly, TopEnemy = topEnemy, BattleSeconds = battleSeconds, PriceAtStart = priceAtStart,
        };
        Results.Add(r);
        coinsAtStart = -1;
        if (UntilLevelWon is int last && r.Win && r.Level >= (last > 0 ? last : LevelControl.levelCount)) stopping = true;
        if (MaxAttempts is int most && Results.Count(x => x.Level == r.Level) >= most) stopping = true;
        ResultReported?.Invoke(r);
    }

    IEnumerable? OnBoard(UIController hub, LevelControl lc)
    {
        var tutorial = lc.tutorial;
        if (tutorial.fade_button.ActiveSelf)
        {
            // The lesson's hand points at one buy button; that is the only press it lets through.
            if (lc.buy_human.ActiveInHierarchy) return Tap(lc.buy_human);
            if (lc.buy_animal.ActiveInHierarchy) return Tap(lc.buy_animal);
            return null;
        }
        if (tutorial.arrow_move_animal.ActiveSelf)
        {
            var animal = lc.allies.FirstOrDefault(a => a.animalType == animal_type.animal);
            return animal == null || PressPoint(animal) is not { } p ? null : Drag(p, ScreenOf(lc.grid.grids[12].Transform.Position));
        }

        if (FindPair(lc) is var (a, b, from)) return Drag(from, ScreenOf(b.grid.Transform.Position));

        bool free = lc.HasFreeCell();
        if (free)
        {
            bool animal = lc.buy_animal.ActiveInHierarchy, human = lc.buy_human.ActiveInHierarchy;
            if (buyFamily is { } family)
            {
                buyFamily = null;
                if (family == animal_type.animal && animal) return Tap(lc.buy_animal);
                if (family == animal_type.human && human) return Tap(lc.buy_human);
            }
            // The keen player takes the fourth- or seventh-evolution offer whenever the coins reach it.
            if (Keen && Offer(lc) is { } offer) return Tap(offer);
            if (animal && human) return Tap(lc.price_animal <= lc.price_human ? lc.buy_animal : lc.buy_human);
            if (animal) return Tap(lc.buy_animal);
            if (human) return Tap(lc.buy_human);
        }

        // A full board with no twins would never change again; both players remove an ally then.
        else if (Removal(hub, lc) is { } removal) return removal;

        if (lc.btn_start.ActiveInHierarchy && !tutorial.arrow_merge.ActiveSelf)
        {
            team = topAlly = topEnemy = 0;
            foreach (var ally in lc.allies)
            {
                team += 1 << (int)ally.evolution;
                topAlly = Math.Max(topAlly, (int)ally.evolution + 1);
            }
            foreach (var enemy in lc.enemies) topEnemy = Math.Max(topEnemy, (int)enemy.evolution + 1);
            balanceAtBattle = hub.long_coin;
            battleStartedAt = world.Clock.Time;
            battleSeconds = 0;
            return Tap(lc.btn_start);
        }
        return null;
    }

    /// <summary>The lit offer button of the family whose offer costs less, or null.</summary>
    static GameObject? Offer(LevelControl lc)
    {
        bool animal = lc.buy_animal2.ActiveInHierarchy, human = lc.buy_human2.ActiveInHierarchy;
        if (animal && human) return lc.price_animal <= lc.price_human ? lc.buy_animal2 : lc.buy_human2;
        return animal ? lc.buy_animal2 : human ? lc.buy_human2 : null;
    }

    /// <summary>
    /// With every cell taken, no pair and coins for an ally: the family whose lowest evolutions form the longest
    /// unbroken run from the first gets the next ally, whose merges then run up that row and free cells; to make
    /// room, the least evolved ally outside that run is removed.
    /// </summary>
    IEnumerable? Removal(UIController hub, LevelControl lc)
    {
        var button = hub.deleting?.Transform.Parent?.GameObject;
        if (button == null || !button.ActiveInHierarchy) return null;
        animal_type? into = null;
        int longest = -1;
        foreach (var family in new[] { animal_type.animal, animal_type.human })
        {
            long price = family == animal_type.animal ? lc.price_animal : lc.price_human;
            if (hub.long_coin < price) continue;
            int run = 0;
            while (lc.allies.Any(a => a.animalType == family && (int)a.evolution == run)) run++;
            if (run > longest) { longest = run; into = family; }
        }
        if (into == null) return null;
        Ally? pick = null;
        foreach (var a in lc.allies)
        {
            if (a.animalType == into && (int)a.evolution < longest) continue;
            if (pick == null || a.evolution < pick.evolution) pick = a;
        }
        if (pick == null || PressPoint(pick) is not { } point) return null;
        removing = pick;
        buyFamily = into;
        return RemoveSteps(button, point);
    }

    IEnumerable RemoveSteps(GameObject button, Vector2 allyPoint)
    {
        foreach (var f in Tap(button)) yield return f;
        for (int i = 0; i < Settle; i++) yield return null;
        foreach (var f in Tap(allyPoint)) yield return f;
    }

    /// <summary>Two allies of one family and evolution that can merge, the least evolved first, with where to take the first.</summary>
    (Ally, Ally, Vector2)? FindPair(LevelControl lc)
    {
        (Ally, Ally, Vector2)? best = null;
        var allies = lc.allies;
        for (int i = 0; i < allies.Count; i++)
            for (int j = i + 1; j < allies.Count; j++)
            {
                Ally a = allies[i], b = allies[j];
                if (a.animalType != b.animalType || a.evolution != b.evolution || a.evolution == evolution.e15) continue;
                if (!Component.IsAlive(a) || !Component.IsAlive(b)) continue;
                if (best != null && a.evolution >= best.Value.Item1.evolution) continue;
                // Either one may be hidden behind a bigger ally; take the one that can be reached.
                if (PressPoint(a) is { } pa) best = (a, b, pa);
                else if (PressPoint(b) is { } pb) best = (b, a, pb);
            }
        return best;
    }

    IEnumerable Wait(int frames)
    {
        for (int i = 0; i < frames; i++) yield return null;
    }

    IEnumerable? TapIfActive(GameObject? go) => go != null && go.ActiveInHierarchy ? Tap(go) : null;

    IEnumerable Tap(GameObject go)
    {
        var r = go.GetComponent<RectTransform>()!.GetScreenRect();
        return Tap(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
    }

    IEnumerable Tap(Vector2 p)
    {
        at = p; held = true;
        yield return null;
        held = false;
        yield return null;
    }

    /// <summary>A screen point where a press lands on this ally and not on one standing in front of it.</summary>
    Vector2? PressPoint(Ally ally)
    {
        var cam = world.MainCamera!;
        var basePos = ally.Transform.Position;
        for (int k = 0; k < Heights.Length; k++)
            for (int j = 0; j < Sideways.Length; j++)
            {
                var screen = ScreenOf(basePos + new Vector3(Sideways[j], Heights[k], 0f));
                var ray = cam.ScreenPointToRay(screen, world.Ui.ScreenSize);
                if (world.Physics.Raycast(ray, out var hit, cam.FarClip, Engine.Physics.LayerMask.DefaultRaycastLayers, includeTriggers: true)
                    && hit.Collider.GameObject.GetComponent<Ally>() == ally)
                    return screen;
            }
        return null;
    }

    static readonly float[] Heights = { 0.6f, 1.2f, 2f, 3f, 0.2f, 4.5f };
    static readonly float[] Sideways = { 0f, -0.5f, 0.5f };

    IEnumerable Drag(Vector2 a, Vector2 b)
    {
        at = a; held = true;
        yield return null;
        for (int i = 1; i <= DragSteps; i++)
        {
            at = Vector2.Lerp(a, b, i / (float)DragSteps);
            yield return null;
        }
        held = false;
        yield return null;
    }

    Vector2 ScreenOf(Vector3 p)
    {
        var s = world.MainCamera!.WorldToScreenPoint(p, world.Ui.ScreenSize);
        return new Vector2(s.X, s.Y);
    }
}
