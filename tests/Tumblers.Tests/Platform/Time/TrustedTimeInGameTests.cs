/*
 * Checks trusted time and its timers in the whole game as TestGame starts it, not in the smaller
 * TimeRig. One test follows the clock through start, unloading and loading of the Main scene by
 * counting DateTimeSettingEvent; the other runs a timer made by the game's own factory.
 */
using Tumblers.Event;
using Tumblers.Platform.Logging;
using Tumblers.Tests.Startup;
using Tumblers.TimeUtils;

namespace Tumblers.Tests.Platform.Time;

public sealed class TrustedTimeInGameTests
{
    [Fact]
    public void The_game_settles_its_clock_at_start_and_again_at_every_load_of_Main()
    {
        // Opened before the game starts, since the message about the settled time is logged during
        // the start.
        using var capture = Log.Capture();
        var game = TestGame.Started();
        var time = game.Resolve<TimeManager>();
        var settlements = 0;
        // Subscribed after the start, so the first settlement is not counted and the expected
        // numbers are 0 after the unload and 1 after the load.
        game.Resolve<EventManager>().Subscribe<DateTimeSettingEvent>(() => settlements++);

        Assert.True(time.IsTimeValidate);
        Assert.False(time.IsTimeOnline);
        // The game runs on the real device clock here, so the result is compared with UtcNow,
        // leaving a minute either way.
        Assert.InRange(time.GetDateTime, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
        Assert.Single(capture.Messages(LogLevel.Info), m => m.StartsWith("Trusted time settled at ", StringComparison.Ordinal));

        var unload = game.Engine.Scenes.UnloadSceneAsync(TumblersGame.MainScene);
        Assert.True(game.Host.RunUntil(() => unload.IsDone, maxFrames: 10));
        Assert.Equal(0, settlements);
        var load = game.Engine.Scenes.LoadSceneAsync(TumblersGame.MainScene);
        Assert.True(game.Host.RunUntil(() => load.IsDone, maxFrames: 10));

        Assert.Equal(1, settlements);
        // Offline, the advert sheet's failure is the only error a start logs.
        Assert.DoesNotContain(capture.Entries, e => e.Level is LogLevel.Exception ||
            (e.Level is LogLevel.Error && !e.Message.StartsWith("Cant load online", StringComparison.Ordinal)));
        game.Engine.Shutdown();
    }

    [Fact]
    public void Timers_made_by_the_game_count_down_on_its_clock()
    {
        var game = TestGame.Started();
        var timer = game.Resolve<TimeUtils.Timer.Factory>().Create();
        var completed = false;
        timer.OnComplite = () => completed = true;

        timer.StartTimer(game.Resolve<TimeManager>().GetDateTime.AddSeconds(2));
        // Stops 0.1 seconds short of the end; the next run goes 0.1 seconds beyond it.
        game.Host.RunSeconds(1.9f);
        Assert.False(completed);
        game.Host.RunSeconds(0.2f);

        Assert.True(completed);
        game.Engine.Shutdown();
    }
}
