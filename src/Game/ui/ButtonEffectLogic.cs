using System.Numerics;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Tweens;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>The game's button: shrinks with a bounce while pressed and raises extra events.</summary>
public class ButtonEffectLogic : Button
{
    public bool hasEffect = true;
    public event Action? onEnter, onDown, onExit, onUp;
    public Vector3 initScale;

    protected override void Awake()
    {
        base.Awake();
        initScale = Transform.LocalScale;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        onDown?.Invoke();
        ScaleUp();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        onUp?.Invoke();
        ScaleDown();
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        onEnter?.Invoke();
        // A finger only enters while touching; a hovering mouse must not look like a press.
        if (eventData.IsPressed) ScaleUp();
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        onExit?.Invoke();
        ScaleDown();
    }

    /// <summary>The press look: a little smaller.</summary>
    public void ScaleUp()
    {
        if (!hasEffect) return;
        Transform.KillTweens();
        Transform.LocalScale = initScale;
        Transform.TweenScale(initScale * 0.9f, 0.1f).SetEase(Ease.InBounce);
    }

    public void ScaleDown()
    {
        if (!hasEffect) return;
        Transform.KillTweens();
        Transform.LocalScale = initScale;
        Transform.TweenScale(initScale, 0.1f).SetEase(Ease.OutBounce);
    }

    public void EffectDown() => ScaleUp();
    public void EffectUp() => ScaleDown();
}

/// <summary>Makes a scene object with a collider clickable like a button.</summary>
public class ButtonCollider : Behaviour
{
    public event Action? onClick;

    protected override void OnPress()
    {
        if (Utils.IsPointerOverUIElement()) return;
        onClick?.Invoke();
    }
}
