using System.Globalization;

namespace Tumblers.Platform;

/// <summary>
/// A colour with red, green, blue and alpha in 0..1 (alpha 1 is opaque). Renderers take it packed
/// through <see cref="ToRgba32"/>.
/// </summary>
public readonly struct Color : IEquatable<Color>
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);

    /// <summary>Fully transparent black.</summary>
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Cyan = new(0f, 1f, 1f);
    public static readonly Color Magenta = new(1f, 0f, 1f);
    public static readonly Color Orange = new(1f, 0.5f, 0f);
    public static readonly Color Pink = new(1f, 0.41f, 0.71f);

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public float R { get; }
    public float G { get; }
    public float B { get; }
    public float A { get; }

    /// <summary>A colour from 0..255 channels.</summary>
    public static Color FromRgba(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// A colour from "#RRGGBB" (opaque) or "#RRGGBBAA", hex digits in either case.
    /// </summary>
    /// <exception cref="ArgumentException">The text is not in one of those two forms.</exception>
    public static Color FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        if ((hex.Length != 7 && hex.Length != 9) || hex[0] != '#'
            || !uint.TryParse(hex.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            throw new ArgumentException($"'{hex}' is not a colour of the form #RRGGBB or #RRGGBBAA.", nameof(hex));
        }

        if (hex.Length == 7)
        {
            value = (value << 8) | 0xFFu;
        }

        return FromRgba((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
    }

    /// <summary>The colour <paramref name="t"/> of the way from <paramref name="from"/> to <paramref name="to"/>, t clamped to 0..1.</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            from.R + ((to.R - from.R) * t),
            from.G + ((to.G - from.G) * t),
            from.B + ((to.B - from.B) * t),
            from.A + ((to.A - from.A) * t));
    }

    /// <summary>This colour with another alpha.</summary>
    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>
    /// The colour as 0xRRGGBBAA, each channel clamped to 0..1 and rounded to 0..255: the layout raylib's
    /// GetColor takes, and the same digits <see cref="FromHex"/> reads.
    /// </summary>
    public uint ToRgba32() =>
        ((uint)ToByte(R) << 24) | ((uint)ToByte(G) << 16) | ((uint)ToByte(B) << 8) | ToByte(A);

    public bool Equals(Color other) =>
        R.Equals(other.R) && G.Equals(other.G) && B.Equals(other.B) && A.Equals(other.A);

    public override bool Equals(object? obj) => obj is Color other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(R, G, B, A);

    /// <summary>"#RRGGBBAA".</summary>
    public override string ToString() => "#" + ToRgba32().ToString("X8", CultureInfo.InvariantCulture);

    public static bool operator ==(Color left, Color right) => left.Equals(right);

    public static bool operator !=(Color left, Color right) => !left.Equals(right);

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
