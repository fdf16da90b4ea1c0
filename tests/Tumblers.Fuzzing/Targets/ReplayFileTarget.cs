/*
 * Fuzzes the replay reader with raw bytes. Check hands the input to ReplayFile.Read and accepts
 * two endings: a ReplayFormatException that carries a message, or a recording whose frames pass
 * every range test. It returns null for a pass and a short description of the first broken rule
 * otherwise. The seed inputs come from ReplayWriter itself, through the Replay helper, so mutation
 * starts from files in the writer's own format.
 */
using System.Numerics;
using Tumblers.Platform.Input;
using Tumblers.Platform.Replays;

namespace Tumblers.Fuzzing.Targets;

/// <summary>
/// The replay file (<see cref="ReplayFile.Read(Stream)"/>): any bytes either read as a replay whose frames a
/// player can apply (sizes above zero, finite times and readings, known keys), or are refused with a reason.
/// </summary>
public sealed class ReplayFileTarget : FuzzTarget
{
    private readonly byte[][] _samples =
    [
        Replay([new("build", "0123456789abcdef"), new("seed", "7"), new("arg", "--autoplay"), new("store", "none")], 3),
        Replay([new("seed", "-1"), new("store", "eyJGaXJzdFBsYXkiOjF9")], 40),
    ];

    public override string Name => "replay-file";

    public override IReadOnlyList<byte[]> Samples => _samples;

    public override IReadOnlyList<string> Tokens => ["\n", "frames\n", "Tumblers replay 1\n", "Tumblers replay 2\n", "\u00FF", "\0"];

    public override string? Check(byte[] input)
    {
        ReplayRecording recording;
        try
        {
            recording = ReplayFile.Read(new MemoryStream(input));
        }
        catch (ReplayFormatException exception)
        {
            // A refusal counts as a pass only when its message has text. Other exception types are
            // not caught here and leave Check.
            return string.IsNullOrWhiteSpace(exception.Message) ? "refused without saying why" : null;
        }

        if (recording.Frames.Count == 0)
        {
            return "a replay without frames";
        }

        foreach (var frame in recording.Frames)
        {
            if (frame.ScreenWidth <= 0 || frame.ScreenHeight <= 0)
            {
                return $"a screen of {frame.ScreenWidth}x{frame.ScreenHeight}";
            }

            if (!double.IsFinite(frame.Seconds) || !float.IsFinite(frame.Scroll) || !Finite(frame.Pointer) || !Finite(frame.GamepadStick) ||
                !frame.Touches.All(Finite))
            {
                return "a reading that is not a finite number";
            }

            // Enum.IsDefined turns down a number that was cast to Key without matching a named
            // member.
            if (!frame.Keys.All(key => Enum.IsDefined(key)))
            {
                return "an unknown key";
            }
        }

        return null;
    }

    /// <summary>
    /// Both coordinates must pass, so a NaN or an infinity in either one fails the vector.
    /// </summary>
    private static bool Finite(Vector2 value) => float.IsFinite(value.X) && float.IsFinite(value.Y);

    private static byte[] Replay(KeyValuePair<string, string>[] header, int frames)
    {
        var output = new MemoryStream();
        using (var writer = new ReplayWriter(output, header))
        {
            var now = 0.0;
            for (var i = 0; i < frames; i++)
            {
                Key[] keys = i % 5 == 0 ? [Key.W, Key.Space] : [Key.W];
                // The modulo tests vary the fields at different rates. With 40 frames the width
                // falls from 1280 to 1277, and touches appear at frames 0, 11, 22 and 33.
                writer.Write(new ReplayFrame(now, 1280 - (i / 10), 720, keys, new Vector2(i, 2 * i), i % 7 == 0, false, i % 3 == 0 ? 1f : 0f,
                    i % 11 == 0 ? [new Vector2(3, 4)] : [], new Vector2(0.5f, 0), false, i != 9));
                // Frame 5 comes 0.1 s after frame 4 instead of 1/60 s, so the longer sample holds
                // one uneven step.
                now += i == 4 ? 0.1 : 1f / 60f;
            }
        }

        // The writer is disposed before the bytes are taken, and ToArray still works on a closed
        // MemoryStream.
        return output.ToArray();
    }
}
