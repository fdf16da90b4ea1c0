using Tumblers.Platform.Core;

namespace Tumblers.Platform.Web;

/// <summary>
/// One HTTP GET in flight. It completes on a worker thread; the main thread polls <see cref="IsDone"/>
/// (a frame task yields it) and then reads the result, which never changes afterwards.
/// </summary>
public sealed class WebRequest : IAsyncOperation
{
    private volatile bool _isDone;

    internal WebRequest(string url, float timeoutSeconds)
    {
        Url = url;
        TimeoutSeconds = timeoutSeconds;
    }

    public string Url { get; }

    public float TimeoutSeconds { get; }

    /// <summary>True once the request has ended, successfully or not.</summary>
    public bool IsDone => _isDone;

    public float Progress => _isDone ? 1f : 0f;

    public WebRequestResult Result { get; private set; }

    /// <summary>The HTTP status, or 0 when no answer came.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>The body of the answer (also of an error status); empty when none came.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>What went wrong, or null on success.</summary>
    public string? Error { get; private set; }

    internal void Complete(WebRequestResult result, int responseCode, string text, string? error)
    {
        Result = result;
        ResponseCode = responseCode;
        Text = text;
        Error = error;
        // Written last: a reader that sees IsDone also sees the fields above.
        _isDone = true;
    }
}
