using System.Numerics;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Tweens;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>
/// The coins a hit pays, seen going where they go: a coin pops from the enemy hit and flies into the
/// counter, which swells as it lands. A small pool taken in turn, so a busy battle shows a stream, not
/// a heap; no random numbers are drawn, so the battle plays the same with or without it.
/// </summary>
public class CoinFlight : Behaviour
{
    public PanelMoney panel = null!;
    public Sprite? sprite;
    public int poolSize = 12;
    readonly Queue<RectTransform> pool = new();
    int launched;

    /// <summary>How many coins have set off so far.</summary>
    public int Launched => launched;

    protected override void Start()
    {
        for (int i = 0; i < poolSize; i++)
        {
            var copy = new GameObject(World, "flying_coin", Transform);
            copy.Layer = GameObject.Layer;
            var rect = copy.AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(CoinSize, CoinSize);
            var image = copy.AddComponent<Image>();
            image.Sprite = sprite;
            image.RaycastTarget = false;
            copy.SetActive(false);
            pool.Enqueue(rect);
        }
    }

    /// <summary>One coin from a point in the world (over the enemy's head) to the counter.</summary>
    public void Launch(Vector3 from)
    {
        if (pool.Count == 0 || !IsAlive(panel)) return;
        var rect = pool.Dequeue();
        pool.Enqueue(rect);
        rect.KillTweens();
        rect.Transform.KillTweens();
        rect.GameObject.SetActive(true);
        var start = panel.ScreenOf(from);
        rect.SetCanvasPosition(start);
        rect.Transform.LocalScale = new Vector3(0.4f);
        // Up and a little aside first, left and right in turn, then into the counter.
        float side = (launched++ & 1) == 0 ? -1f : 1f;
        rect.Transform.TweenScale(1f, PopSeconds).SetEase(Ease.OutBack);
        rect.TweenCanvasPosition(start + new Vector2(side * 40f, -90f), PopSeconds).SetEase(Ease.OutQuad).OnComplete((this, rect), static s => s.Item1.Fly(s.Item2));
    }

    void Fly(RectTransform rect)
    {
        if (!IsAlive(panel) || rect.GameObject.IsDestroyed) return;
        var target = panel.Coin.GetComponent<RectTransform>()!.GetCanvasPosition();
        rect.Transform.TweenScale(0.7f, FlySeconds).SetEase(Ease.InQuad);
        rect.TweenCanvasPosition(target, FlySeconds).SetEase(Ease.InCubic).OnComplete((this, rect), static s => s.Item1.Land(s.Item2));
    }

    void Land(RectTransform rect)
    {
        if (!rect.GameObject.IsDestroyed) rect.GameObject.SetActive(false);
        if (IsAlive(panel)) panel.Pulse();
    }

    const float CoinSize = 64f, PopSeconds = 0.22f, FlySeconds = 0.5f;
}
