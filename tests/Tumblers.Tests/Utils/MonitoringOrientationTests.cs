/*
 * Counts how often ChangeOrientationEvent is sent when the screen's size, orientation or focus
 * changes. The constructor starts a full game and subscribes a counter, and each test passes its
 * changes to ChangesAfter.
 */
using Tumblers.Event;
using Tumblers.Platform.Display;

namespace Tumblers.Tests.Utils;

public class MonitoringOrientationTests
{
    private readonly Startup.TestGame _game = Startup.TestGame.Started();
    private readonly Screen _screen;
    private int _changes;

    public MonitoringOrientationTests()
    {
        _screen = _game.Engine.Screen;
        _game.Resolve<EventManager>().Subscribe<ChangeOrientationEvent>(() => _changes++);
    }

    /// <summary>
    /// Clearing the counter first limits the result to this change, and three frames give the
    /// monitor time to notice it and to betray a repeat. Screen state carries over between calls,
    /// so their order within a test matters.
    /// </summary>
    private int ChangesAfter(Action change)
    {
        _changes = 0;
        change();
        _game.Host.RunFrames(3);
        return _changes;
    }

    [Fact]
    public void Turning_a_phone_between_landscape_sides_announces_once_and_upright_positions_say_nothing()
    {
        // Settles on a known side first; an announcement made here is wiped by the next reset.
        _screen.SetOrientation(ScreenOrientation.AutoRotation);
        _screen.DeviceOrientation = DeviceOrientation.LandscapeLeft;
        _game.Host.RunFrames(3);

        Assert.Equal(1, ChangesAfter(() => _screen.DeviceOrientation = DeviceOrientation.LandscapeRight));
        Assert.Equal(0, ChangesAfter(() => _screen.DeviceOrientation = DeviceOrientation.Portrait));
        Assert.Equal(0, ChangesAfter(() => _screen.DeviceOrientation = DeviceOrientation.FaceUp));
        Assert.Equal(1, ChangesAfter(() => _screen.DeviceOrientation = DeviceOrientation.LandscapeLeft));
    }

    [Fact]
    public void A_new_screen_size_always_announces_once()
    {
        Assert.Equal(1, ChangesAfter(() => _screen.Resize(1920, 1080)));
        Assert.Equal(1, ChangesAfter(() => _screen.Resize(720, 1280)));
        // A control: frames without a change announce nothing.
        Assert.Equal(0, ChangesAfter(() => { }));
    }

    [Fact]
    public void A_locked_landscape_screen_announces_when_it_flips_sides()
    {
        Assert.Equal(1, ChangesAfter(() => _screen.SetOrientation(ScreenOrientation.LandscapeRight)));
        Assert.Equal(0, ChangesAfter(() => _screen.SetOrientation(ScreenOrientation.Portrait)));
    }

    [Fact]
    public void Regaining_focus_announces()
    {
        Assert.Equal(1, ChangesAfter(() => _game.Engine.Scenes.NotifyApplicationFocus(true)));
        // Losing focus is silent; gaining it announces even though the screen is unchanged.
        Assert.Equal(0, ChangesAfter(() => _game.Engine.Scenes.NotifyApplicationFocus(false)));
    }
}
