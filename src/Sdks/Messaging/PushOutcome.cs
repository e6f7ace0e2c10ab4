/*
 * Describes how a messaging task ends: PushMessaging looks up a scripted outcome by operation and
 * topic, falls back to Completed, and turns the kind into a result, an exception or a
 * cancellation.
 */
namespace BeastsAndBows.Sdks.Messaging;

public enum PushOperation
{
    RequestPermission,
    Subscribe,
    Unsubscribe,
}

/// <summary>How a scripted task of the service ends.</summary>
public sealed class PushOutcome
{
    /// <summary>
    /// Private, so outcomes come from the factories below and a Failed one has a non-null Error,
    /// which ToString and PushMessaging rely on.
    /// </summary>
    PushOutcome(PushOutcomeKind kind, Exception? error) { Kind = kind; Error = error; }

    public PushOutcomeKind Kind { get; }
    public Exception? Error { get; }

    public static PushOutcome Completed { get; } = new(PushOutcomeKind.Completed, null);
    public static PushOutcome Canceled { get; } = new(PushOutcomeKind.Canceled, null);

    public static PushOutcome Failed(Exception error) => new(PushOutcomeKind.Failed, error ?? throw new ArgumentNullException(nameof(error)));

    public static PushOutcome Failed(MessagingError code, string message = "the request was refused") =>
        Failed(new MessagingException(code, message));

    public override string ToString() => Kind == PushOutcomeKind.Failed ? "Failed: " + Error!.Message : Kind.ToString();
}

public enum PushOutcomeKind
{
    Completed,
    Failed,
    Canceled,
}

/// <summary>One call made on the service, in call order.</summary>
public sealed record PushRequest(PushOperation Operation, string? Topic);
