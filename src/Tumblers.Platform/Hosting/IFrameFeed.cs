namespace Tumblers.Platform.Hosting;

/// <summary>
/// Sees (or supplies) what a frame starts from, at the very start of <see cref="Engine.RunFrame"/>: the host's
/// frame time, the devices' <see cref="Input.InputFrame"/> and the screen size. A recorder reads them; a player
/// puts recorded ones in their place. Main thread.
/// </summary>
public interface IFrameFeed
{
    /// <summary>
    /// True when this feed supplies input, screen size and focus itself, so a window host leaves its devices
    /// unread and sizes its window to the engine's screen.
    /// </summary>
    bool ReplacesDevices { get; }

    /// <summary>Called once per frame before anything else runs; returns the frame time the frame runs with.</summary>
    double OnFrame(Engine engine, double unscaledSecondsSinceStart);
}
