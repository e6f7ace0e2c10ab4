using System.Numerics;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Tweens;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>A popup that fills its root and pops its panel in from two thirds of its size.</summary>
public abstract class BasePopup<T> : PopupSingleton<T> where T : BasePopup<T>
{
    public Transform main = null!;
    public ButtonEffectLogic? btnClose;

    protected override void Awake()
    {
        if (btnClose != null) btnClose.onDown += Hide;
    }

    public virtual T Show()
    {
        GameObject.SetActive(true);
        var rect = this.rect() ?? throw new InvalidOperationException(GameObject.Name + " needs a rectangle transform");
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        main.LocalScale = new Vector3(0.67f);
        main.TweenScale(1f, 0.33f);
        return (T)this;
    }

    public virtual void Hide() => GameObject.SetActive(false);
}

/// <summary>Base of data handed to a popup.</summary>
public class BasePopupData<T>
{
    public virtual void Show() { }
}
