using System.Collections;
using System.Globalization;
using System.Numerics;
using BeastsAndBows.Engine.Routines;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Tweens;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

public enum currency { coin = 0, star = 1 }

/// <summary>The coin counter: shows the balance, counts to a new one in visible steps, and plays the coin burst.</summary>
public class PanelMoney : Behaviour
{
    public currency currency;
    public Text txtCoin = null!;
    public Text txtCoinFake = null!;
    public GameObject Coin = null!;
    public int maxClone = 10;
    public float distance = 1.2f;
    public float maxDuration = 0.9f, minDuration = 0.5f;
    public Ease easeType = Ease.InCubic;
    public Queue<GameObject> effectQueueCoin = new();
    /// <summary>The coins of a battle's hits on their way to the counter.</summary>
    public CoinFlight? flight;

    static readonly WaitForSeconds Step = new(0.01f);

    // The newest count is the only one that writes: an older one would go on from a value it read before,
    // with its own step, and the label would jump back and forth.
    int latestCount;

    protected override void Start() => StartRoutine(InitNextFrame());

    IEnumerator InitNextFrame()
    {
        // Waits a frame before reading the hub's balance, so that objects starting in the same
        // frame have their turn first.
        yield return null;
        Init();
    }

    public void Init()
    {
        // The name currency is both the field and the enum here; currency.coin resolves to the
        // enum member. For another currency, or without a hub, the labels keep what they hold.
        if (currency != currency.coin || UIController.instace == null) return;
        Show(UIController.instace.long_coin);
    }

    public void CountCoin(long totalValue) => StartRoutine(IECountCoin(totalValue));

    public IEnumerator IECountCoin(long totalValue) => CoinCount.Of(this, totalValue);

    /// <summary>
    /// Counts from the value the label shows to a new balance, a step a frame, and ends on the balance;
    /// a later count takes over from there.
    /// Written out by hand to be reused: a count starts with every hit on an enemy.
    /// </summary>
    sealed class CoinCount : PooledRoutine<CoinCount>
    {
        PanelMoney panel = null!;
        long total, shown, step;
        int generation;
        bool begun;

        public static CoinCount Of(PanelMoney panel, long total)
        {
            var count = Take();
            count.panel = panel;
            count.total = total;
            count.begun = false;
            count.generation = ++panel.latestCount;
            return count;
        }

        public override bool MoveNext()
        {
            if (generation != panel.latestCount) return false;
            if (!begun)
            {
                begun = true;
                if (!long.TryParse(panel.txtCoin.ContentSpan, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out shown)) return false;
                step = StepFor((long)(float)Math.Abs(total - shown));
            }
            // The count never passes the balance, so it keeps going the way it started until it is there.
            if (shown != total)
            {
                shown = shown < total ? Math.Min(shown + step, total) : Math.Max(shown - step, total);
                panel.Show(shown);
                Current = Step;
                return true;
            }
            panel.Show(Math.Max(shown, 0));
            return false;
        }

        /// <summary>
        /// Lets go of the panel so that an idle count does not keep it in memory.
        /// </summary>
        protected override void Clear() => panel = null!;
    }

    /// <summary>
    /// Picks the step from the gap at the start of a count, so a large change does not tick coin by
    /// coin. A gap of 2,500 gives 200: twelve full steps and a last one of 100. A gap under 10,
    /// zero included, gives 1.
    /// </summary>
    public static long StepFor(long d) => d switch
    {
        >= 10_000_000_000 => 10_000_000_000,
        >= 1_000_000_000 => 1_000_000_000,
        >= 100_000_000 => 100_000_000,
        >= 10_000_000 => 1_000_000,
        >= 1_000_000 => 100_000,
        >= 100_000 => 10_000,
        >= 10_000 => 1_000,
        >= 1_000 => 200,
        >= 100 => 100,
        >= 10 => 10,
        _ => 1,
    };

    // Both labels change every frame of a count: their characters are written in place.
    void Show(long c)
    {
        Span<char> chars = stackalloc char[Utils.NumberAroundMaxLength];
        c.TryFormat(chars, out int length, default, CultureInfo.InvariantCulture);
        // This label has to be set first, because FormatNumberAround writes its own text over the
        // same characters.
        txtCoin.SetContent(chars[..length]);
        txtCoinFake.SetContent(chars[..Utils.FormatNumberAround(c, chars)]);
    }

    public void Effect(Vector3 posCollect)
    {
        SoundControl.instance?.PlayShot(SoundControl.instance.coin, 1f);
        Animated(posCollect);
    }

    public void Animated(Vector3 collectedPos)
    {
        // The copies are made at once but stay hidden for 0.2 s. They then leave 0.05 s apart, so
        // with ten of them the last starts 0.45 s after the first.
        SpawnEffect(collectedPos);
        World.Tweens.DelayedCall(0.2f, () =>
        {
            if (!Component.IsAlive(this)) return;
            var queue = effectQueueCoin;
            for (int i = 0; i < maxClone; i++)
            {
                if (queue.Count == 0) break;
                var copy = queue.Dequeue();
                copy.SetActive(true);
                // Each axis is offset by up to distance either way: 1.2 * 120 = 144 canvas units
                // with the default.
                var scatter = ScreenOf(collectedPos) + new Vector2(World.Random.Range(-distance, distance), World.Random.Range(-distance, distance)) * ScatterScale;
                World.Tweens.DelayedCall(i * 0.05f, () => Fly(copy, scatter), realTime: true, target: copy);
            }
        });
    }

    /// <summary>Scatter distances are world units; on the interface they become this many canvas units.</summary>
    const float ScatterScale = 120f;

    void Fly(GameObject copy, Vector2 scatter)
    {
        // Checked again at each stage, since the panel or the copy can be destroyed between a
        // delay and its callback.
        if (!Component.IsAlive(this) || copy.IsDestroyed) return;
        var rect = copy.GetComponent<RectTransform>()!;
        rect.TweenCanvasPosition(scatter, 0.2f).SetUpdate(true).OnComplete(() =>
        {
            if (copy.IsDestroyed || !Component.IsAlive(this)) return;
            // Read only after the scatter, so the coin heads for where the counter stands by then.
            var target = Coin.GetComponent<RectTransform>()!.GetCanvasPosition();
            rect.TweenCanvasPosition(target, World.Random.Range(minDuration, maxDuration)).SetEase(easeType).SetUpdate(true)
                .OnComplete(() =>
                {
                    if (!copy.IsDestroyed) copy.SetActive(false);
                    if (Component.IsAlive(this)) Pulse();
                });
        });
    }

    /// <summary>The counter's coin swells as each flying coin lands in it.</summary>
    internal void Pulse()
    {
        var icon = Coin.Transform;
        icon.KillTweens();
        icon.LocalScale = new Vector3(PulseScale);
        icon.TweenScale(1f, 0.18f).SetEase(Ease.OutQuad).SetUpdate(true);
    }

    public const float PulseScale = 1.3f;

    public void SpawnEffect(Vector3 pos)
    {
        var queue = new Queue<GameObject>();
        var icon = Coin.GetComponent<Image>();
        for (int i = 0; i < maxClone; i++)
        {
            var copy = World.CreateObject("coin_fx", Transform);
            copy.Layer = Coin.Layer;
            var rect = copy.AddComponent<RectTransform>();
            rect.SizeDelta = Coin.GetComponent<RectTransform>()!.SizeDelta * 0.7f;
            var image = copy.AddComponent<Image>();
            image.Sprite = icon?.Sprite;
            // Keeps the flying coins from catching clicks meant for controls beneath them.
            image.RaycastTarget = false;
            rect.SetCanvasPosition(ScreenOf(pos));
            copy.SetActive(false);
            queue.Enqueue(copy);
        }
        effectQueueCoin.Clear();
        effectQueueCoin = queue;
    }

    /// <summary>A world point as the player sees it on the interface.</summary>
    internal Vector2 ScreenOf(Vector3 world)
    {
        var cam = World.MainCamera;
        var canvas = GetComponent<RectTransform>()?.RootCanvas;
        if (cam == null || canvas == null) return Vector2.Zero;
        var p = cam.WorldToScreenPoint(world, World.Ui.ScreenSize);
        return canvas.ScreenToCanvasPoint(new Vector2(p.X, p.Y));
    }
}
