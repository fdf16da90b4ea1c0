using Tumblers.Platform.Web;

namespace Tumblers.Platform.Desktop;

/// <summary>Opens pages with <see cref="SystemBrowser"/>: xdg-open (or the system's opener) with the address as its one argument.</summary>
public sealed class SystemWebPageOpener : IWebPageOpener
{
    public bool Open(string? url) => SystemBrowser.Open(url);
}
