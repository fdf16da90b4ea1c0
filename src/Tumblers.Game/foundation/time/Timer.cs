using System.Collections;
using Tumblers.Platform.Core;
using Tumblers.Platform.Tasks;

namespace Tumblers.TimeUtils;

/// <summary>
/// A countdown to a moment on the trusted clock. Every frame it reports the seconds left through
/// <see cref="OnUpdateTime"/>; when none are left it calls <see cref="OnComplite"/> once. One countdown at a
/// time: starting it again replaces the running one. It never completes inside <see cref="StartTimer"/>, so
/// a completion that starts the timer again waits for the next frame. Made by <see cref="Factory"/>; main
/// thread only.
/// </summary>
/// <remarks>
/// In files that also see System.Threading (every file, through the implicit usings) the name is
/// ambiguous; write <c>TimeUtils.Timer</c> there.
/// </remarks>
public sealed class Timer
{
    [Inject] private TimeManager _timeManager = null!;
    [Inject] private FrameTaskRunner _tasks = null!;

    private DateTime _endDateTime = DateTime.MinValue;
    private FrameTask? _countdown;

    // Tells a countdown that was replaced from inside one of its own callbacks that it is no longer wanted.
    private int _generation;

    public Timer()
    {
    }

    internal Timer(TimeManager timeManager, FrameTaskRunner tasks)
    {
        _timeManager = timeManager;
        _tasks = tasks;
    }

    /// <summary>Called every frame of a countdown with the seconds left; the last call has zero or less.</summary>
    public Action<float>? OnUpdateTime { get; set; }

    /// <summary>Called once when a countdown reaches its end.</summary>
    public Action? OnComplite { get; set; }

    /// <summary>The moment (UTC, on the trusted clock) the current or last countdown ends at.</summary>
    public DateTime EndDateTime => _endDateTime;

    /// <summary>True while a countdown runs.</summary>
    public bool IsRunning => _countdown is { IsRunning: true };

    /// <summary>
    /// Counts down to <paramref name="endDateTime"/> (UTC), replacing any running countdown. An end already
    /// passed completes on the next frame, without an <see cref="OnUpdateTime"/> call.
    /// </summary>
    public void StartTimer(DateTime endDateTime)
    {
        StopTimer();
        _endDateTime = endDateTime;
        _countdown = _tasks.Start(Countdown(_generation));
    }

    /// <summary>Ends the running countdown, if any, without calling <see cref="OnComplite"/>.</summary>
    public void StopTimer()
    {
        _generation++;
        var countdown = _countdown;
        _countdown = null;
        countdown?.Stop();
    }

    private double SecondsLeft => (_endDateTime - _timeManager.GetDateTime).TotalSeconds;

    private IEnumerator Countdown(int generation)
    {
        var remaining = SecondsLeft;
        if (remaining <= 0)
        {
            // A completion run from inside StartTimer would let one that renews to a moment already
            // passed start the timer again and again within one call, until the stack runs out.
            yield return null;
        }

        while (remaining > 0)
        {
            yield return null;
            remaining = SecondsLeft;
            OnUpdateTime?.Invoke((float)remaining);
            if (generation != _generation)
            {
                yield break;
            }
        }

        _countdown = null;
        OnComplite?.Invoke();
    }

    /// <summary>Makes timers bound to the game's trusted clock.</summary>
    public class Factory : PlaceholderFactory<Timer>
    {
    }
}
