namespace Tumblers.Platform.Display;

/// <summary>How the device is held, in the numbering phones report.</summary>
public enum DeviceOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    FaceUp = 5,
    FaceDown = 6,
}

/// <summary>How the screen's picture is turned.</summary>
public enum ScreenOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    AutoRotation = 5,
}

/// <summary>
/// The drawing surface: its size in pixels and orientation. The host backend updates it between frames
/// (a window resize, a headless run's fixed size); game code reads it on the main thread.
/// </summary>
public sealed class Screen
{
    public Screen(int width, int height)
    {
        Resize(width, height);
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>A desktop window is landscape when it is at least as wide as high, else portrait.</summary>
    public ScreenOrientation Orientation { get; private set; }

    /// <summary>A desktop has no orientation sensor, so this stays unknown unless a backend sets it.</summary>
    public DeviceOrientation DeviceOrientation { get; set; } = DeviceOrientation.Unknown;

    /// <summary>Sets a new size; the orientation follows the aspect.</summary>
    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Orientation = width >= height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
    }

    /// <summary>Overrides the orientation a backend reports (a rotated display).</summary>
    public void SetOrientation(ScreenOrientation orientation) => Orientation = orientation;
}
