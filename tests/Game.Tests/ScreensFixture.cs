/*
 * Starts a game with a one-animal team and offers short lookups by scene path for text, visibility
 * and sounds played.
 */
using BeastsAndBows.Engine.Storage;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game.Tests;

/// <summary>Starts the real scene on a profile seeded for the screens' stories.</summary>
static class ScreensFixture
{
    public const string OneAnimal = "{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":2}]}";

    /// <summary>
    /// The seed callback is handed to the profile for extra store values, and a ready-made game can
    /// be passed in when its device must differ.
    /// </summary>
    public static TestGame Begin(int level = 5, long coins = 100, Action<KeyValueStore>? seed = null, TestGame? game = null) =>
        TestGame.Begin(new Profile { Team = OneAnimal, Coins = coins, Level = level, Also = seed }, settle: 0.3f, game: game);

    public static string TextOf(TestGame game, string path) => game.Find(path).GetComponent<Text>()!.Content;

    public static bool Shown(TestGame game, string path) => game.Find(path).ActiveInHierarchy;

    public static int Count(TestGame game, string clip) => game.Audio.Played.Count(p => p.Clip == clip);
}
