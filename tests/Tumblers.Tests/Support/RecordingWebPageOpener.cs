using Tumblers.Platform.Web;

namespace Tumblers.Tests.Support;

/// <summary>A browser that writes down the pages it is asked to open and opens none.</summary>
internal sealed class RecordingWebPageOpener : IWebPageOpener
{
    public List<string?> Opened { get; } = [];

    public bool Open(string? url)
    {
        Opened.Add(url);
        return true;
    }
}
