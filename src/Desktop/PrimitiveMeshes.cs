using System.Numerics;
using BeastsAndBows.Engine.Rendering;
using Raylib_cs;

namespace BeastsAndBows.Desktop;

/// <summary>
/// Raylib's generated meshes for the engine's unit primitives, each with the offset that centres it
/// the way the engine means it: a 1×1×1 cube, a sphere of diameter 1, a cylinder and a cone of height
/// 1 and diameter 1 centred on their middle, a 1×1 plane facing up, and a capsule of height 1 and
/// diameter 0.5 (a cylinder between two half spheres) that fits the same unit box.
/// </summary>
public sealed class PrimitiveMeshes : IDisposable
{
    public const float CapsuleRadius = 0.25f;
    public const float CapsuleHeight = 1f;

    readonly Mesh cube, sphere, cylinder, cone, plane, lowSphere, disc;

    public PrimitiveMeshes()
    {
        cube = Raylib.GenMeshCube(1f, 1f, 1f);
        // Modest tessellation: units are small on screen and a frame draws thousands of parts.
        sphere = Raylib.GenMeshSphere(0.5f, 12, 18);
        lowSphere = Raylib.GenMeshSphere(0.5f, 6, 8);
        // Raylib builds cylinders and cones upwards from y = 0.
        cylinder = Raylib.GenMeshCylinder(0.5f, 1f, 18);
        cone = Raylib.GenMeshCone(0.5f, 1f, 18);
        plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        disc = Raylib.GenMeshPlane(1f, 1f, 1, 1);
    }

    public static readonly Matrix4x4 Centred = Matrix4x4.Identity;
    public static readonly Matrix4x4 RaiseHalf = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

    // The capsule's parts, in its own unit space.
    public static readonly Matrix4x4 CapsuleBody =
        Matrix4x4.CreateScale(CapsuleRadius * 2f, CapsuleHeight - 2f * CapsuleRadius, CapsuleRadius * 2f) * Matrix4x4.CreateTranslation(0f, -(CapsuleHeight - 2f * CapsuleRadius) / 2f, 0f);
    public static readonly Matrix4x4 CapsuleTop =
        Matrix4x4.CreateScale(CapsuleRadius * 2f) * Matrix4x4.CreateTranslation(0f, CapsuleHeight / 2f - CapsuleRadius, 0f);
    public static readonly Matrix4x4 CapsuleBottom =
        Matrix4x4.CreateScale(CapsuleRadius * 2f) * Matrix4x4.CreateTranslation(0f, -(CapsuleHeight / 2f - CapsuleRadius), 0f);

    public Mesh Cube => cube;
    public Mesh Sphere => sphere;
    public Mesh Cylinder => cylinder;
    public Mesh Cone => cone;
    public Mesh Plane => plane;
    /// <summary>A coarse sphere for particles, which are many and small.</summary>
    public Mesh LowSphere => lowSphere;
    /// <summary>The blob shadow's quad (textured with a soft round gradient).</summary>
    public Mesh Disc => disc;

    /// <summary>The single mesh of a shape and its offset; the capsule is drawn from parts instead.</summary>
    public (Mesh Mesh, Matrix4x4 Offset) For(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube => (cube, Centred),
        PrimitiveShape.Sphere => (sphere, Centred),
        PrimitiveShape.Cylinder => (cylinder, RaiseHalf),
        PrimitiveShape.Cone => (cone, RaiseHalf),
        PrimitiveShape.Plane => (plane, Centred),
        _ => (cube, Centred),
    };

    public void Dispose()
    {
        Raylib.UnloadMesh(cube);
        Raylib.UnloadMesh(sphere);
        Raylib.UnloadMesh(lowSphere);
        Raylib.UnloadMesh(cylinder);
        Raylib.UnloadMesh(cone);
        Raylib.UnloadMesh(plane);
        Raylib.UnloadMesh(disc);
    }
}
