using Tumblers.Platform.Hosting;

namespace Tumblers.Platform.Replays;

/// <summary>Records every frame's time, screen size and device readings into a <see cref="ReplayWriter"/>; the run itself is left alone.</summary>
public sealed class ReplayRecorder(ReplayWriter writer) : IFrameFeed
{
    private ReplayFrame? _last;

    public bool ReplacesDevices => false;

    /// <summary>Frames recorded so far.</summary>
    public long Frames => writer.Frames;

    public double OnFrame(Engine engine, double unscaledSecondsSinceStart)
    {
        var frame = ReplayFrame.Capture(unscaledSecondsSinceStart, engine.Screen, engine.Input.Frame, _last);
        writer.Write(frame);
        _last = frame;
        return unscaledSecondsSinceStart;
    }
}
