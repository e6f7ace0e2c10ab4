using System.Reflection;

namespace BeastsAndBows.Game;

/// <summary>
/// The process-wide event bus: per key, the listening objects in the order they first registered,
/// each with its list of registered methods.
/// </summary>
public sealed class EventManager : Singleton<EventManager>
{
    public readonly Dictionary<EventKey, OrderedDictionary<object, List<MethodInfo>>> dic = new();

    const BindingFlags HandlerFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public void Listen(EventKey key, object go, MethodInfo m)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(m);
        if (!dic.TryGetValue(key, out var listeners))
        {
            listeners = new OrderedDictionary<object, List<MethodInfo>>(ReferenceEqualityComparer.Instance);
            dic[key] = listeners;
        }
        if (!listeners.TryGetValue(go, out var methods))
        {
            methods = new List<MethodInfo>();
            listeners.Add(go, methods);
        }
        methods.Add(m);
    }

    public void Remove(EventKey key, object go, MethodInfo m)
    {
        if (go == null || m == null) return;
        if (dic.TryGetValue(key, out var listeners) && listeners.TryGetValue(go, out var methods)) methods.Remove(m);
    }

    /// <summary>
    /// Calls every registered method of <paramref name="key"/> with <paramref name="datas"/> as its arguments.
    /// A handler's error stops the push and reaches the caller.
    /// </summary>
    public void Push(EventKey key, params object?[]? datas)
    {
        if (!dic.TryGetValue(key, out var listeners)) return;
        // Walk a copy, so a handler that disables a listener cannot break the walk; a method
        // removed meanwhile is no longer called.
        var objects = listeners.ToArray();
        for (int i = 0; i < objects.Length; i++)
        {
            var (go, live) = (objects[i].Key, objects[i].Value);
            var methods = live.ToArray();
            for (int j = 0; j < methods.Length; j++)
            {
                if (!live.Contains(methods[j])) continue;
                methods[j].Invoke(go, BindingFlags.DoNotWrapExceptions, null, datas, null);
            }
        }
    }

    /// <summary>
    /// The marked methods of a listener's concrete class: instance methods, public and not,
    /// inherited ones except private ones of base classes, with marks inherited through overrides.
    /// </summary>
    public static List<(EventKey key, MethodInfo method)> HandlersOf(Type type)
    {
        var table = new List<(EventKey, MethodInfo)>();
        foreach (var m in type.GetMethods(HandlerFlags))
        {
            if (Attribute.GetCustomAttribute(m, typeof(EventAttribute), inherit: true) is EventAttribute mark)
                table.Add((mark.key, m));
        }
        return table;
    }

    internal static void RegisterAll(object listener)
    {
        var table = HandlersOf(listener.GetType());
        for (int i = 0; i < table.Count; i++) Instance.Listen(table[i].key, listener, table[i].method);
    }

    internal static void RemoveAll(object listener)
    {
        var table = HandlersOf(listener.GetType());
        for (int i = 0; i < table.Count; i++) Instance.Remove(table[i].key, listener, table[i].method);
    }
}
