/*
 * Plays a three-frame recording through a real window host and checks that the engine is left with
 * the recording's input, clock and screen size, and the window with its size.
 */
using System.Numerics;
using Raylib_cs;
using Tumblers.Platform.Desktop;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Input;
using Tumblers.Platform.Replays;
using Tumblers.Platform.Storage;

namespace Tumblers.Tests.Platform.Desktop;

/// <summary>
/// Classes sharing an xunit collection run one after another, so their windows are not open at the
/// same time.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopReplayTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("tumblers-desktop-replay-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [WindowFact]
    public void A_window_playing_a_replay_takes_the_recorded_input_and_size_and_sizes_itself_to_it()
    {
        var engine = new Engine(new MemoryKeyValueStore(), new Screen(800, 600));
        ReplayFrame At(double seconds, Key[] keys) => new(seconds, 800, 600, keys, new Vector2(400, 300), false, false, 0, [], Vector2.Zero, false, true);
        // Space is new in the last frame while W is already down in the one before, so the asserts
        // below expect both a fresh press and a held key.
        engine.Feed = new ReplayPlayer([At(0, []), At(0.5, [Key.W]), At(1.0, [Key.W, Key.Space])]);
        using var host = new DesktopHost(engine, new DesktopHostOptions
        {
            Title = "Tumblers test",
            SettingsPath = Path.Combine(_directory, "settings.json"),
            Multisample = false,
        });

        var sizes = new List<(int, int)>();
        while (!engine.QuitRequested)
        {
            host.Step();
            // Sizes are noted after each step, but just the last is compared, which leaves the
            // window room to settle.
            sizes.Add((Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        }

        Assert.Equal(3, host.Frames);
        Assert.Equal((800, 600), (engine.Screen.Width, engine.Screen.Height));
        Assert.Equal((800, 600), sizes[^1]);
        // The clock must end on the last recorded time, however long the three steps really took.
        Assert.Equal(1.0, engine.Clock.UnscaledTime);
        Assert.True(engine.Input.GetKey(Key.W));
        Assert.True(engine.Input.JumpPressed);
        Assert.Equal(new Vector2(400, 300), engine.Input.PointerPosition);
    }
}
