using System.Numerics;
using Raylib_cs;

namespace BeastsAndBows.Desktop.Rendering;

/// <summary>
/// The camera's sky, a vertical gradient over the viewport, drawn after the opaque scene at the far
/// end of the depth range, so it is shaded only where nothing stands in front of it.
/// </summary>
public sealed class SkyGradient : IDisposable
{
    const string VertexSource = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform vec3 topColor;
        uniform vec3 bottomColor;
        out vec3 fragColor;
        void main()
        {
            fragColor = mix(bottomColor, topColor, vertexPosition.y * 0.5 + 0.5);
            // z = w: the depth buffer's far end, where only the cleared pixels still are.
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec3 fragColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(fragColor, 1.0); }
        """;

    readonly Shader shader;
    readonly int topLoc, bottomLoc;
    readonly uint vao, vertexBuffer, indexBuffer;

    public unsafe SkyGradient()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        topLoc = Raylib.GetShaderLocation(shader, "topColor");
        bottomLoc = Raylib.GetShaderLocation(shader, "bottomColor");
        // The viewport's corners in clip space, counter-clockwise.
        float[] corners = { -1f, -1f, 0f, 1f, -1f, 0f, 1f, 1f, 0f, -1f, 1f, 0f };
        ushort[] indices = { 0, 1, 2, 0, 2, 3 };
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (float* p = corners) vertexBuffer = Rlgl.LoadVertexBuffer(p, corners.Length * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 3, InstanceBuffer.GlFloat, false, 3 * sizeof(float), 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (ushort* p = indices) indexBuffer = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    public bool IsValid => shader.Id != Rlgl.GetShaderIdDefault() && topLoc >= 0;

    /// <summary>Draws the gradient with depth testing on; the colours are rounded as a 2D gradient's would be.</summary>
    public unsafe void Draw(Engine.Rendering.Color top, Engine.Rendering.Color bottom)
    {
        var t = Quantised(top);
        var b = Quantised(bottom);
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniform(topLoc, &t, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(bottomLoc, &b, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArrayElements(0, 6, null);
    }

    /// <summary>
    /// Whether the top of an unturned box (or a plane, half height 0) fills the whole view, so that no
    /// pixel of the sky would show. All in GL space: the eye, the camera's forward, and its right and
    /// up scaled to the edges of the view at unit depth; the view's depth range; the box's centre and
    /// half size. The view's corners are enough: a flat face seen from above maps the view's
    /// rectangle onto the convex quad between their hits, and depth along it is highest at a corner.
    /// </summary>
    public static bool Covers(Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, float near, float far, Vector3 centre, Vector3 half)
    {
        float top = centre.Y + half.Y;
        if (eye.Y <= top) return false;
        for (int corner = 0; corner < 4; corner++)
        {
            var ray = forward + ((corner & 1) == 0 ? -right : right) + ((corner & 2) == 0 ? -up : up);
            if (ray.Y >= 0f) return false;
            // The ray's parameter is the depth along the view, since the ray has unit depth.
            float depth = (top - eye.Y) / ray.Y;
            if (depth <= near || depth >= far) return false;
            var hit = eye + ray * depth;
            if (MathF.Abs(hit.X - centre.X) > half.X || MathF.Abs(hit.Z - centre.Z) > half.Z) return false;
        }
        return true;
    }

    static Vector3 Quantised(Engine.Rendering.Color c)
    {
        var q = Backdrop.ToRaylib(c);
        return new Vector3(q.R, q.G, q.B) / 255f;
    }

    public void Dispose()
    {
        Raylib.UnloadShader(shader);
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vertexBuffer);
        Rlgl.UnloadVertexBuffer(indexBuffer);
    }
}
