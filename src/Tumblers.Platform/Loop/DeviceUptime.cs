using System.Runtime.InteropServices;

namespace Tumblers.Platform.Loop;

/// <summary>
/// How long the device has been up. On Linux this is the boot-time clock, which keeps counting while the
/// machine is suspended and starts again from zero at every boot; elsewhere it is the system tick count.
/// Safe from any thread.
/// </summary>
public static class DeviceUptime
{
    // CLOCK_MONOTONIC stops in suspend; only the boot-time clock tells a sleep from a reboot.
    private const int ClockBoottime = 7;

    /// <summary>Seconds since the device booted, or −1 when the clock cannot be read.</summary>
    public static double Seconds => OperatingSystem.IsLinux() ? BootTimeSeconds() : Environment.TickCount64 / 1000.0;

    private static double BootTimeSeconds()
    {
        try
        {
            return ClockGetTime(ClockBoottime, out var time) == 0 ? time.Seconds + (time.Nanoseconds / 1e9) : -1;
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }
}
