using System.Collections;
using System.Globalization;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Tasks;
using Tumblers.Utils;

namespace Tumblers.Diagnostics;

/// <summary>
/// A developer's view of whether two runs are the same run: at every whole second of unscaled game time it
/// notes the frame, the number of rigid bodies, a hash of their exact poses and velocities, and how many
/// numbers the game's random source has given. Two runs of one seeded command trace alike line for line;
/// the first line that differs shows the second in which they parted. Sampled in the frame tasks' update,
/// on the main thread.
/// </summary>
public sealed class StateTrace
{
    private readonly Engine _engine;
    private readonly TextWriter? _writer;
    private readonly List<string> _lines = [];
    private long _lastSecond = -1;

    /// <param name="engine">The engine whose world and clock are traced.</param>
    /// <param name="writer">Where each line goes as it is noted (a file); null only keeps them in <see cref="Lines"/>.</param>
    public StateTrace(Engine engine, TextWriter? writer = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        _writer = writer;
    }

    /// <summary>The lines noted so far: "second S frame F bodies N hash H draws D".</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Starts noting, from the next frame on, for as long as the engine runs frames.</summary>
    public FrameTask Start() => _engine.Tasks.Start(Sample(), tag: "state trace");

    private IEnumerator Sample()
    {
        while (true)
        {
            var second = (long)Math.Floor(_engine.Clock.UnscaledTime);
            if (second > _lastSecond)
            {
                _lastSecond = second;
                Note(second);
            }

            yield return Wait.NextFrame;
        }
    }

    private void Note(long second)
    {
        var physics = _engine.Physics;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"second {second} frame {_engine.Clock.FrameCount} bodies {physics.BodyCount} hash {physics.StateHash():x16} draws {_engine.Slots.Get<GameRandom>()?.Draws ?? 0}");
        _lines.Add(line);
        _writer?.WriteLine(line);
    }
}
