using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Tumblers.Platform.Logging;

namespace Tumblers.Platform.Web;

/// <summary>
/// HTTP GET requests with a time-out, for the game's online tables and time services. Only http and
/// https addresses are fetched; anything else fails at once, and so does a redirect to anything else
/// (up to <see cref="MaxRedirects"/> redirects are followed, never from https down to http). Bodies are
/// read up to <see cref="MaxBodyBytes"/> so a wrong address cannot fill the memory. Every request ends:
/// whatever goes wrong while it runs ends it as a connection error.
/// </summary>
public sealed class WebRequests : IDisposable
{
    public const int MaxBodyBytes = 4 * 1024 * 1024;

    public const int MaxRedirects = 5;

    /// <summary>The longest time-out a request is given, in seconds (a day).</summary>
    public const float MaxTimeoutSeconds = 24 * 60 * 60;

    private readonly HttpClient _client;
    private readonly CancellationTokenSource _shutdown = new();
    private int _disposed;

    public WebRequests(HttpMessageHandler? handler = null)
    {
        _client = new HttpClient(handler ?? new SocketsHttpHandler
        {
            // Redirects are followed here, so that each new address is checked like the first one.
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.All,
            UseCookies = false,
        })
        {
            // Each request carries its own time-out.
            Timeout = Timeout.InfiniteTimeSpan,
        };
        _client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Tumblers", "1.0"));
    }

    /// <summary>Starts a GET of <paramref name="url"/> that gives up after <paramref name="timeoutSeconds"/>.</summary>
    public WebRequest Get(string url, float timeoutSeconds)
    {
        var request = new WebRequest(url, timeoutSeconds);
        if (!IsAllowed(url, out var address))
        {
            request.Complete(WebRequestResult.ConnectionError, 0, string.Empty, "Only http and https addresses can be fetched");
            return request;
        }

        if (Volatile.Read(ref _disposed) != 0)
        {
            request.Complete(WebRequestResult.ConnectionError, 0, string.Empty, "Request aborted");
            return request;
        }

        _ = RunAsync(request, address!, TimeoutOf(timeoutSeconds));
        return request;
    }

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsAllowed(string? url, out Uri? address) =>
        Uri.TryCreate(url, UriKind.Absolute, out address) && IsHttp(address);

    private static bool IsHttp(Uri address) => address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps;

    /// <summary>
    /// Cancels the requests in flight (they end as connection errors) and releases the connections; later
    /// requests end at once the same way. Disposing twice does nothing more.
    /// </summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        _shutdown.Cancel();
        _client.Dispose();
        _shutdown.Dispose();
    }

    // NaN, negative or huge time-outs would throw from the timer; they get the nearest sane value.
    private static TimeSpan TimeoutOf(float seconds) =>
        TimeSpan.FromSeconds(seconds > 0.001f ? Math.Min(seconds, MaxTimeoutSeconds) : 0.001f);

    private async Task RunAsync(WebRequest request, Uri address, TimeSpan timeout)
    {
        CancellationTokenSource? timer = null;
        CancellationTokenSource? linked = null;
        try
        {
            timer = new CancellationTokenSource(timeout);
            linked = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, _shutdown.Token);
            for (var redirects = 0; ; redirects++)
            {
                using var response = await _client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, linked.Token)
                    .ConfigureAwait(false);
                var status = (int)response.StatusCode;
                if (IsRedirect(status) && response.Headers.Location is { } location)
                {
                    var next = location.IsAbsoluteUri ? location : new Uri(address, location);
                    var refusal = RedirectRefusal(address, next, redirects);
                    if (refusal is not null)
                    {
                        request.Complete(WebRequestResult.ProtocolError, status, string.Empty, refusal);
                        return;
                    }

                    address = next;
                    continue;
                }

                var body = await ReadBodyAsync(request, response, linked.Token).ConfigureAwait(false);
                if (response.IsSuccessStatusCode)
                {
                    request.Complete(WebRequestResult.Success, status, body, null);
                }
                else
                {
                    request.Complete(WebRequestResult.ProtocolError, status, body, $"HTTP/1.1 {status} {response.ReasonPhrase}");
                }

                return;
            }
        }
        catch (OperationCanceledException) when (timer?.IsCancellationRequested == true)
        {
            request.Complete(WebRequestResult.ConnectionError, 0, string.Empty, "Request timeout");
        }
        catch (OperationCanceledException)
        {
            request.Complete(WebRequestResult.ConnectionError, 0, string.Empty, "Request aborted");
        }
        catch (Exception exception) when (exception is HttpRequestException or IOException or InvalidDataException or ObjectDisposedException)
        {
            request.Complete(WebRequestResult.ConnectionError, 0, string.Empty, exception.Message);
        }
        catch (Exception exception)
        {
            // An answer the runtime trips over in a way nobody foresaw (a decoder, an address in a header):
            // the request must still end, or whoever waits for it waits for ever.
            Log.Exception(exception, $"Web request to {request.Url} failed unexpectedly: {exception.Message}");
            request.Complete(WebRequestResult.ConnectionError, 0, string.Empty, exception.Message);
        }
        finally
        {
            linked?.Dispose();
            timer?.Dispose();
        }
    }

    private static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    // Null when the redirect from <paramref name="from"/> to <paramref name="to"/> may be followed.
    private static string? RedirectRefusal(Uri from, Uri to, int redirectsSoFar)
    {
        if (!IsHttp(to))
        {
            return $"Redirected to {to.OriginalString}, which is not an http or https address";
        }

        if (from.Scheme == Uri.UriSchemeHttps && to.Scheme == Uri.UriSchemeHttp)
        {
            return $"Redirected from https down to {to.OriginalString}";
        }

        return redirectsSoFar >= MaxRedirects ? $"More than {MaxRedirects} redirects" : null;
    }

    private static async Task<string> ReadBodyAsync(WebRequest request, HttpResponseMessage response, CancellationToken cancel)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxBodyBytes)
            {
                throw new InvalidDataException($"The answer is larger than {MaxBodyBytes / (1024 * 1024)} MB");
            }

            buffer.Write(chunk, 0, read);
        }

        var encoding = Encoding.UTF8;
        if (response.Content.Headers.ContentType?.CharSet is { Length: > 0 } charset)
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (Exception exception) when (exception is ArgumentException or NotSupportedException)
            {
                // An unknown or disabled charset (UTF-7) is read as UTF-8, which is what the tables and time services send.
                Log.Warning($"The answer from {request.Url} names the charset {charset}, which is not supported; it is read as UTF-8");
            }
        }

        return encoding.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
