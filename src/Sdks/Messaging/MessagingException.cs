namespace BeastsAndBows.Sdks.Messaging;

/// <summary>The service's named error codes; a failure may also carry a code without a name.</summary>
public enum MessagingError
{
    None = 0,
    Unknown = 1,
    NoAccess = 2,
    InvalidArgument = 3,
    InvalidTopicName = 4,
    TooManyTopics = 5,
    ServiceUnavailable = 6,
    Internal = 7,
    Timeout = 8,
}

/// <summary>The service's own error type: a failed task's inner errors carry one of these.</summary>
public sealed class MessagingException : Exception
{
    public MessagingException(MessagingError errorCode, string message) : base(message) => ErrorCode = errorCode;

    public MessagingError ErrorCode { get; }
}
