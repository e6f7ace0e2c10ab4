namespace BeastsAndBows.Testing;

/// <summary>
/// A test that needs a display: skipped, with the reason, only where there is neither a display nor
/// Xvfb and the run is not CI. Under CI a missing Xvfb is the test's failure, not a skip.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.SkipReason() is { } reason) Skip = reason;
    }
}
