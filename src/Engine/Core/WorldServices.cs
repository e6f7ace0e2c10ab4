namespace BeastsAndBows.Engine.Core;

/// <summary>
/// The services a game puts into its world at the start, found by type, so the game's code asks its
/// world for them instead of reaching for process-wide statics that outlive it.
/// </summary>
public sealed class WorldServices
{
    readonly Dictionary<Type, object> byType = new();

    public void Set<T>(T service) where T : class => byType[typeof(T)] = service;

    public T? Find<T>() where T : class => byType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <exception cref="InvalidOperationException">Nothing of that type was put in.</exception>
    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " was put into this world");
}
