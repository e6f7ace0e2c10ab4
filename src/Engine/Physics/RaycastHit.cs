using System.Numerics;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.Physics;

/// <summary>
/// Where a ray met a collider. GameObject and Transform name the collider's body object, or the
/// collider's own object when it has no body (as contacts do); Collider is the exact collider.
/// Meaningful only when the cast reported a hit.
/// </summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Rigidbody? body, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Body = body;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    public Rigidbody? Body { get; }
    public Vector3 Point { get; }
    /// <summary>The surface normal at the point, facing the ray's origin side.</summary>
    public Vector3 Normal { get; }
    public float Distance { get; }
    public GameObject GameObject => Body != null ? Body.GameObject : Collider.GameObject;
    public Transform Transform => GameObject.Transform;

    public override string ToString() => Collider == null ? "no hit" : $"hit {Collider.GameObject.Name} at {Distance}";
}
