/*
 * Turns pointer events into clicks and a state colour. The pointer handlers record pressed and
 * hovered, and each change goes through RefreshTint, which alone picks the colour; a click calls
 * the listeners only if the button is enabled and interactable at that moment. Enabling registers
 * the button with the world's UI, and disabling removes it and forgets the pointer state. Setting
 * a colour, the transition or the graphic repaints nothing until the next refresh.
 */
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.UI;

/// <summary>Listeners of a click, called in the order they were added.</summary>
public sealed class ButtonClickedEvent
{
    readonly List<Action> listeners = new();
    /// <summary>
    /// Replaced as a whole and never written into, so a running Invoke can keep walking its own
    /// array.
    /// </summary>
    Action[] snapshot = Array.Empty<Action>();
    bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) { listeners.Add(listener); changed = true; }
    /// <summary>
    /// Takes out the first match only: a listener added twice is still called once.
    /// </summary>
    public void RemoveListener(Action listener) { if (listeners.Remove(listener)) changed = true; }
    public void RemoveAllListeners() { listeners.Clear(); changed = true; }

    /// <summary>Calls the listeners present when it starts, so a listener may add or remove others.</summary>
    public void Invoke()
    {
        // Copied only after a change, so repeated clicks allocate nothing here.
        if (changed) { snapshot = listeners.ToArray(); changed = false; }
        // A nested Invoke may replace the snapshot, but not this local. A listener removed during
        // the run is still called in it.
        var calls = snapshot;
        for (int i = 0; i < calls.Length; i++) calls[i]();
    }
}

public enum ButtonTransition
{
    None,
    ColorTint,
}

/// <summary>Clicks when pressed and released over it while interactable; tints its graphic by state.</summary>
public class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool interactable = true;

    public bool Interactable { get => interactable; set { interactable = value; RefreshTint(); } }
    public ButtonClickedEvent OnClick { get; } = new();
    public Graphic? TargetGraphic { get; set; }
    public ButtonTransition Transition { get; set; } = ButtonTransition.ColorTint;
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsPressed { get; private set; }
    public bool IsHovered { get; private set; }

    /// <summary>Its own switch and every canvas group above.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.Inherited(Transform).Interactable;

    /// <summary>
    /// Keeps a graphic that was assigned before this runs.
    /// </summary>
    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable()
    {
        World.Ui.AddButton(this);
        RefreshTint();
    }

    protected override void OnDisable()
    {
        // Otherwise the button could come back still looking pressed or hovered.
        IsPressed = false;
        IsHovered = false;
        World.Ui.RemoveButton(this);
        RefreshTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData) { IsPressed = true; RefreshTint(); }
    public virtual void OnPointerUp(PointerEventData eventData) { IsPressed = false; RefreshTint(); }
    public virtual void OnPointerEnter(PointerEventData eventData) { IsHovered = true; RefreshTint(); }
    public virtual void OnPointerExit(PointerEventData eventData) { IsHovered = false; RefreshTint(); }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    internal void RefreshTint()
    {
        if (Transition != ButtonTransition.ColorTint || !IsAlive(TargetGraphic)) return;
        // The first match wins. Being switched off beats not being interactable, which beats the
        // pointer states; held down with the pointer moved off, it shows the normal colour.
        TargetGraphic!.StateTint =
            !IsActiveAndEnabled ? NormalColor :
            !IsInteractable() ? DisabledColor :
            IsPressed && IsHovered ? PressedColor :
            IsHovered ? HighlightedColor :
            NormalColor;
    }
}
