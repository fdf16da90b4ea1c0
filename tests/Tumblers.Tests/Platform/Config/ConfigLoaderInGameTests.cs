/*
 * Launches the whole game against a local HTTP server to check that start-up fetches the advert
 * sheet and announces it once, and separately checks how the command line names the spreadsheet.
 * The answer arrives in real time while game frames advance only when stepped, so the first test
 * steps and sleeps in turn until the event is heard.
 */
using Tumblers.Platform.Storage;
using System.Diagnostics;
using Tumblers.Desktop;
using Tumblers.Platform.Logging;
using Tumblers.Tests.Startup;
using Tumblers.Tests.Support;
using static Tumblers.Tests.Support.LocalHttpServer;

namespace Tumblers.Tests.Platform.Config;

public class ConfigLoaderInGameTests
{
    [Fact]
    public void The_started_game_reads_the_advert_sheet_of_its_spreadsheet_and_announces_it_once()
    {
        using var server = new LocalHttpServer();
        server.Then(Answer.Ok("id,Cooldown,Reward_Soft_Cooldown,Reward_Soft_Count\n1,45,43200,250\n", "text/csv"));
        using var capture = Log.Capture();

        // Listen from the first frame: a loopback answer can arrive before the start screen is through.
        var game = TestGame.Launched(store: ReturningPlayer(), online: new OnlineSettings { SpreadsheetUrl = server.Url("/spreadsheets/d/doc/gviz/tq") });
        // Resolve needs the container, which appears only some frames after launch, so this waits
        // for the earliest moment at which a listener can be added.
        Assert.True(game.Host.RunUntil(() => game.Game.Container is not null, maxFrames: 600));
        var heard = new List<AdConfigsLoadedEvent>();
        game.Resolve<EventManager>().Subscribe<AdConfigsLoadedEvent>(heard.Add);
        var deadline = Stopwatch.StartNew();
        while (heard.Count == 0 && deadline.Elapsed < TimeSpan.FromSeconds(20))
        {
            game.Host.Step();
            // Gives the network real time between frames; without it the loop would spin through
            // frames while the answer is still on its way.
            Thread.Sleep(1);
        }

        // A second announcement would show up in these extra frames and make Assert.Single fail.
        game.Host.RunFrames(10);
        game.Engine.Shutdown();

        Assert.True(Assert.Single(heard).Success);
        Assert.Equal(45f, heard[0].AdOnlineConfig!.Cooldown);
        Assert.Equal(["/spreadsheets/d/doc/gviz/tq?usp=sharing&tqx=out:csv&sheet=Ad"], server.Requests);
        Assert.Empty(capture.Messages(LogLevel.Error));
    }

    private static MemoryKeyValueStore ReturningPlayer()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(Nox.UserInfo.FirstPlayKey, 1);
        return store;
    }

    /// <summary>
    /// The last row also expects no address but no error either: leaving the option out is allowed,
    /// while giving it without a value or with another scheme is a mistake.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--sheet-url", "https://sheets.test/d/doc/gviz/tq" }, "https://sheets.test/d/doc/gviz/tq", null)]
    [InlineData(new[] { "--sheet-url", "ftp://sheets.test/doc" }, null, "--sheet-url needs an http or https address, not 'ftp://sheets.test/doc'")]
    [InlineData(new[] { "--sheet-url" }, null, "--sheet-url needs a value")]
    [InlineData(new[] { "--headless" }, null, null)]
    public void The_command_line_can_name_the_spreadsheet(string[] args, string? sheetUrl, string? error)
    {
        var options = LaunchOptions.Parse(args, out var problem);

        Assert.Equal(error, problem);
        Assert.Equal(sheetUrl, options?.SheetUrl);
    }
}
