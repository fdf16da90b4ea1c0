/*
 * Lays out a fixed 44-byte RIFF header and then the clip's 16-bit samples in one exactly sized
 * array, with every multi-byte number little-endian as the format requires.
 */
using System.Buffers.Binary;

namespace Tumblers.Platform.Audio;

/// <summary>Writes a clip as the bytes of a mono 16-bit PCM WAV file, the form raylib loads from memory.</summary>
internal static class WaveFile
{
    private const int HeaderBytes = 44;

    public static byte[] Encode(AudioClip clip)
    {
        var pcm = clip.ToPcm16();
        var dataBytes = pcm.Length * sizeof(short);
        var bytes = new byte[HeaderBytes + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own eight leading bytes, so 100 samples give 36 + 200 =
        // 236.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderBytes - 8 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], AudioClip.SampleRate);
        // Bytes per second, which must agree with the rate, channel count and sample width written
        // around it.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], AudioClip.SampleRate * sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < pcm.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderBytes + i * 2)..], pcm[i]);
        }

        return bytes;
    }
}
