namespace BeastsAndBows.Testing;

/// <summary>A table of window tests, skipped or failed as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualDisplay.SkipReason() is { } reason) Skip = reason;
    }
}
