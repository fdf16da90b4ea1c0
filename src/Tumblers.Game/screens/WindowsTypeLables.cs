namespace Tumblers.UI;

/// <summary>The header the top panel shows for one window: the localisation key <see cref="Name"/>.</summary>
public sealed class WindowsTypeLables
{
    public MainSceneWindows Type;

    /// <summary>The localisation key of the header.</summary>
    public string Name = string.Empty;
}
