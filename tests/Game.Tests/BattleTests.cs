/*
 * Drives battles through TestGame: the tests seed a profile, let the scene settle, start the fight
 * and step game time by hand, then read the board, the hub, the camera or the played sounds. Begin
 * builds such a game, and Fight taps the start button and steps until winstatus leaves none; tests
 * that must alter a unit call Board.StartBattle themselves. Two tables check Enemy.CoinsForHit and
 * Arrow.Hop without a game. Levels are given as the zero-based number reached, so level: 1 is what
 * a player calls level 2.
 */
using BeastsAndBows.Engine.Animation;
using BeastsAndBows.Game;

namespace BeastsAndBows.Game.Tests;

/// <summary>Battles on the real scene, from the start button to the result.</summary>
public class BattleTests
{
    /// <summary>
    /// Both unit levels are fixed at 3, and the coin test below relies on that when it works out
    /// its expected pay.
    /// </summary>
    static TestGame Begin(string team, int level, int seed = 1) =>
        TestGame.Begin(new Profile { Team = team, Coins = 100, Level = level, AnimalLevel = 3, HumanLevel = 3 }, settle: 2.2f, seed);

    /// <summary>
    /// Returns none when maxSeconds of game time pass without an outcome, so a battle that hangs
    /// fails the caller's assertion instead of looping for ever.
    /// </summary>
    static winstatus Fight(TestGame game, float maxSeconds = 120f)
    {
        game.Tap("UI/start_ui/controls/btn_start");
        for (float t = 0; t < maxSeconds && game.Board.winstatus == winstatus.none; t += TestGame.Frame) game.Step();
        return game.Board.winstatus;
    }

    [Fact]
    public void The_start_button_starts_every_unit_hides_the_board_interface_and_swings_the_camera()
    {
        using var game = Begin(Profile.TeamOf((0, 4, 1), (1, 4, 4)), level: 3);
        // The expected framing is taken before the tap, while the units still stand where the
        // start will find them; once they walk, the same call could give another place.
        var framed = game.Board.BattleCameraFor(game.World.MainCamera!);
        game.Tap("UI/start_ui/controls/btn_start");
        Assert.All(game.Board.allies, a => Assert.True(a.start_attack));
        Assert.All(game.Board.enemies, e => Assert.True(e.start_attack && e.curhp == e.hp));
        Assert.False(game.Board.start_ui.ActiveSelf);
        Assert.False(game.Board.grid.grid_obj.ActiveSelf);
        game.Run(1.1f);
        var cam = game.World.MainCamera!.Transform;
        Assert.True(System.Numerics.Vector3.Distance(framed, cam.Position) < 0.01f);
        Assert.Equal(LevelControl.BattleCameraEuler.X, cam.EulerAngles.X, 1);
    }

    [Fact]
    public void A_stronger_team_wins_celebrates_and_the_result_opens_two_and_a_half_seconds_later()
    {
        using var game = Begin(Profile.TeamOf((0, 9, 0), (0, 9, 1), (0, 9, 2), (1, 9, 4)), level: 2);
        Assert.Equal(winstatus.win, Fight(game));
        Assert.All(game.Board.allies, a => Assert.True(a.win));
        Assert.True(game.Board.coin > 0);
        Assert.Empty(game.Board.enemies);
        var popup = game.Hub.WinPopup!;
        // The two runs bracket the delay: at 2.3 s after the win the popup must still be closed,
        // and at 2.7 s it must be open.
        game.Run(2.3f);
        Assert.False(popup.GameObject.ActiveSelf);
        game.Run(0.4f);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Contains(game.Audio.Played, p => p.Clip == "win");
    }

    [Fact]
    public void The_confetti_of_a_win_falls_in_the_middle_of_the_view_however_close_the_camera_came()
    {
        // One ally against level 2's one enemy: the camera ends framed on two units close together.
        using var game = Begin(Profile.TeamOf((0, 9, 1)), level: 1);
        Assert.Equal(winstatus.win, Fight(game));
        game.Run(0.7f);
        var confetti = game.Board.win_par!;
        Assert.True(confetti.ParticleCount > 0);
        var camera = game.World.MainCamera!;
        float distance = System.Numerics.Vector3.Distance(camera.Transform.Position, confetti.Transform.Position);
        Assert.InRange(distance, LevelControl.ConfettiDistance - 1f, LevelControl.ConfettiDistance + 1f);
        // The right distance alone would also hold for a point behind or beside the camera, so the
        // position is projected and must land inside the screen.
        var seen = game.ScreenPointOf(confetti.Transform.Position);
        Assert.InRange(seen.X, 0f, game.ScreenSize.X);
        Assert.InRange(seen.Y, 0f, game.ScreenSize.Y);
    }

    [Fact]
    public void The_battle_stage_goes_from_board_to_fight_to_outcome_to_result_one_step_after_each_change()
    {
        using var game = Begin(Profile.TeamOf((0, 9, 0), (0, 9, 1), (1, 9, 4)), level: 2);
        // Sampled before the tap, straight after it and after every step, so a stage that lasts a
        // single step still leaves its letter in the list.
        var stages = new List<char> { BattleStage.Current() };
        game.Tap("UI/start_ui/controls/btn_start");
        stages.Add(BattleStage.Current());
        for (float t = 0; t < 60f && !game.Hub.WinPopup!.GameObject.ActiveSelf; t += TestGame.Frame)
        {
            game.Step();
            stages.Add(BattleStage.Current());
        }
        // Runs of one letter each, in this order: the bench counts battle frames by them.
        var runs = stages.Where((c, i) => i == 0 || stages[i - 1] != c).ToArray();
        // Repeats are folded before this comparison, so samples b b f f f o o r give "bfor". A
        // stage that was skipped, or came back later, would change the string.
        Assert.Equal("bfor", new string(runs));
        Assert.Equal(winstatus.win, game.Board.winstatus);
        // The loop ends on the step that opens the popup, so the samples after the first 'o'
        // measure the wait for the result: 2.5 s, give or take 0.1 s, counted in frames.
        int outcome = stages.IndexOf('o');
        Assert.InRange(stages.Count - 1 - outcome, (int)(2.4f / TestGame.Frame), (int)(2.6f / TestGame.Frame));
    }

    [Fact]
    public void A_weaker_team_loses_and_the_enemies_celebrate()
    {
        using var game = Begin(Profile.TeamOf((0, 0, 1)), level: 40);
        Assert.Equal(winstatus.lose, Fight(game));
        Assert.All(game.Board.enemies, e => Assert.True(e.win));
        game.Run(2.6f);
        Assert.True(game.Hub.WinPopup!.GameObject.ActiveSelf);
        Assert.Contains(game.Audio.Played, p => p.Clip == "lose");
    }

    [Fact]
    public void The_same_seed_gives_the_same_battle_twice()
    {
        (winstatus, long, int) Play()
        {
            // Each call builds and disposes its own game, so the second battle starts from the
            // same profile and seed. Outcome, coins and number of survivors are compared together
            // as one tuple.
            using var game = Begin(Profile.TeamOf((0, 3, 0), (1, 3, 1), (0, 2, 2), (1, 2, 4)), level: 12, seed: 42);
            var result = Fight(game);
            return (result, game.Board.coin, game.Board.allies.Count + game.Board.enemies.Count);
        }
        Assert.Equal(Play(), Play());
    }

    [Fact]
    public void An_outcome_never_flips_when_the_other_side_falls_later()
    {
        using var game = Begin(Profile.TeamOf((0, 9, 0), (0, 9, 1)), level: 2);
        Assert.Equal(winstatus.win, Fight(game));
        // Loops over a copy because a unit that dies leaves board.allies, and changing the list
        // during the loop would break it. One point more than the current health is sure to kill.
        foreach (var ally in game.Board.allies.ToArray()) ally.TakeDamage(ally.curhp + 1, false);
        Assert.Empty(game.Board.allies);
        Assert.Equal(winstatus.win, game.Board.winstatus);
    }

    [Fact]
    public void A_second_start_during_the_battle_revives_nobody()
    {
        using var game = Begin(Profile.TeamOf((0, 2, 1)), level: 3);
        game.Board.StartBattle();
        var ally = game.Board.allies[0];
        // A health of 1 differs from the full health a start gives, so a second start that set the
        // units up again would show here.
        ally.curhp = 1;
        game.Board.StartBattle();
        Assert.Equal(1, ally.curhp);
    }

    /// <summary>
    /// Both rows follow from a cycle of about 1.333 s: a 1.0 s clip leaves 0.333 s to wait, and a
    /// 1.6 s clip would leave less than nothing, so the wait is zero.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.333f)]   // the countdown runs out first
    [InlineData(1.6f, 0f)]       // a clip longer than the cycle strikes at once
    public void A_melee_exchange_strikes_after_the_cycle_less_the_clip(float clipLength, float firstStrike)
    {
        using var game = Begin(Profile.TeamOf((0, 6, 1)), level: 2);
        var ally = game.Board.allies[0];
        // A single clip of known length replaces the unit's own, so the expected wait does not
        // depend on which attack is picked.
        ally.attacks = new[] { new AnimationClip("bite", clipLength) };
        game.Board.StartBattle();
        // Set after the start, which fills health itself. The huge health keeps the enemies alive
        // and makes the first loss easy to see, and zero damage keeps the ally alive to strike.
        foreach (var e in game.Board.enemies) { e.hp = e.curhp = 1_000_000; e.damage = 0; }
        double contactAt = -1, strikeAt = -1;
        Enemy? touched = null;
        for (int i = 0; i < 60 * 20 && strikeAt < 0; i++)
        {
            game.Step();
            // Contact is noted before health is checked in the same pass, so a strike that lands
            // on the very step of contact is measured as a wait of zero.
            if (contactAt < 0 && ally.attacking) { contactAt = game.World.Clock.Time; touched = ally.enemy_attack_to; }
            if (touched != null && touched.curhp < 1_000_000) strikeAt = game.World.Clock.Time;
        }
        Assert.True(strikeAt >= 0, "no strike");
        Assert.InRange(strikeAt - contactAt, firstStrike - 0.04, firstStrike + 0.04);
    }

    /// <summary>
    /// Columns are level reached, human level, animal level, damage and coins, while CoinsForHit
    /// takes the damage first. The pay does not simply rise with the level: it drops from 2 to 1
    /// after level 0 and is 7 at level 4. A negative level pays like level 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 10, 2)]
    [InlineData(1, 1, 1, 10, 1)]
    [InlineData(3, 1, 1, 10, 1)]
    [InlineData(4, 1, 1, 10, 7)]
    [InlineData(6, 3, 4, 25, 210)]
    [InlineData(-2, 1, 1, 10, 2)]
    public void Every_hit_on_an_enemy_pays_by_the_level_reached(int reached, int humanLevel, int animalLevel, int damage, long coins) =>
        Assert.Equal(coins, Enemy.CoinsForHit(damage, reached, humanLevel, animalLevel));

    [Fact]
    public void A_hit_pays_for_the_full_damage_adds_to_the_battle_and_the_balance_and_sends_a_coin_to_the_counter()
    {
        using var game = Begin(Profile.TeamOf((0, 0, 1)), level: 6);
        var enemy = game.Board.enemies[0];
        game.Board.StartBattle();
        // Only 5 health is left for a hit of 50, so the expected pay, worked out from 50, proves
        // that the excess damage is paid for too.
        enemy.curhp = 5;
        long before = game.Hub.long_coin;
        enemy.TakeDamage(50, false);
        long expected = Enemy.CoinsForHit(50, 6, 3, 3);
        Assert.Equal(before + expected, game.Hub.long_coin);
        Assert.Equal(expected, game.Board.coin);
        Assert.True(enemy.dead);
        var coins = game.Find("UI/coin_flight").Transform;
        game.Step();
        // Coins at rest stay as inactive children of coin_flight, so the active ones are those in
        // flight; one hit must send exactly one.
        var flying = Enumerable.Range(0, coins.ChildCount).Select(coins.GetChild).Where(c => c.GameObject.ActiveSelf).ToArray();
        var coin = Assert.Single(flying);
        var counter = game.Hub.PanelMoney!.Coin.GetComponent<Engine.UI.RectTransform>()!.GetCanvasPosition();
        float away = System.Numerics.Vector2.Distance(coin.GameObject.GetComponent<Engine.UI.RectTransform>()!.GetCanvasPosition(), counter);
        // After 0.66 s the coin must have covered more than half the way to the counter, and 0.3 s
        // later it must be switched off again.
        game.Run(0.66f);
        float nearer = System.Numerics.Vector2.Distance(coin.GameObject.GetComponent<Engine.UI.RectTransform>()!.GetCanvasPosition(), counter);
        Assert.True(nearer < away * 0.5f, $"the coin flies to the counter: {away} then {nearer}");
        game.Run(0.3f);
        Assert.False(coin.GameObject.ActiveSelf);
        Assert.DoesNotContain(game.World.FindAll<Engine.UI.Text>(), t => t.Content.StartsWith('$'));
    }

    /// <summary>
    /// Columns are distance, height and duration. The two values step on different sides of a
    /// border: at 6 the height is already 0.7 while the duration is still 0.3, and at 8 the height
    /// is already 1.5 while the duration stays 0.5 until just beyond.
    /// </summary>
    [Theory]
    [InlineData(7f, 0.7f, 0.5f)]
    [InlineData(6f, 0.7f, 0.3f)]
    [InlineData(5.9f, 0.3f, 0.3f)]
    [InlineData(8f, 1.5f, 0.5f)]
    [InlineData(8.01f, 1.5f, 1.0f)]
    [InlineData(12f, 2.0f, 1.0f)]
    public void A_low_throw_hops_by_its_distance(float distance, float height, float duration) =>
        Assert.Equal((height, duration), Arrow.Hop(distance));

    [Fact]
    public void A_high_throw_flies_straight_at_its_speed()
    {
        using var game = Begin(Profile.TeamOf((1, 0, 1)), level: 3);
        var arrow = game.World.FindAll<Arrow>(includeInactive: true).First();
        // From z -20 to z 10 is 30 units, which takes 2 s at speed 15. The arrow must therefore be
        // active at 1.9 s and gone at 2.1 s.
        arrow.SetMove(true, new System.Numerics.Vector3(0, 5, -20), new System.Numerics.Vector3(0, 5, 10), 1, 15f);
        game.Run(1.9f);
        Assert.True(arrow.GameObject.ActiveSelf);
        game.Run(0.2f);
        Assert.False(arrow.GameObject.ActiveSelf);
    }
}

/// <summary>
/// Checks the arms by their local scale and position, in the middle of a strike and after it.
/// DoLongHand is called directly on a bare target object, so no battle has to bring an enemy within
/// reach.
/// </summary>
public class LongHandTests
{
    /// <summary>A board with one long-armed ally, settled.</summary>
    static TestGame MonkOnTheBoard(out Ally ally, out LongHand arms)
    {
        var game = new TestGame();
        game.Seed("{\"positions\":[{\"type\":1,\"evolution\":4,\"index_pos\":1}]}", coins: 10, level: 3);
        game.Start(frames: 5);
        game.Run(0.6f);
        ally = game.Board.allies.Single();
        Assert.True(ally.is_long_hand);
        arms = ally.GameObject.GetComponentInChildren<LongHand>()!;
        return game;
    }

    [Fact]
    public void A_strike_at_a_target_three_units_away_stretches_both_arms_to_five_and_brings_them_back()
    {
        using var game = MonkOnTheBoard(out var ally, out var arms);
        Assert.NotNull(ally.on_mele_attack_target);
        var target = game.World.CreateObject("target");
        target.Transform.Position = arms.Transform.Position + new System.Numerics.Vector3(3f, 0f, 0f);
        // Rest positions are read before the strike because the later checks are offsets from
        // them. The left side serves for both, since the two arms rest at the same local z.
        float handRest = arms.left_hand.LocalPosition.Z, longRest = arms.left_long.LocalPosition.Z;

        arms.left_duration = arms.right_duration = 0.3f;
        arms.DoLongHand(target);
        game.Run(0.38f);   // the leading arm is out; the other, 0.1 s behind, nearly
        // Either arm may lead, so the one stretched further at this moment is taken as the leader.
        var (lead, leadHand) = arms.left_long.LocalScale.Z > arms.right_long.LocalScale.Z ? (arms.left_long, arms.left_hand) : (arms.right_long, arms.right_hand);
        Assert.Equal(5f, lead.LocalScale.Z, 2);
        Assert.True(MathF.Min(arms.left_long.LocalScale.Z, arms.right_long.LocalScale.Z) > 4.8f);
        Assert.Equal(longRest - 2.5f, lead.LocalPosition.Z, 2);
        Assert.Equal(handRest - 4.5f, leadHand.LocalPosition.Z, 2);
        game.Run(0.6f);
        Assert.Equal(1f, arms.left_long.LocalScale.Z, 2);
        Assert.Equal(handRest, arms.right_hand.LocalPosition.Z, 2);
    }

    [Fact]
    public void A_long_arm_hangs_at_rest_above_the_ground_and_is_level_while_it_strikes()
    {
        using var game = MonkOnTheBoard(out var ally, out var arms);
        float shoulder = arms.Transform.Position.Y, ground = ally.Transform.Position.Y;
        // Positive when the fist is below the shoulder. At rest it must hang at least 0.2 lower
        // but not under the ground; in a strike it must be within 0.05 of level.
        float Drop(BeastsAndBows.Engine.Scene.Transform fist) => shoulder - fist.Position.Y;
        Assert.InRange(Drop(arms.left_hand), 0.2f, shoulder - ground);
        Assert.InRange(Drop(arms.right_hand), 0.2f, shoulder - ground);

        var target = game.World.CreateObject("target");
        target.Transform.Position = arms.Transform.Position + new System.Numerics.Vector3(3f, 0f, 0f);
        arms.left_duration = arms.right_duration = 0.3f;
        arms.DoLongHand(target);
        game.Run(0.38f);
        Assert.InRange(Drop(arms.left_hand), -0.05f, 0.05f);
        Assert.InRange(Drop(arms.right_hand), -0.05f, 0.05f);
        game.Run(0.6f);
        Assert.InRange(Drop(arms.left_hand), 0.2f, shoulder - ground);
    }
}

/// <summary>
/// Guards the use of tags: a tag alone must not make a body a target, and projectiles must not
/// carry a side's tag.
/// </summary>
public class StuckBattleTests
{
    [Fact]
    public void An_animal_touching_a_tagged_body_that_is_no_unit_walks_on()
    {
        using var game = new TestGame();
        game.Seed("{\"positions\":[{\"type\":0,\"evolution\":2,\"index_pos\":1}]}", coins: 10, level: 3);
        game.Start(frames: 5);
        game.Run(0.6f);
        var ally = game.Board.allies.Single();
        game.Board.StartBattle();
        var stray = game.World.CreateObject("stray");
        // The body has the enemy tag, a collider and a rigidbody but no Enemy component. It
        // overlaps the ally from the first step, so an ally that went by the tag alone would stop
        // and attack it.
        stray.Tag = "enemy";
        stray.Transform.Position = ally.Transform.Position;
        stray.AddComponent<Engine.Physics.SphereCollider>().Radius = 1f;
        stray.AddComponent<Engine.Physics.Rigidbody>();
        var before = ally.Transform.Position;
        game.Run(0.3f);
        Assert.False(ally.attacking);
        Assert.NotEqual(before, ally.Transform.Position);
    }

    [Fact]
    public void Projectiles_carry_no_side_tag()
    {
        using var game = new TestGame();
        game.Seed("{\"positions\":[{\"type\":1,\"evolution\":0,\"index_pos\":1}]}", coins: 10, level: 3);
        game.Start(frames: 5);
        foreach (var arrow in game.World.FindAll<Arrow>(includeInactive: true))
            Assert.False(arrow.GameObject.CompareTag("ally") || arrow.GameObject.CompareTag("enemy"), arrow.GameObject.Path);
    }
}

/// <summary>
/// No profile is seeded, so the game starts as it does for a new player. Only the seed varies, and
/// a battle still undecided after 3600 steps fails as well.
/// </summary>
public class FirstLevelTests
{
    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)]
    [InlineData(7)] [InlineData(8)] [InlineData(9)] [InlineData(10)] [InlineData(11)] [InlineData(12)]
    public void A_new_player_wins_the_first_duel_whatever_the_seed(int seed)
    {
        using var game = new TestGame();
        game.Start(frames: 5, seed: seed);
        game.Run(2.2f);
        game.Board.StartBattle();
        for (int i = 0; i < 60 * 60 && game.Board.winstatus == winstatus.none; i++) game.Step();
        Assert.Equal(winstatus.win, game.Board.winstatus);
    }
}

/// <summary>The battle's own button: one more animal for a video.</summary>
public class BattleAllyTests
{
    [Fact]
    public void The_battle_offers_one_more_animal_for_a_video_and_it_joins_the_fight_at_once()
    {
        // Short delays and an automatic reward and close let the whole video finish within the 0.6
        // s run below. The game is built here, not by Begin, so that it can carry these options.
        var game = new TestGame { AdOptions = new() { Fill = Sdks.Ads.AdFill.Always, InitializeDelay = 0.1f, LoadDelay = 0.1f, RewardAfter = 0.2f, AutoClose = true } };
        using var _ = TestGame.Begin(new Profile { Team = Profile.TeamOf((0, 1, 3), (1, 1, 5)), Coins = 100, Level = 3, AnimalLevel = 3, HumanLevel = 3 }, settle: 2.2f, game: game);
        var button = game.Find("UI/buy_ally_in_battle");
        Assert.False(button.ActiveInHierarchy);
        game.Tap("UI/start_ui/controls/btn_start");
        game.Step();
        Assert.True(button.ActiveInHierarchy);
        // The dead are counted too, because a unit may fall while the video plays; counting only
        // the living could hide the newcomer.
        int before = game.Board.allies.Count + game.Board.allies_dead.Count;
        game.Tap("UI/buy_ally_in_battle");
        game.Run(0.6f);
        var added = game.Board.allies.Concat(game.Board.allies_dead).ToList();
        Assert.Equal(before + 1, added.Count);
        var ally = added.Last();
        Assert.Equal((animal_type.animal, evolution.e1), (ally.animalType, ally.evolution));
        Assert.True(ally.start_attack);
        // The newcomer needs a cell of its own, shared with no other ally, living or dead.
        Assert.DoesNotContain(added.Take(added.Count - 1), a => a.grid == ally.grid);
    }
}
