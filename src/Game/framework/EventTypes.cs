using System.Reflection;

namespace BeastsAndBows.Game;

public enum EventKey
{
    AssignPlayer = 0,
    CheckpointEndgame = 1,
    Endgame = 2,
    LoadScene = 3,
    LoadLevel = 4,
}

/// <summary>Marks a handler method with its key; on a payload class it names the payload's key.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class EventAttribute : Attribute
{
    public EventKey key;

    public EventAttribute() { }

    public EventAttribute(EventKey key) => this.key = key;
}

/// <summary>Chooses the popup root that survives scene loads for a popup class.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ContDestroyOnloadAttribute : Attribute
{
    public bool isTrue;

    public ContDestroyOnloadAttribute() { }

    public ContDestroyOnloadAttribute(bool isTrue) => this.isTrue = isTrue;
}

/// <summary>Base of event payloads: the key comes from the event attribute on the concrete payload class.</summary>
public class EventData
{
    public EventKey message;

    public EventData()
    {
        var mark = GetType().GetCustomAttribute<EventAttribute>(inherit: true)
            ?? throw new InvalidOperationException("the payload class " + GetType().FullName + " needs an Event attribute naming its key");
        message = mark.key;
    }
}
