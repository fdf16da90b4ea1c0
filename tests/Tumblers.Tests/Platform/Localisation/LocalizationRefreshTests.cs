/*
 * Checks how a term table refreshes itself from an online copy, using a local HTTP server that
 * gives scripted answers. Each test queues an answer if it needs one, sets the address and calls
 * Refresh, which steps the table's routine to its end. It then looks at the texts, the number of
 * Relocalized notices and the captured log. A good answer is merged and announced once, while a
 * failed or damaged one must leave the table as it was.
 */
using System.Collections;
using Tumblers.Platform.Core;
using Tumblers.Platform.Localisation;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Web;
using Tumblers.Tests.Support;
using static Tumblers.Tests.Support.LocalHttpServer;

namespace Tumblers.Tests.Platform.Localisation;

public class LocalizationRefreshTests : IDisposable
{
    /// <summary>
    /// Leaves out Menu.Bye and the Portuguese column on purpose, so that a merge can be told from a
    /// full replacement.
    /// </summary>
    private const string OnlineSheet = "Key,English,Russian\r\n@Code,en,ru\r\nMenu.Hello,\"Hello, friend\",Привет\r\nMenu.Online,Fresh,Свежее\r\n";

    private readonly LocalHttpServer _server = new();
    private readonly WebRequests _web = new();
    private readonly LocalizationTable _table = LocalizationTable.FromCsv(LocalizationTableTests.Sheet);
    /// <summary>
    /// xUnit builds a new instance for each test case, so the count starts at zero every time.
    /// </summary>
    private int _notices;

    public LocalizationRefreshTests() => _table.Relocalized += () => _notices++;

    public void Dispose()
    {
        _web.Dispose();
        _server.Dispose();
    }

    // Steps the routine as a frame task would, waiting out each request it yields.
    private void Refresh()
    {
        // The three times must stay in order: the request gives up after 2 seconds, the slow
        // answer takes 5, and the wait below fails only after 10.
        var routine = _table.RefreshFromOnline(_web, timeoutSeconds: 2f);
        while (routine.MoveNext())
        {
            // Anything else the routine yields is simply stepped over.
            if (routine.Current is IAsyncOperation operation)
            {
                Assert.True(SpinWait.SpinUntil(() => operation.IsDone, TimeSpan.FromSeconds(10)), "the request never ended");
            }
        }
    }

    [Fact]
    public void A_good_answer_replaces_the_texts_and_relocalises_once()
    {
        using var capture = Log.Capture();
        // The leading byte order mark must not become part of the first header cell.
        _server.Then(Answer.Ok("\uFEFF" + OnlineSheet, "text/csv; charset=utf-8"));
        _table.OnlineCopyUrl = _server.Url("/terms.csv");

        Refresh();

        Assert.Equal(1, _notices);
        Assert.Equal("Hello, friend", _table.Lookup("Menu.Hello").Text);
        Assert.Equal("Свежее", _table.Lookup("Menu.Online", "ru").Text);
        // This text exists only in the sheet the table began with, so finding it shows that the
        // refresh merged.
        Assert.Equal("Tchau", _table.Lookup("Menu.Bye", "pt-BR").Text);
        Assert.Equal(["/terms.csv"], _server.Requests);
        // The counts describe the fetched sheet, not the merged table: Menu.Hello and Menu.Online
        // in English and Russian.
        Assert.True(capture.Contains(LogLevel.Info, $"Term table refreshed from {_server.Url("/terms.csv")}: 2 terms in 2 languages"));
    }

    [Theory]
    [InlineData("status", "could not be fetched from {0} (HTTP/1.1 500 Oops)")]
    [InlineData("slow", "could not be fetched from {0} (Request timeout)")]
    [InlineData("hangup", "could not be fetched from {0} (")]
    [InlineData("html", "from {0} is damaged (line 1: the header row names no language)")]
    [InlineData("broken", "from {0} is damaged (line 3: a quoted field is never closed)")]
    public void A_failed_or_bad_answer_warns_and_keeps_the_texts(string kind, string warning)
    {
        using var capture = Log.Capture();
        _server.Then(kind switch
        {
            "status" => Answer.Failure(500, "Oops"),
            "slow" => Answer.Slow(TimeSpan.FromSeconds(5), OnlineSheet),
            "hangup" => Answer.Hangup(),
            "html" => Answer.Ok("<!DOCTYPE html>\n<html><body>Sign in</body></html>", "text/html"),
            _ => Answer.Ok("Key,English\n@Code,en\nMenu.Hello,\"unclosed\n"),
        });
        var url = _server.Url("/terms.csv");
        _table.OnlineCopyUrl = url;

        Refresh();

        Assert.Equal(0, _notices);
        Assert.Equal("Hello", _table.Lookup("Menu.Hello").Text);
        // One failure gives exactly one warning.
        var message = Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.StartsWith("The online term table ", message, StringComparison.Ordinal);
        Assert.Contains(string.Format(warning, url), message, StringComparison.Ordinal);
        Assert.EndsWith("; keeping the texts we have", message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A missing or empty address means there is no online copy and is passed over silently; an
    /// address with another scheme earns a warning.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("ftp://127.0.0.1/terms.csv", "The online term table address ftp://127.0.0.1/terms.csv is not an http or https address; keeping the texts we have")]
    public void Without_a_usable_address_nothing_is_fetched(string? url, string? warning)
    {
        using var capture = Log.Capture();
        _table.OnlineCopyUrl = url;

        Refresh();

        Assert.Empty(_server.Requests);
        Assert.Equal(0, _notices);
        Assert.Equal(warning is null ? [] : [warning], capture.Messages(LogLevel.Warning));
    }
}
