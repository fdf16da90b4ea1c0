/*
 * Starts a whole game on a given level with the frame-rate setting already stored, waits for the
 * level's start event, and checks that the window is shown or hidden to match and, when shown,
 * what it reads.
 */
using Tumblers.Content;
using Tumblers.Event;
using Tumblers.Platform.Storage;
using Tumblers.Platform.Ui;
using Tumblers.Setting;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Screens;

public sealed class LevelFpsWindowTests
{
    [Theory]
    [InlineData("3", 1, true)]  // a race
    [InlineData("80", 1, true)] // a hexagon floor
    [InlineData("20", 1, true)] // football
    [InlineData("10", 1, true)] // a crown arena
    [InlineData("90", 1, true)] // a party arena
    [InlineData("3", 0, false)]
    public void A_level_shows_the_frame_rate_window_exactly_when_the_setting_is_on(string level, int setting, bool shown)
    {
        var store = new MemoryKeyValueStore();
        // The setting is stored before the game is built, so the game finds it from its first
        // frame.
        store.SetInt(SettingManager.FpsCounterKey, setting);
        var game = TestGame.Started(store: store, level: level, seed: 3);
        var started = false;
        game.Resolve<EventManager>().Subscribe<StartLevel>(() => started = true);
        Assert.True(game.Host.RunUntil(() => started, maxFrames: 60 * 30), $"level {level} did not start");

        var window = $"{LevelHudBuilder.CanvasName}/SafeArea/LevelUI/{FpsWindowBuilder.Name}";
        Assert.Equal(shown, game.Engine.Ui.IsShown(window));
        if (shown)
        {
            // The run lasts slightly longer than one counting period, so the value shown comes
            // from a completed count.
            game.Host.RunSeconds(FPSCounter.Period + 0.1f);
            Assert.Equal("60", game.Engine.Ui.Find<Text>(window + "/Row/Value")!.Value);
        }
    }
}
