/*
 * Drives WebRequests against a local HTTP server: a test queues an answer, starts a GET with a
 * time limit in seconds and waits for the request to end before it reads the result. The server
 * records the paths it was asked for, so a test can also show that nothing was sent. xUnit builds
 * a new instance for each test, so server and client are not shared between tests.
 */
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
        _web.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Polls for up to 10 seconds, well above the 3-second limit the requests get, so a failure
    /// here means the request did not end by itself.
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

        // The slow answer takes 5 seconds, so a limit of 0.3 makes the timeout come first; the
        // other kinds get 3 seconds to fail for their own reason.
        var request = Finished(_web.Get(_server.Url("/time"), kind == "slow" ? 0.3f : 3f));

        Assert.Equal(result, request.Result);
        Assert.False(string.IsNullOrEmpty(request.Error));
        // A null in the row leaves the wording open and asks only for some error text.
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
        var request = _web.Get(url, 3f);

        // There is no wait here: a refused address must give a request that is already done when
        // Get returns.
        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Empty(_server.Requests);
    }
}
