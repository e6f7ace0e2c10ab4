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
    public bool OverrideSorting
    {
        get => overrideSorting;
        set
        {
            overrideSorting = value;
            if (Attached) World.Ui.CanvasSettingsChanged();
        }
    }

    public Vector2 ScreenSize => World.Ui.ScreenSize;

    /// <summary>Overlay canvases cover the screen; world canvases hang at their object's place in the 3D scene.</summary>
    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set
        {
            renderMode = value;
            if (Attached) World.Ui.CanvasSettingsChanged();
        }
    }
    CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    /// <summary>Size of one canvas unit in world units, for world canvases.</summary>
    public float WorldUnitsPerCanvasUnit { get; set; } = 0.01f;
    public bool IsWorldSpace => RootCanvas.RenderMode == CanvasRenderMode.WorldSpace;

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
            FindRoot();
            return isRoot;
        }
    }

    /// <summary>The top-most canvas of this hierarchy (this one when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            FindRoot();
            return root!;
        }
    }

    // The pointer's ray cast asks every canvas for its root each frame: the walk up is redone only after
    // components came or went or parents changed.
    Canvas? root;
    bool isRoot;
    int rootVersion = -1;

    void FindRoot()
    {
        int version = World.HierarchyVersion;
        if (root != null && version == rootVersion) return;
        var found = this;
        for (var t = Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
        root = found;
        isRoot = found == this;
        rootVersion = version;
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
        if (RenderMode == CanvasRenderMode.WorldSpace) return WorldFrame(rect);
        var size = Size;
        var pivot = rect.Pivot;
        var toCanvas = Matrix3x2.CreateTranslation(pivot * size) * new Matrix3x2(1, 0, 0, -1, 0, size.Y);
        return new UiFrame(toCanvas, size, pivot);
    }

    /// <summary>
    /// A world canvas faces the camera at the projected point of its object, sized by its distance, so
    /// labels and bars above units shrink with perspective like the units do.
    /// </summary>
    UiFrame WorldFrame(RectTransform rect)
    {
        var size = rect.SizeDelta;
        var cam = World.MainCamera;
        var screen = ScreenSize;
        if (cam == null || screen.Y <= 0) return new UiFrame(Matrix3x2.Identity, Vector2.Zero, rect.Pivot);
        var p = cam.WorldToScreenPoint(Transform.Position, screen);
        if (p.Z <= cam.NearClip) return new UiFrame(Matrix3x2.CreateTranslation(-1e6f, -1e6f), Vector2.Zero, rect.Pivot);
        float pixelsPerUnit = screen.Y / (2f * p.Z * MathF.Tan(cam.FieldOfView * MathF.PI / 360f));
        float scale = ScaleFactor;
        float k = pixelsPerUnit * WorldUnitsPerCanvasUnit / scale;
        var s = Transform.LocalScale;
        var toCanvas = Matrix3x2.CreateScale(k * s.X, -k * s.Y) * Matrix3x2.CreateTranslation(p.X / scale, p.Y / scale);
        return new UiFrame(toCanvas, size, rect.Pivot);
    }

    protected override void Awake() => _ = RectTransform;
    protected override void OnEnable() => World.Ui.AddCanvas(this);
    protected override void OnDisable() => World.Ui.RemoveCanvas(this);
}

public enum CanvasRenderMode { ScreenSpaceOverlay, WorldSpace }
