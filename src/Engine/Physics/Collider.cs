using System.Numerics;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.Physics;

/// <summary>
/// A 3D shape in the object's local space, scaled by the transform's lossy scale. It takes part in
/// contacts and ray casts only while enabled and its object is active in the hierarchy.
/// </summary>
public abstract class Collider : Behaviour
{
    internal int registryIndex = -1;
    internal int id;

    // The world shape of the last step, kept while neither the transforms above nor the shape's own
    // settings change; the serial moves each time it is worked out anew, so pairs can tell too.
    WorldShape cachedShape;
    int cachedVersion;
    bool cached;
    internal int shapeSerial;

    private protected Collider() { }

    /// <summary>Kept as data: contacts treat triggers like any collider; ray casts skip them unless asked.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The body this collider belongs to: on its object or the nearest ancestor.</summary>
    public Rigidbody? AttachedRigidbody => Attached ? CurrentBody() : null;

    Rigidbody? body;
    int bodyVersion = -1;

    /// <summary>The attached body, looked up again only after components or parents changed.</summary>
    internal Rigidbody? CurrentBody()
    {
        int version = World.HierarchyVersion;
        if (version != bodyVersion)
        {
            body = GameObject.GetComponentInParent<Rigidbody>();
            bodyVersion = version;
        }
        return body;
    }

    // The behaviours that hear this collider's contacts (its object's, then its body's when the body sits
    // above), looked up again only after components or parents changed: a lasting contact asks every step.
    // Sized when the collider is made: a battle's first contacts allocate nothing.
    readonly List<Behaviour> receivers = new(4);
    Rigidbody? receiversBody;
    int receiversVersion = -1;

    /// <summary>
    /// Who hears a contact of this collider with <paramref name="ownBody"/> as its body. Worked out before a
    /// delivery and kept through it, so a callback that adds or removes components changes the next one.
    /// </summary>
    internal List<Behaviour> ContactReceivers(Rigidbody? ownBody)
    {
        int version = World.HierarchyVersion;
        if (version != receiversVersion || !ReferenceEquals(ownBody, receiversBody))
        {
            receivers.Clear();
            PhysicsWorld.CollectBehaviours(GameObject, receivers, contactsOnly: true);
            if (ownBody != null && !ownBody.IsDestroyed && ownBody.GameObject != GameObject) PhysicsWorld.CollectBehaviours(ownBody.GameObject, receivers, contactsOnly: true);
            receiversVersion = version;
            receiversBody = ownBody;
        }
        return receivers;
    }

    /// <summary>World-space bounds as they are now.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            ref readonly var s = ref CurrentShape();
            return (s.Min, s.Max);
        }
    }

    /// <summary>The point of this shape nearest to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => Geometry.ClosestPoint(CurrentShape(), point);

    internal bool Participates => registryIndex >= 0 && IsActiveAndEnabled;

    internal abstract WorldShape ToWorld();

    /// <summary>The world shape as it is now, from the cache while nothing that shapes it changed.</summary>
    internal ref readonly WorldShape CurrentShape()
    {
        int version = Transform.Version;
        if (!cached || version != cachedVersion)
        {
            cachedShape = ToWorld();
            cachedVersion = version;
            cached = true;
            shapeSerial++;
        }
        return ref cachedShape;
    }

    /// <summary>Called by every setting that changes the shape.</summary>
    private protected void Reshaped() => cached = false;

    protected override void OnEnable() => World.Physics.Register(this);
    protected override void OnDisable() => World.Physics.Unregister(this);
    protected override void OnDestroy() => World.Physics.Unregister(this);

    static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    private protected float UniformScale() => MaxAbs(Transform.LossyScale);
}

/// <summary>An oriented box.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center, size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; Reshaped(); } }
    public Vector3 Size { get => size; set { size = value; Reshaped(); } }

    internal override WorldShape ToWorld()
    {
        var t = Transform;
        return WorldShape.Box(t.TransformPoint(Center), t.Rotation, Size * t.LossyScale * 0.5f);
    }
}

/// <summary>A sphere; a non-uniform scale takes its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; Reshaped(); } }
    public float Radius { get => radius; set { radius = value; Reshaped(); } }

    internal override WorldShape ToWorld()
    {
        var c = Transform.TransformPoint(Center);
        return WorldShape.Round(c, c, MathF.Abs(Radius) * UniformScale());
    }
}

/// <summary>
/// A capsule along one local axis (0 X, 1 Y, 2 Z). Height is the whole length, caps included;
/// the radius scales with the larger of the two other axes.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    int direction = 1;
    Vector3 center;
    float radius = 0.5f, height = 2f;

    public Vector3 Center { get => center; set { center = value; Reshaped(); } }
    public float Radius { get => radius; set { radius = value; Reshaped(); } }
    public float Height { get => height; set { height = value; Reshaped(); } }

    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "the direction is an axis: 0, 1 or 2");
            direction = value;
            Reshaped();
        }
    }

    internal override WorldShape ToWorld()
    {
        var t = Transform;
        var scale = t.LossyScale;
        float along, across;
        Vector3 axis;
        switch (direction)
        {
            case 0: along = MathF.Abs(scale.X); across = MaxAbs(scale.Y, scale.Z); axis = Vector3.UnitX; break;
            case 2: along = MathF.Abs(scale.Z); across = MaxAbs(scale.X, scale.Y); axis = Vector3.UnitZ; break;
            default: along = MathF.Abs(scale.Y); across = MaxAbs(scale.X, scale.Z); axis = Vector3.UnitY; break;
        }
        float radius = MathF.Abs(Radius) * across;
        float half = MathF.Max(MathF.Abs(Height) * along * 0.5f - radius, 0f);
        var c = t.TransformPoint(Center);
        var d = Vector3.Transform(axis, t.Rotation) * half;
        return WorldShape.Round(c - d, c + d, radius);
    }
}

/// <summary>
/// Marks a body: contacts happen only between colliders of which at least one belongs to a body.
/// There are no dynamics; units are moved by code and tweens.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; }
}
