namespace Tumblers.Platform.Desktop;

/// <summary>A screenshot to take once the run has lasted <paramref name="AtSeconds"/> seconds of real time.</summary>
public sealed record ScheduledScreenshot(string Path, double AtSeconds);

/// <summary>How a <see cref="DesktopHost"/> opens its window and what it does on its own during the run.</summary>
public sealed record DesktopHostOptions
{
    public string Title { get; init; } = "Window";

    /// <summary>The JSON settings file whose "Window" member remembers size and mode; null remembers nothing.</summary>
    public string? SettingsPath { get; init; }

    /// <summary>Where F12 saves screenshots; null means F12 only logs that there is nowhere to save.</summary>
    public string? ScreenshotDirectory { get; init; }

    public IReadOnlyList<ScheduledScreenshot> Screenshots { get; init; } = [];

    /// <summary>Ends the run after this many seconds of real time; null runs until the game or the player quits.</summary>
    public double? QuitAfterSeconds { get; init; }

    /// <summary>Ends the run after this many frames; null for no limit.</summary>
    public long? MaxFrames { get; init; }

    /// <summary>Smooths polygon edges with 4× multisampling; null does as the settings file's "Window" member says (off unless set).</summary>
    public bool? Multisample { get; init; }

    /// <summary>The scripts the fonts are loaded for.</summary>
    public FontScripts Scripts { get; init; } = FontScripts.All;

    /// <summary>The fonts the game ships, drawn before any system font; null uses the system's.</summary>
    public BundledFonts? Fonts { get; init; }
}
