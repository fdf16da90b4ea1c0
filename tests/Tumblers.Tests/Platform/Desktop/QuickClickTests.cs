using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tumblers.Platform.Desktop;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Storage;

namespace Tumblers.Tests.Platform.Desktop;

public class MouseButtonTallyTests
{
    // Each poll: the presses the device reported since the last one, then raylib's state of the button
    // ("d" down, "u" up), and "x" where the window was not listening (unfocused, cursor outside).
    // Expected: what the button reads at each poll, "H" held, "." released.
    [Theory]
    [InlineData("1u 0u 0u", "H..")]            // press and release inside one poll: one frame held
    [InlineData("1d 0u", "H.")]                // pressed in one poll, released in the next: raylib's own
    [InlineData("1d 0d 0u", "HH.")]            // raylib saw it too: no second press
    [InlineData("0d 1u 0u", "H..")]            // raylib saw it first and its report came a poll late
    [InlineData("1u 0d 0d 0u", "HHH.")]        // heard first, raylib shows the same press a poll later
    [InlineData("2u 0u 0u", "H..")]            // two clicks in one poll count as one
    [InlineData("1u 1u 0u 0u", "H.H.")]        // a click while the last one shows waits for its release
    [InlineData("1d 0d 1u 0u 0u", "HH.H.")]    // a quick click after a held one shows after its release
    [InlineData("1ux 0u", "..")]               // not the window's click
    [InlineData("1ux 1u 0u", ".H.")]
    public void A_press_raylib_missed_reads_held_for_one_poll_and_one_it_saw_is_not_counted_twice(string polls, string expected)
    {
        var tally = new MouseButtonTally();
        var read = "";
        foreach (var poll in polls.Split(' '))
        {
            for (var i = 0; i < poll[0] - '0'; i++)
            {
                tally.Pressed();
            }

            read += tally.Poll(raylibDown: poll[1] == 'd', listening: !poll.EndsWith('x')) ? "H" : ".";
        }

        Assert.Equal(expected, read);
    }
}

public class RawMouseButtonsTests
{
    [Theory]
    [InlineData(null, "no X display (DISPLAY is not set)")]
    [InlineData(":4711", "the X display :4711 does not answer")]
    public void Without_an_X_server_to_listen_to_the_buttons_are_read_from_raylib_alone_after_one_line(string? display, string reason)
    {
        using var log = Log.Capture();

        Assert.Null(RawMouseButtons.Open(display));

        Assert.Equal([RawMouseButtons.Unheard + reason], log.Entries.Select(entry => entry.Message));
        Assert.Equal(LogLevel.Info, log.Entries.Single().Level);
    }
}

[Collection(WindowCollection.Name)]
public sealed class QuickClickTests : IDisposable
{
    private static readonly Vector2 ClickAt = new(300, 200);

    private readonly string _directory = Directory.CreateTempSubdirectory("tumblers-click-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [WindowTheory]
    [InlineData(0)]   // pressed and released between two polls
    [InlineData(3)]   // held for a few frames: raylib sees it too, and it still counts once
    public void A_click_through_the_X_server_reads_as_one_press_and_one_release_at_the_cursor(int framesHeld)
    {
        var engine = new Engine(new MemoryKeyValueStore(), new Screen(1280, 720));
        using var host = new DesktopHost(engine, new DesktopHostOptions
        {
            Title = "Tumblers click test",
            SettingsPath = Path.Combine(_directory, "settings.json"),
            Multisample = false,
        });
        using var pointer = new FakePointer();
        var window = Raylib.GetWindowPosition();
        pointer.MoveTo(window + ClickAt);
        Run(host, frames: 5);
        Assert.True(engine.Input.HasFocus, "the window has no focus");
        Assert.Equal(ClickAt, engine.Input.PointerPosition);

        var presses = new List<Vector2>();
        var releases = 0;
        pointer.Button(pressed: true);
        if (framesHeld > 0)
        {
            Count(host, framesHeld, presses, ref releases);
        }

        pointer.Button(pressed: false);
        Count(host, 10, presses, ref releases);

        Assert.Equal([ClickAt], presses);
        Assert.Equal(1, releases);
        Assert.False(engine.Input.PointerHeld);
    }

    private static void Count(DesktopHost host, int frames, List<Vector2> presses, ref int releases)
    {
        // The fake events reach the window's own connection a moment after the server took them.
        Thread.Sleep(50);
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            var input = host.Engine.Input;
            if (input.PointerPressed)
            {
                presses.Add(input.PointerPosition);
            }

            if (input.PointerReleased)
            {
                releases++;
            }
        }
    }

    private static void Run(DesktopHost host, int frames)
    {
        Thread.Sleep(50);
        for (var i = 0; i < frames; i++)
        {
            host.Step();
        }
    }

    /// <summary>The mouse as the X server's test extension plays it: events as if from the device, with no delay.</summary>
    private sealed class FakePointer : IDisposable
    {
        private readonly IntPtr _display = XOpenDisplay(null);

        public FakePointer() => Assert.NotEqual(IntPtr.Zero, _display);

        public void MoveTo(Vector2 screenPosition)
        {
            _ = XTestFakeMotionEvent(_display, -1, (int)screenPosition.X, (int)screenPosition.Y, 0);
            _ = XSync(_display, 0);
        }

        public void Button(bool pressed)
        {
            _ = XTestFakeButtonEvent(_display, 1, pressed ? 1 : 0, 0);
            _ = XSync(_display, 0);
        }

        public void Dispose() => _ = XCloseDisplay(_display);

        [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        private static extern IntPtr XOpenDisplay(string? displayName);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(IntPtr display);

        [DllImport("libX11.so.6")]
        private static extern int XSync(IntPtr display, int discard);

        [DllImport("libXtst.so.6")]
        private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

        [DllImport("libXtst.so.6")]
        private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
    }
}
