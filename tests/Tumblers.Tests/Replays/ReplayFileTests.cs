/*
 * Tests the replay file format from writing to refusal. Write puts the sample frames and header
 * into a temporary file through ReplayWriter, and ReplayFile.Read must give them back exactly or
 * throw a ReplayFormatException with its reason. A file is a plain text header ending in a
 * "frames" line, then a deflate stream with the frames and a trailer of count and checksum. Split
 * and Deflate open and rebuild that stream to damage it on purpose, while Describe and StateOf
 * turn frames and engine state into comparable text.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Input;
using Tumblers.Platform.Replays;
using Tumblers.Platform.Storage;

namespace Tumblers.Tests.Replays;

public sealed class ReplayFileTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("tumblers-replay-file-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    private string PathOf(string name) => Path.Combine(_directory, name);

    // Even steps, a late frame, a resize, keys going down and up, a click, wheel turns, touches, the stick and a lost focus.
    private static readonly ReplayFrame[] Frames =
    [
        new(0, 1280, 720, [], Vector2.Zero, false, false, 0, [], Vector2.Zero, false, true),
        new(1 / 60.0, 1280, 720, [Key.W], new(10.5f, 20.25f), false, false, 0, [], Vector2.Zero, false, true),
        new(2 / 60.0, 1280, 720, [Key.W, Key.Space], new(10.5f, 20.25f), true, false, 1.5f, [], Vector2.Zero, false, true),
        new(3 / 60.0, 1280, 720, [Key.W, Key.Space], new(11f, 21f), true, true, 0, [new(5, 6), new(7, 8)], new(0.5f, -1f), true, true),
        new(0.1234567890123, 1024, 768, [Key.A, Key.Escape], new(11f, 21f), false, false, -2f, [], new(0.5f, -1f), false, false),
        new(0.1234567890123 + 1 / 60.0, 1024, 768, [], new(1023f, 0f), false, false, 0, [], Vector2.Zero, false, true),
    ];

    /// <summary>
    /// The key "arg" occurs three times on purpose: the header must keep duplicates and their
    /// order, which a dictionary could not.
    /// </summary>
    private static readonly KeyValuePair<string, string>[] Header = [new("seed", "7"), new("arg", "--autoplay"), new("arg", "--sessions"), new("arg", "1"), new("store", "none")];

    [Fact]
    public void Frames_and_header_come_back_exactly_as_written()
    {
        Write(PathOf("a.replay"), Frames);

        var recording = ReplayFile.Read(PathOf("a.replay"));

        Assert.Equal(Header, recording.Header);
        Assert.Equal(["--autoplay", "--sessions", "1"], recording.Values("arg"));
        Assert.Equal(Frames.Select(Describe), recording.Frames.Select(Describe));
    }

    [Fact]
    public void A_recorded_engine_run_plays_back_into_another_engine_with_the_same_input_times_and_screen()
    {
        var recordedEngine = new Engine(new MemoryKeyValueStore(), new Screen(1280, 720));
        var host = new HeadlessHost(recordedEngine);
        var seen = new List<string>();
        // The writer must be disposed before the file is read back, since the frames end in a
        // trailer that can only be written once the last frame is known.
        using (var writer = new ReplayWriter(PathOf("b.replay"), Header))
        {
            recordedEngine.Feed = new ReplayRecorder(writer);
            foreach (var frame in Frames)
            {
                // The devices' readings, as a window's backend would fill them.
                new ReplayFrame(0, frame.ScreenWidth, frame.ScreenHeight, frame.Keys, frame.Pointer, frame.PointerHeld, frame.SecondaryHeld, frame.Scroll,
                    frame.Touches, frame.GamepadStick, frame.GamepadSouth, frame.HasFocus).ApplyTo(recordedEngine.Screen, recordedEngine.Input.Frame);
                host.Step();
                seen.Add(StateOf(recordedEngine));
            }
        }

        // The second engine starts with another screen size and a frame time of one second, so the
        // states can only match if the player supplies both the screen and the times.
        var played = new Engine(new MemoryKeyValueStore(), new Screen(640, 480));
        var player = new ReplayPlayer(ReplayFile.Read(PathOf("b.replay")).Frames);
        played.Feed = player;
        var replayed = new List<string>();
        var playedHost = new HeadlessHost(played, frameSeconds: 1f);
        // The player has to request the quit itself. As the two lists must be equally long, the
        // quit must be visible right after the step that plays the last frame; one step more would
        // add a seventh state.
        while (!played.QuitRequested)
        {
            playedHost.Step();
            replayed.Add(StateOf(played));
        }

        Assert.Equal(seen, replayed);
        Assert.Equal(Frames.Length, player.FramesPlayed);
    }

    /// <summary>
    /// The cases go deeper step by step: no content, a foreign first line, an unknown version, a
    /// header that ends before its "frames" line, and a whole header with no frame data behind it.
    /// </summary>
    [Theory]
    [InlineData("", "the file is empty")]
    [InlineData("hello\nframes\n", "it is not a Tumblers replay")]
    [InlineData("Tumblers replay 2\nframes\n", "its format version 2 is not one this build reads (version 1)")]
    [InlineData("Tumblers replay 1\nseed 7\nstore no", "the header is cut short")]
    [InlineData("Tumblers replay 1\nseed 7\nframes\n", "its frames are cut short or damaged after frame 0")]
    public void A_file_that_is_not_a_whole_replay_is_refused_with_its_reason(string text, string reason)
    {
        File.WriteAllText(PathOf("c.replay"), text);

        var refusal = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(PathOf("c.replay")));

        Assert.Equal(reason, refusal.Message);
    }

    [Fact]
    public void A_replay_cut_anywhere_in_its_frames_is_refused_or_reads_whole()
    {
        Write(PathOf("d.replay"), Frames);
        var whole = File.ReadAllBytes(PathOf("d.replay"));
        // Rebuilds the header text to learn its length in bytes. Cuts start right behind it, so
        // the header is whole in each of them and the refusals must be about frames.
        var framesStart = Encoding.UTF8.GetByteCount(ReplayFile.FirstLine + " 1\n" + string.Concat(Header.Select(h => $"{h.Key} {h.Value}\n")) + "frames\n");

        for (var length = framesStart; length < whole.Length; length++)
        {
            File.WriteAllBytes(PathOf("cut.replay"), whole[..length]);
            ReplayRecording? read = null;
            // The exception is captured instead of expected, because a cut near the end may still
            // read whole.
            var refusal = Record.Exception(() => read = ReplayFile.Read(PathOf("cut.replay")));
            if (refusal is null)
            {
                // Only the compressed stream's closing bits may go without losing anything: never a part of the frames.
                Assert.Equal(Frames.Select(Describe), read!.Frames.Select(Describe));
                continue;
            }

            Assert.True(refusal is ReplayFormatException, $"cut at {length} of {whole.Length}: {refusal}");
            Assert.StartsWith("its frames are cut short or damaged after frame ", refusal.Message);
        }
    }

    [Theory]
    [InlineData(1, 0, "its frames are damaged (their count or checksum does not match)")]
    [InlineData(0, 1, "its frames are damaged (their count or checksum does not match)")]
    [InlineData(0, 0, "its frames are damaged (their count or checksum does not match)")]
    public void Frames_whose_count_or_checksum_does_not_match_are_refused(int extraCount, int hashChange, string reason)
    {
        Write(PathOf("e.replay"), Frames);
        var (header, frames) = Split(File.ReadAllBytes(PathOf("e.replay")));
        // The trailer is the last 16 bytes: the count, then the checksum. The middle case changes one frame byte instead.
        var count = BitConverter.ToInt64(frames, frames.Length - 16) + extraCount;
        var hash = BitConverter.ToUInt64(frames, frames.Length - 8) + (ulong)hashChange;
        BitConverter.GetBytes(count).CopyTo(frames, frames.Length - 16);
        BitConverter.GetBytes(hash).CopyTo(frames, frames.Length - 8);
        if (extraCount == 0 && hashChange == 0)
        {
            // Byte 0 is the mask and bytes 1 to 8 are the time, so index 5 lies inside the time.
            // The layout stays readable and the count stays right, which leaves the checksum to
            // notice the change.
            frames[5] ^= 0x01; // a bit of the first frame's time
        }

        // The damaged bytes are compressed again, so the deflate stream itself is sound and the
        // refusal has to come from the trailer check.
        File.WriteAllBytes(PathOf("e.replay"), [.. header, .. Deflate(frames)]);

        Assert.Equal(reason, Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(PathOf("e.replay"))).Message);
    }

    [Fact]
    public void Frames_on_even_steps_take_a_byte_each()
    {
        // Times as the headless host makes them: a float frame time added up in a double.
        var frames = new ReplayFrame[600];
        var now = 0.0;
        for (var i = 0; i < frames.Length; i++)
        {
            frames[i] = new(now, 1280, 720, [], Vector2.Zero, false, false, 0, [], Vector2.Zero, false, true);
            // A float has 24 significant bits, so 600 equal steps add up in a double without
            // rounding. The distance between neighbouring times therefore stays the same to the
            // last bit.
            now += 1f / 60f;
        }

        Write(PathOf("f.replay"), frames);
        var (_, raw) = Split(File.ReadAllBytes(PathOf("f.replay")));

        // The first two frames carry their times, the first one its screen and devices; every later one is its mask.
        Assert.Equal(Describe(frames[^1]), Describe(ReplayFile.Read(PathOf("f.replay")).Frames[^1]));
        var first = 1 + 8 + 8 + 1 + 8 + 1 + 8 + 1; // mask, time, screen, no keys, pointer, buttons, stick, no touches
        // In numbers: 36 bytes for the first frame, 9 for the second, 598 for the others, one more
        // byte and the 16-byte trailer make 660.
        Assert.Equal(first + (1 + 8) + (frames.Length - 2) + 1 + 16, raw.Length);
    }

    /// <summary>
    /// Disposes the writer on return, so callers find a finished file.
    /// </summary>
    private static void Write(string path, IEnumerable<ReplayFrame> frames)
    {
        using var writer = new ReplayWriter(path, Header);
        foreach (var frame in frames)
        {
            writer.Write(frame);
        }
    }

    // The header bytes and the inflated frame bytes of a replay file.
    private static (byte[] Header, byte[] Frames) Split(byte[] file)
    {
        // The line break in front keeps a header value that merely ends in "frames" from matching;
        // the compressed data starts right after the marker.
        var marker = Encoding.ASCII.GetBytes("\nframes\n");
        var end = file.AsSpan().IndexOf(marker) + marker.Length;
        using var inflate = new DeflateStream(new MemoryStream(file, end, file.Length - end), CompressionMode.Decompress);
        using var frames = new MemoryStream();
        inflate.CopyTo(frames);
        return (file[..end], frames.ToArray());
    }

    private static byte[] Deflate(byte[] bytes)
    {
        using var output = new MemoryStream();
        // The inner using must end before ToArray: disposing the deflate stream writes its last
        // block, and leaveOpen keeps the output stream usable.
        using (var deflate = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            deflate.Write(bytes);
        }

        return output.ToArray();
    }

    /// <summary>
    /// The time is shown as its raw bits, so a match means the identical double. Keys and touches
    /// are joined by content, as comparing the lists themselves could compare references.
    /// </summary>
    private static string Describe(ReplayFrame f) =>
        $"{BitConverter.DoubleToInt64Bits(f.Seconds)} {f.ScreenWidth}x{f.ScreenHeight} [{string.Join(",", f.Keys)}] {f.Pointer} {f.PointerHeld} {f.SecondaryHeld} " +
        $"{f.Scroll} [{string.Join(",", f.Touches)}] {f.GamepadStick} {f.GamepadSouth} {f.HasFocus}";

    /// <summary>
    /// Reads what game code would see, including values the engine works out from several readings,
    /// such as PointerPressed and the axes. Keys come in enum order, so the order they were
    /// recorded in does not matter.
    /// </summary>
    private static string StateOf(Engine engine)
    {
        var input = engine.Input;
        var keys = Enum.GetValues<Key>().Where(input.GetKey);
        return $"{engine.Clock.UnscaledTime:R} {engine.Screen.Width}x{engine.Screen.Height} [{string.Join(",", keys)}] {input.PointerPosition} {input.PointerHeld} " +
            $"{input.PointerPressed} {input.SecondaryHeld} {input.ScrollDelta} [{string.Join(",", input.Touches)}] {input.GetAxis("Horizontal")} {input.GetAxis("Vertical")} " +
            $"{input.JumpPressed} {input.HasFocus}";
    }
}
