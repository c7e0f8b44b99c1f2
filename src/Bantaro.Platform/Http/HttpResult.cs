namespace Bantaro.Platform.Http;

/// <summary>How a request ended.</summary>
public enum HttpResult
{
    InProgress,
    /// <summary>An answer with a status below 400 arrived in full.</summary>
    Success,
    /// <summary>No complete answer: refused address, no connection, time-out, abort, too many redirects or bytes.</summary>
    ConnectionError,
    /// <summary>The server answered with a status of 400 or more (the body is still read).</summary>
    ProtocolError,
    /// <summary>The answer arrived but could not be turned into what was asked for (an image that does not decode).</summary>
    DataProcessingError,
}
