namespace Stage;

/// <summary>How a <see cref="WebRequest"/> ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not sent yet, or still under way.</summary>
    InProgress,

    /// <summary>A reply arrived with a status below 400.</summary>
    Success,

    /// <summary>No complete reply: the host was not found or refused, the time-out passed, the request was aborted or the connection broke.</summary>
    ConnectionError,

    /// <summary>A reply arrived with a status of 400 or more; its body is still readable.</summary>
    ProtocolError,

    /// <summary>A reply arrived but could not be decoded, or the request itself could not be built.</summary>
    DataProcessingError,
}
