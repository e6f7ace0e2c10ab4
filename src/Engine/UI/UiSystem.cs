using System.Numerics;
using BeastsAndBows.Engine.Input;
using BeastsAndBows.Engine.Physics;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.UI;

/// <summary>One graphic in drawing order, with where it is and what the canvas groups above it allow.</summary>
public readonly struct UiDrawItem
{
    internal UiDrawItem(Graphic graphic, Canvas canvas, in UiFrame frame, float scaleFactor, GroupState group, int depth)
    {
        Graphic = graphic;
        Canvas = canvas;
        Frame = frame;
        ScaleFactor = scaleFactor;
        GroupAlpha = group.Alpha;
        Interactable = group.Interactable;
        BlocksRaycasts = group.BlocksRaycasts;
        Depth = depth;
    }

    public Graphic Graphic { get; }
    /// <summary>The canvas whose layer this item is drawn in.</summary>
    public Canvas Canvas { get; }
    public UiFrame Frame { get; }
    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; }
    public float GroupAlpha { get; }
    public bool Interactable { get; }
    public bool BlocksRaycasts { get; }
    public int Depth { get; }

    /// <summary>Tint, state tint and group alpha; an image's sprite colours are multiplied by this.</summary>
    public Color DrawColor => Graphic.Combine(GroupAlpha);
    public UiRect CanvasRect => Frame.Bounds;
    public UiQuad CanvasQuad => Frame.Quad;
}

/// <summary>
/// The interface: canvases in sorting order, the ray cast at the pointer, pointer events to elements,
/// presses that miss every element handed to the 3D scene, and the 2D trigger overlaps.
/// </summary>
public sealed class UiSystem
{
    readonly World world;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sortedCanvases = new();
    bool canvasesChanged;
    readonly List<Button> buttons = new();
    readonly List<UiDrawItem> items = new();
    readonly List<UiRaycastResult> hits = new();
    readonly PointerEventData data = new();
    GameObject? hovered;
    GameObject? clickTarget;
    Vector2 lastPosition;
    bool hasLastPosition;

    internal UiSystem(World world) => this.world = world;

    public Vector2 ScreenSize => new(world.Device.ScreenWidth, world.Device.ScreenHeight);

    /// <summary>The pointer's state as the last frame left it.</summary>
    public PointerEventData PointerData => data;
    public GameObject? HoveredObject => hovered;
    /// <summary>Number of presses that hit no element and went to the 3D scene.</summary>
    public int ScenePressCount { get; private set; }
    /// <summary>Raised for a press that hit no element, with its screen point, after the 3D scene had it.</summary>
    public event Action<Vector2>? PressedOutsideUi;

    // ---- registries ----

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        canvases.Add(c);
        canvasesChanged = true;
        screenLayersStale = true;
    }

    internal void RemoveCanvas(Canvas c)
    {
        bool removed = canvases.Remove(c);
        canvasesChanged |= removed;
        screenLayersStale |= removed;
    }

    /// <summary>A canvas's render mode or override of sorting changed: which canvases are screen layers may have.</summary>
    internal void CanvasSettingsChanged() => screenLayersStale = true;
    internal void AddButton(Button b) { if (!buttons.Contains(b)) buttons.Add(b); }
    internal void RemoveButton(Button b) => buttons.Remove(b);

    // ---- drawing order ----

    /// <summary>Every active graphic in drawing order: canvases by sorting order, then depth first, later siblings on top.</summary>
    public void CollectDrawList(List<UiDrawItem> into) => Collect(into, screenOnly: false);

    // The ray cast leaves out world canvases (health bars, labels), which never catch the pointer.
    void Collect(List<UiDrawItem> into, bool screenOnly)
    {
        into.Clear();
        var layers = screenOnly ? ScreenLayers() : SortCanvases();
        for (int i = 0; i < layers.Count; i++)
        {
            var c = layers[i];
            if (!c.IsActiveAndEnabled || !c.DrawsItself) continue;
            if (screenOnly && c.IsWorldSpace) continue;
            var frame = c.RectTransform.ComputeFrame();
            var group = CanvasGroup.Inherited(c.Transform.Parent);
            Visit(c.Transform, frame, group, c, c.ScaleFactor, into, isLayerRoot: true, pointerOnly: screenOnly);
        }
    }

    // Called every frame for the hover ray cast: the order is rebuilt only when the set changed or a
    // sorting order moved, so a steady frame just checks it.
    List<Canvas> SortCanvases()
    {
        if (canvasesChanged)
        {
            canvasesChanged = false;
            sortedCanvases.Clear();
            sortedCanvases.AddRange(canvases);
        }
        else if (InOrder(sortedCanvases)) return sortedCanvases;
        sortedCanvases.Sort(compareCanvases);
        return sortedCanvases;
    }

    // The ray cast's layers: the canvases drawn as layers of their own on the screen, in drawing order. Most
    // canvases of a battle are the units' world canvases; which ones are layers changes only with the
    // canvases, their parents and components, and their render modes and overrides of sorting.
    readonly List<Canvas> screenLayers = new();
    bool screenLayersStale = true;
    int screenLayersVersion;

    List<Canvas> ScreenLayers()
    {
        int version = world.HierarchyVersion;
        if (screenLayersStale || version != screenLayersVersion)
        {
            screenLayersStale = false;
            screenLayersVersion = version;
            screenLayers.Clear();
            for (int i = 0; i < canvases.Count; i++)
                if (canvases[i].DrawsItself && !canvases[i].IsWorldSpace) screenLayers.Add(canvases[i]);
        }
        else if (InOrder(screenLayers)) return screenLayers;
        screenLayers.Sort(compareCanvases);
        return screenLayers;
    }

    static bool InOrder(List<Canvas> list)
    {
        for (int i = 1; i < list.Count; i++)
            if (Compare(list[i - 1], list[i]) > 0) return false;
        return true;
    }

    // Serials are unique, so this is a total order and the sort needs no stability.
    static readonly Comparison<Canvas> compareCanvases = Compare;

    static int Compare(Canvas a, Canvas b)
    {
        int bySorting = a.SortingOrder.CompareTo(b.SortingOrder);
        return bySorting != 0 ? bySorting : a.Serial.CompareTo(b.Serial);
    }

    // For the pointer only the graphics that catch it are listed, and parts that hold none are skipped.
    static void Visit(Transform t, in UiFrame parentFrame, GroupState group, Canvas layer, float scale, List<UiDrawItem> into, bool isLayerRoot, bool pointerOnly)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        // One pass over the components finds what the walk needs (it runs every frame for the pointer).
        Canvas? nested = null;
        RectTransform? rect = null;
        CanvasGroup? canvasGroup = null;
        bool graphics = false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case Canvas canvas: nested ??= canvas; break;
                case RectTransform r: rect ??= r; break;
                case CanvasGroup g: canvasGroup ??= g; break;
                case Graphic: graphics = true; break;
            }
        }
        if (pointerOnly && rect != null && !rect.MayCatchPointer()) return;
        UiFrame frame;
        if (isLayerRoot) frame = parentFrame;
        else
        {
            if (nested != null && (!nested.Enabled || nested.OverrideSorting)) return;
            frame = rect != null ? rect.ChildFrame(parentFrame) : parentFrame;
        }
        canvasGroup?.Apply(ref group);
        if (graphics)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic g && g.IsActiveAndEnabled && (!pointerOnly || g.RaycastTarget)) into.Add(new UiDrawItem(g, layer, frame, scale, group, into.Count));
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Visit(children[i], frame, group, layer, scale, into, false, pointerOnly);
    }

    // ---- ray cast ----

    /// <summary>The graphics under a screen point that catch the pointer, top-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<UiRaycastResult> results)
    {
        results.Clear();
        Collect(items, screenOnly: true);
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (!item.Graphic.RaycastTarget || !item.BlocksRaycasts) continue;
            if (!item.Frame.ContainsCanvasPoint(screenPoint / item.ScaleFactor)) continue;
            var g = item.Graphic;
            results.Add(new UiRaycastResult(g.GameObject, g, item.Canvas, item.Depth, item.Canvas.SortingOrder, screenPoint));
        }
    }

    public bool IsPointerOverUi(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, hits);
        return hits.Count > 0;
    }

    /// <summary>Over an element at the pointer's current position.</summary>
    public bool IsPointerOverUi() => IsPointerOverUi(world.Pointer.Position);

    // ---- pointer ----

    /// <summary>Sends the frame's pointer to the interface first, and to the 3D scene when no element is hit.</summary>
    internal void DispatchPointer(PointerState pointer)
    {
        var pos = pointer.Position;
        RaycastAll(pos, hits);
        var top = hits.Count > 0 ? hits[0] : default;
        data.Delta = hasLastPosition ? pos - lastPosition : Vector2.Zero;
        data.Position = pos;
        data.PointerCurrentRaycast = top;
        lastPosition = pos;
        hasLastPosition = true;

        UpdateHover(top.GameObject);

        if (pointer.PressedThisFrame) Press(top, pos);
        if (pointer.ReleasedThisFrame) Release(top);
    }

    void Press(in UiRaycastResult top, Vector2 pos)
    {
        if (!top.IsValid)
        {
            ScenePressCount++;
            PressScene(pos);
            PressedOutsideUi?.Invoke(pos);
            return;
        }
        var raw = top.GameObject!;
        data.PressPosition = pos;
        data.PointerPressRaycast = top;
        data.RawPointerPress = raw;
        data.IsPressed = true;
        var down = FindHandler<IPointerDownHandler>(raw);
        clickTarget = FindHandler<IPointerClickHandler>(raw);
        data.PointerPress = down ?? clickTarget;
        if (down != null) Execute<IPointerDownHandler>(down, static (h, e) => h.OnPointerDown(e));
    }

    void Release(in UiRaycastResult top)
    {
        var raw = data.RawPointerPress;
        if (raw == null) return;
        var up = FindHandler<IPointerUpHandler>(raw);
        if (up != null) Execute<IPointerUpHandler>(up, static (h, e) => h.OnPointerUp(e));
        // Still over the same element: what is under the pointer now leads to the same click handler.
        var target = clickTarget;
        if (target != null && top.IsValid && FindHandler<IPointerClickHandler>(top.GameObject) == target)
            Execute<IPointerClickHandler>(target, static (h, e) => h.OnPointerClick(e));
        data.IsPressed = false;
        data.RawPointerPress = null;
        data.PointerPress = null;
        clickTarget = null;
    }

    /// <summary>The enabled buttons, in the order they were enabled.</summary>
    public IReadOnlyList<Button> Buttons => buttons;

    /// <summary>What a click at a screen point would reach: the click handler of the top-most element there, or null.</summary>
    public GameObject? ClickTargetAt(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, hits);
        return hits.Count > 0 ? FindHandler<IPointerClickHandler>(hits[0].GameObject) : null;
    }

    /// <summary>
    /// Presses and lets go of an element as a click on it does (its down, up and click handlers in that
    /// order), for a key or a gamepad that chose it; the pointer's own state is left as it is.
    /// </summary>
    public void Click(GameObject target)
    {
        var handler = FindHandler<IPointerClickHandler>(target);
        if (handler == null) return;
        var down = FindHandler<IPointerDownHandler>(handler);
        if (down != null) Execute<IPointerDownHandler>(down, static (h, e) => h.OnPointerDown(e));
        var up = FindHandler<IPointerUpHandler>(handler);
        if (up != null) Execute<IPointerUpHandler>(up, static (h, e) => h.OnPointerUp(e));
        Execute<IPointerClickHandler>(handler, static (h, e) => h.OnPointerClick(e));
    }

    internal bool PressScene(Vector2 screenPoint) => world.Physics.PressAt(screenPoint, ScreenSize);

    void UpdateHover(GameObject? now)
    {
        if (hovered != null && hovered.IsDestroyed) hovered = null;
        if (now == hovered) return;
        var old = hovered;
        hovered = now;
        data.PointerEnter = now;
        // Elements that stay under the pointer (common ancestors) hear nothing.
        for (var t = old?.Transform; t != null; t = t.Parent)
        {
            if (now != null && now.Transform.IsChildOf(t)) break;
            Execute<IPointerExitHandler>(t.GameObject, static (h, e) => h.OnPointerExit(e));
        }
        for (var t = now?.Transform; t != null; t = t.Parent)
        {
            if (old != null && !old.IsDestroyed && old.Transform.IsChildOf(t)) break;
            Execute<IPointerEnterHandler>(t.GameObject, static (h, e) => h.OnPointerEnter(e));
        }
    }

    /// <summary>The object itself or its nearest ancestor with a live handler of the kind.</summary>
    static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && Handles(comps[i])) return t.GameObject;
        }
        return null;
    }

    static bool Handles(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    void Execute<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        if (go.IsDestroyed) return;
        var comps = go.Components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !Handles(comps[i])) continue;
            try { call(handler, data); }
            catch (Exception e) { world.ReportException(e); }
        }
    }

    // ---- frame step ----

    /// <summary>After tweens: button tints follow their groups, and 2D triggers report new overlaps.</summary>
    internal void Step()
    {
        for (int i = 0; i < buttons.Count; i++) buttons[i].RefreshTint();
        triggers.Step(world);
    }

    readonly Triggers2D triggers = new();
    internal void AddCollider(Collider2D c) => triggers.Add(c);
    internal void RemoveCollider(Collider2D c) => triggers.Remove(c);
}
