namespace BeastsAndBows.Sdks.Attribution;

/// <summary>The install-attribution SDK: the game only asks whether it is stopped.</summary>
public sealed class AttributionSdk
{
    /// <summary>Running unless a setting or a test stops it.</summary>
    public bool IsStopped { get; set; }
}
