using BeastsAndBows.Engine;
using BeastsAndBows.Game.Content;

namespace BeastsAndBows.Game;

/// <summary>The game's one start: puts the game into a world with its content, its services and its scenes.</summary>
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

    /// <summary>
    /// Every caller (the host, the tests, the tools, the bench) starts the game here. Reads and checks the
    /// content first, so a bad data file stops the start before anything is shown; without
    /// <paramref name="services"/> the run gets fresh ones kept in memory.
    /// </summary>
    /// <exception cref="ContentException">A data file is missing or wrong; the message names it.</exception>
    public static GameContent Install(World world, GameServices? services = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        services ??= new GameServices();
        var early = services.ContentFolder == null ? Interlocked.Exchange(ref prefetched, null) : null;
        // A fault found early is thrown here, as if the files were read now.
        var content = early?.GetAwaiter().GetResult() ?? GameContent.Load(services.ContentFolder ?? ContentFiles.DefaultFolder);
        ResetStatics();
        world.Services.Set(services);
        world.Services.Set(content);
        RunningGame.Start(world);
        foreach (var (index, builder) in Scenes) world.RegisterScene(index, builder);
        return content;
    }

    /// <summary>Run-long values start afresh with a new run (a new world in the same process, as tests make).</summary>
    static void ResetStatics()
    {
        UIController.instace = null;
        UIController.show_rate_in_day = false;
        UIController.rating_due = false;
        PauseControl.instance = null;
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
        // The keyboard's pieces read one another through these before their own scene wakes them.
        BoardCursor.instance = null;
        InterfaceFocus.instance = null;
        KeyboardShortcuts.instance = null;
    }
}
