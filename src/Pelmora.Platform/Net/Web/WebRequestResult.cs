namespace Pelmora.Platform.Net;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress,
    /// <summary>A reply with a status below 400 arrived in full.</summary>
    Success,
    /// <summary>No reply: address not resolved, connection refused or reset, certificate rejected, request aborted.</summary>
    ConnectionError,
    /// <summary>The server replied with a status of 400 or more (<see cref="WebRequest.ResponseCode"/>); the body is still read.</summary>
    ProtocolError,
    /// <summary>The time-out passed before the reply was complete.</summary>
    Timeout,
    /// <summary>A reply arrived but could not be read (bad compression, broken length).</summary>
    DataProcessingError,
}
