/*
 * Runs WebRequests against a local HTTP server and checks how a request ends: its result, status
 * code, text and error. A test lines up answers on the server with Then, starts a request with
 * Get, and usually passes it to Finished, which blocks until the request is done. The server's
 * list of requested paths then shows what was really sent. xUnit builds a new instance of the
 * class for each test case, so answers and recorded paths never carry over from one case to the
 * next.
 */
using Tumblers.Platform.Logging;
using Tumblers.Platform.Web;
using Tumblers.Tests.Support;
using static Tumblers.Tests.Support.LocalHttpServer;

namespace Tumblers.Tests.Platform.Web;

public class WebRequestsTests : IDisposable
{
    private readonly LocalHttpServer _server = new();
    private readonly WebRequests _web = new();

    public void Dispose()
    {
        // The shut-down test has already disposed this object by now, so a second Dispose must do
        // no harm.
        _web.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Blocks the test thread until the request is done. The ten-second limit lies well above the
    /// 3-second time-outs and the 5-second slow answer used here, so reaching it means the request
    /// hung.
    /// </summary>
    private static WebRequest Finished(WebRequest request)
    {
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(10)), "the request never ended");
        return request;
    }

    [Fact]
    public void An_answer_arrives_with_its_status_and_body()
    {
        _server.Then(Answer.Ok("id,Cooldown\nad,30"));

        var request = Finished(_web.Get(_server.Url("/sheet?tqx=out:csv&sheet=Ad"), 3f));

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("id,Cooldown\nad,30", request.Text);
        Assert.Null(request.Error);
        Assert.Equal(["/sheet?tqx=out:csv&sheet=Ad"], _server.Requests);
    }

    [Theory]
    [InlineData("status", WebRequestResult.ProtocolError, "HTTP/1.1 404 Not Found")]
    [InlineData("slow", WebRequestResult.ConnectionError, "Request timeout")]
    [InlineData("garbage", WebRequestResult.ConnectionError, null)]
    [InlineData("hangup", WebRequestResult.ConnectionError, null)]
    public void Failures_end_the_request_with_an_error(string kind, WebRequestResult result, string? error)
    {
        _server.Then(kind switch
        {
            "status" => Answer.Failure(404, "Not Found", "nothing here"),
            "slow" => Answer.Slow(TimeSpan.FromSeconds(5)),
            "garbage" => Answer.Garbage("this is not http\r\n\r\n"),
            _ => Answer.Hangup(),
        });

        // Only the slow case gets the short limit: 0.3 seconds run out long before the 5-second
        // answer comes.
        var request = Finished(_web.Get(_server.Url("/time"), kind == "slow" ? 0.3f : 3f));

        Assert.Equal(result, request.Result);
        Assert.False(string.IsNullOrEmpty(request.Error));
        // A null in the data leaves the wording open; the check above still demands some error
        // text.
        if (error is not null)
        {
            Assert.Equal(error, request.Error);
        }
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/sheet")]
    [InlineData("not an address")]
    [InlineData("")]
    public void Only_http_and_https_addresses_are_fetched(string url)
    {
        // Not passed through Finished, because a refused address must give a request that is
        // already done when Get returns.
        var request = _web.Get(url, 3f);

        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Empty(_server.Requests);
    }

    [Theory]
    [InlineData("gzip")]
    [InlineData("br")]
    [InlineData("deflate")]
    public void A_body_that_does_not_unpack_ends_the_request_as_a_connection_error(string encoding)
    {
        // The status is 200 and the body is plain text under a packed encoding's name, so the
        // failure can only come from unpacking.
        _server.Then(Answer.Written("200 OK", $"Content-Encoding: {encoding}\r\n", "not packed at all"u8.ToArray()));

        var request = Finished(_web.Get(_server.Url("/sheet"), 3f));

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Equal(string.Empty, request.Text);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1:{port}/sheet")]
    [InlineData("file:///etc/passwd")]
    [InlineData("mailto:someone@example.test")]
    public void A_redirect_to_an_address_that_is_not_http_ends_the_request_unfollowed(string location)
    {
        // The port is known only at run time, so the attribute data carries a placeholder.
        // Addresses without it pass through unchanged.
        location = location.Replace("{port}", _server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        _server.Then(Answer.Redirect(location)).Then(Answer.Ok("should not be fetched"));

        var request = Finished(_web.Get(_server.Url("/time"), 3f));

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(302, request.ResponseCode);
        Assert.Equal($"Redirected to {location}, which is not an http or https address", request.Error);
        Assert.Equal(["/time"], _server.Requests);
    }

    [Fact]
    public void Redirects_on_the_same_server_are_followed_up_to_a_limit()
    {
        _server.Then(Answer.Redirect("/moved", 301)).Then(Answer.Ok("here"));
        var moved = Finished(_web.Get(_server.Url("/time"), 3f));

        // One scripted redirect is enough for the loop, as the server goes on giving its last
        // answer.
        _server.Then(Answer.Redirect(_server.Url("/loop"), 307));
        var looping = Finished(_web.Get(_server.Url("/loop"), 3f));

        Assert.Equal((WebRequestResult.Success, "here"), (moved.Result, moved.Text));
        Assert.Equal((WebRequestResult.ProtocolError, 307, $"More than {WebRequests.MaxRedirects} redirects"),
            (looping.Result, looping.ResponseCode, looping.Error));
        // The first request is not itself a redirect, so a limit of N allows N + 1 requests to
        // /loop before the client gives up.
        Assert.Equal(["/time", "/moved", .. Enumerable.Repeat("/loop", WebRequests.MaxRedirects + 1)], _server.Requests);
    }

    [Theory]
    [InlineData("utf-7")]
    [InlineData("no-such-charset")]
    public void A_charset_the_runtime_cannot_read_is_read_as_utf8_and_reported(string charset)
    {
        using var capture = Log.Capture();
        // In UTF-8 the letter Ü takes two bytes, so reading the body in a single-byte charset
        // would give two wrong characters and fail the comparison.
        _server.Then(Answer.Written("200 OK", $"Content-Type: text/csv; charset={charset}\r\n", "id,Ü"u8.ToArray()));

        var request = Finished(_web.Get(_server.Url("/sheet"), 3f));

        Assert.Equal((WebRequestResult.Success, "id,Ü"), (request.Result, request.Text));
        Assert.Equal([$"The answer from {_server.Url("/sheet")} names the charset {charset}, which is not supported; it is read as UTF-8"],
            capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_request_after_shutting_down_ends_at_once_as_a_connection_error()
    {
        _web.Dispose();

        var request = Finished(_web.Get(_server.Url("/time"), 3f));

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Empty(_server.Requests);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-1f)]
    public void A_time_out_out_of_range_still_gives_a_request_that_ends(float timeoutSeconds)
    {
        _server.Then(Answer.Ok("now"));

        var request = Finished(_web.Get(_server.Url("/time"), timeoutSeconds));

        // Success and a time-out are both accepted here; what matters is that the odd limit
        // neither throws nor leaves the request running.
        Assert.NotEqual(WebRequestResult.InProgress, request.Result);
    }
}
