/*
 * Checks the visible and audible response to play: evolution badges, damage labels, merge effects,
 * level banners, the win popup's reveal and the battle camera. Begin starts a game with a chosen
 * team, and the helpers Cell and On translate a cell index into a place or the ally standing
 * there. Tests then drag, tap or call TakeDamage directly, let frames or seconds pass and read the
 * state of the scene. Evolutions in a team are counted from 0, whereas the saved family levels and
 * the numbers on screen count from 1.
 */
using System.Numerics;
using BeastsAndBows.Engine.UI;
using BeastsAndBows.Game;

namespace BeastsAndBows.Game.Tests;

/// <summary>What the player sees and feels around the rules, on the real scene: badges, damage numbers, merges, greetings, the result's entrance and the battle's framing.</summary>
public class FeedbackTests
{
    /// <summary>
    /// The short settling time lets the restored allies finish their set-up before a test touches
    /// them.
    /// </summary>
    static TestGame Begin(string team, int level = 3, int animalLevel = 2, int humanLevel = 2, long coins = 1000) =>
        TestGame.Begin(new Profile { Team = team, Coins = coins, Level = level, AnimalLevel = animalLevel, HumanLevel = humanLevel }, settle: 0.6f);

    static Vector3 Cell(TestGame game, int i) => game.Board.grid.grids[i].Transform.Position;
    /// <summary>
    /// Single throws when the cell is empty or holds two allies, so a merge that left both units
    /// behind fails here.
    /// </summary>
    static Ally On(TestGame game, int cell) => game.Board.allies.Single(a => a.grid == game.Board.grid.grids[cell]);
    /// <summary>
    /// Gives the size an ally should rest at, taken from a fresh copy so that a pop still running
    /// on the board cannot distort it.
    /// </summary>
    static float Full(Ally ally) => UnitScale(ally.evolution, ally.animalType);

    // The body's own scale as its template builds it: the ally settles back to it.
    static float UnitScale(evolution evo, animal_type family)
    {
        // The template is built in a world of its own, which keeps the extra unit off the board
        // being tested.
        var world = new Engine.World();
        var unit = world.Instantiate(Content.UnitTemplates.Ally(family, evo));
        return unit.GetComponent<Ally>()!.body.Transform.LocalScale.X;
    }

    /// <summary>
    /// The badge shows the evolution plus one: 1 reads "2", 4 reads "5" and 11 reads "12". Starting
    /// the battle must hide it.
    /// </summary>
    [Fact]
    public void Allies_carry_their_evolution_number_on_the_board_and_lose_it_in_battle()
    {
        using var game = Begin(Profile.TeamOf((0, 1, 3), (1, 4, 5), (0, 11, 7)), level: 3);
        foreach (var (cell, number) in new[] { (3, "2"), (5, "5"), (7, "12") })
        {
            var badge = On(game, cell).evo_badge!;
            Assert.True(badge.ActiveInHierarchy);
            Assert.Equal(number, badge.GetComponentInChildren<Text>()!.Content);
        }
        game.Tap("UI/start_ui/controls/btn_start");
        Assert.All(game.Board.allies, a => Assert.False(a.evo_badge!.ActiveInHierarchy));
        // Inactive texts are searched too, so enemies may not even carry a hidden badge.
        Assert.All(game.Board.enemies, e => Assert.Null(e.GameObject.GetComponentsInChildren<Text>(true).FirstOrDefault(t => t.GameObject.Name == "txt_evo")));
    }

    /// <summary>
    /// TakeDamage is called by hand, so the amounts are known and each unit has exactly one label
    /// showing. Labels are pooled per unit and hidden after use, which is why the test looks for
    /// active ones and ends by asking that none is left.
    /// </summary>
    [Fact]
    public void Every_hit_shows_its_damage_over_the_unit_hit_in_its_side_s_colour_and_the_label_goes_away()
    {
        using var game = Begin(Profile.TeamOf((0, 0, 1)), level: 3);
        game.Tap("UI/start_ui/controls/btn_start");
        var ally = game.Board.allies[0];
        var enemy = game.Board.enemies[0];
        ally.TakeDamage(7, false);
        enemy.TakeDamage(1234, false);
        var onAlly = ally.txt_damages.Single(t => t.GameObject.ActiveSelf);
        var onEnemy = enemy.txt_damages.Single(t => t.GameObject.ActiveSelf);
        Assert.Equal("-7", onAlly.Content);
        Assert.Equal("-1234", onEnemy.Content);
        Assert.NotEqual(onAlly.Color, onEnemy.Color);
        game.Step(20);
        Assert.True(onAlly.RectTransform.AnchoredPosition.Y > 0.3f, "the number rises");
        game.Run(1.2f);
        Assert.All(ally.txt_damages.Concat(enemy.txt_damages), t => Assert.False(t.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Three hits within a few frames share a label: 178 + 920 + 4100 = 5198, shown as "-5K".
    /// Summing has to happen on the numbers and not on the shortened texts, which would lose the
    /// remainder.
    /// </summary>
    [Fact]
    public void Quick_hits_add_up_on_one_label_and_a_later_hit_shows_beside_it_without_running_together()
    {
        using var game = Begin(Profile.TeamOf((0, 14, 1)), level: 3);
        game.Tap("UI/start_ui/controls/btn_start");
        var ally = game.Board.allies[0];
        ally.TakeDamage(178, false);
        game.Step(3);
        ally.TakeDamage(920, false);
        game.Step(3);
        ally.TakeDamage(4100, false);
        var one = Assert.Single(ally.txt_damages, t => t.GameObject.ActiveSelf);
        Assert.Equal("-" + Utils.GetNumberAroundString(178 + 920 + 4100), one.Content);
        // Letting the whole merge window pass closes the first label to further hits, so the next
        // 920 has to take a second one.
        game.Run(Unit.DamageMergeWindow);
        ally.TakeDamage(920, false);
        var pair = ally.txt_damages.Where(t => t.GameObject.ActiveSelf).ToArray();
        // Sorting the texts makes the check independent of which pooled label was used first.
        Assert.Equal(new[] { "-5K", "-920" }, pair.Select(t => t.Content).Order());
        // A negative product means that the two offsets have opposite signs, one label left of the
        // middle and one right.
        Assert.True(pair[0].RectTransform.AnchoredPosition.X * pair[1].RectTransform.AnchoredPosition.X < 0f, "the labels stand on either side");
        float apart = MathF.Abs(pair[0].RectTransform.AnchoredPosition.X - pair[1].RectTransform.AnchoredPosition.X);
        // The gap is measured against the wider text: "-920" takes 0.42 + 3 × 0.7 = 2.52 times the
        // font size, "-5K" only 1.9.
        Assert.True(apart >= BoldWidth("-920", pair[0].FontSize) * Unit.DamageLabelScale, $"labels {apart} apart");
    }

    /// <summary>A bold line's width in font units: digits and capitals about 0.7 of the size, a minus 0.42.</summary>
    static float BoldWidth(string text, float size) => text.Sum(c => c == '-' ? 0.42f : c is >= '0' and <= '9' ? 0.7f : 0.78f) * size;

    /// <summary>
    /// Damage labels change constantly in a battle, so showing one must not create garbage once the
    /// texts are known. The amounts cycle through 2, 3 and 1, a small set that the warm-up can
    /// cover completely.
    /// </summary>
    [Fact]
    public void Damage_numbers_allocate_nothing_once_warm()
    {
        using var game = Begin(Profile.TeamOf((1, 0, 1)), level: 3);
        game.Tap("UI/start_ui/controls/btn_start");
        var ally = game.Board.allies[0];
        // The largest possible hit points keep the ally alive through all the hits, since a death
        // would bring work of its own into the measurement.
        ally.hp = ally.curhp = int.MaxValue;
        int rounds = 0;
        void Hit()
        {
            rounds++;
            ally.TakeDamage(1 + rounds % 3, false);
            game.Step(10);
        }
        // Every amount on every pooled label once, and the battle's opening moments behind us.
        for (int i = 0; i < 24; i++) Hit();
        long bytes = Allocations.Steady(Hit);
        Assert.Equal(0, bytes);
        // Guards against an empty success: zero bytes would also be measured if no label were
        // shown at all.
        Assert.Contains(ally.txt_damages, t => t.GameObject.ActiveSelf && t.Content.StartsWith('-'));
    }

    /// <summary>
    /// Two allies of evolution 0 make evolution 1, the family's second. AnimalLevel 5 says that
    /// this one has been made before, so ring and flash appear without the pillar, and no popup
    /// gets in the way.
    /// </summary>
    [Fact]
    public void A_merge_pops_the_new_ally_over_its_size_then_settles_and_rings_the_cell()
    {
        using var game = Begin(Profile.TeamOf((0, 0, 3), (0, 0, 8)), animalLevel: 5);
        game.Drag(Cell(game, 8), Cell(game, 3));
        var fb = game.Board.merge_feedback!;
        Assert.True(fb.ring.ActiveSelf && fb.flash.ActiveSelf);
        Assert.False(fb.pillar.ActiveSelf);   // not a new evolution: no pillar
        var merged = On(game, 3);
        // The largest scale over 40 frames is kept, because the peak falls on a frame the test
        // does not know. It must pass 115 % of the full size, and the last frame must be back at
        // that size to three decimals.
        float full = Full(merged), most = 0f;
        for (int i = 0; i < 40; i++)
        {
            game.Step();
            most = MathF.Max(most, merged.body.Transform.LocalScale.X);
        }
        Assert.True(most > full * 1.15f, $"pops to {most}, full {full}");
        Assert.Equal(full, merged.body.Transform.LocalScale.X, 3);
        Assert.False(fb.ring.ActiveSelf);
        Assert.Contains(game.Audio.Played, p => p.Clip == "merge");
    }

    /// <summary>
    /// Two humans of evolution 1 make evolution 2, the third, which is above the saved HumanLevel
    /// of 2 and so counts as new. The popup is active at once, but its panel is held near scale 0
    /// until the burst has been seen. The wait is taken from reveal_delay, so changing that delay
    /// does not break the test.
    /// </summary>
    [Fact]
    public void A_first_merge_into_a_new_evolution_bursts_before_its_popup_s_panel_comes_up()
    {
        using var game = Begin(Profile.TeamOf((1, 1, 3), (1, 1, 8)), humanLevel: 2);
        game.Drag(Cell(game, 8), Cell(game, 3));
        var fb = game.Board.merge_feedback!;
        var popup = game.Hub.NewLevelPopup!;
        Assert.True(fb.pillar.ActiveSelf && fb.big_ring.ActiveSelf);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.True(popup.main.LocalScale.X < 0.05f, "the panel waits for the burst");
        game.Run(popup.reveal_delay + 0.4f);
        Assert.Equal(1f, popup.main.LocalScale.X, 3);
        Assert.False(fb.pillar.ActiveSelf);
    }

    /// <summary>
    /// A stored level of 6 means that the seventh is played, hence "LEVEL 7". One enemy takes the
    /// singular.
    /// </summary>
    [Fact]
    public void A_level_opens_with_its_number_and_enemy_count_and_the_fight_with_a_splash_that_takes_no_press()
    {
        using var game = new TestGame();
        game.Seed(Profile.TeamOf((0, 4, 1)), coins: 100, level: 6);
        game.Start(frames: 5);
        game.Run(0.4f);
        var banner = game.Board.level_banner!;
        Assert.True(banner.banner.ActiveInHierarchy);
        Assert.Equal("LEVEL 7", banner.txt_level.Content);
        int enemies = game.Board.enemies.Count;
        Assert.Equal(enemies == 1 ? "1 ENEMY" : enemies + " ENEMIES", banner.txt_enemies.Content);
        // Banner and splash lie over the board, so none of their graphics may catch a press,
        // including those not showing yet.
        Assert.All(banner.GameObject.GetComponentsInChildren<Graphic>(true), g => Assert.False(g.RaycastTarget));
        game.Run(2f);
        Assert.False(banner.banner.ActiveInHierarchy);

        game.Tap("UI/start_ui/controls/btn_start");
        Assert.True(banner.fight.ActiveInHierarchy);
        game.Run(1.5f);
        Assert.False(banner.fight.ActiveInHierarchy);
    }

    /// <summary>
    /// The battle is played out with a limit of 60 seconds, so a fight without a winner fails at
    /// the next check instead of hanging.
    /// </summary>
    [Fact]
    public void The_result_counts_its_coins_up_lands_its_stars_one_by_one_and_ends_on_the_amount()
    {
        using var game = Begin(Profile.TeamOf((0, 6, 1), (1, 6, 4)), level: 2);
        game.Tap("UI/start_ui/controls/btn_start");
        for (float t = 0; t < 60f && game.Board.winstatus == winstatus.none; t += TestGame.Frame) game.Step();
        Assert.Equal(winstatus.win, game.Board.winstatus);
        // This wait ends when the popup is there but its reveal has not begun, so the stars are
        // still at scale 0.
        game.Run(2.55f);
        var popup = game.Hub.WinPopup!;
        var reveal = popup.reveal!;
        string final = "+" + Utils.GetNumberAroundString(game.Board.coin);
        // The popup's own labels hold the amount from the start; another label counts up in front.
        Assert.All(popup.txt_coin_levels, t => Assert.Equal(final, t.Content));
        Assert.All(reveal.stars, s => Assert.Equal(0f, s.LocalScale.X));
        // Texts go into a set, so seen.Count is the number of different amounts shown. A star is
        // noted in the first frame in which it passes half size, which makes the list the order of
        // landing.
        var seen = new HashSet<string>();
        var landed = new List<int>();
        for (int frame = 0; frame < 150; frame++)
        {
            game.Step();
            foreach (var count in reveal.txt_counts) if (count.GameObject.ActiveInHierarchy) seen.Add(count.Content);
            for (int s = 0; s < reveal.stars.Length; s++)
                if (!landed.Contains(s) && reveal.stars[s].LocalScale.X > 0.5f) landed.Add(s);
        }
        Assert.Equal(new[] { 0, 1, 2 }, landed);
        Assert.True(seen.Count >= 5, "the amount counts up: " + string.Join(" ", seen));
        Assert.Contains("+0", seen);
        // At the end the counting labels are gone and the popup's own labels are fully opaque, so
        // the final amount is left readable.
        Assert.All(reveal.txt_counts, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.All(popup.txt_coin_levels, t => Assert.Equal(1f, t.Color.A));
        Assert.True(game.Find("UI/WinPopup/main/i_next/coin").GetComponent<Image>() != null, "the collected line carries its coin");
    }

    /// <summary>
    /// Puts allies in the rearmost cells against several rows of enemies, the case that needs the
    /// widest view. The camera has 1.1 s to move into its battle position before anything is
    /// measured.
    /// </summary>
    [Fact]
    public void The_battle_view_keeps_the_enemies_back_row_under_the_header_and_the_allies_last_row_on_screen()
    {
        // A full back row of allies and a level with three rows of enemies.
        using var game = Begin(Profile.TeamOf((0, 3, 0), (1, 3, 2), (0, 2, 12), (1, 2, 13), (0, 2, 14)), level: 20, animalLevel: 5, humanLevel: 5);
        game.Tap("UI/start_ui/controls/btn_start");
        game.Run(1.1f);
        var bar = game.Find("UI/new_map_progress").GetComponent<RectTransform>()!.GetScreenRect();
        var strip = game.Find("UI/enemy_strip").GetComponent<RectTransform>()!.GetScreenRect();
        var header = game.Find("UI/header").GetComponent<RectTransform>()!.GetScreenRect();
        // Screen Y grows downwards, so the largest bottom edge among header, map bar and enemy
        // strip is where the free area begins.
        float underHud = MathF.Max(header.Y + header.Height, MathF.Max(bar.Y + bar.Height, strip.Y + strip.Height));
        foreach (var enemy in game.Board.enemies)
        {
            // The health bar floats over the head; its point on screen must clear the header, strip and map bar.
            var head = game.ScreenPointOf(enemy.hp_fill.Transform.Position);
            Assert.True(head.Y > underHud, $"an enemy's bar at {head.Y} is under the interface ending at {underHud}");
        }
        foreach (var ally in game.Board.allies)
        {
            var feet = game.ScreenPointOf(ally.Transform.Position);
            // Feet must also stay above the lowest 3 % of the screen, not merely on it.
            Assert.InRange(feet.Y, underHud, game.ScreenSize.Y * 0.97f);
            Assert.InRange(feet.X, 0f, game.ScreenSize.X);
        }
    }

    /// <summary>
    /// Two allies of different family and evolution stand on the board, so showing the wrong one
    /// would be noticed. The tap lands on cell 5, whose human has evolution 6 and is therefore
    /// named with a 7 in both the picture and the text.
    /// </summary>
    [Fact]
    public void The_removal_popup_shows_and_names_the_ally_picked()
    {
        using var game = Begin(Profile.TeamOf((0, 4, 3), (1, 6, 5)), level: 6);
        game.Tap("UI/start_ui/extras/btn_remove");
        game.Tap(game.ScreenPointOf(Cell(game, 5)));
        var popup = game.Hub.DeletePopup!;
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal("ally_human_7", popup.img_icon.Sprite!.Name);
        Assert.Equal("Ranger  E7", popup.txt_name!.Content);
    }
}
