using System.Numerics;
using BeastsAndBows.Game;

namespace BeastsAndBows.Game.Tests;

/// <summary>What a hit sets going on the real scene makes no garbage once warm (the profile's writes aside).</summary>
public class HitAllocationTests
{
    /// <summary>One first archer on level 4's board, a hundred coins, settled.</summary>
    static TestGame OneArcherSettled()
    {
        var game = new TestGame();
        game.Seed("{\"positions\":[{\"type\":1,\"evolution\":0,\"index_pos\":1}]}", coins: 100, level: 3);
        game.Start(frames: 5);
        game.Run(2.2f);
        return game;
    }

    [Fact]
    public void A_hit_s_flying_coin_coin_count_and_throw_allocate_nothing_once_warm()
    {
        using var game = OneArcherSettled();
        var enemy = game.Board.enemies[0];
        var ally = game.Board.allies[0];
        var panel = game.Hub.PanelMoney!;
        var arrow = game.World.FindAll<Arrow>(includeInactive: true).First();
        var from = new Vector3(0, 1, -6);
        long balance = 100;
        int rounds = 0;

        long bytes = Allocations.Steady(() =>
        {
            balance += 123_456;
            rounds++;
            enemy.StartRoutine(enemy.ieShowText(1_234));
            panel.CountCoin(balance);
            arrow.SetMove(true, from, from + new Vector3(rounds % 2, 0, 7), 1, 15f);
            game.Run(1.5f);
        });

        Assert.Equal(0, bytes);
        Assert.Equal(balance.ToString(), panel.txtCoin.Content);
        Assert.Equal(Utils.GetNumberAroundString(balance), panel.txtCoinFake.Content);
        Assert.True(game.Find("UI/coin_flight").GetComponent<CoinFlight>()!.Launched >= rounds, "a coin flew for every hit");
        Assert.False(arrow.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_blow_on_an_enemy_that_pays_coins_allocates_nothing_once_warm()
    {
        // Every hit on an enemy adds to the balance, which the profile keeps as text.
        using var game = OneArcherSettled();
        var enemy = game.Board.enemies[0];
        long before = game.Hub.long_coin;

        long bytes = Allocations.Steady(() =>
        {
            for (int i = 0; i < 4; i++)
            {
                enemy.curhp = enemy.hp + 1000;
                enemy.TakeDamage(100, byArrow: false);
                game.Run(0.5f);
            }
        });

        Assert.Equal(0, bytes);
        Assert.True(game.Hub.long_coin > before, "the blows paid");
        Assert.Equal(game.Hub.long_coin.ToString(), game.World.Store!.GetString("long_coin"));
    }

    [Fact]
    public void The_first_blow_of_a_battle_finds_its_labels_texts_made()
    {
        using var game = OneArcherSettled();
        var ally = game.Board.allies[0];
        var enemy = game.Board.enemies[0];
        enemy.curhp = enemy.hp + 100_000_000;
        for (int i = 0; i < 6; i++)                        // what every blow sets going, warm
        {
            enemy.TakeDamage(100 + i, byArrow: false);
            game.Run(0.5f);
        }
        // A blow no label of this thread has shown yet: its texts are made as the battle starts.
        ally.damage = 7_000_000 + Environment.CurrentManagedThreadId;
        game.Board.StartBattle();
        Assert.True(game.Board.IsBattleStarted);
        enemy.curhp = enemy.hp + 100_000_000;

        long before = GC.GetAllocatedBytesForCurrentThread();
        enemy.TakeDamage(ally.damage, byArrow: false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
