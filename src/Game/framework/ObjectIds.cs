using System.Runtime.CompilerServices;

namespace BeastsAndBows.Game;

/// <summary>
/// An identity key per object, like an engine's instance id: unique for the process and stable for
/// the object's life. Hash codes are not unique, so two objects could share a pool's record.
/// </summary>
public static class ObjectIds
{
    sealed class Id(int value) { public readonly int Value = value; }

    static readonly ConditionalWeakTable<object, Id> ids = new();
    static int last;

    public static int Of(object o)
    {
        ArgumentNullException.ThrowIfNull(o);
        return ids.GetValue(o, static _ => new Id(Interlocked.Increment(ref last))).Value;
    }
}
