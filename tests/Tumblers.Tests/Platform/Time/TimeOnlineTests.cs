/*
 * Drives a single TimeOnline source against a local HTTP server, without TimeManager. Each test
 * queues answers, starts a try, and pumps the clock and task runner by hand until a callback adds
 * "success" or "fail" to the outcomes. Together the tests separate two kinds of failure: network
 * errors get up to three attempts, whereas an answer that arrives but is refused or unreadable
 * ends the try at once. xUnit builds a new instance for each test, so server, outcomes and source
 * start fresh.
 */
using System.Diagnostics;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Loop;
using Tumblers.Platform.Tasks;
using Tumblers.Platform.Web;
using Tumblers.Tests.Support;
using Tumblers.TimeUtils;
using static Tumblers.Tests.Support.LocalHttpServer;

namespace Tumblers.Tests.Platform.Time;

public sealed class TimeOnlineTests : IDisposable
{
    private readonly LocalHttpServer _server = new();
    private readonly WebRequests _web = new();
    private readonly GameClock _clock = new();
    private readonly FrameTaskRunner _tasks;
    /// <summary>
    /// Holds one entry per callback, so comparing the whole list also catches a try that reports
    /// twice.
    /// </summary>
    private readonly List<string> _outcomes = [];
    private readonly TimeOnline _source;

    public TimeOnlineTests()
    {
        _tasks = new FrameTaskRunner(_clock);
        // The one-second timeout has to stay below the four-second slow answer used further down,
        // or that attempt would not time out.
        _source = new TimeOnline(new TimeConfig(_server.Url("/now"), "dateTime", "error"), _web, _tasks, timeoutSeconds: 1f)
        {
            OnSuccessTimeUpdate = () => _outcomes.Add("success"),
            OnFailTimeUpdate = () => _outcomes.Add("fail"),
        };
    }

    public void Dispose()
    {
        _web.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// An offset is converted, so 12:30 at +02:00 becomes 10:30 UTC. An error member that is empty
    /// or null does not count as an error.
    /// </summary>
    [Theory]
    [InlineData("{\"dateTime\":\"2024-05-01T10:00:00Z\"}", "2024-05-01T10:00:00")]
    [InlineData("{\"dateTime\":\"2024-05-01T12:30:00+02:00\",\"error\":\"\"}", "2024-05-01T10:30:00")]
    [InlineData("{\"dateTime\":\"2024-05-01T10:00:00.250Z\",\"error\":null}", "2024-05-01T10:00:00.250")]
    public void An_answer_with_a_date_time_gives_that_time_in_utc(string body, string expectedUtc)
    {
        _server.Then(Answer.Ok(body, "application/json"));

        TryAndWait();

        Assert.Equal(["success"], _outcomes);
        Assert.Equal(DateTime.SpecifyKind(DateTime.Parse(expectedUtc, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc), _source.DateTime);
        // DateTime equality compares ticks and ignores Kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, _source.DateTime.Kind);
        Assert.True(_source.IsUpdateTime);
    }

    [Fact]
    public void A_time_without_a_zone_is_taken_as_device_local_time()
    {
        _server.Then(Answer.Ok("{\"dateTime\":\"2024-05-01T10:00:00\"}"));

        TryAndWait();

        // The expected value goes through the machine's own time zone, so the test holds wherever
        // it runs.
        Assert.Equal(new DateTime(2024, 5, 1, 10, 0, 0, DateTimeKind.Local).ToUniversalTime(), _source.DateTime);
    }

    [Theory]
    [InlineData("\"rate limited\"", "rate limited")]
    // Half of a surrogate pair cannot be read as text; the raw member still says what the service said.
    [InlineData("\"\\ud800\"", "\"\\ud800\"")]
    public void An_error_member_with_text_is_logged_and_fails_without_another_attempt(string error, string logged)
    {
        using var capture = Log.Capture();
        // The body also carries a good time, which must be ignored once the error member has text.
        _server.Then(Answer.Ok("{\"error\":" + error + ",\"dateTime\":\"2024-05-01T10:00:00Z\"}"));

        TryAndWait();
        // Extra frames give a wrongly scheduled second attempt the chance to show itself in the
        // outcomes or the request count.
        RunFrames(10);

        Assert.Equal(["fail"], _outcomes);
        Assert.True(capture.Contains(LogLevel.Error, "TimeOnline: Error download:" + logged));
        Assert.Single(_server.Requests);
        Assert.False(_source.IsUpdateTime);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[\"2024-05-01T10:00:00Z\"]")]
    public void An_answer_that_is_no_json_object_is_logged_and_fails_at_once(string body)
    {
        using var capture = Log.Capture();
        _server.Then(Answer.Ok(body));

        TryAndWait();

        Assert.Equal(["fail"], _outcomes);
        Assert.True(capture.Contains(LogLevel.Error, "TimeOnline: Result parse is null! String result: " + body));
        Assert.Single(_server.Requests);
    }

    /// <summary>
    /// The refusals differ in kind: text that is no date, a missing member, a number instead of a
    /// string, and offsets that push the UTC value past either end of DateTime. The years 1970,
    /// 2201 and 9999 parse well, so a plausibility check must turn them away.
    /// </summary>
    [Theory]
    [InlineData("{\"dateTime\":\"yesterday\"}")]
    [InlineData("{\"time\":\"2024-05-01T10:00:00Z\"}")]
    [InlineData("{\"dateTime\":1714557600}")]
    [InlineData("{\"dateTime\":\"9999-12-31T23:59:59Z\"}")]
    [InlineData("{\"dateTime\":\"9999-12-31T23:59:59.9999999-14:00\"}")]
    [InlineData("{\"dateTime\":\"0001-01-01T00:00:00+14:00\"}")]
    [InlineData("{\"dateTime\":\"2201-01-01T00:00:00Z\"}")]
    [InlineData("{\"dateTime\":\"1970-01-01T00:00:00Z\"}")]
    public void A_date_time_that_cannot_be_read_is_logged_as_an_exception_and_fails(string body)
    {
        using var capture = Log.Capture();
        _server.Then(Answer.Ok(body));

        TryAndWait();

        Assert.Equal(["fail"], _outcomes);
        Assert.True(capture.Contains(LogLevel.Exception,
            $"TimeOnline: Format Exception Parse Date. String data: {body} and string for parse dateTime"));
        Assert.Single(_server.Requests);
    }

    /// <summary>
    /// An empty body differs from a malformed one: it fails the try just the same, but leaves the
    /// log untouched.
    /// </summary>
    [Fact]
    public void An_empty_answer_fails_without_a_log()
    {
        using var capture = Log.Capture();
        _server.Then(Answer.Ok(string.Empty));

        TryAndWait();

        Assert.Equal(["fail"], _outcomes);
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void Network_errors_are_tried_three_times_each_logged_then_the_try_fails()
    {
        using var capture = Log.Capture();
        // A server error, a timeout and a client error all count as network errors, so each uses
        // up one of the three attempts. The log must list them in this order.
        _server.Then(Answer.Failure(503, "Unavailable")).Then(Answer.Slow(TimeSpan.FromSeconds(4))).Then(Answer.Failure(404, "Not Found"));

        TryAndWait();
        RunFrames(10);

        Assert.Equal(["fail"], _outcomes);
        Assert.Equal(3, _server.Requests.Count);
        Assert.Equal(
            ["TimeOnline: Error download:HTTP/1.1 503 Unavailable", "TimeOnline: Error download:Request timeout",
             "TimeOnline: Error download:HTTP/1.1 404 Not Found"],
            capture.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData("redirect", "Redirected to file:///etc/passwd, which is not an http or https address")]
    [InlineData("unpackable", null)]
    public void An_answer_the_request_cannot_take_is_a_network_error_tried_three_times(string kind, string? error)
    {
        using var capture = Log.Capture();
        // The second kind claims Brotli compression over plain JSON, so the body cannot be
        // unpacked. Its message is not pinned beyond the prefix, which is why the table gives null
        // for it.
        _server.Then(kind == "redirect"
            ? Answer.Redirect("file:///etc/passwd")
            : Answer.Written("200 OK", "Content-Encoding: br\r\n", "{\"dateTime\":\"2024-05-01T10:00:00Z\"}"u8.ToArray()));

        TryAndWait();

        Assert.Equal(["fail"], _outcomes);
        // One answer is queued and the server repeats it, so all three attempts fail in the same
        // way.
        Assert.Equal(3, _server.Requests.Count);
        var errors = capture.Messages(LogLevel.Error);
        Assert.Equal(3, errors.Count);
        Assert.All(errors, message => Assert.StartsWith("TimeOnline: Error download:", message, StringComparison.Ordinal));
        if (error is not null)
        {
            Assert.All(errors, message => Assert.Equal("TimeOnline: Error download:" + error, message));
        }
    }

    [Fact]
    public void A_network_error_followed_by_a_good_answer_succeeds_on_the_second_attempt()
    {
        // The first reply breaks the HTTP format, which counts as a network error and leaves
        // attempts over for the good answer.
        _server.Then(Answer.Garbage("HTTP/1.1 nonsense\r\n\r\n")).Then(Answer.Ok("{\"dateTime\":\"2024-05-01T10:00:00Z\"}"));

        TryAndWait();

        Assert.Equal(["success"], _outcomes);
        Assert.Equal(2, _server.Requests.Count);
    }

    [Fact]
    public void A_cancelled_try_reports_nothing_when_its_answer_comes()
    {
        _server.Then(Answer.Slow(TimeSpan.FromMilliseconds(100), "{\"dateTime\":\"2024-05-01T10:00:00Z\"}"));

        _source.TryUpdateDateTime();
        _source.CancelUpdate();
        // Sleeps past the 100 ms delay so the answer can arrive, then runs frames, since callbacks
        // are delivered only while the task runner is updated.
        Thread.Sleep(200);
        RunFrames(10);

        Assert.Empty(_outcomes);
    }

    /// <summary>
    /// Alternates frames with short sleeps, because the source progresses on frames while the
    /// server needs real time. After ten seconds it returns without an error, and the caller's
    /// check of the outcomes then fails on the empty list.
    /// </summary>
    private void TryAndWait()
    {
        _source.TryUpdateDateTime();
        var wall = Stopwatch.StartNew();
        while (_outcomes.Count == 0 && wall.Elapsed < TimeSpan.FromSeconds(10))
        {
            RunFrames(1);
            Thread.Sleep(1);
        }
    }

    private void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // The clock has to advance before the runner is updated, so that tasks see the new
            // frame's time.
            _clock.BeginFixedFrame(1f / 60f);
            _tasks.Update(_clock);
        }
    }
}
