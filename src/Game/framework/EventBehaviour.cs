using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game;

/// <summary>A component whose marked methods are on the event bus from its enabling to its disabling.</summary>
public abstract class EventBehaviour : Behaviour
{
    /// <summary>The enabling step; a derived class that extends it runs it first.</summary>
    protected override void OnEnable() => EventManager.RegisterAll(this);

    /// <summary>The disabling step; a derived class that extends it runs it first.</summary>
    protected override void OnDisable() => EventManager.RemoveAll(this);
}

/// <summary>
/// A plain object whose marked methods are on the event bus from its construction until it is
/// disposed. The bus holds it, so it can never be collected while registered: removal is explicit.
/// </summary>
public abstract class EventClass<T> : IDisposable where T : EventClass<T>
{
    bool disposed;

    protected EventClass() => EventManager.RegisterAll(this);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        EventManager.RemoveAll(this);
        GC.SuppressFinalize(this);
    }
}
