using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Game;

namespace VantorSDK.Singleton;

/// <summary>The first instance stays and survives scene loads; a later copy removes its own object at the end of the frame.</summary>
public abstract class VSDK_PersistentSingleton<T> : Behaviour where T : VSDK_PersistentSingleton<T>, new()
{
    protected static T? _instance;

    public static T Instance => SingletonLookup.Resolve(ref _instance);

    /// <summary>The creation step; a derived class runs it first.</summary>
    protected override void Awake()
    {
        if (!Liveness.IsAliveIn(_instance, World))
        {
            _instance = (T)this;
            World.DontDestroyOnLoad(GameObject);
        }
        else if (_instance != this)
        {
            World.Destroy(GameObject);
        }
    }
}

/// <summary>The latest instance wins; nothing survives a scene load and nothing is removed.</summary>
public abstract class VSDK_Singleton<T> : Behaviour where T : VSDK_Singleton<T>, new()
{
    protected static T? _instance;

    public static T Instance => SingletonLookup.Resolve(ref _instance);

    /// <summary>The creation step; a derived class runs it first.</summary>
    protected override void Awake() => _instance = (T)this;
}

static class SingletonLookup
{
    /// <summary>The live instance, else one found among the loaded objects, else one made on a new object.</summary>
    public static T Resolve<T>(ref T? instance) where T : Behaviour, new()
    {
        var world = RunningGame.CurrentWorld;
        if (!Liveness.IsAliveIn(instance, world))
        {
            instance = world.FindFirst<T>();
            instance ??= world.CreateObject("").AddComponent<T>();
        }
        return instance;
    }
}
