using BeastsAndBows.Engine.Physics;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game;

/// <summary>The roulette's needle: takes the multiplier of each box it starts touching.</summary>
public class ArrowBonus : Behaviour
{
    public int bonus;
    public Action? onChangeBonus;

    protected override void OnTriggerBegin2D(Collider2D other)
    {
        if (!other.GameObject.CompareTag("reward")) return;
        var box = other.GameObject.GetComponent<BoxRW>();
        if (box == null) return;
        bonus = box.RW;
        onChangeBonus?.Invoke();
    }
}
