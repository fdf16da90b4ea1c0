namespace Tumblers.Platform.Loop;

/// <summary>
/// The engine's clocks: a variable frame time for logic and drawing, scaled and unscaled, and a fixed
/// step for physics. One per engine; read and written on the main thread only. All times are in seconds.
/// </summary>
/// <remarks>
/// A frame goes: <see cref="BeginFrame"/> (or <see cref="BeginFixedFrame"/> on a headless run), then
/// <c>while (clock.TryConsumeFixedStep())</c> one physics step each, then the frame's updates and drawing,
/// with <see cref="FixedInterpolation"/> blending the last two physics states.
/// </remarks>
public sealed class GameClock
{
    // Float sums of frame times land a hair short of a whole step; without slack a 1/30 s frame would
    // sometimes give one step and then three.
    private const double StepSlack = 1e-4;

    private float _timeScale = 1f;
    private float _fixedDeltaTime = 1f / 60f;
    private float _maximumDeltaTime = 1f / 3f;
    private int _targetFrameRate = 60;
    private double _accumulator;
    private int _fixedStepsLeft;
    private bool _started;

    /// <summary>This frame's scaled time: <see cref="UnscaledDeltaTime"/> times <see cref="TimeScale"/>.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>This frame's real time, clamped to <see cref="MaximumDeltaTime"/> so a stall is one long frame, not a leap.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>
    /// How fast game time runs against real time: 1 is normal, 0 pauses scaled time and the fixed step.
    /// Setting a negative or non-finite value throws <see cref="ArgumentOutOfRangeException"/>.
    /// Takes effect from the next frame.
    /// </summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or more.");
            }

            _timeScale = value;
        }
    }

    /// <summary>Scaled game time: the sum of every frame's <see cref="DeltaTime"/>.</summary>
    public double Time { get; private set; }

    /// <summary>Real time since start, as the host's monotonic clock gives it (not clamped).</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The physics step, 1/60 s unless set. Must be more than zero.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Fixed step must be more than zero.");
            }

            _fixedDeltaTime = value;
        }
    }

    /// <summary>Scaled time covered by the fixed steps taken so far.</summary>
    public double FixedTime { get; private set; }

    /// <summary>The longest frame time counted, 1/3 s unless set. Must be more than zero.</summary>
    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Maximum frame time must be more than zero.");
            }

            _maximumDeltaTime = value;
        }
    }

    /// <summary>Frames per second the host aims for: 60 unless set, -1 for as fast as it can.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            if (value != -1 && value <= 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Target frame rate must be more than zero, or -1 for unlimited.");
            }

            _targetFrameRate = value;
        }
    }

    /// <summary>
    /// The most fixed steps one frame takes: enough to cover a frame of <see cref="MaximumDeltaTime"/>.
    /// Time a frame owes beyond that (a high <see cref="TimeScale"/> after a stall) is dropped, so a slow
    /// physics step cannot make every later frame slower still.
    /// </summary>
    public int MaximumFixedStepsPerFrame =>
        Math.Max(1, (int)Math.Ceiling((double)_maximumDeltaTime / _fixedDeltaTime - StepSlack));

    /// <summary>
    /// How far scaled time has run past the last fixed step, as a fraction of a step in [0, 1): where to
    /// draw a body between its previous and its current physics state.
    /// </summary>
    public float FixedInterpolation => (float)Math.Clamp(_accumulator / _fixedDeltaTime, 0.0, 1.0);

    /// <summary>
    /// Begins a frame at the host's monotonic clock reading <paramref name="unscaledSecondsSinceStart"/>.
    /// The first frame has a delta of 0: there is no earlier frame to measure from. A reading earlier than
    /// the last one counts as no time passing.
    /// </summary>
    public void BeginFrame(double unscaledSecondsSinceStart)
    {
        if (!double.IsFinite(unscaledSecondsSinceStart))
        {
            throw new ArgumentOutOfRangeException(nameof(unscaledSecondsSinceStart), unscaledSecondsSinceStart, "Clock reading must be finite.");
        }

        var elapsed = _started ? Math.Max(0.0, unscaledSecondsSinceStart - UnscaledTime) : 0.0;
        UnscaledTime = _started ? Math.Max(UnscaledTime, unscaledSecondsSinceStart) : unscaledSecondsSinceStart;
        Advance(elapsed);
    }

    /// <summary>
    /// Begins a frame exactly <paramref name="frameSeconds"/> of real time after the last one, first frame
    /// included: how headless runs, tests and benchmarks drive the loop without a real clock.
    /// </summary>
    public void BeginFixedFrame(float frameSeconds)
    {
        if (!float.IsFinite(frameSeconds) || frameSeconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(frameSeconds), frameSeconds, "Frame time must be zero or more.");
        }

        UnscaledTime += frameSeconds;
        Advance(frameSeconds);
    }

    /// <summary>
    /// True once for each fixed step due this frame, advancing <see cref="FixedTime"/> by
    /// <see cref="FixedDeltaTime"/>; call it in a loop after beginning the frame. Never true while
    /// <see cref="TimeScale"/> is 0, and at most <see cref="MaximumFixedStepsPerFrame"/> times a frame.
    /// </summary>
    public bool TryConsumeFixedStep()
    {
        if (_accumulator + _fixedDeltaTime * StepSlack < _fixedDeltaTime)
        {
            return false;
        }

        if (_fixedStepsLeft == 0)
        {
            DropWholeSteps();
            return false;
        }

        _fixedStepsLeft--;
        _accumulator -= _fixedDeltaTime;
        FixedTime += _fixedDeltaTime;
        return true;
    }

    private void Advance(double elapsedSeconds)
    {
        _started = true;

        // Steps the host left untaken last frame are dropped rather than owed, like steps over the cap.
        DropWholeSteps();
        UnscaledDeltaTime = (float)Math.Min(elapsedSeconds, _maximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        Time += DeltaTime;
        FrameCount++;
        _accumulator += DeltaTime;
        _fixedStepsLeft = MaximumFixedStepsPerFrame;
    }

    private void DropWholeSteps()
    {
        if (_accumulator + _fixedDeltaTime * StepSlack >= _fixedDeltaTime)
        {
            _accumulator -= Math.Floor(_accumulator / _fixedDeltaTime + StepSlack) * _fixedDeltaTime;
        }
    }
}
