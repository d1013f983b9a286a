namespace Zoo.Engine.Network;

/// <summary>Where a <see cref="WebRequest"/> stands, and how it ended.</summary>
public enum WebRequestStatus
{
    /// <summary>Not sent yet.</summary>
    Created,

    /// <summary>Sent and not finished.</summary>
    InProgress,

    /// <summary>The server answered with a success status and the whole body was read.</summary>
    Success,

    /// <summary>The request could not be made or the connection failed (refused, unreachable, name not found).</summary>
    ConnectionError,

    /// <summary>The server answered with an HTTP error status.</summary>
    ProtocolError,

    /// <summary>No complete answer within the time-out.</summary>
    TimedOut,

    /// <summary>The body was larger than the allowed maximum.</summary>
    TooLarge,

    /// <summary>The address was not an absolute http or https address.</summary>
    InvalidAddress,

    /// <summary>Stopped by <see cref="WebRequest.Abort"/>.</summary>
    Aborted,
}
