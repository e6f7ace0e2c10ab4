using System.Globalization;
using System.Numerics;

namespace BeastsAndBows.Engine.UI;

/// <summary>An axis-aligned rectangle: a position (its minimum corner) and a size.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Edges included, so a point on a border hits.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public bool Overlaps(UiRect other) => other.X <= XMax && other.XMax >= X && other.Y <= YMax && other.YMax >= Y;

    public UiRect Scaled(float k) => new(X * k, Y * k, Width * k, Height * k);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X:0.##}, {Y:0.##}, {Width:0.##}, {Height:0.##})");
}

/// <summary>
/// A rectangle as drawn: centre and size in canvas units (origin top left, y down) and a turn in degrees,
/// clockwise on the screen as y-down drawing calls take it.
/// </summary>
public readonly record struct UiQuad(Vector2 Center, Vector2 Size, float RotationClockwise);

public enum RectAxis
{
    Horizontal,
    Vertical,
}

/// <summary>
/// Where an interface object sits: its local space (origin at its pivot, y up) mapped to canvas units
/// (origin top left, y down), and its rect size.
/// </summary>
public readonly struct UiFrame
{
    public UiFrame(Matrix3x2 toCanvas, Vector2 size, Vector2 pivot) { ToCanvas = toCanvas; Size = size; Pivot = pivot; }

    /// <summary>Local point (y up, pivot at the origin) to canvas units (top left, y down).</summary>
    public Matrix3x2 ToCanvas { get; }
    public Vector2 Size { get; }
    public Vector2 Pivot { get; }

    /// <summary>The rect in its own local space, y up, around the pivot.</summary>
    public UiRect LocalRect => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    internal static readonly UiFrame Empty = new(new Matrix3x2(1, 0, 0, -1, 0, 0), Vector2.Zero, Vector2.Zero);

    /// <summary>Corners in canvas units: top left, top right, bottom right, bottom left.</summary>
    public void GetCorners(Span<Vector2> corners)
    {
        var r = LocalRect;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMax), ToCanvas);
        corners[1] = Vector2.Transform(new Vector2(r.XMax, r.YMax), ToCanvas);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMin), ToCanvas);
        corners[3] = Vector2.Transform(new Vector2(r.XMin, r.YMin), ToCanvas);
    }

    public UiRect Bounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return UiRect.FromMinMax(min, max);
        }
    }

    public UiQuad Quad
    {
        get
        {
            var r = LocalRect;
            var center = Vector2.Transform(r.Center, ToCanvas);
            var ax = new Vector2(ToCanvas.M11, ToCanvas.M12);
            var ay = new Vector2(ToCanvas.M21, ToCanvas.M22);
            float angle = MathF.Atan2(ax.Y, ax.X) * 180f / MathF.PI;
            return new UiQuad(center, new Vector2(ax.Length() * Size.X, ay.Length() * Size.Y), angle);
        }
    }

    /// <summary>Whether a canvas point falls inside the rect, with scale and rotation; a collapsed rect holds nothing.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(ToCanvas, out var inv)) return false;
        return LocalRect.Contains(Vector2.Transform(canvasPoint, inv));
    }

    public bool TryCanvasToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(ToCanvas, out var inv)) { local = default; return false; }
        local = Vector2.Transform(canvasPoint, inv);
        return true;
    }
}
