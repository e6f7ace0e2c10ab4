namespace BeastsAndBows.Engine.Core;

/// <summary>
/// Spare objects of one type for work done again and again (a tween per hit, a routine per strike), so the
/// frame makes no garbage. Spares are kept per thread: a world runs on one thread, and tests run several
/// worlds at once. Whoever takes an object out hands it back once nothing can reach it any more.
/// </summary>
public static class Pool<T> where T : class, new()
{
    // Beyond this many spares a burst is left to the collector rather than kept for good.
    const int MaxSpares = 1024;

    [ThreadStatic] static Stack<T>? spares;

    public static T Take() => spares is { Count: > 0 } s ? s.Pop() : new T();

    public static void Return(T item)
    {
        var s = spares ??= new Stack<T>();
        if (s.Count < MaxSpares) s.Push(item);
    }
}
