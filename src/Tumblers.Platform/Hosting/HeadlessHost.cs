namespace Tumblers.Platform.Hosting;

/// <summary>
/// Runs an engine without a window or audio device, with a fixed frame time, as fast as the machine
/// allows. Tests, benchmarks and headless runs use it; game time advances exactly as in a real run at
/// the chosen frame rate, so a scenario behaves the same every time.
/// </summary>
public sealed class HeadlessHost(Engine engine, float frameSeconds = 1f / 60f)
{
    private double _now;

    public Engine Engine { get; } = engine;

    /// <summary>The time between two frames, in seconds of real time.</summary>
    public float FrameSeconds { get; } = frameSeconds > 0f ? frameSeconds : throw new ArgumentOutOfRangeException(nameof(frameSeconds));

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        Engine.RunFrame(_now);
        _now += FrameSeconds;
    }

    /// <summary>Runs <paramref name="frames"/> frames, or fewer when the game asks to quit.</summary>
    public int RunFrames(int frames)
    {
        var ran = 0;
        while (ran < frames && !Engine.QuitRequested)
        {
            Step();
            ran++;
        }

        return ran;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public int RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameSeconds));

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when <paramref name="maxFrames"/> pass first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }
}
