using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Device;
using BeastsAndBows.Engine.Storage;

namespace BeastsAndBows.Game.Tests.Framework;

/// <summary>A world without the game's scene: scenes of the test's own, a real store in a temporary folder, installed as the game's world.</summary>
public sealed class BareWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    readonly Action<World>[] scenes;

    public BareWorld(params Action<World>[] scenes)
    {
        this.scenes = scenes;
        Store = KeyValueStore.Open(Dir, Log.Add);
        World = new World(new WorldOptions { Seed = 1, Device = Device, Store = Store, IsDebugBuild = true });
        World.Log.AddSink(Log.Add);
        Install(new GameServices());
    }

    /// <summary>Starts a run of the game in this world with the given services, the test's own scenes in place of the game's.</summary>
    public BareWorld Install(GameServices services)
    {
        GameSetup.Install(World, services);
        for (int i = 0; i < scenes.Length; i++) World.RegisterScene(i, scenes[i]);
        return this;
    }

    readonly TempFolder folder = new("bnb-bare");

    public string Dir => folder.Path;
    public FixedDeviceFacts Device { get; } = new();
    public KeyValueStore Store { get; }
    public World World { get; }
    public List<string> Log { get; } = new();

    public BareWorld Load(int index = 0)
    {
        World.LoadSceneNow(index);
        return this;
    }

    public void Step(int frames = 1, float delta = Frame)
    {
        for (int i = 0; i < frames; i++) World.Step(delta);
    }

    public void Dispose()
    {
        Store.Dispose();
        folder.Dispose();
    }
}
