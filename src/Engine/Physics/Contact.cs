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
    internal List<Vector3> points = null!;

    internal Contact() { }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>This side's own collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;
    /// <summary>The other collider's body (on its object or an ancestor), if any.</summary>
    public Rigidbody? Body { get; internal set; }
    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    /// <summary>The middle of the contact points.</summary>
    public Vector3 Point { get; internal set; }
    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>How deep the two shapes overlap along the normal.</summary>
    public float Depth { get; internal set; }
    public IReadOnlyList<Vector3> Points => points;
    public int ContactCount => points.Count;
    public Vector3 GetContact(int index) => points[index];

    public override string ToString() => $"contact with {GameObject?.Name} at {Point}";
}
