using System.Numerics;
using Raylib_cs;

namespace BeastsAndBows.Desktop.Rendering;

/// <summary>
/// Soft round blob shadows: black, opaque in the middle fading out to the rim, each as dark as its
/// alpha, drawn over the ground straight into the frame (each multiplies the colour below by one less
/// its alpha). A frame's shadows are written as plain squares into one vertex buffer and drawn in one
/// call (a software GL pays per instance, and there are hundreds).
/// </summary>
public sealed class BlobShadows : IDisposable
{
    const string VertexSource = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec3 vertexBlob;
        uniform mat4 viewProj;
        out vec2 fragOffset;
        flat out float fragAlpha;
        void main()
        {
            fragOffset = vertexBlob.xy;
            fragAlpha = vertexBlob.z;
            gl_Position = viewProj * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec2 fragOffset;
        flat in float fragAlpha;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(0.0, 0.0, 0.0, fragAlpha * (1.0 - min(length(fragOffset), 1.0)));
        }
        """;

    // Position, then the offset from the middle in radii and the alpha.
    const int FloatsPerVertex = 6;
    // 16-bit indices reach this many squares per draw.
    const int QuadsPerDraw = 16383;

    readonly Shader shader;
    readonly int viewProjLoc;
    readonly uint vao, indexBuffer;
    uint vertexBuffer;
    int capacity;
    float[] vertices;
    int quads;

    public unsafe BlobShadows()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        viewProjLoc = Raylib.GetShaderLocation(shader, "viewProj");
        capacity = 2048;
        vertices = new float[capacity * 4 * FloatsPerVertex];
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vertexBuffer = Rlgl.LoadVertexBuffer(null, vertices.Length * sizeof(float), true);
        PointAttributes(0);
        var indices = new ushort[QuadsPerDraw * 6];
        for (int q = 0; q < QuadsPerDraw; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v; indices[i + 1] = (ushort)(v + 1); indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v; indices[i + 4] = (ushort)(v + 2); indices[i + 5] = (ushort)(v + 3);
        }
        fixed (ushort* p = indices) indexBuffer = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    public bool IsValid => shader.Id != Rlgl.GetShaderIdDefault() && viewProjLoc >= 0;

    public int Count => quads;

    public void Clear() => quads = 0;

    /// <summary>A shadow lying flat at a GL-space point, of this radius and darkness.</summary>
    public void Add(Vector3 centreGl, float radius, float alpha)
    {
        if (quads == vertices.Length / (4 * FloatsPerVertex)) Array.Resize(ref vertices, vertices.Length * 2);
        int i = quads * 4 * FloatsPerVertex;
        // Counter-clockwise seen from above, as the plane is.
        Corner(i, centreGl, radius, -1f, -1f, alpha);
        Corner(i + FloatsPerVertex, centreGl, radius, -1f, 1f, alpha);
        Corner(i + 2 * FloatsPerVertex, centreGl, radius, 1f, 1f, alpha);
        Corner(i + 3 * FloatsPerVertex, centreGl, radius, 1f, -1f, alpha);
        quads++;
    }

    void Corner(int i, Vector3 c, float radius, float u, float v, float alpha)
    {
        var a = vertices;
        a[i] = c.X + u * radius;
        a[i + 1] = c.Y;
        a[i + 2] = c.Z + v * radius;
        a[i + 3] = u;
        a[i + 4] = v;
        a[i + 5] = alpha;
    }

    /// <summary>
    /// Darkens what is drawn under the frame's shadows, depth tested with writing off; blending is left
    /// off. The framebuffer's alpha stays as it is, so a render texture keeps its see-through pixels.
    /// </summary>
    public unsafe void Draw(in Matrix4x4 viewProj)
    {
        if (quads == 0) return;
        const int zero = 0, one = 1, oneMinusSrcAlpha = 0x0303, add = 0x8006;
        Rlgl.SetBlendFactorsSeparate(zero, oneMinusSrcAlpha, zero, one, add, add);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Rlgl.EnableColorBlend();
        Rlgl.EnableVertexArray(vao);
        if (quads > capacity)
        {
            Rlgl.UnloadVertexBuffer(vertexBuffer);
            capacity = vertices.Length / (4 * FloatsPerVertex);
            vertexBuffer = Rlgl.LoadVertexBuffer(null, vertices.Length * sizeof(float), true);
        }
        fixed (float* p = vertices) Rlgl.UpdateVertexBuffer(vertexBuffer, p, quads * 4 * FloatsPerVertex * sizeof(float), 0);
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(viewProjLoc, viewProj);
        for (int first = 0; first < quads; first += QuadsPerDraw)
        {
            PointAttributes(first * 4);
            Rlgl.DrawVertexArrayElements(0, Math.Min(QuadsPerDraw, quads - first) * 6, null);
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableColorBlend();
    }

    void PointAttributes(int firstVertex)
    {
        const int stride = FloatsPerVertex * sizeof(float);
        Rlgl.EnableVertexBuffer(vertexBuffer);
        Rlgl.SetVertexAttribute(0, 3, InstanceBuffer.GlFloat, false, stride, firstVertex * stride);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 3, InstanceBuffer.GlFloat, false, stride, firstVertex * stride + 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(1);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(shader);
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vertexBuffer);
        Rlgl.UnloadVertexBuffer(indexBuffer);
    }
}
