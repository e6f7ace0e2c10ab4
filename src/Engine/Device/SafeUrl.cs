namespace BeastsAndBows.Engine.Device;

/// <summary>The only addresses the game hands to the system opener: absolute http or https.</summary>
public static class SafeUrl
{
    public const int MaxLength = 4096;

    public static bool IsOpenable(string? url) => TryParse(url, out _);

    /// <summary>Parses an openable address; <paramref name="uri"/> is what gets passed on, never the raw text.</summary>
    public static bool TryParse(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > MaxLength) return false;
        // Uri quietly drops tabs and newlines, which would let "java\tscript:" style tricks through
        // other parsers; refuse any control character outright.
        foreach (char c in url)
        {
            if (char.IsControl(c)) return false;
        }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        // On Unix "/etc/passwd" parses as an absolute file: URI, so the scheme is what decides.
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }
}
