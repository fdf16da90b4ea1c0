/*
 * Runs ConfigLoader against a local HTTP server to check its retries, time-out, handling of
 * unusable answers and building of addresses. The constructor sets up an engine, a headless host
 * and an event manager whose AdConfigsLoadedEvent messages land in _heard. A test queues answers
 * on the server, gets a loader from Loader, drives it with RunToEnd, and then compares _heard, the
 * captured log and the requests received. xUnit creates a new instance for each test case, so none
 * of these fields carry over.
 */
using System.Diagnostics;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Storage;
using Tumblers.Platform.Tasks;
using Tumblers.Tests.Support;
using static Tumblers.Tests.Support.LocalHttpServer;

namespace Tumblers.Tests.Platform.Config;

public class ConfigLoaderTests : IDisposable
{
    private const string Sheet = "id,Cooldown,Reward_Soft_Cooldown,Reward_Soft_Count\n\"1\",\"60\",\"3600\",\"700\"";
    /// <summary>
    /// Compared letter for letter with the logged text, so its spelling has to follow the loader's
    /// message.
    /// </summary>
    private const string Offline = "Cant load online ad configs, use ofline configs";

    private readonly LocalHttpServer _server = new();
    private readonly Engine _engine = new(new MemoryKeyValueStore(), new Screen(1280, 720));
    private readonly HeadlessHost _host;
    private readonly EventManager _events = new();
    private readonly List<AdConfigsLoadedEvent> _heard = [];

    public ConfigLoaderTests()
    {
        _host = new HeadlessHost(_engine);
        _events.Subscribe<AdConfigsLoadedEvent>(_heard.Add);
    }

    /// <summary>
    /// The engine stops first, so the side that sends requests is down before the server that
    /// answers them.
    /// </summary>
    public void Dispose()
    {
        _engine.Shutdown();
        _server.Dispose();
    }

    /// <summary>
    /// The full address the loader asks for when it is given /sheet, with the export keys added.
    /// The expected log messages are built from it.
    /// </summary>
    private string SheetUrl => _server.Url("/sheet?usp=sharing&tqx=out:csv&sheet=Ad");

    /// <summary>
    /// Shares the engine's tasks and web client, so a load moves on only while _host steps that
    /// engine. The time-out is the loader's own unless a test shortens it.
    /// </summary>
    private ConfigLoader Loader(string? spreadsheetUrl, float timeoutSeconds = ConfigLoader.RequestTimeoutSeconds) =>
        new(_events, _engine.Tasks, _engine.Web, new OnlineSettings { SpreadsheetUrl = spreadsheetUrl }, timeoutSeconds);

    /// <summary>Runs frames until the load has ended; the answers come in real time, so frames wait for them.</summary>
    private void RunToEnd(FrameTask load)
    {
        var deadline = Stopwatch.StartNew();
        while (load.IsRunning)
        {
            // A load that hangs fails here after thirty seconds instead of blocking the test run.
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(30), "the load never ended");
            _host.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Four_failed_attempts_and_a_fifth_that_answers_give_the_sheet_row()
    {
        // Answers are served in the order they were queued, so the good one meets the fifth and
        // last attempt the loader makes.
        for (var i = 0; i < 4; i++)
        {
            _server.Then(Answer.Failure(500, "Server Error"));
        }

        _server.Then(Answer.Ok(Sheet, "text/csv; charset=utf-8"));
        using var capture = Log.Capture();

        RunToEnd(Loader(_server.Url("/sheet")).LoadAdConfigs());

        var loaded = Assert.Single(_heard);
        Assert.True(loaded.Success);
        Assert.Equal(1, loaded.AdOnlineConfig!.Id);
        Assert.Equal(60f, loaded.AdOnlineConfig.Cooldown);
        Assert.Equal(3600f, loaded.AdOnlineConfig.TimeUpdateSoftReward);
        Assert.Equal(700, loaded.AdOnlineConfig.CountSoftRewardAd);
        // One error per failed attempt and nothing more: the offline message is absent because the
        // load succeeded in the end.
        Assert.Equal(Enumerable.Repeat($"error request [{SheetUrl}, HTTP/1.1 500 Server Error]", 4), capture.Messages(LogLevel.Error));
        Assert.Equal(5, _server.Requests.Count);
    }

    [Fact]
    public void Five_failed_attempts_give_up_with_the_offline_values()
    {
        // Queued once but served five times: the server repeats its last answer for further
        // requests.
        _server.Then(Answer.Failure(404, "Not Found"));
        using var capture = Log.Capture();

        RunToEnd(Loader(_server.Url("/sheet")).LoadAdConfigs());

        var loaded = Assert.Single(_heard);
        Assert.False(loaded.Success);
        Assert.Null(loaded.AdOnlineConfig);
        // The order matters here: five attempt errors, then the fall-back message, then the
        // address that was given up on.
        Assert.Equal(
            [.. Enumerable.Repeat($"error request [{SheetUrl}, HTTP/1.1 404 Not Found]", 5), Offline, $"Cant load online configs on {SheetUrl}"],
            capture.Messages(LogLevel.Error));
        Assert.Equal(5, _server.Requests.Count);
    }

    [Fact]
    public void A_redirect_away_from_http_counts_as_a_failed_attempt()
    {
        _server.Then(Answer.Redirect("file:///etc/passwd"));
        using var capture = Log.Capture();

        RunToEnd(Loader(_server.Url("/sheet")).LoadAdConfigs());

        Assert.False(Assert.Single(_heard).Success);
        Assert.Equal(
            [.. Enumerable.Repeat($"error request [{SheetUrl}, Redirected to file:///etc/passwd, which is not an http or https address]", 5),
             Offline, $"Cant load online configs on {SheetUrl}"],
            capture.Messages(LogLevel.Error));
        // Five requests reach the server because each attempt asks for the sheet address again and
        // is refused at the redirect.
        Assert.Equal(5, _server.Requests.Count);
    }

    [Fact]
    public void An_attempt_that_outlasts_its_time_out_counts_as_failed()
    {
        // The first answer takes four seconds against a time-out of one, so that attempt is
        // dropped and the second gets the sheet at once.
        _server.Then(Answer.Slow(TimeSpan.FromSeconds(4), Sheet)).Then(Answer.Ok(Sheet));
        using var capture = Log.Capture();

        RunToEnd(Loader(_server.Url("/sheet"), timeoutSeconds: 1f).LoadAdConfigs());

        Assert.True(Assert.Single(_heard).Success);
        Assert.Equal([$"error request [{SheetUrl}, Request timeout]"], capture.Messages(LogLevel.Error));
    }

    /// <summary>
    /// These answers arrive with success but cannot be used, so there is no retry. The sign-in page
    /// passes as a table, with "&lt;html&gt;" as its single column and the lines below as records;
    /// it is caught only because none of the known columns is present.
    /// </summary>
    [Theory]
    [InlineData("id,id\n1,2", "The answer from {0} is not a table: the column 'id' is named twice")]
    [InlineData("id,Cooldown\n1,2,3", "The answer from {0} is not a table: line 2 has more cells than the header names (3 for 2)")]
    [InlineData("id,Cooldown", "The sheet on {0} has no rows")]
    [InlineData("<html>\n<body>Sign in to see this sheet</body>\n</html>",
        "The sheet on {0} has none of the columns id, Cooldown, Reward_Soft_Cooldown, Reward_Soft_Count")]
    public void An_answer_that_is_not_the_advert_table_fails_without_asking_again(string body, string problem)
    {
        _server.Then(Answer.Ok(body));
        using var capture = Log.Capture();

        RunToEnd(Loader(_server.Url("/sheet")).LoadAdConfigs());

        Assert.False(Assert.Single(_heard).Success);
        // Two errors only: the specific problem, which already names the address, and the
        // fall-back message. The closing "Cant load online configs" line belongs to loads that ran
        // out of attempts.
        Assert.Equal([string.Format(problem, SheetUrl), Offline], capture.Messages(LogLevel.Error));
        Assert.Single(_server.Requests);
    }

    [Fact]
    public void A_row_without_some_columns_still_loads_with_those_fields_reported()
    {
        // Some known columns are enough for success. The two missing ones are reported one by one
        // by the row and stay at their defaults, unlike a sheet with no known column, which fails.
        _server.Then(Answer.Ok("id,Cooldown\n4,25"));
        using var capture = Log.Capture();

        RunToEnd(Loader(_server.Url("/sheet")).LoadAdConfigs());

        var loaded = Assert.Single(_heard);
        Assert.True(loaded.Success);
        Assert.Equal(25f, loaded.AdOnlineConfig!.Cooldown);
        Assert.Equal(
            ["Cant find 'Reward_Soft_Cooldown' key for field 'TimeUpdateSoftReward'", "Cant find 'Reward_Soft_Count' key for field 'CountSoftRewardAd'"],
            capture.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(null, LogLevel.Info, "No spreadsheet address is set (SpreadsheetUrl in settings.json, or --sheet-url); online configs are not fetched")]
    [InlineData("  ", LogLevel.Info, "No spreadsheet address is set (SpreadsheetUrl in settings.json, or --sheet-url); online configs are not fetched")]
    [InlineData("file:///etc/passwd", LogLevel.Warning,
        "The spreadsheet address file:///etc/passwd?usp=sharing&tqx=out:csv&sheet=Ad is not an http or https address; online configs are not fetched")]
    public void Without_a_usable_address_nothing_is_fetched_and_the_load_fails_in_the_next_frame(string? address, LogLevel level, string reason)
    {
        using var capture = Log.Capture();
        var loader = Loader(address);

        var load = loader.LoadAdConfigs();
        // The failure is not announced inside the call but in the next frame, so a caller still
        // has time to subscribe after starting the load.
        Assert.Empty(_heard);
        _host.Step();

        // One step is enough because no request is waited for; the task ends in the same frame
        // that sends the event.
        Assert.False(load.IsRunning);
        Assert.False(Assert.Single(_heard).Success);
        Assert.True(capture.Contains(level, reason));
        // No address is a build that plays offline on purpose; an address that cannot be used is a fault.
        Assert.Equal(level == LogLevel.Info ? [] : [Offline, $"Cant load online configs on {loader.AdUrl}"],
            capture.Messages(LogLevel.Error));
        Assert.Empty(_server.Requests);
    }

    /// <summary>
    /// The keys are joined with "?" when there is no query, with "&amp;" when there is one, and
    /// with nothing when the address already ends in either sign. Outer spaces are trimmed, a "#"
    /// fragment stays at the very end, and a null address gives an empty text instead of a bare
    /// query.
    /// </summary>
    [Theory]
    [InlineData("https://sheets.test/d/abc/gviz/tq", "Ad", "https://sheets.test/d/abc/gviz/tq?usp=sharing&tqx=out:csv&sheet=Ad")]
    [InlineData("https://sheets.test/d/abc/gviz/tq?", "RateUs", "https://sheets.test/d/abc/gviz/tq?usp=sharing&tqx=out:csv&sheet=RateUs")]
    [InlineData(" https://sheets.test/tq?key=1 ", "Ad", "https://sheets.test/tq?key=1&usp=sharing&tqx=out:csv&sheet=Ad")]
    [InlineData("https://sheets.test/tq?key=1&", "Ad", "https://sheets.test/tq?key=1&usp=sharing&tqx=out:csv&sheet=Ad")]
    [InlineData("https://sheets.test/tq#gid=0", "Ad", "https://sheets.test/tq?usp=sharing&tqx=out:csv&sheet=Ad#gid=0")]
    [InlineData(null, "Ad", "")]
    public void A_sheet_address_adds_the_export_keys_to_the_spreadsheet_query(string? spreadsheet, string sheet, string expected)
    {
        Assert.Equal(expected, ConfigLoader.SheetUrl(spreadsheet, sheet));
    }

    [Fact]
    public void Both_sheets_are_addressed_but_only_Ad_is_fetched()
    {
        _server.Then(Answer.Ok(Sheet));
        var loader = Loader(_server.Url("/sheet"));

        RunToEnd(loader.LoadAdConfigs());

        Assert.EndsWith("sheet=RateUs", loader.RateUsUrl, StringComparison.Ordinal);
        // The server records path and query without the host, so the comparison does not depend on
        // its port.
        Assert.Equal(["/sheet?usp=sharing&tqx=out:csv&sheet=Ad"], _server.Requests);
    }
}
