using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Audio;
using BeastsAndBows.Engine.Device;
using BeastsAndBows.Engine.Storage;
using BeastsAndBows.Game;

namespace BeastsAndBows.Host;

/// <summary>
/// Makes the world both the window and the headless run play: the store in the data folder, the
/// device facts, the audio output, the log, and the scenes by build index; scene 0 is loaded first.
/// </summary>
public sealed class GameHost : IDisposable
{
    readonly IReadOnlyDictionary<int, Action<World>> scenes;
    readonly Action<World, GameOptions>? install;
    // The store of a data folder, opening since the start; the next Open of that folder takes it.
    (string DataDir, Task<KeyValueStore> Store)? early;

    /// <summary>The game, through its one start.</summary>
    /// <param name="services">The run's outside services; by default the program's, over its data folder.</param>
    public GameHost(Func<GameOptions, GameServices>? services = null)
    {
        scenes = GameSetup.Scenes;
        var make = services ?? HostServices.For;
        install = (world, options) =>
        {
            var given = make(options);
            GameSetup.Install(world, given);
            // The ad settings are optional: a bad file plays on with placeholders, and says why.
            foreach (var problem in given.Mediation.Problems) world.Log.FaultWarning("ads: " + problem);
            // The settings print without their key.
            world.Log.Info("ads: fill " + options.AdFill.ToString().ToLowerInvariant() + ", " + given.Mediation);
        };
    }

    /// <summary>Scenes of one's own instead of the game, such as the engine's demo.</summary>
    /// <param name="scenes">Scene builders by build index; scene 0 is the one the run starts with.</param>
    /// <param name="install">Runs on each new world after the scenes are registered and before scene 0 loads,
    /// and may register scenes of its own (those win).</param>
    public GameHost(IReadOnlyDictionary<int, Action<World>> scenes, Action<World>? install = null)
    {
        if (!scenes.ContainsKey(0) && install == null) throw new ArgumentException("scene 0 is the one the run starts with", nameof(scenes));
        this.scenes = scenes;
        if (install != null) this.install = (world, _) => install(world);
    }

    public IReadOnlyDictionary<int, Action<World>> Scenes => scenes;

    /// <summary>Where the built-in player's result lines go.</summary>
    public TextWriter? Output { get; init; }

    /// <summary>
    /// Starts opening the data folder's store on a worker thread (its checks and the database's own
    /// start take a while), for the next <see cref="Open"/> of the same folder.
    /// </summary>
    public void OpenStoreEarly(GameOptions options, HostLog log)
    {
        string dir = options.DataDir;
        early = (dir, Task.Run(() => KeyValueStore.Open(dir, log.Problem)));
    }

    KeyValueStore OpenStore(GameOptions options, HostLog log)
    {
        if (early is { } e && e.DataDir == options.DataDir)
        {
            early = null;
            // A fault found early is thrown here, as if the store were opened now.
            return e.Store.GetAwaiter().GetResult();
        }
        return KeyValueStore.Open(options.DataDir, log.Problem);
    }

    /// <summary>Closes a store opened early that no session took.</summary>
    public void Dispose()
    {
        if (early is not { } e) return;
        early = null;
        try { e.Store.GetAwaiter().GetResult().Dispose(); }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or UnauthorizedAccessException) { }
    }

    /// <summary>Opens a session; the screen size is set before scene 0 is built, since a scene may read it.</summary>
    /// <param name="earlier">Under autoplay, the results of an earlier session on the same profile.</param>
    public HostSession Open(GameOptions options, InputScript input, HostLog log, IAudioOutput? audio, int screenWidth, int screenHeight,
        IReadOnlyList<Game.Autoplay.AutoPlayResult>? earlier = null)
    {
        Directory.CreateDirectory(options.DataDir);
        int seed = options.Seed ?? Environment.TickCount;
        log.Write("data folder " + Path.GetFullPath(options.DataDir) + ", seed " + seed + (options.Headless ? ", headless" : ""));
        var store = OpenStore(options, log);
        var device = new SystemDeviceFacts { ScreenWidth = screenWidth, ScreenHeight = screenHeight };
        if (options.Now is { } now) device.FixedNow = now;
        var world = new World(new WorldOptions
        {
            Seed = seed,
            Device = device,
            Store = store,
            Audio = audio,
#if DEBUG
            IsDebugBuild = true,
#endif
            // A broken callback is logged and the game goes on, as a player would want.
            ThrowOnException = false,
        });
        if (!log.IsSilent)
            world.Log.AddSink((level, line) =>
            {
                switch (level)
                {
                    case Engine.Core.LogLevel.Warning: log.Problem("warning: " + line); break;
                    case Engine.Core.LogLevel.Error: log.Problem("error: " + line); break;
                    default: log.Write(line); break;
                }
            });
        foreach (var (index, builder) in scenes) world.RegisterScene(index, builder);
        var session = new HostSession(world, device, store, options, input, log);
        try
        {
            install?.Invoke(world, options);
            world.LoadSceneNow(0);
            if (options.Autoplay)
            {
                session.Player = options.Balance
                    ? new Game.Autoplay.AutoPlayer(world, earlier) { UntilLevelWon = options.Levels ?? 0, MaxAttempts = options.MaxAttempts, Style = options.Player }
                    : new Game.Autoplay.AutoPlayer(world, earlier) { MaxResults = options.Levels };
                if (Output is { } output) session.Player.ResultReported += r => output.WriteLine(r.ToString());
            }
        }
        catch
        {
            session.Dispose();
            throw;
        }
        return session;
    }
}
