namespace Tumblers.Platform.Web;

/// <summary>Shows a web page to the player outside the game (the system's browser). Main thread only.</summary>
public interface IWebPageOpener
{
    /// <summary>
    /// Opens <paramref name="url"/> and returns at once; false when it was not opened (anything but an
    /// absolute http or https address is refused).
    /// </summary>
    bool Open(string? url);
}
