using System.IO.Compression;
using System.Numerics;
using System.Text;
using Tumblers.Platform.Input;

namespace Tumblers.Platform.Replays;

/// <summary>
/// The replay file: a UTF-8 text header (the first line <c>Tumblers replay 1</c>, then one <c>key value</c> line
/// each, then the line <c>frames</c>) followed by the frames, deflate-compressed. Each frame is a change mask
/// byte, the frame time as a raw little-endian double (left out, with the mask's top bit, when it lies one step
/// on from the frame before by the step between the two before it), then only what changed since the frame before: the
/// screen size (two int32), the held keys (a count byte and one byte a key), the pointer position (two
/// floats), the buttons (one byte: pointer, secondary, gamepad south, focus), the wheel (a float, only in
/// frames where it moved), the stick (two floats) and the touches (a count byte and two floats each). The
/// frames end with the byte 0xFF, the frame count (int64) and an FNV-1a hash (uint64) of every frame byte.
/// </summary>
public static class ReplayFile
{
    public const string FirstLine = "Tumblers replay";

    /// <summary>The version of the format this build writes and reads.</summary>
    public const int FormatVersion = 1;

    /// <summary>The line between the header and the compressed frames.</summary>
    public const string FramesLine = "frames";

    /// <summary>The largest header read (it holds the starting store, at most 8 MiB as base64).</summary>
    public const int MaxHeaderBytes = 16 * 1024 * 1024;

    internal const byte ScreenChanged = 1, KeysChanged = 2, PointerChanged = 4, ButtonsChanged = 8, Scrolled = 16, StickChanged = 32, TouchesChanged = 64, SameStep = 128;
    internal const byte EndOfFrames = 0xFF;
    internal const ulong HashStart = 14695981039346656037UL;

    internal static ulong Hash(ulong hash, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            hash = (hash ^ b) * 1099511628211UL;
        }

        return hash;
    }

    /// <summary>Reads a whole replay; a file that is not a sound replay throws <see cref="ReplayFormatException"/> saying why.</summary>
    public static ReplayRecording Read(string path)
    {
        using var file = File.OpenRead(path);
        return Read(file);
    }

    /// <summary>Reads a whole replay from <paramref name="input"/>; see <see cref="Read(string)"/>.</summary>
    public static ReplayRecording Read(Stream input)
    {
        var header = ReadHeader(input);
        var frames = ReadFrames(input);
        return new ReplayRecording(header, frames);
    }

    private static List<KeyValuePair<string, string>> ReadHeader(Stream file)
    {
        var header = new List<KeyValuePair<string, string>>();
        var line = new List<byte>();
        var total = 0;
        var first = true;
        while (true)
        {
            var next = file.ReadByte();
            if (next < 0)
            {
                throw new ReplayFormatException(first && line.Count == 0 ? "the file is empty" : "the header is cut short");
            }

            if (++total > MaxHeaderBytes)
            {
                throw new ReplayFormatException("the header is too long");
            }

            if (next != '\n')
            {
                line.Add((byte)next);
                if (first && line.Count > 64)
                {
                    throw new ReplayFormatException("it is not a Tumblers replay");
                }

                continue;
            }

            var text = Encoding.UTF8.GetString([.. line]);
            line.Clear();
            if (first)
            {
                first = false;
                if (!text.StartsWith(FirstLine + " ", StringComparison.Ordinal))
                {
                    throw new ReplayFormatException("it is not a Tumblers replay");
                }

                var version = text[(FirstLine.Length + 1)..];
                if (version != FormatVersion.ToString(System.Globalization.CultureInfo.InvariantCulture))
                {
                    throw new ReplayFormatException($"its format version {version} is not one this build reads (version {FormatVersion})");
                }

                continue;
            }

            if (text == FramesLine)
            {
                return header;
            }

            var space = text.IndexOf(' ');
            header.Add(space < 0 ? new(text, "") : new(text[..space], text[(space + 1)..]));
        }
    }

    private static List<ReplayFrame> ReadFrames(Stream file)
    {
        var frames = new List<ReplayFrame>();
        try
        {
            using var inflate = new DeflateStream(file, CompressionMode.Decompress, leaveOpen: true);
            using var hashing = new HashingStream(inflate);
            using var reader = new BinaryReader(hashing);
            var state = new ReplayFrame(0, 0, 0, [], Vector2.Zero, false, false, 0, [], Vector2.Zero, false, true);
            var lastSeconds = double.NaN;
            var lastStep = double.NaN;
            while (true)
            {
                var mask = reader.ReadByte();
                if (mask == EndOfFrames)
                {
                    var framesHash = hashing.Hash;
                    var count = reader.ReadInt64();
                    var hash = reader.ReadUInt64();
                    if (count != frames.Count || hash != framesHash)
                    {
                        throw new ReplayFormatException("its frames are damaged (their count or checksum does not match)");
                    }

                    if (frames.Count == 0)
                    {
                        throw new ReplayFormatException("it holds no frames");
                    }

                    return frames;
                }

                if (frames.Count == 0 && (mask & ScreenChanged) == 0)
                {
                    throw new ReplayFormatException($"frame {frames.Count + 1} is damaged");
                }

                state = ReadFrame(reader, mask, state, lastSeconds + lastStep, frames.Count + 1);
                lastStep = state.Seconds - lastSeconds;
                lastSeconds = state.Seconds;
                frames.Add(state);
            }
        }
        catch (Exception exception) when (exception is EndOfStreamException or InvalidDataException)
        {
            throw new ReplayFormatException($"its frames are cut short or damaged after frame {frames.Count}");
        }
    }

    private static ReplayFrame ReadFrame(BinaryReader reader, byte mask, ReplayFrame last, double nextStep, int number)
    {
        var seconds = (mask & SameStep) != 0 ? nextStep : reader.ReadDouble();
        if (!double.IsFinite(seconds) || seconds < 0)
        {
            throw new ReplayFormatException($"frame {number} is damaged");
        }

        var frame = last with { Seconds = seconds, Scroll = 0 };
        if ((mask & ScreenChanged) != 0)
        {
            var width = reader.ReadInt32();
            var height = reader.ReadInt32();
            if (width is <= 0 or > 65536 || height is <= 0 or > 65536)
            {
                throw new ReplayFormatException($"frame {number} is damaged");
            }

            frame = frame with { ScreenWidth = width, ScreenHeight = height };
        }

        if ((mask & KeysChanged) != 0)
        {
            var keys = new Key[reader.ReadByte()];
            for (var i = 0; i < keys.Length; i++)
            {
                keys[i] = (Key)reader.ReadByte();
                if (!Enum.IsDefined(keys[i]))
                {
                    throw new ReplayFormatException($"frame {number} is damaged");
                }
            }

            frame = frame with { Keys = keys };
        }

        if ((mask & PointerChanged) != 0)
        {
            frame = frame with { Pointer = ReadVector(reader, number) };
        }

        if ((mask & ButtonsChanged) != 0)
        {
            var buttons = reader.ReadByte();
            frame = frame with { PointerHeld = (buttons & 1) != 0, SecondaryHeld = (buttons & 2) != 0, GamepadSouth = (buttons & 4) != 0, HasFocus = (buttons & 8) != 0 };
        }

        if ((mask & Scrolled) != 0)
        {
            frame = frame with { Scroll = ReadFloat(reader, number) };
        }

        if ((mask & StickChanged) != 0)
        {
            frame = frame with { GamepadStick = ReadVector(reader, number) };
        }

        if ((mask & TouchesChanged) != 0)
        {
            var touches = new Vector2[reader.ReadByte()];
            for (var i = 0; i < touches.Length; i++)
            {
                touches[i] = ReadVector(reader, number);
            }

            frame = frame with { Touches = touches };
        }

        return frame;
    }

    private static Vector2 ReadVector(BinaryReader reader, int number) => new(ReadFloat(reader, number), ReadFloat(reader, number));

    private static float ReadFloat(BinaryReader reader, int number)
    {
        var value = reader.ReadSingle();
        return float.IsFinite(value) ? value : throw new ReplayFormatException($"frame {number} is damaged");
    }

    /// <summary>Hashes the bytes read through it, so the reader can check the frames against their trailer.</summary>
    private sealed class HashingStream(Stream inner) : Stream
    {
        public ulong Hash { get; private set; } = HashStart;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            var read = inner.Read(buffer);
            Hash = ReplayFile.Hash(Hash, buffer[..read]);
            return read;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
