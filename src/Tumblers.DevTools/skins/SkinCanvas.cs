using System.Numerics;
using Tumblers.Platform;
using Tumblers.Platform.Rendering;

namespace Tumblers.DevTools.Skins;

/// <summary>
/// A small image painted with shapes given as signed distances in pixels (negative inside), edges smoothed
/// over one pixel. <see cref="WrapX"/> joins the left and right edges, for a band that wraps a body.
/// </summary>
internal sealed class SkinCanvas(int width, int height, bool wrapX)
{
    private readonly Vector4[] _pixels = new Vector4[width * height];

    public int Width { get; } = width;

    public int Height { get; } = height;

    public bool WrapX { get; } = wrapX;

    public void Fill(Color color)
    {
        Array.Fill(_pixels, new Vector4(color.R, color.G, color.B, 1f));
    }

    /// <summary>Paints <paramref name="color"/> where <paramref name="distance"/> (of a pixel centre) is below zero.</summary>
    public void Paint(Func<Vector2, float> distance, Color color)
    {
        var paint = new Vector3(color.R, color.G, color.B);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var coverage = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }

                ref var pixel = ref _pixels[(y * Width) + x];
                var mixed = Vector3.Lerp(new Vector3(pixel.X, pixel.Y, pixel.Z), paint, coverage);
                pixel = new Vector4(mixed, 1f);
            }
        }
    }

    /// <summary>The offset from <paramref name="centre"/> to <paramref name="p"/>, the short way round when the band wraps.</summary>
    public Vector2 Offset(Vector2 p, Vector2 centre)
    {
        var d = p - centre;
        if (WrapX)
        {
            d.X -= Width * MathF.Round(d.X / Width);
        }

        return d;
    }

    /// <summary>Turns the canvas upside down: painted with its top row first, stored with its bottom row first (texture v runs up).</summary>
    public void FlipRows()
    {
        for (var y = 0; y < Height / 2; y++)
        {
            var top = _pixels.AsSpan(y * Width, Width);
            var bottom = _pixels.AsSpan((Height - 1 - y) * Width, Width);
            var swap = top.ToArray();
            bottom.CopyTo(top);
            swap.CopyTo(bottom);
        }
    }

    /// <summary>Copies the canvas into <paramref name="target"/> with its top-left texel at (<paramref name="left"/>, <paramref name="top"/>).</summary>
    public void CopyTo(Texture2D target, int left, int top)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var p = _pixels[(y * Width) + x];
                target.SetPixel(left + x, top + y, new Color(p.X, p.Y, p.Z, 1f));
            }
        }
    }

    public Texture2D ToTexture()
    {
        var texture = new Texture2D(Width, Height);
        CopyTo(texture, 0, 0);
        texture.Apply();
        return texture;
    }

    public static float Circle(Vector2 d, float radius) => d.Length() - radius;

    public static float Ellipse(Vector2 d, Vector2 radii)
    {
        var scaled = new Vector2(d.X / radii.X, d.Y / radii.Y);
        return (scaled.Length() - 1f) * MathF.Min(radii.X, radii.Y);
    }

    public static float Box(Vector2 d, Vector2 half)
    {
        var q = Vector2.Abs(d) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }

    /// <summary>A line from <paramref name="a"/> to <paramref name="b"/> with round ends, <paramref name="thickness"/> across.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float thickness)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - (ba * h)).Length() - (thickness * 0.5f);
    }

    /// <summary>A five-pointed star standing upright, points at <paramref name="radius"/>.</summary>
    public static float Star(Vector2 d, float radius)
    {
        // Folded into one point's wedge, then measured against that point's edge.
        var k1 = new Vector2(0.809016994f, -0.587785252f);
        var k2 = new Vector2(-k1.X, k1.Y);
        var p = new Vector2(MathF.Abs(d.X), -d.Y);
        p -= 2f * MathF.Max(Vector2.Dot(k1, p), 0f) * k1;
        p -= 2f * MathF.Max(Vector2.Dot(k2, p), 0f) * k2;
        p.X = MathF.Abs(p.X);
        p.Y -= radius;
        var ba = (0.45f * new Vector2(-k1.Y, k1.X)) - new Vector2(0f, 1f);
        var h = Math.Clamp(Vector2.Dot(p, ba) / Vector2.Dot(ba, ba), 0f, radius);
        return (p - (ba * h)).Length() * MathF.Sign((p.Y * ba.X) - (p.X * ba.Y));
    }
}
