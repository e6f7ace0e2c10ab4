/*
 * Carries a push message or the device's token to the handlers of PushMessaging's events, which
 * run while the main-thread queue drains.
 */
namespace BeastsAndBows.Sdks.Messaging;

/// <summary>An incoming push message.</summary>
public sealed record PushMessage(string From, string? Title, string? Body, IReadOnlyDictionary<string, string>? Data = null);

public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}

public sealed class MessageReceivedEventArgs(PushMessage message) : EventArgs
{
    public PushMessage Message { get; } = message;
}
