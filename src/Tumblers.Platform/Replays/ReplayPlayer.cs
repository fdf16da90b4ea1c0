using Tumblers.Platform.Hosting;

namespace Tumblers.Platform.Replays;

/// <summary>
/// Plays recorded frames back in place of the devices: each frame gets the recorded time, screen size and
/// input, focus changes reach the scenes as they did in the recorded run, and the engine is asked to quit as
/// the last recorded frame runs.
/// </summary>
public sealed class ReplayPlayer(IReadOnlyList<ReplayFrame> frames) : IFrameFeed
{
    private bool _focused = true;

    public bool ReplacesDevices => true;

    /// <summary>Recorded frames played so far.</summary>
    public int FramesPlayed { get; private set; }

    /// <summary>How many frames the recording holds.</summary>
    public int FrameCount => frames.Count;

    public double OnFrame(Engine engine, double unscaledSecondsSinceStart)
    {
        if (FramesPlayed >= frames.Count)
        {
            engine.Quit();
            return frames.Count > 0 ? frames[^1].Seconds : unscaledSecondsSinceStart;
        }

        var frame = frames[FramesPlayed++];
        frame.ApplyTo(engine.Screen, engine.Input.Frame);
        if (frame.HasFocus != _focused)
        {
            _focused = frame.HasFocus;
            engine.Scenes.NotifyApplicationFocus(_focused);
        }

        if (FramesPlayed == frames.Count)
        {
            engine.Quit();
        }

        return frame.Seconds;
    }
}
