namespace BeastsAndBows.Game;

/// <summary>
/// A scene singleton that is only looked up, never made. A copy removes itself only when the
/// reference was already filled by reading <see cref="Instance"/> before the copy was created.
/// </summary>
public abstract class SingletonBehivour<T> : EventBehaviour where T : SingletonBehivour<T>
{
    static T? instance;

    /// <summary>The instance found in the loaded scene, or none.</summary>
    public static T? Instance
    {
        get
        {
            var world = RunningGame.World;
            if (!Liveness.IsAliveIn(instance, world)) instance = world?.FindFirst<T>();
            return instance;
        }
    }

    protected override void Awake()
    {
        if (Liveness.IsAliveIn(instance, World) && instance != this) World.Destroy(GameObject);
    }
}

/// <summary>The first instance stores itself and survives scene loads; a later one removes its object.</summary>
public abstract class SingletonDontDestroy<T> : EventBehaviour where T : SingletonDontDestroy<T>
{
    static T? instance;

    public static T? Instance => Liveness.IsAliveIn(instance, RunningGame.World) ? instance : null;

    protected override void Awake()
    {
        if (Liveness.IsAliveIn(instance, World) && instance != this)
        {
            World.Destroy(GameObject);
            return;
        }
        instance = (T)this;
        World.DontDestroyOnLoad(GameObject);
    }
}

/// <summary>A plain object made on first use; as an event class it registers its marked methods when made.</summary>
public abstract class Singleton<T> : EventClass<T> where T : Singleton<T>, new()
{
    static T? instance;

    public static T Instance => instance ??= new T();

    public virtual void Init() { }
}
