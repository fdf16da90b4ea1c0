using System.Runtime.InteropServices;

namespace Tumblers.Platform.Desktop;

/// <summary>
/// Tells whether a window can be opened, without touching raylib: on X11 opening a window with no display
/// kills the process outright, so hosts ask here first. Safe to call from any thread; takes a few milliseconds.
/// </summary>
public static class DisplayProbe
{
    private static bool? _cached;

    /// <summary>
    /// True when this process can open a window: on Linux, DISPLAY is set and the X server behind it answers.
    /// Other systems always have a desktop. The answer is worked out once per process.
    /// </summary>
    public static bool HasDisplay() => _cached ??= Probe(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>True when the X display <paramref name="displayName"/> (for example ":0") can be opened; false for null or empty.</summary>
    public static bool CanOpen(string? displayName)
    {
        if (string.IsNullOrEmpty(displayName))
        {
            return false;
        }

        try
        {
            var display = XOpenDisplay(displayName);
            if (display == IntPtr.Zero)
            {
                return false;
            }

            _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X client library at all: certainly no X display to draw on.
            return false;
        }
    }

    private static bool Probe(string? displayName) => !OperatingSystem.IsLinux() || CanOpen(displayName);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr XOpenDisplay(string displayName);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
