namespace Tumblers.Platform.Rendering;

/// <summary>
/// Small grey patterns made in code, meant to tint a material's colour: white where the surface keeps its
/// colour, darker by up to <c>shade</c> (0 to 1) in the pattern. Every pattern tiles (its last texel runs on
/// into its first), has soft edges so it holds up when filtered, and is the same on every run for the same
/// arguments. The textures repeat, filter between mip levels and are new on each call: share them.
/// </summary>
public static class ProceduralTextures
{
    /// <summary><paramref name="stripes"/> dark bands across u (each as wide as the gap after it), each running along v.</summary>
    public static Texture2D Stripes(int size, int stripes, float shade) =>
        Make(size, shade, (u, v) => Band(u * stripes));

    /// <summary>A chequer of <paramref name="cells"/> × <paramref name="cells"/> squares (an even number, so it tiles), the one at the top left light.</summary>
    public static Texture2D Checkers(int size, int cells, float shade) =>
        Make(size, shade, (u, v) =>
        {
            var a = Band(u * cells * 0.5f);
            var b = Band(v * cells * 0.5f);
            return (a + b) - (2f * a * b);
        });

    /// <summary>
    /// <paramref name="dots"/> × <paramref name="dots"/> round dots, each centred in its cell, of
    /// <paramref name="radius"/> (a fraction of the cell).
    /// </summary>
    public static Texture2D Dots(int size, int dots, float radius, float shade) =>
        Make(size, shade, (u, v) =>
        {
            var x = Fraction(u * dots) - 0.5f;
            var y = Fraction(v * dots) - 0.5f;
            var distance = MathF.Sqrt((x * x) + (y * y));
            return 1f - SmoothStep(radius - 0.06f, radius + 0.06f, distance);
        });

    /// <summary>Soft value noise over <paramref name="cells"/> × <paramref name="cells"/> lattice cells, plus an octave at twice the detail.</summary>
    public static Texture2D Noise(int size, int cells, float shade, int seed) =>
        Make(size, shade, (u, v) => (0.65f * ValueNoise(u * cells, v * cells, cells, seed)) + (0.35f * ValueNoise(u * cells * 2f, v * cells * 2f, cells * 2, seed + 1)));

    private static Texture2D Make(int size, float shade, Func<float, float, float> pattern)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        var texture = new Texture2D(size, size) { Wrap = TextureWrap.Repeat, Filter = TextureFilter.Trilinear };
        var bytes = texture.Bytes;
        var strength = Math.Clamp(shade, 0f, 1f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Sampled at the texel's centre, so a pattern sits the same way at every size.
                var amount = Math.Clamp(pattern((x + 0.5f) / size, (y + 0.5f) / size), 0f, 1f);
                var grey = (byte)MathF.Round(255f * (1f - (strength * amount)));
                var at = ((y * size) + x) * 4;
                bytes[at] = grey;
                bytes[at + 1] = grey;
                bytes[at + 2] = grey;
                bytes[at + 3] = 255;
            }
        }

        texture.Apply();
        return texture;
    }

    private static float Fraction(float value) => value - MathF.Floor(value);

    // 0 over the first half of each unit, 1 over the second, with edges a twentieth of a unit soft.
    private static float Band(float value)
    {
        var f = Fraction(value);
        return SmoothStep(0.45f, 0.55f, f) * (1f - SmoothStep(0.95f, 1.05f, f)) + (1f - SmoothStep(-0.05f, 0.05f, f));
    }

    private static float SmoothStep(float from, float to, float value)
    {
        var t = Math.Clamp((value - from) / (to - from), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    // Value noise on a lattice that wraps every `period` cells, so the texture tiles.
    private static float ValueNoise(float x, float y, int period, int seed)
    {
        var cellX = (int)MathF.Floor(x);
        var cellY = (int)MathF.Floor(y);
        var fx = SmoothStep(0f, 1f, x - cellX);
        var fy = SmoothStep(0f, 1f, y - cellY);
        var top = Lerp(Lattice(cellX, cellY, period, seed), Lattice(cellX + 1, cellY, period, seed), fx);
        var bottom = Lerp(Lattice(cellX, cellY + 1, period, seed), Lattice(cellX + 1, cellY + 1, period, seed), fx);
        return Lerp(top, bottom, fy);
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static float Lattice(int x, int y, int period, int seed)
    {
        var hash = (uint)(((x % period) + period) % period) * 0x8DA6B343u;
        hash ^= (uint)(((y % period) + period) % period) * 0xD8163841u;
        hash ^= (uint)seed * 0xCB1AB31Fu;
        hash ^= hash >> 15;
        hash *= 0x2C1B3C6Du;
        hash ^= hash >> 12;
        return (hash & 0xFFFF) / 65535f;
    }
}
