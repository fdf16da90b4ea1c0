/*
 * Stores a run as a plain UTF-8 text header followed by deflate-compressed frame records. Write
 * builds each record in one shared buffer: a mask byte, then the sections the reader cannot carry
 * over from the frame before. Emit adds the record's bytes to the running hash and compresses
 * them. The previous frame, time and step are kept between calls, so frames must arrive in run
 * order and a record makes sense only after those before it.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Tumblers.Platform.Replays;

/// <summary>
/// Writes a replay file (see <see cref="ReplayFile"/>) as a run goes: the header at once, then one frame at a
/// time; <see cref="Dispose"/> ends the frames with their count and checksum, so a file whose run was killed
/// reads as cut short. Main thread.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    private readonly Stream _file;
    private readonly DeflateStream _deflate;
    private readonly byte[] _buffer = new byte[1024];
    private ulong _hash = ReplayFile.HashStart;
    private ReplayFrame? _last;
    /// <summary>
    /// NaN here and in the step makes the predicted time NaN, so the first two frames store
    /// ordinary times in full; a step is known from the third on.
    /// </summary>
    private double _lastSeconds = double.NaN;
    private double _lastStep = double.NaN;
    private bool _disposed;

    /// <summary>Creates (or replaces) <paramref name="path"/> and writes the header; a value with a line break is refused.</summary>
    public ReplayWriter(string path, IEnumerable<KeyValuePair<string, string>> header)
        : this(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), header)
    {
    }

    /// <summary>Writes the replay into <paramref name="output"/>, which it owns and closes when disposed.</summary>
    public ReplayWriter(Stream output, IEnumerable<KeyValuePair<string, string>> header)
    {
        var text = new StringBuilder();
        text.Append(ReplayFile.FirstLine).Append(' ').Append(ReplayFile.FormatVersion).Append('\n');
        foreach (var (key, value) in header)
        {
            // The first space ends the key, so a key may hold none, while a value may. The whole
            // header is checked before any of it is written.
            if (key.Length == 0 || key.AsSpan().IndexOfAny(" \r\n") >= 0 || value.AsSpan().IndexOfAny('\r', '\n') >= 0)
            {
                throw new ArgumentException($"A replay header line cannot hold '{key}' = '{value}'", nameof(header));
            }

            text.Append(key).Append(' ').Append(value).Append('\n');
        }

        text.Append(ReplayFile.FramesLine).Append('\n');
        _file = output;
        _file.Write(Encoding.UTF8.GetBytes(text.ToString()));
        // Left open so that Dispose can still flush the file after the compressor has written its
        // last bytes.
        _deflate = new DeflateStream(_file, CompressionLevel.Optimal, leaveOpen: true);
    }

    /// <summary>Frames written so far.</summary>
    public long Frames { get; private set; }

    public void Write(in ReplayFrame frame)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var last = _last;
        var at = 1;
        byte mask = 0;
        // The time is left out only when last time plus last step gives exactly the same bits.
        // Times 0, 0.5 and 1.0 store the first two; the third is predicted as 0.5 + 0.5. A reader
        // repeating the addition gets the identical double.
        var timeWritten = BitConverter.DoubleToInt64Bits(_lastSeconds + _lastStep) != BitConverter.DoubleToInt64Bits(frame.Seconds);
        if (timeWritten)
        {
            BinaryPrimitives.WriteDoubleLittleEndian(_buffer.AsSpan(at), frame.Seconds);
            at += 8;
        }
        if (last is not { } before || before.ScreenWidth != frame.ScreenWidth || before.ScreenHeight != frame.ScreenHeight)
        {
            mask |= ReplayFile.ScreenChanged;
            at = Int(at, frame.ScreenWidth);
            at = Int(at, frame.ScreenHeight);
        }

        if (last is not { } k || !ReferenceEquals(k.Keys, frame.Keys) && !k.Keys.AsSpan().SequenceEqual(frame.Keys))
        {
            mask |= ReplayFile.KeysChanged;
            // The count is stored in one byte, so at most 255 keys are written.
            var count = Math.Min(frame.Keys.Length, byte.MaxValue);
            _buffer[at++] = (byte)count;
            for (var i = 0; i < count; i++)
            {
                _buffer[at++] = (byte)frame.Keys[i];
            }
        }

        if (last is not { } p || p.Pointer != frame.Pointer)
        {
            mask |= ReplayFile.PointerChanged;
            at = Vector(at, frame.Pointer);
        }

        // One bit per switch: pointer held with focus gives 1 + 8 = 9. ButtonsOf must use the same
        // bits, or the comparison with the previous frame breaks.
        var buttons = (byte)((frame.PointerHeld ? 1 : 0) | (frame.SecondaryHeld ? 2 : 0) | (frame.GamepadSouth ? 4 : 0) | (frame.HasFocus ? 8 : 0));
        if (last is not { } b || buttons != ButtonsOf(b))
        {
            mask |= ReplayFile.ButtonsChanged;
            _buffer[at++] = buttons;
        }

        // Compared with zero, not with the previous frame: an unset bit means no scrolling, so
        // equal non-zero scrolls are stored each time.
        if (frame.Scroll != 0)
        {
            mask |= ReplayFile.Scrolled;
            at = Float(at, frame.Scroll);
        }

        if (last is not { } s || s.GamepadStick != frame.GamepadStick)
        {
            mask |= ReplayFile.StickChanged;
            at = Vector(at, frame.GamepadStick);
        }

        if (last is not { } t || !ReferenceEquals(t.Touches, frame.Touches) && !t.Touches.AsSpan().SequenceEqual(frame.Touches))
        {
            mask |= ReplayFile.TouchesChanged;
            // Each touch takes 8 bytes; the buffer holds the rest of the frame and 100 of them.
            var count = Math.Min(frame.Touches.Length, 100);
            _buffer[at++] = (byte)count;
            for (var i = 0; i < count; i++)
            {
                at = Vector(at, frame.Touches[i]);
            }
        }

        if (!timeWritten)
        {
            mask |= ReplayFile.SameStep;
            if (mask == ReplayFile.EndOfFrames)
            {
                // Everything changed on an even step: the time goes in after all, so the mask cannot read as the end.
                mask &= unchecked((byte)~ReplayFile.SameStep);
                // Moves the sections from offset 1 to 9, opening the 8 bytes where the time
                // belongs; CopyTo handles the overlap.
                _buffer.AsSpan(1, at - 1).CopyTo(_buffer.AsSpan(9));
                BinaryPrimitives.WriteDoubleLittleEndian(_buffer.AsSpan(1), frame.Seconds);
                at += 8;
            }
        }

        // The mask goes in last, as its bits are known only once each section has been considered.
        _buffer[0] = mask;
        Emit(_buffer.AsSpan(0, at));
        // Must come before _lastSeconds is replaced, since the step is measured from the old
        // value.
        _lastStep = frame.Seconds - _lastSeconds;
        _lastSeconds = frame.Seconds;
        // Keeps references to the frame's arrays, so changing them afterwards would spoil the next
        // comparison.
        _last = frame;
        Frames++;
    }

    /// <summary>Ends the frames (count and checksum) and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        try
        {
            _buffer[0] = ReplayFile.EndOfFrames;
            // The end mark is part of the hash; the 16 bytes after it, count then hash, are not.
            Emit(_buffer.AsSpan(0, 1));
            BinaryPrimitives.WriteInt64LittleEndian(_buffer, Frames);
            BinaryPrimitives.WriteUInt64LittleEndian(_buffer.AsSpan(8), _hash);
            _deflate.Write(_buffer, 0, 16);
            // Disposing pushes out the remaining compressed data, so it has to precede the flush
            // to disk.
            _deflate.Dispose();
            if (_file is FileStream file)
            {
                file.Flush(flushToDisk: true);
            }
        }
        finally
        {
            _deflate.Dispose();
            _file.Dispose();
        }
    }

    private static byte ButtonsOf(in ReplayFrame frame) =>
        (byte)((frame.PointerHeld ? 1 : 0) | (frame.SecondaryHeld ? 2 : 0) | (frame.GamepadSouth ? 4 : 0) | (frame.HasFocus ? 8 : 0));

    private void Emit(ReadOnlySpan<byte> bytes)
    {
        // Hashes the bytes before compression, so the checksum covers the record contents.
        _hash = ReplayFile.Hash(_hash, bytes);
        _deflate.Write(bytes);
    }

    private int Int(int at, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(at), value);
        return at + 4;
    }

    private int Float(int at, float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(at), value);
        return at + 4;
    }

    private int Vector(int at, Vector2 value) => Float(Float(at, value.X), value.Y);
}
