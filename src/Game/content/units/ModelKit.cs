using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game.Content;

/// <summary>
/// Small helpers that place primitives. Sizes are always the size of the drawn box, whatever the
/// shape, so the capsule's narrower unit mesh is compensated here and nowhere else.
/// </summary>
static class ModelKit
{
    public static GameObject Node(Transform parent, string name, Vector3 position, Vector3 euler = default)
    {
        var go = new GameObject(parent.GameObject.World, name, parent);
        go.Transform.LocalPosition = position;
        if (euler != Vector3.Zero) go.Transform.LocalRotation = Euler.FromEuler(euler);
        return go;
    }

    public static MeshRenderer Mesh(Transform parent, string name, PrimitiveShape shape, Vector3 position, Vector3 size,
        Color color, Vector3 euler = default, Color? emission = null, bool shadow = true)
    {
        var go = Node(parent, name, position, euler);
        // The unit capsule is half as wide as it is tall.
        go.Transform.LocalScale = shape == PrimitiveShape.Capsule ? new Vector3(size.X * 2f, size.Y, size.Z * 2f) : size;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color;
        if (emission is { } e) r.Emission = e;
        r.CastShadow = shadow;
        return r;
    }

    public static MeshRenderer Cube(Transform p, string name, Vector3 pos, Vector3 size, Color c, Vector3 euler = default, Color? glow = null) =>
        Mesh(p, name, PrimitiveShape.Cube, pos, size, c, euler, glow);

    public static MeshRenderer Ball(Transform p, string name, Vector3 pos, Vector3 size, Color c, Color? glow = null) =>
        Mesh(p, name, PrimitiveShape.Sphere, pos, size, c, default, glow);

    public static MeshRenderer Ball(Transform p, string name, Vector3 pos, float diameter, Color c, Color? glow = null) =>
        Mesh(p, name, PrimitiveShape.Sphere, pos, new Vector3(diameter), c, default, glow);

    public static MeshRenderer Rod(Transform p, string name, Vector3 pos, float diameter, float length, Color c, Vector3 euler = default, Color? glow = null) =>
        Mesh(p, name, PrimitiveShape.Cylinder, pos, new Vector3(diameter, length, diameter), c, euler, glow);

    public static MeshRenderer Spike(Transform p, string name, Vector3 pos, float diameter, float length, Color c, Vector3 euler = default, Color? glow = null) =>
        Mesh(p, name, PrimitiveShape.Cone, pos, new Vector3(diameter, length, diameter), c, euler, glow);

    public static MeshRenderer Pill(Transform p, string name, Vector3 pos, Vector3 size, Color c, Vector3 euler = default) =>
        Mesh(p, name, PrimitiveShape.Capsule, pos, size, c, euler);

    /// <summary>A thin ring of a cylinder around a local axis; (90,0,0) lays it along Z.</summary>
    public static MeshRenderer Band(Transform p, string name, Vector3 pos, float width, float height, float thickness, Color c, Vector3 euler, Color? glow = null) =>
        Mesh(p, name, PrimitiveShape.Cylinder, pos, new Vector3(width, thickness, height), c, euler, glow);

    /// <summary>Half extents of a shape's unit mesh (the capsule is narrower, the plane flat).</summary>
    public static Vector3 UnitHalfExtents(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Capsule => new Vector3(0.25f, 0.5f, 0.25f),
        PrimitiveShape.Plane => new Vector3(0.5f, 0f, 0.5f),
        _ => new Vector3(0.5f),
    };

    /// <summary>Bounds of the active renderers below an object, in the local space of <paramref name="space"/>.</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(GameObject root, Transform space)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var list = new List<MeshRenderer>();
        root.GetComponentsInChildren(list);
        Matrix4x4.Invert(space.LocalToWorld, out var toSpace);
        foreach (var r in list)
        {
            var m = r.Transform.LocalToWorld * toSpace;
            var e = UnitHalfExtents(r.Shape);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        if (list.Count == 0) return (Vector3.Zero, Vector3.Zero);
        return (min, max);
    }
}

/// <summary>
/// The animated nodes of one model, by short key, with the pose they were built in: clips are
/// written as offsets from that rest pose, so every clip starts and ends on it.
/// </summary>
sealed class Rig
{
    readonly Transform animatorRoot;
    readonly Dictionary<string, Transform> nodes = new();
    readonly Dictionary<string, Vector3> restEuler = new();

    public Rig(Transform animatorRoot) => this.animatorRoot = animatorRoot;

    /// <summary>A node the clips may drive; its authored Euler angles are its rest rotation.</summary>
    public GameObject Joint(Transform parent, string key, Vector3 position, Vector3 euler = default)
    {
        var go = ModelKit.Node(parent, key, position, euler);
        nodes[key] = go.Transform;
        restEuler[key] = euler;
        return go;
    }

    public bool Has(string key) => nodes.ContainsKey(key);
    public Transform this[string key] => nodes[key];

    public string PathOf(string key)
    {
        var parts = new List<string>();
        for (var t = nodes[key]; t != null && t != animatorRoot; t = t.Parent) parts.Add(t.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    public Vector3 RestPosition(string key) => nodes[key].LocalPosition;
    public Vector3 RestEuler(string key) => restEuler[key];
    public Vector3 RestScale(string key) => nodes[key].LocalScale;
}
