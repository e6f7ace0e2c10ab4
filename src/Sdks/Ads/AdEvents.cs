/*
 * Hands the ad SDK's callbacks to the game: AdMediationSdk keeps one instance per format, banners
 * included, and calls the internal Raise methods, which do nothing while nobody has subscribed.
 */
namespace BeastsAndBows.Sdks.Ads;

/// <summary>The callbacks of one full-screen format; raised on the game's thread, in the frame.</summary>
public class AdEvents
{
    /// <summary>
    /// Can repeat for one fill: loading a full-screen unit that is already ready raises it again.
    /// </summary>
    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    public event Action<string, AdInfo>? Displayed;
    public event Action<string, AdError, AdInfo>? DisplayFailed;
    public event Action<string, AdInfo>? Hidden;
    /// <summary>
    /// Follows Displayed directly for a full-screen ad; a banner raises it without any Displayed.
    /// </summary>
    public event Action<string, AdInfo>? RevenuePaid;

    internal void RaiseLoaded(string unit, AdInfo info) => Loaded?.Invoke(unit, info);
    internal void RaiseLoadFailed(string unit, AdError error) => LoadFailed?.Invoke(unit, error);
    internal void RaiseDisplayed(string unit, AdInfo info) => Displayed?.Invoke(unit, info);
    internal void RaiseDisplayFailed(string unit, AdError error, AdInfo info) => DisplayFailed?.Invoke(unit, error, info);
    internal void RaiseHidden(string unit, AdInfo info) => Hidden?.Invoke(unit, info);
    internal void RaiseRevenuePaid(string unit, AdInfo info) => RevenuePaid?.Invoke(unit, info);
}

public sealed class RewardedAdEvents : AdEvents
{
    /// <summary>
    /// May come before or after Hidden (HideThenReward posts it last), so Hidden alone doesn't mean
    /// the reward was missed.
    /// </summary>
    public event Action<string, AdReward, AdInfo>? ReceivedReward;

    internal void RaiseReceivedReward(string unit, AdReward reward, AdInfo info) => ReceivedReward?.Invoke(unit, reward, info);
}
