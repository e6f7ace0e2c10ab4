using System.Numerics;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.UI;

/// <summary>
/// The rect of an interface object inside its parent's rect: anchors and pivot are fractions of a rect
/// from its bottom left, y up. The object's transform keeps the hierarchy and adds its local scale and
/// rotation about the pivot; its position is not used, the anchored position is.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f), anchoredPosition, sizeDelta = new(100f);

    // Whether this object or one below holds a graphic that catches the pointer, whatever is active or enabled
    // now: the pointer's ray cast, every frame, skips the parts that cannot. Kept until the hierarchy changes.
    bool mayCatchPointer;
    int mayCatchVersion = -1;

    internal bool MayCatchPointer()
    {
        int version = World.HierarchyVersion;
        if (version == mayCatchVersion) return mayCatchPointer;
        bool may = false;
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count && !may; i++)
            may = comps[i] is Graphic { IsDestroyed: false, RaycastTarget: true };
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count && !may; i++)
            may = children[i].GameObject.GetComponent<RectTransform>() is not { } child || child.MayCatchPointer();
        mayCatchPointer = may;
        mayCatchVersion = version;
        return may;
    }

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }
    public Vector2 Pivot { get => pivot; set => pivot = value; }
    /// <summary>The pivot's offset from the anchors' reference point (the pivot's place between the anchors).</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = value; }
    /// <summary>The size minus the distance between the anchors.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    /// <summary>Lower left corner relative to the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var change = value - OffsetMin;
            sizeDelta -= change;
            anchoredPosition += change * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper right corner relative to the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var change = value - OffsetMax;
            sizeDelta += change;
            anchoredPosition += change * pivot;
        }
    }

    /// <summary>The rect in the parent's rect space: origin at the parent's lower left, y up, unscaled.</summary>
    public UiRect Rect
    {
        get
        {
            if (IsRootCanvasObject) { var s = ComputeFrame().Size; return new UiRect(0, 0, s.X, s.Y); }
            var parent = ParentFrame();
            var size = parent.Size * (anchorMax - anchorMin) + sizeDelta;
            var aMin = parent.Size * anchorMin;
            var aMax = parent.Size * anchorMax;
            var pivotPos = aMin + (aMax - aMin) * pivot + anchoredPosition;
            var min = pivotPos - size * pivot;
            return new UiRect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>The rect in its own space: origin at the pivot, y up.</summary>
    public UiRect LocalRect => ComputeFrame().LocalRect;

    public Vector2 Size => ComputeFrame().Size;

    /// <summary>The canvas this object is drawn on: the top-most one above it.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    float ScaleFactor => RootCanvas?.ScaleFactor ?? 1f;

    /// <summary>Bounds in canvas units (origin top left, y down), with scale and rotation up the chain.</summary>
    public UiRect GetCanvasRect() => ComputeFrame().Bounds;

    /// <summary>Bounds in screen pixels (origin top left).</summary>
    public UiRect GetScreenRect() => GetCanvasRect().Scaled(ScaleFactor);

    /// <summary>Centre, drawn size and turn, in canvas units.</summary>
    public UiQuad GetCanvasQuad() => ComputeFrame().Quad;

    /// <summary>Corners in canvas units: top left, top right, bottom right, bottom left.</summary>
    public void GetCanvasCorners(Span<Vector2> corners) => ComputeFrame().GetCorners(corners);

    /// <summary>The pivot in canvas units (origin top left, y down).</summary>
    public Vector2 GetCanvasPosition() => Vector2.Transform(Vector2.Zero, ComputeFrame().ToCanvas);

    /// <summary>Moves the anchored position so that the pivot lands on a canvas point.</summary>
    public void SetCanvasPosition(Vector2 canvasPoint)
    {
        if (IsRootCanvasObject) return;
        var parent = ParentFrame();
        if (!parent.TryCanvasToLocal(canvasPoint, out var local)) return;
        anchoredPosition = local - AnchorReference(parent);
    }

    public Vector2 GetScreenPosition() => GetCanvasPosition() * ScaleFactor;

    public void SetScreenPosition(Vector2 screenPoint) => SetCanvasPosition(screenPoint / ScaleFactor);

    public bool ContainsScreenPoint(Vector2 screenPoint) => ComputeFrame().ContainsCanvasPoint(screenPoint / ScaleFactor);

    /// <summary>A screen point in this rect's own space (origin at the pivot, y up); false when the rect is collapsed.</summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 local) =>
        ComputeFrame().TryCanvasToLocal(screenPoint / ScaleFactor, out local);

    /// <summary>Sets the size along one axis keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentSize();
        var span = (anchorMax - anchorMin) * parentSize;
        if (axis == RectAxis.Horizontal) sizeDelta.X = size - span.X;
        else sizeDelta.Y = size - span.Y;
    }

    /// <summary>Fills the parent: anchors at the corners, no offsets.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    /// <summary>Anchors and pivot at one point of the parent, then a position and size from there.</summary>
    public void Place(Vector2 anchorAndPivot, Vector2 anchoredPos, Vector2 size)
    {
        anchorMin = anchorMax = pivot = anchorAndPivot;
        anchoredPosition = anchoredPos;
        sizeDelta = size;
    }

    public void SetAsLastSibling() => Transform.SetAsLastSibling();
    public void SetAsFirstSibling() => Transform.SetAsFirstSibling();

    // ---- layout ----

    bool IsRootCanvasObject => GameObject.GetComponent<Canvas>() is { } c && c.IsRootCanvas;

    /// <summary>The nearest ancestor with a rect; objects without one pass their parent's rect through.</summary>
    RectTransform? ParentRect()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<RectTransform>() is { } r) return r;
        return null;
    }

    UiFrame ParentFrame() => ParentRect()?.ComputeFrame() ?? UiFrame.Empty;

    Vector2 ParentSize() => IsRootCanvasObject ? Vector2.Zero : ParentFrame().Size;

    /// <summary>Walks up the chain; cheap enough for the few hundred elements of a screen.</summary>
    public UiFrame ComputeFrame()
    {
        if (GameObject.GetComponent<Canvas>() is { } canvas && canvas.IsRootCanvas) return canvas.RootFrame(this);
        return ChildFrame(ParentFrame());
    }

    Vector2 AnchorReference(in UiFrame parent)
    {
        var parentMin = -parent.Pivot * parent.Size;
        var aMin = parentMin + parent.Size * anchorMin;
        var aMax = parentMin + parent.Size * anchorMax;
        return aMin + (aMax - aMin) * pivot;
    }

    /// <summary>This rect's frame inside a parent's frame.</summary>
    internal UiFrame ChildFrame(in UiFrame parent)
    {
        var size = parent.Size * (anchorMax - anchorMin) + sizeDelta;
        var pos = AnchorReference(parent) + anchoredPosition;
        var t = Transform;
        var rotation = t.LocalRotation;
        var scale = t.LocalScale;
        // The rotated local axes seen straight on: a turn about Z spins, a turn about X or Y foreshortens.
        var ax = Vector3.Transform(Vector3.UnitX, rotation) * scale.X;
        var ay = Vector3.Transform(Vector3.UnitY, rotation) * scale.Y;
        var local = new Matrix3x2(ax.X, ax.Y, ay.X, ay.Y, pos.X, pos.Y);
        return new UiFrame(local * parent.ToCanvas, size, pivot);
    }
}
