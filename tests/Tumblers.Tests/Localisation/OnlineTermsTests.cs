/*
 * Starts the game against a local HTTP server that answers for the online term table, and checks
 * when that answer replaces the texts in use. Started queues the answer, starts the game with the
 * server's address and counts update events; a test then steps the host through RunUntil until an
 * update or a warning shows up. The answer is queued before the start because the request may come
 * as soon as the game runs. Language and table are read through static members of
 * LocalizationWrapper.
 */
using Tumblers.Event;
using Tumblers.Platform.Localisation;
using Tumblers.Platform.Logging;
using Tumblers.Tests.Startup;
using Tumblers.Tests.Support;
using static Tumblers.Tests.Support.LocalHttpServer;

namespace Tumblers.Tests.Localisation;

public sealed class OnlineTermsTests : IDisposable
{
    private readonly LocalHttpServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
    }

    // The answer is held back long enough for the test to listen before the table changes.
    private (TestGame Game, Func<int> Updates) Started(Answer answer)
    {
        _server.Then(answer with { Delay = TimeSpan.FromSeconds(1) });
        var game = TestGame.Started(
            online: new OnlineSettings { LocalizationUrl = _server.Url("/terms.csv") },
            terms: LocalizationTable.FromCsv(LocalizationWrapperTests.Sheet));
        LocalizationWrapper.CurLanguageCode = "ru";
        var updates = 0;
        game.Resolve<EventManager>().Subscribe<LocalizationUpdateEvent>(() => updates++);
        // Handed out as a function because the count goes on changing; a plain int would stay at
        // its value of this moment.
        return (game, () => updates);
    }

    /// <summary>
    /// The answer arrives in real time, about a second late, so frames are stepped until the
    /// condition holds or ten seconds have passed, not for a fixed number.
    /// </summary>
    private static void RunUntil(TestGame game, Func<bool> condition) =>
        Assert.True(SpinWait.SpinUntil(() =>
        {
            game.Host.Step();
            return condition();
        }, TimeSpan.FromSeconds(10)));

    [Fact]
    public void The_online_copy_replaces_the_texts_at_start_up_with_one_update()
    {
        var (game, updates) = Started(Answer.Ok("Key,English,Russian,Thai\n@Code,en,ru,th\nMenu.Hello,Hi,Здорово,หวัดดี\nFont,Nunito,Nunito,Sarabun\n"));

        RunUntil(game, () => updates() > 0);
        // Further frames give a second update the chance to arrive before the count is compared
        // with 1.
        game.Host.RunFrames(5);

        Assert.Equal(1, updates());
        Assert.Equal("Здорово", LocalizationWrapper.GetLoc("Menu.Hello"));
        // The served sheet names Sarabun for Thai, yet Mitr-SemiBold is expected: the font row is
        // not taken over as served.
        Assert.Equal(new TermLookup(true, "Mitr-SemiBold"), LocalizationWrapper.Table.Lookup("Font", "th"));
        Assert.Equal(["/terms.csv"], _server.Requests);
    }

    [Fact]
    public void A_failed_refresh_keeps_the_texts_and_only_warns()
    {
        using var capture = Log.Capture();
        var (game, updates) = Started(Answer.Failure(503, "Unavailable"));

        // Reads the capture afresh on each call, so the wait below notices a new warning.
        IEnumerable<string> TermWarnings() =>
            capture.Messages(LogLevel.Warning).Where(message => message.StartsWith("The online term table", StringComparison.Ordinal));

        RunUntil(game, () => TermWarnings().Any());

        Assert.Equal(0, updates());
        Assert.Equal("Привет", LocalizationWrapper.GetLoc("Menu.Hello"));
        Assert.Equal(
            [$"The online term table could not be fetched from {_server.Url("/terms.csv")} (HTTP/1.1 503 Unavailable); keeping the texts we have"],
            TermWarnings());
    }

    [Fact]
    public void A_sheet_that_does_not_unpack_keeps_the_texts_and_warns()
    {
        using var capture = Log.Capture();
        // The header announces Brotli but the body is plain text, so the failure comes from
        // unpacking and not from the status.
        var (game, updates) = Started(Answer.Written("200 OK", "Content-Encoding: br\r\n", "Key,English\n"u8.ToArray()));

        IEnumerable<string> TermWarnings() =>
            capture.Messages(LogLevel.Warning).Where(message => message.StartsWith("The online term table", StringComparison.Ordinal));

        RunUntil(game, () => TermWarnings().Any());

        Assert.Equal(0, updates());
        Assert.Equal("Привет", LocalizationWrapper.GetLoc("Menu.Hello"));
        var warning = Assert.Single(TermWarnings());
        // The reason in brackets comes from the unpacking failure, so just the text around it is
        // fixed.
        Assert.StartsWith($"The online term table could not be fetched from {_server.Url("/terms.csv")} (", warning, StringComparison.Ordinal);
        Assert.EndsWith("); keeping the texts we have", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_an_address_the_game_stays_offline()
    {
        TestGame.Started(terms: LocalizationTable.FromCsv(LocalizationWrapperTests.Sheet)).Host.RunFrames(10);

        Assert.Empty(_server.Requests);
    }
}
