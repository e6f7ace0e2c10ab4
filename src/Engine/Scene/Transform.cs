using System.Numerics;

namespace BeastsAndBows.Engine.Scene;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the hierarchy itself.
/// World values are derived lazily and cached until this transform or an ancestor changes.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;

    public GameObject GameObject { get; }
    readonly World world;
    public Transform? Parent { get; private set; }
    internal List<Transform> ChildList => children;
    // When this transform last changed, from the world's counter; an ancestor's change shows through Version.
    long stamp;
    // The newest stamp of this transform and its ancestors, as found when the world's counter stood at
    // checkedAt: while nothing anywhere changes, it needs no walk up the chain. A change marks nothing
    // below it; the world values know they are stale because this stamp moved on.
    long chainStamp, checkedAt = -1;
    // The chain stamps the world matrix and the world rotation were last computed for, apart: a renderer needs only the matrix.
    long computedFor = -1, rotationFor = -1;

    /// <summary>Moves on every change of this transform or an ancestor, so caches (renderers, colliders) can tell when to refresh.</summary>
    public int Version
    {
        get
        {
            SyncPose();
            return unchecked((int)ChainStamp());
        }
    }

    long ChainStamp()
    {
        long now = world.TransformStamp;
        if (checkedAt == now) return chainStamp;
        long s = stamp;
        if (Parent != null)
        {
            long p = Parent.ChainStamp();
            if (p > s) s = p;
        }
        chainStamp = s;
        checkedAt = now;
        return s;
    }

    /// <summary>When this transform itself last changed (not its ancestors).</summary>
    internal long Stamp => stamp;

    /// <summary>The animator that writes this transform's local values, if any.</summary>
    internal Animation.Animator? PoseSource;

    // Animators write their poses when first needed, so a headless world never writes the poses
    // nothing reads. Before a world value of this transform is read, the poses of the animators
    // driving it and its ancestors are put in place; before a local value is read or changed, the
    // pose of its own animator.
    void SyncPose()
    {
        if (world.PendingPoses == 0) return;
        for (var t = this; t != null; t = t.Parent) t.PoseSource?.WritePendingPose();
    }

    void SyncOwnPose() => PoseSource?.WritePendingPose();

    internal Transform(GameObject go)
    {
        GameObject = go;
        world = go.World;
    }

    public string Name => GameObject.Name;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    public int SiblingIndex => Parent == null ? GameObject.World.RootIndexOf(GameObject) : Parent.children.IndexOf(this);

    /// <summary>A direct child by name, or a path of names joined by "/".</summary>
    public Transform? Find(string name)
    {
        // Walked part by part without splitting, since clips bind their paths with it in play.
        var t = this;
        var rest = name.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            t = t.FindChild(slash < 0 ? rest : rest[..slash]);
            if (t == null || slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    Transform? FindChild(ReadOnlySpan<char> name)
    {
        for (int i = 0; i < children.Count; i++)
            if (name.SequenceEqual(children[i].GameObject.Name)) return children[i];
        return null;
    }

    /// <summary>Depth-first search of all descendants by name.</summary>
    public Transform? FindDeep(string name)
    {
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.Name == name) return children[i];
            var found = children[i].FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent) if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        if (parent != null && parent.IsChildOf(this)) throw new InvalidOperationException("cannot parent an object to its own descendant");
        SetParentInternal(parent, worldPositionStays);
        GameObject.RefreshActiveInHierarchy();
    }

    internal void SetParentInternal(Transform? parent, bool keepWorld)
    {
        SyncPose();
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (keepWorld) { pos = Position; rot = Rotation; scale = LossyScale; }
        if (Parent != null) Parent.children.Remove(this);
        else GameObject.World.RemoveRoot(GameObject);
        GameObject.World.HierarchyVersion++;
        Parent = parent;
        if (parent != null) parent.children.Add(this);
        else GameObject.World.AddRoot(GameObject);
        MarkDirty();
        if (keepWorld)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            MarkDirty();
        }
    }

    static float Div(float a, float b) => b == 0 ? 0 : a / b;

    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent.children.Add(this);
        Touch();
    }

    public void SetAsFirstSibling()
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(0, this);
        Touch();
    }

    public Vector3 LocalPosition
    {
        get { SyncOwnPose(); return localPosition; }
        set { SyncOwnPose(); localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get { SyncOwnPose(); return localRotation; }
        set { SyncOwnPose(); localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get { SyncOwnPose(); return localScale; }
        set { SyncOwnPose(); localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles { get => Euler.ToEuler(localRotation); set => LocalRotation = Euler.FromEuler(value); }
    public Vector3 EulerAngles { get => Euler.ToEuler(Rotation); set => Rotation = Euler.FromEuler(value); }

    public Matrix4x4 LocalToWorld { get { SyncPose(); Refresh(); return localToWorld; } }

    public Vector3 Position
    {
        get { SyncPose(); Refresh(); return localToWorld.Translation; }
        set
        {
            if (Parent == null) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get { SyncPose(); return CurrentRotation(); }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World scale ignoring skew, as the product of the scales up the chain.</summary>
    public Vector3 LossyScale
    {
        get
        {
            SyncPose();
            return ScaleUpTheChain();
        }
    }

    Vector3 ScaleUpTheChain() => Parent == null ? localScale : localScale * Parent.ScaleUpTheChain();

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns the forward axis towards a world point, keeping the up axis upright.</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Euler.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    public void Translate(Vector3 delta) => Position += delta;

    void Touch() => stamp = ++world.TransformStamp;

    void MarkDirty() => Touch();

    // The poses up the chain are written before this is called.
    void Refresh()
    {
        long s = ChainStamp();
        if (s == computedFor) return;
        var local = LocalMatrix();
        if (Parent == null) localToWorld = local;
        else
        {
            Parent.Refresh();
            localToWorld = local * Parent.localToWorld;
        }
        computedFor = s;
    }

    Quaternion CurrentRotation()
    {
        long s = ChainStamp();
        if (s == rotationFor) return worldRotation;
        worldRotation = Parent == null ? localRotation : Quaternion.Normalize(Parent.CurrentRotation() * localRotation);
        rotationFor = s;
        return worldRotation;
    }

    // Scale, then rotation, then translation, written out: the rows of the rotation scaled, the translation below them.
    Matrix4x4 LocalMatrix()
    {
        var m = Matrix4x4.CreateFromQuaternion(localRotation);
        var sc = localScale;
        m.M11 *= sc.X; m.M12 *= sc.X; m.M13 *= sc.X;
        m.M21 *= sc.Y; m.M22 *= sc.Y; m.M23 *= sc.Y;
        m.M31 *= sc.Z; m.M32 *= sc.Z; m.M33 *= sc.Z;
        m.M41 = localPosition.X; m.M42 = localPosition.Y; m.M43 = localPosition.Z;
        return m;
    }

    public override string ToString() => GameObject.Name;
}
