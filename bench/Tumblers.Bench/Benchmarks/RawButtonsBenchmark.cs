using System.Runtime.InteropServices;
using Tumblers.Platform.Desktop;

namespace Tumblers.Bench.Benchmarks;

/// <summary>
/// What hearing the mouse buttons on the window's second X connection adds to each frame: one poll with nothing
/// waiting, and polls that each find clicks the X server's test extension sent.
/// </summary>
internal sealed class RawButtonsBenchmark : IBenchmark
{
    public string Name => "raw-buttons";

    public string Description => "mouse buttons heard through XInput 2: one idle poll, and polls with clicks waiting";

    public void Run(BenchContext context)
    {
        if (!DisplayProbe.HasDisplay())
        {
            Console.WriteLine("raw-buttons: no X display, so no polls were measured (run under xvfb-run).");
            return;
        }

        using var buttons = RawMouseButtons.Open();
        if (buttons is null)
        {
            Console.WriteLine("raw-buttons: the X server offers no XInput 2, so no polls were measured.");
            return;
        }

        context.Measure("poll-idle", 10_000, () => Poll(buttons));
        context.MeasureAllocations("poll-idle-alloc", 10_000, () => Poll(buttons));

        var sender = XOpenDisplay(null);
        try
        {
            // Each run sends a click and polls; the server's events reach the connection a little later, so a
            // poll takes in the clicks of the runs before it.
            context.Measure("send-and-poll", 200, () => SendClickAndPoll(sender, buttons));
            context.MeasureAllocations("send-and-poll-alloc", 200, () => SendClickAndPoll(sender, buttons));
        }
        finally
        {
            _ = XCloseDisplay(sender);
        }
    }

    private static void Poll(RawMouseButtons buttons)
    {
        buttons.Listen();
        _ = buttons.LeftHeld(raylibDown: false, listening: true);
        _ = buttons.RightHeld(raylibDown: false, listening: true);
    }

    private static void SendClickAndPoll(IntPtr sender, RawMouseButtons buttons)
    {
        // The right button: no window listens to it here, and no menu of the desktop opens under Xvfb.
        _ = XTestFakeButtonEvent(sender, 3, 1, 0);
        _ = XTestFakeButtonEvent(sender, 3, 0, 0);
        _ = XFlush(sender);
        Poll(buttons);
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr XOpenDisplay(string? displayName);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
}
