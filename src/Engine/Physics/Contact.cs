using System.Numerics;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.Physics;

/// <summary>
/// One side's view of a contact: it describes the OTHER collider. GameObject and Transform name the
/// other body's object, or the other collider's own object when it has no body; Collider is the exact
/// collider. The physics world reuses contacts: read them during the callback, don't keep them.
/// </summary>
public sealed class Contact
{
    readonly ContactPoints points;

    internal Contact(ContactPoints points) => this.points = points;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>This side's own collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;
    /// <summary>The other collider's body (on its object or an ancestor), if any.</summary>
    public Rigidbody? Body { get; internal set; }
    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    /// <summary>The middle of the contact points.</summary>
    public Vector3 Point => points.Middle;
    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>How deep the two shapes overlap along the normal.</summary>
    public float Depth { get; internal set; }
    public IReadOnlyList<Vector3> Points => points.List;
    public int ContactCount => points.List.Count;
    public Vector3 GetContact(int index) => points.List[index];

    public override string ToString() => $"contact with {GameObject?.Name} at {Point}";
}

/// <summary>
/// The contact points of one pair, worked out from the shapes of its step only when a side asks:
/// most contacts are read for whom they touch, and the points of two boxes cost more than the test.
/// </summary>
internal sealed class ContactPoints
{
    readonly List<Vector3> list = new(4);
    WorldShape a, b;
    Vector3 middle;
    bool ready;

    /// <summary>The shapes as the step tested them, in the order it tested them.</summary>
    public void Set(in WorldShape first, in WorldShape second)
    {
        a = first;
        b = second;
        ready = false;
    }

    public void Clear()
    {
        list.Clear();
        ready = true;
        middle = default;
    }

    public List<Vector3> List
    {
        get
        {
            Ensure();
            return list;
        }
    }

    public Vector3 Middle
    {
        get
        {
            Ensure();
            return middle;
        }
    }

    void Ensure()
    {
        if (ready) return;
        ready = true;
        Geometry.Overlap(a, b, list, out _, out _);
        var sum = Vector3.Zero;
        for (int i = 0; i < list.Count; i++) sum += list[i];
        middle = sum / list.Count;
    }
}
