using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Rendering;

namespace BeastsAndBows.Sdks.Ads;

/// <summary>
/// The ad mediation SDK: key and initialisation, then banners, interstitials and rewarded videos by
/// unit identifier, with load, readiness, show and hide. Loads fill by <see cref="Fill"/> after a
/// delay; a shown ad stays on screen until it is closed. It runs on the world's clock (real time,
/// delayed calls) and every callback is raised in the frame, never inside the call that caused it.
/// Tests script it: the fill, failing the next load or display, granting the reward, hiding.
/// </summary>
public sealed class AdMediationSdk
{
    enum Status { Idle, Loading, Ready }

    sealed class Unit(AdMediationSdk owner, AdFormat format, string id)
    {
        public readonly AdMediationSdk Owner = owner;
        public readonly AdFormat Format = format;
        public readonly string Id = id;
        public Status Status;
        /// <summary>Whether the load under way will fill.</summary>
        public bool Fills;
        public bool Created;
        public bool Shown;
        public Color Background;
    }

    static readonly AdReward reward = new("Reward", 1);
    static readonly AdError noFill = new(AdError.NoFill, "no fill");

    readonly Random random;
    readonly Dictionary<(AdFormat, string), Unit> units = new();
    readonly Dictionary<AdFormat, AdFill> fillByFormat = new();
    readonly List<AdFormat?> failNextLoad = new();
    // The last calls, for tests and the log: a load retried all session long would grow the list for good,
    // and grow it inside a battle's frames. Made at its full size; the oldest half goes when it is full.
    const int KeptCalls = 512;
    readonly List<AdCall> calls = new(KeptCalls);
    World? world;
    string? sdkKey;
    bool initializing;
    bool failNextShow;

    public AdMediationSdk(AdMediationOptions? options = null)
    {
        Options = options ?? new AdMediationOptions();
        Fill = Options.Fill;
        random = new Random(Options.Seed);
    }

    public AdMediationOptions Options { get; }
    /// <summary>The fill of every format that has none of its own; may change while the game runs.</summary>
    public AdFill Fill { get; set; }
    public bool IsInitialized { get; private set; }
    /// <summary>The full-screen ad on screen, or none.</summary>
    public ShownAd? Showing { get; private set; }
    /// <summary>The calls the game made, in order: the last 256 to 512 of them.</summary>
    public IReadOnlyList<AdCall> Calls => calls;

    /// <summary>Raised once the SDK has initialised.</summary>
    public event Action? Initialized;
    public AdEvents Interstitial { get; } = new();
    public RewardedAdEvents Rewarded { get; } = new();
    public AdEvents Banner { get; } = new();
    public AdEvents MRec { get; } = new();

    /// <summary>Puts the SDK on a world's clock; one SDK serves one world.</summary>
    public void AttachTo(World target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (world != null && world != target) throw new InvalidOperationException("the ad SDK already runs in another world");
        world = target;
    }

    World W => world ?? throw new InvalidOperationException("the ad SDK is not attached to a world");
    internal double RealTime => W.Clock.RealtimeSinceStartup;

    // ---- set-up ----

    public void SetSdkKey(string key)
    {
        Record("SetSdkKey", null, null);
        sdkKey = key;
    }

    public bool HasSdkKey => !string.IsNullOrEmpty(sdkKey);

    /// <summary>Compares without handing the key out, so nothing can print it by accident.</summary>
    public bool SdkKeyMatches(string key) => sdkKey != null && string.Equals(sdkKey, key, StringComparison.Ordinal);

    public void InitializeSdk()
    {
        Record("InitializeSdk", null, null);
        if (IsInitialized || initializing) return;
        initializing = true;
        Later(Options.InitializeDelay, () =>
        {
            IsInitialized = true;
            initializing = false;
            Initialized?.Invoke();
        });
    }

    // ---- interstitials and rewarded videos ----

    public void LoadInterstitial(string unitId) => Load(AdFormat.Interstitial, unitId);
    public bool IsInterstitialReady(string unitId) => IsReady(AdFormat.Interstitial, unitId);
    public void ShowInterstitial(string unitId, string? placement = null, string? customData = null) => Show(AdFormat.Interstitial, unitId, placement);

    public void LoadRewardedAd(string unitId) => Load(AdFormat.Rewarded, unitId);
    public bool IsRewardedAdReady(string unitId) => IsReady(AdFormat.Rewarded, unitId);
    public void ShowRewardedAd(string unitId, string? placement = null, string? customData = null) => Show(AdFormat.Rewarded, unitId, placement);

    // ---- banners ----

    public void CreateBanner(string unitId, BannerPosition position)
    {
        Record("CreateBanner", AdFormat.Banner, unitId);
        var unit = UnitOf(AdFormat.Banner, unitId);
        if (unit.Created) return;
        unit.Created = true;
        LoadBanner(unit);
    }

    public void SetBannerBackgroundColor(string unitId, Color color)
    {
        Record("SetBannerBackgroundColor", AdFormat.Banner, unitId);
        UnitOf(AdFormat.Banner, unitId).Background = color;
    }

    public void ShowBanner(string unitId)
    {
        Record("ShowBanner", AdFormat.Banner, unitId);
        var unit = UnitOf(AdFormat.Banner, unitId);
        if (!unit.Created || unit.Shown) return;
        unit.Shown = true;
        if (unit.Status == Status.Ready) PayBannerImpression(unit);
    }

    public void HideBanner(string unitId)
    {
        Record("HideBanner", AdFormat.Banner, unitId);
        UnitOf(AdFormat.Banner, unitId).Shown = false;
    }

    /// <summary>The banner on screen: shown and loaded. Its background is the colour the game set.</summary>
    public (string UnitId, Color Background)? VisibleBanner
    {
        get
        {
            foreach (var unit in units.Values)
                if (unit.Format == AdFormat.Banner && unit.Created && unit.Shown && unit.Status == Status.Ready)
                    return (unit.Id, unit.Background);
            return null;
        }
    }

    // ---- scripting, for tests and tools ----

    public void SetFill(AdFormat format, AdFill fill) => fillByFormat[format] = fill;
    public AdFill FillFor(AdFormat format) => fillByFormat.TryGetValue(format, out var f) ? f : Fill;

    /// <summary>The next load of <paramref name="format"/> (of any format when none is given) fails, whatever the fill.</summary>
    public void FailNextLoad(AdFormat? format = null) => failNextLoad.Add(format);

    /// <summary>The next full-screen display fails.</summary>
    public void FailNextShow() => failNextShow = true;

    /// <summary>The shown video grants its reward now.</summary>
    public bool GrantReward()
    {
        var ad = Showing;
        if (ad == null || !ad.IsRewarded || ad.RewardGranted) return false;
        ad.RewardGranted = true;
        Post(() => Rewarded.RaiseReceivedReward(ad.UnitId, reward, ad.Info));
        return true;
    }

    /// <summary>The shown ad goes away now and reports itself hidden, whatever its countdown says.</summary>
    public bool Hide()
    {
        var ad = Showing;
        if (ad == null) return false;
        Showing = null;
        ad.timer?.Kill();
        Post(() => EventsOf(ad.Format).RaiseHidden(ad.UnitId, ad.Info));
        return true;
    }

    /// <summary>The order a well-behaved network reports a watched video in.</summary>
    public bool RewardThenHide() => GrantReward() & Hide();

    /// <summary>The order some networks use: the video reports itself hidden, then the reward arrives.</summary>
    public bool HideThenReward()
    {
        var ad = Showing;
        if (ad == null || !ad.IsRewarded || ad.RewardGranted) return false;
        Hide();
        ad.RewardGranted = true;
        Post(() => Rewarded.RaiseReceivedReward(ad.UnitId, reward, ad.Info));
        return true;
    }

    /// <summary>The player pressed the close button: a video closes (without reward if early); an interstitial only once closable.</summary>
    public bool PressClose()
    {
        var ad = Showing;
        if (ad == null || !ad.CanClose) return false;
        return Hide();
    }

    // ---- inside ----

    void Load(AdFormat format, string unitId)
    {
        Record(format == AdFormat.Interstitial ? "LoadInterstitial" : "LoadRewardedAd", format, unitId);
        var unit = UnitOf(format, unitId);
        if (!IsInitialized)
        {
            PostLoadFailed(EventsOf(format), unitId);
            return;
        }
        if (unit.Status == Status.Loading) return;
        if (unit.Status == Status.Ready)
        {
            PostLoaded(EventsOf(format), unit);
            return;
        }
        unit.Status = Status.Loading;
        unit.Fills = DecideFill(format);
        // Loads that fail are retried all session long without a network: they make no garbage.
        Later(Options.LoadDelay, unit, static unit => unit.Owner.LoadDone(unit));
    }

    // Apart from Load: a lambda's captures are made when their method starts, and a retried load ends in
    // neither of these.
    void PostLoadFailed(AdEvents events, string unitId) =>
        Post(() => events.RaiseLoadFailed(unitId, new AdError(AdError.NotInitialized, "the SDK is not initialised")));

    void PostLoaded(AdEvents events, Unit unit) => Post(() => events.RaiseLoaded(unit.Id, InfoOf(unit, "", 0)));

    void LoadDone(Unit unit)
    {
        var events = EventsOf(unit.Format);
        if (unit.Fills)
        {
            unit.Status = Status.Ready;
            events.RaiseLoaded(unit.Id, InfoOf(unit, "", 0));
        }
        else
        {
            unit.Status = Status.Idle;
            events.RaiseLoadFailed(unit.Id, noFill);
        }
    }

    bool IsReady(AdFormat format, string unitId) =>
        units.TryGetValue((format, unitId), out var unit) && unit.Status == Status.Ready;

    void Show(AdFormat format, string unitId, string? placement)
    {
        Record(format == AdFormat.Interstitial ? "ShowInterstitial" : "ShowRewardedAd", format, unitId);
        var unit = UnitOf(format, unitId);
        var events = EventsOf(format);
        // The display starts in the frame, so the ad still reads as ready right after the request.
        Post(() =>
        {
            var info = InfoOf(unit, placement ?? "", 0);
            if (failNextShow || Showing != null || unit.Status != Status.Ready)
            {
                int code = failNextShow ? AdError.Scripted : Showing != null ? AdError.AlreadyShowing : AdError.NotReady;
                if (failNextShow && unit.Status == Status.Ready) unit.Status = Status.Idle;
                failNextShow = false;
                events.RaiseDisplayFailed(unitId, new AdError(code, "the ad could not be displayed"), info);
                return;
            }
            unit.Status = Status.Idle;
            info = info with { Revenue = Revenue(0.002, 0.02) };
            var ad = new ShownAd(this, format, unitId, info, RealTime);
            Showing = ad;
            StartTimer(ad);
            events.RaiseDisplayed(unitId, info);
            events.RaiseRevenuePaid(unitId, info);
        });
    }

    void StartTimer(ShownAd ad)
    {
        if (ad.IsRewarded)
        {
            ad.timer = W.Tweens.DelayedCall(Options.RewardAfter, () =>
            {
                if (Showing != ad) return;
                if (Options.AutoReward) GrantReward();
                if (Options.AutoClose && ad.RewardGranted) Hide();
            }, realTime: true, target: this);
        }
        else if (Options.AutoClose)
        {
            ad.timer = W.Tweens.DelayedCall(Options.InterstitialClosableAfter, () => { if (Showing == ad) Hide(); }, realTime: true, target: this);
        }
    }

    void LoadBanner(Unit unit)
    {
        unit.Status = Status.Loading;
        unit.Fills = DecideFill(AdFormat.Banner);
        Later(Options.LoadDelay, unit, static unit => unit.Owner.BannerLoadDone(unit));
    }

    void BannerLoadDone(Unit unit)
    {
        if (unit.Fills)
        {
            unit.Status = Status.Ready;
            Banner.RaiseLoaded(unit.Id, InfoOf(unit, "", 0));
            if (unit.Shown) PayBannerImpression(unit);
        }
        else
        {
            unit.Status = Status.Idle;
            Banner.RaiseLoadFailed(unit.Id, noFill);
            // Banners keep trying by themselves; the game never reloads them.
            Later(Options.BannerRetryDelay, unit, static unit => { if (unit.Status == Status.Idle) unit.Owner.LoadBanner(unit); });
        }
    }

    void PayBannerImpression(Unit unit)
    {
        var info = InfoOf(unit, "", Revenue(0.0001, 0.001));
        Post(() => Banner.RaiseRevenuePaid(unit.Id, info));
    }

    bool DecideFill(AdFormat format)
    {
        for (int i = 0; i < failNextLoad.Count; i++)
        {
            if (failNextLoad[i] == null || failNextLoad[i] == format)
            {
                failNextLoad.RemoveAt(i);
                return false;
            }
        }
        return FillFor(format) switch
        {
            AdFill.Always => true,
            AdFill.Never => false,
            _ => random.NextDouble() >= Options.FlakyFailureShare,
        };
    }

    double Revenue(double min, double max) => Math.Round(min + random.NextDouble() * (max - min), 6);

    AdInfo InfoOf(Unit unit, string placement, double revenue) => new(unit.Id, unit.Format, Options.NetworkName, placement, revenue);

    Unit UnitOf(AdFormat format, string unitId)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        if (!units.TryGetValue((format, unitId), out var unit)) units[(format, unitId)] = unit = new Unit(this, format, unitId);
        return unit;
    }

    AdEvents EventsOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        AdFormat.Banner => Banner,
        _ => MRec,
    };

    void Record(string name, AdFormat? format, string? unitId)
    {
        var clock = W.Clock;
        if (calls.Count == KeptCalls) calls.RemoveRange(0, KeptCalls / 2);
        calls.Add(new AdCall(name, format, unitId, clock.Time, clock.RealtimeSinceStartup));
    }

    /// <summary>Runs in the frame, after whatever is running now.</summary>
    void Post(Action action) => W.Tweens.DelayedCall(0f, action, realTime: true, target: this);

    void Later(float seconds, Action action) => W.Tweens.DelayedCall(Math.Max(0f, seconds), action, realTime: true, target: this);

    void Later(float seconds, Unit unit, Action<Unit> action) => W.Tweens.DelayedCall(Math.Max(0f, seconds), unit, action, realTime: true, target: this);
}
