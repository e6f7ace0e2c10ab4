using System.Numerics;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.UI;

/// <summary>
/// The root of an interface: it covers the screen and scales its content from a reference resolution,
/// fitting the width, the height or a blend of both (in log space, so halfway between 2x and 0.5x is 1x).
/// </summary>
public sealed class Canvas : Behaviour
{
    static int nextSerial;
    int sortingOrder;
    bool overrideSorting;

    internal int Serial { get; } = Interlocked.Increment(ref nextSerial);

    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    /// <summary>0 fits the width, 1 fits the height.</summary>
    public float MatchWidthOrHeight { get; set; }
    /// <summary>Canvases draw in ascending order; higher ones are on top and hit first.</summary>
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }
    /// <summary>A canvas inside another draws with its own sorting order instead of in its parent's order.</summary>
    public bool OverrideSorting { get => overrideSorting; set => overrideSorting = value; }

    public Vector2 ScreenSize => World.Ui.ScreenSize;

    /// <summary>Screen pixels per canvas unit; nested canvases use their root's.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            return ComputeScale(ScreenSize, root.ReferenceResolution, root.MatchWidthOrHeight);
        }
    }

    /// <summary>The canvas's own size in canvas units.</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The top-most canvas of this hierarchy (this one when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>Draws as its own layer: roots and nested canvases that override sorting.</summary>
    internal bool DrawsItself => overrideSorting || IsRootCanvas;

    public static float ComputeScale(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        float m = Math.Clamp(match, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    /// <summary>Screen pixels (top left) to canvas units (top left).</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screenPoint) => screenPoint / ScaleFactor;
    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    /// <summary>A root canvas covers the whole canvas whatever its anchors say.</summary>
    internal UiFrame RootFrame(RectTransform rect)
    {
        var size = Size;
        var pivot = rect.Pivot;
        var toCanvas = Matrix3x2.CreateTranslation(pivot * size) * new Matrix3x2(1, 0, 0, -1, 0, size.Y);
        return new UiFrame(toCanvas, size, pivot);
    }

    protected override void Awake() => _ = RectTransform;
    protected override void OnEnable() => World.Ui.AddCanvas(this);
    protected override void OnDisable() => World.Ui.RemoveCanvas(this);
}
