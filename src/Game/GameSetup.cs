using BeastsAndBows.Engine;
using BeastsAndBows.Game.Content;
using BeastsAndBows.Sdks.Attribution;

namespace BeastsAndBows.Game;

/// <summary>Puts the game into a world: its content, its services and its one scene.</summary>
public static class GameSetup
{
    public const int GameSceneIndex = 0;

    /// <summary>The game's scenes by build index; the game scene is built from the content <see cref="Install"/> put into the world.</summary>
    public static readonly IReadOnlyDictionary<int, Action<World>> Scenes = new Dictionary<int, Action<World>>
    {
        [GameSceneIndex] = w => GameScene.Build(w, w.Services.Get<GameContent>()),
    };

    static Task<GameContent>? prefetched;

    /// <summary>
    /// Starts reading the shipped content files and synthesising the sounds on worker threads, so that
    /// the next <see cref="Install"/> of the shipped content finds them done or under way.
    /// </summary>
    public static void Prefetch()
    {
        SoundBank.Prepare();
        prefetched = Task.Run(() => GameContent.Load(ContentFiles.DefaultFolder));
    }

    /// <summary>Reads and checks the content first, so a bad data file stops the start before anything is shown.</summary>
    /// <exception cref="ContentException">A data file is missing or wrong; the message names it.</exception>
    public static GameContent Install(World world, string? contentFolder = null, AttributionSdk? attribution = null)
    {
        var early = contentFolder == null ? Interlocked.Exchange(ref prefetched, null) : null;
        // A fault found early is thrown here, as if the files were read now.
        var content = early?.GetAwaiter().GetResult() ?? GameContent.Load(contentFolder ?? ContentFiles.DefaultFolder);
        ResetStatics();
        GameRuntime.Install(world, attribution);
        world.Services.Set(content);
        foreach (var (index, builder) in Scenes) world.RegisterScene(index, builder);
        return content;
    }

    /// <summary>Run-long values start afresh with a new run (a new world in the same process, as tests make).</summary>
    static void ResetStatics()
    {
        UIController.instace = null;
        UIController.show_rate_in_day = false;
        LevelControl.instance = null;
        LevelControl.levelCount = 0;
        GridSelection.instance = null;
        SoundControl.instance = null;
        AdsAdapter.instance = null;
        Ally.current = null;
        GridSelection.current_grid = null;
        WinPopup.isWin = true;
        WinPopup.win_chains = new List<bool>();
        WinPopup.coin = 0;
        FireBaseRemote.initialized = false;
    }
}
