using System.Numerics;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.UI;

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
/// <summary>Pressed and released on the same element while still over it.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }

/// <summary>One hit of the interface ray cast.</summary>
public readonly struct UiRaycastResult
{
    public UiRaycastResult(GameObject gameObject, Graphic graphic, Canvas canvas, int depth, int sortingOrder, Vector2 screenPosition)
    {
        GameObject = gameObject;
        Graphic = graphic;
        Canvas = canvas;
        Depth = depth;
        SortingOrder = sortingOrder;
        ScreenPosition = screenPosition;
    }

    public GameObject? GameObject { get; }
    public Graphic? Graphic { get; }
    public Canvas? Canvas { get; }
    /// <summary>Place among the screen's graphics that catch the pointer, in drawing order: higher is drawn later, on top.</summary>
    public int Depth { get; }
    public int SortingOrder { get; }
    public int Layer => GameObject?.Layer ?? 0;
    public Vector2 ScreenPosition { get; }
    public bool IsValid => GameObject != null;

    public override string ToString() => GameObject?.Path ?? "(none)";
}

/// <summary>The pointer as the interface sees it; one object, reused for every event.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, origin top left.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object that took the press: the nearest one with a down handler, else with a click handler.</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The top-most element hit at the press, whether or not it handles it.</summary>
    public GameObject? RawPointerPress { get; internal set; }
    /// <summary>The top-most element under the pointer.</summary>
    public GameObject? PointerEnter { get; internal set; }
    public UiRaycastResult PointerCurrentRaycast { get; internal set; }
    public UiRaycastResult PointerPressRaycast { get; internal set; }
    /// <summary>Held after a press that landed on the interface.</summary>
    public bool IsPressed { get; internal set; }
}
