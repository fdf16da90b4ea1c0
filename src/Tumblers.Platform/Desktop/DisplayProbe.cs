using System.Runtime.InteropServices;

namespace Tumblers.Platform.Desktop;

/// <summary>
/// Tells whether a window can be opened, without touching raylib: on X11 opening a window with no display
/// kills the process outright, so hosts ask here first. Safe to call from any thread; takes a few milliseconds.
/// </summary>
public static class DisplayProbe
{
    private static readonly Lazy<bool> Probed = new(() => Probe(Environment.GetEnvironmentVariable("DISPLAY")));

    /// <summary>
    /// True when this process can open a window: on Linux, DISPLAY is set and the X server behind it answers.
    /// Other systems always have a desktop. The answer is worked out once per process, and on X11 the probe's
    /// connection stays open for the rest of the process (see <see cref="Probe"/>).
    /// </summary>
    public static bool HasDisplay() => Probed.Value;

    /// <summary>
    /// True when a window can open right now: <see cref="HasDisplay"/>, and on Linux the X server still takes
    /// a new connection (it may have gone away since the first probe).
    /// </summary>
    public static bool Answers() =>
        HasDisplay() && (!OperatingSystem.IsLinux() || CanOpen(Environment.GetEnvironmentVariable("DISPLAY")));

    /// <summary>True when the X display <paramref name="displayName"/> (for example ":0") can be opened; false for null or empty.</summary>
    public static bool CanOpen(string? displayName)
    {
        var display = Open(displayName);
        if (display == IntPtr.Zero)
        {
            return false;
        }

        _ = XCloseDisplay(display);
        return true;
    }

    private static IntPtr Open(string? displayName)
    {
        if (string.IsNullOrEmpty(displayName))
        {
            return IntPtr.Zero;
        }

        try
        {
            return XOpenDisplay(displayName);
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X client library at all: certainly no X display to draw on.
            return IntPtr.Zero;
        }
    }

    // An X server resets when its last client leaves and turns away connections while it does, so a window
    // opened just after another closed could find no display; raylib then carries on into a failed start and
    // the process dies. The probe's connection is never closed, so this process stays a client and the server
    // never resets under it. It is only held, never drawn on or read.
    private static bool Probe(string? displayName) => !OperatingSystem.IsLinux() || Open(displayName) != IntPtr.Zero;

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr XOpenDisplay(string displayName);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
