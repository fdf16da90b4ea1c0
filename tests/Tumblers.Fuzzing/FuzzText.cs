using System.Text;

namespace Tumblers.Fuzzing;

/// <summary>Turning a case's bytes into the text a target takes, and showing them in a report.</summary>
public static class FuzzText
{
    /// <summary>
    /// UTF-8 decoding that keeps what a string can hold and UTF-8 cannot: the three-byte form of a lone
    /// surrogate (ED A0..BF xx) becomes that surrogate, so text targets also meet broken UTF-16. Other
    /// invalid bytes become U+FFFD, as any reader of a file would make them.
    /// </summary>
    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        var text = new StringBuilder(bytes.Length);
        while (!bytes.IsEmpty)
        {
            if (bytes.Length >= 3 && bytes[0] == 0xED && bytes[1] is >= 0xA0 and <= 0xBF && bytes[2] is >= 0x80 and <= 0xBF)
            {
                text.Append((char)(0xD000 | ((bytes[1] & 0x3F) << 6) | (bytes[2] & 0x3F)));
                bytes = bytes[3..];
                continue;
            }

            System.Text.Rune.DecodeFromUtf8(bytes, out var rune, out var consumed);
            text.Append(rune.ToString());
            bytes = bytes[Math.Max(1, consumed)..];
        }

        return text.ToString();
    }

    /// <summary>The bytes of <paramref name="text"/>, lone surrogates in the form <see cref="Decode"/> reads back.</summary>
    public static byte[] Encode(string text)
    {
        var bytes = new List<byte>(text.Length);
        Span<byte> buffer = stackalloc byte[4];
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsSurrogate(text[i]) && !(char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])))
            {
                bytes.Add(0xED);
                bytes.Add((byte)(0x80 | ((text[i] >> 6) & 0x3F)));
                bytes.Add((byte)(0x80 | (text[i] & 0x3F)));
                continue;
            }

            var rune = char.IsHighSurrogate(text[i]) ? new Rune(text[i], text[++i]) : new Rune(text[i]);
            var length = rune.EncodeToUtf8(buffer);
            for (var b = 0; b < length; b++)
            {
                bytes.Add(buffer[b]);
            }
        }

        return [.. bytes];
    }

    /// <summary>A one-line, bounded view of an input for a report: control characters escaped, long runs cut.</summary>
    public static string Preview(ReadOnlySpan<byte> bytes, int maxChars = 600)
    {
        var text = Decode(bytes);
        var shown = new StringBuilder();
        foreach (var c in text)
        {
            if (shown.Length >= maxChars)
            {
                shown.Append($"… ({text.Length} chars in all)");
                break;
            }

            shown.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ when char.IsControl(c) || char.IsSurrogate(c) => $"\\u{(int)c:x4}",
                _ => c.ToString(),
            });
        }

        return shown.ToString();
    }
}
