using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace BeastsAndBows.Desktop.Rendering;

/// <summary>
/// What one drawn copy of a mesh carries: its model matrix in GL space as three rows (the fourth is
/// always 0 0 0 1), its colour, and its glow (w = 1 draws it unlit).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct Instance
{
    public Vector4 Row0, Row1, Row2;
    public Vector4 Color;
    public Vector4 Emission;

    public const int Size = 5 * 16;

    /// <summary>From a System.Numerics (row-vector) matrix already in GL space.</summary>
    public static Instance From(in Matrix4x4 m, Vector4 color, Vector4 emission) => new()
    {
        Row0 = new Vector4(m.M11, m.M21, m.M31, m.M41),
        Row1 = new Vector4(m.M12, m.M22, m.M32, m.M42),
        Row2 = new Vector4(m.M13, m.M23, m.M33, m.M43),
        Color = color,
        Emission = emission,
    };
}

/// <summary>
/// Every instance of a frame in one GL buffer, written once per frame and drawn in ranges, so the
/// whole scene takes a handful of draw calls instead of one per part.
/// </summary>
public sealed class InstanceBuffer : IDisposable
{
    public const uint PositionLocation = 0, NormalLocation = 2, FirstInstanceLocation = 8;
    const int InstanceAttributes = 5;
    public const int GlFloat = 0x1406;

    Instance[] staging = new Instance[4096];
    int count;
    uint buffer;
    int capacity;

    public InstanceBuffer()
    {
        capacity = staging.Length;
        buffer = Load(capacity);
    }

    static unsafe uint Load(int instances) => Rlgl.LoadVertexBuffer(null, instances * Instance.Size, true);

    public int Count => count;

    public void Clear() => count = 0;

    /// <summary>Adds an instance and returns its place in the buffer.</summary>
    public int Add(in Instance instance)
    {
        if (count == staging.Length) Array.Resize(ref staging, staging.Length * 2);
        staging[count] = instance;
        return count++;
    }

    /// <summary>Sends the frame's instances to the GL, growing the buffer when they no longer fit.</summary>
    public unsafe void Upload()
    {
        if (count > capacity)
        {
            Rlgl.UnloadVertexBuffer(buffer);
            capacity = staging.Length;
            buffer = Load(capacity);
        }
        if (count == 0) return;
        fixed (Instance* p = staging) Rlgl.UpdateVertexBuffer(buffer, p, count * Instance.Size, 0);
    }

    /// <summary>Points a bound vertex array's instance attributes at this buffer, from instance <paramref name="first"/> on.</summary>
    public void Attach(int first = 0)
    {
        Rlgl.EnableVertexBuffer(buffer);
        for (uint a = 0; a < InstanceAttributes; a++)
        {
            uint location = FirstInstanceLocation + a;
            Rlgl.SetVertexAttribute(location, 4, GlFloat, false, Instance.Size, first * Instance.Size + (int)a * 16);
            Rlgl.SetVertexAttributeDivisor(location, 1);
            Rlgl.EnableVertexAttribute(location);
        }
    }

    /// <summary>Draws instances [first, first + n) of the uploaded frame with a mesh, in their order.</summary>
    public unsafe void Draw(GpuMesh mesh, int first, int n)
    {
        if (n <= 0) return;
        Rlgl.EnableVertexArray(mesh.Vao);
        Attach(first);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, n);
    }

    public void Dispose() => Rlgl.UnloadVertexBuffer(buffer);
}
