using System.Diagnostics;
using Tumblers.Platform.Logging;

namespace Tumblers.Platform.Desktop;

/// <summary>Opens web pages in the user's browser. Only absolute http and https addresses are opened.</summary>
public static class SystemBrowser
{
    /// <summary>True when <paramref name="url"/> is an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// Hands <paramref name="url"/> to the system's opener (xdg-open, open, or the Windows shell) and returns
    /// at once; false, with a warning, for anything but a web address or when no opener could be started.
    /// </summary>
    public static bool Open(string? url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning($"Not a web address, not opened: {url}");
            return false;
        }

        var address = new Uri(url!).AbsoluteUri;
        try
        {
            // The address goes as one argument, never through a shell, so nothing in it is run.
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(address) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { address }, UseShellExecute = false };
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception exception) when (exception is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"No browser could open {address}: {exception.Message}");
            return false;
        }
    }
}
