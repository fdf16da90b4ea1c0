namespace Tumblers.Platform.Web;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress = 0,
    Success = 1,

    /// <summary>No answer: the address was refused, unreachable, not allowed, or the time-out passed.</summary>
    ConnectionError = 2,

    /// <summary>The server answered with a status outside 2xx.</summary>
    ProtocolError = 3,
}
