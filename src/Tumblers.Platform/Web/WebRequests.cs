using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Tumblers.Platform.Web;

/// <summary>
/// HTTP GET requests with a time-out, for the game's online tables and time services. Only http and
/// https addresses are fetched; anything else fails at once. Bodies are read up to
/// <see cref="MaxBodyBytes"/> so a wrong address cannot fill the memory.
/// </summary>
public sealed class WebRequests : IDisposable
{
    public const int MaxBodyBytes = 4 * 1024 * 1024;

    private readonly HttpClient _client;
    private readonly CancellationTokenSource _shutdown = new();

    public WebRequests(HttpMessageHandler? handler = null)
    {
        _client = new HttpClient(handler ?? new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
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

        _ = RunAsync(request, address!, TimeSpan.FromSeconds(Math.Max(0.001f, timeoutSeconds)));
        return request;
    }

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsAllowed(string? url, out Uri? address) =>
        Uri.TryCreate(url, UriKind.Absolute, out address) &&
        (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps);

    /// <summary>Cancels the requests in flight (they end as connection errors) and releases the connections.</summary>
    public void Dispose()
    {
        _shutdown.Cancel();
        _client.Dispose();
        _shutdown.Dispose();
    }

    private async Task RunAsync(WebRequest request, Uri address, TimeSpan timeout)
    {
        using var timer = new CancellationTokenSource(timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, _shutdown.Token);
        try
        {
            using var response = await _client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, linked.Token)
                .ConfigureAwait(false);
            var body = await ReadBodyAsync(response, linked.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (response.IsSuccessStatusCode)
            {
                request.Complete(WebRequestResult.Success, status, body, null);
            }
            else
            {
                request.Complete(WebRequestResult.ProtocolError, status, body, $"HTTP/1.1 {status} {response.ReasonPhrase}");
            }
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested)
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
    }

    private static async Task<string> ReadBodyAsync(HttpResponseMessage response, CancellationToken cancel)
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
            catch (ArgumentException)
            {
                // An unknown charset is read as UTF-8, which is what the tables and time services send.
            }
        }

        return encoding.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
