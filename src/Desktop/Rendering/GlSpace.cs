using System.Numerics;

namespace BeastsAndBows.Desktop.Rendering;

/// <summary>
/// The one place where the game's left-handed world (X right, Y up, Z forward) becomes OpenGL's
/// right-handed space: Z is mirrored. Matrices come in as System.Numerics row-vector matrices
/// (v * M) and go out in Raylib's column-vector layout (M * v), hence the transposes.
/// </summary>
public static class GlSpace
{
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);
    public static Vector3 Direction(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>A world (row-vector) matrix carried over to GL space, still row-vector; the determinant keeps its sign.</summary>
    public static Matrix4x4 ToGl(in Matrix4x4 localToWorld)
    {
        // Mirror · M · Mirror: the entries with exactly one Z index change sign.
        var m = localToWorld;
        m.M13 = -m.M13; m.M23 = -m.M23; m.M43 = -m.M43;
        m.M31 = -m.M31; m.M32 = -m.M32; m.M34 = -m.M34;
        return m;
    }

    /// <summary>
    /// A model matrix for a mesh built in GL space. Mirroring on both sides keeps the determinant,
    /// so triangle winding and back-face culling stay right.
    /// </summary>
    public static Matrix4x4 Model(in Matrix4x4 meshOffset, in Matrix4x4 localToWorld) =>
        Matrix4x4.Transpose(meshOffset * Mirror * localToWorld * Mirror);

    /// <summary>The view matrix of a camera at a world position and rotation, looking along its +Z.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
        // The camera's +Z (forward) becomes GL's -Z, the direction an OpenGL camera looks.
        return Matrix4x4.Transpose(Mirror * worldToCamera * Mirror);
    }

    /// <summary>OpenGL's perspective projection (clip depth -1..1) in Raylib's layout.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        // Column-vector form, written out so that no library convention can slip in.
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2f * far * near / (near - far),
            0, 0, -1, 0);
    }

    /// <summary>Where a world point lands in the viewport (pixels, origin top left), through the same matrices the renderer uses.</summary>
    public static Vector3 Project(Vector3 world, Vector3 cameraPosition, Quaternion cameraRotation, float fov, float near, float far, Vector2 viewport)
    {
        var view = View(cameraPosition, cameraRotation);
        var proj = Perspective(fov, viewport.Y <= 0 ? 1 : viewport.X / viewport.Y, near, far);
        var p = Point(world);
        // Column vectors: clip = P * V * p; System.Numerics multiplies rows, so transpose back.
        var clip = Vector4.Transform(new Vector4(p, 1f), Matrix4x4.Transpose(proj * view));
        float w = clip.W;
        if (MathF.Abs(w) < 1e-6f) w = 1e-6f;
        return new Vector3((clip.X / w + 1f) * 0.5f * viewport.X, (1f - clip.Y / w) * 0.5f * viewport.Y, clip.W);
    }
}
