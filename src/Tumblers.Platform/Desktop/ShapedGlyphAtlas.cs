using Raylib_cs;
using Tumblers.Platform.Logging;

namespace Tumblers.Platform.Desktop;

/// <summary>
/// The glyphs a <see cref="ThaiShaper"/> returns, by glyph id, rasterised on first use into one texture: the
/// font's alternates (raised tone marks, the tail-less yo ying) have no codepoint, so raylib's atlas cannot hold
/// them. New glyphs go to the texture, with fresh mipmaps, before the next draw. The atlas keeps one byte of
/// coverage a pixel and takes its memory with its first glyph, so a face never asked for Thai costs nothing.
/// The pixel side works without a window; <see cref="Upload"/> needs one.
/// </summary>
internal sealed class ShapedGlyphAtlas : IDisposable
{
    /// <summary>Where a glyph lies in the texture and how its image sits on its origin, in ems (y down).</summary>
    public readonly record struct Entry(Rectangle Source, float Left, float Top, float Width, float Height);

    private const int Padding = 2;

    private readonly ThaiShaper _shaper;
    private readonly GlyphRasterizer _rasterizer = new();
    private readonly Dictionary<uint, Entry> _entries = [];
    private byte[]? _coverage;
    private readonly int _pixelsPerEm;
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;
    private bool _dirty;
    private bool _fullLogged;
    private Texture2D _texture;

    public ShapedGlyphAtlas(ThaiShaper shaper, int pixelsPerEm, int size = 1024)
    {
        _shaper = shaper;
        _pixelsPerEm = pixelsPerEm;
        Size = size;
    }

    /// <summary>The texture's width and height in pixels.</summary>
    public int Size { get; }

    /// <summary>How many glyphs have been rasterised.</summary>
    public int Count => _entries.Count;

    public Texture2D Texture => _texture;

    /// <summary>The glyph's place, rasterising it first when new; false for a glyph without ink or when the atlas is full.</summary>
    public bool TryGet(uint glyph, out Entry entry)
    {
        if (_entries.TryGetValue(glyph, out entry))
        {
            return entry.Source.Width > 0f;
        }

        entry = Rasterize(glyph);
        _entries[glyph] = entry;
        return entry.Source.Width > 0f;
    }

    /// <summary>The coverage (0-255) of one pixel of the atlas, for checks.</summary>
    public byte CoverageAt(int x, int y) => _coverage is null ? (byte)0 : _coverage[(y * Size) + x];

    /// <summary>Sends new glyphs to the texture (creating it on first use); needs an open window.</summary>
    public void Upload()
    {
        if (!_dirty || _coverage is null)
        {
            return;
        }

        _dirty = false;
        if (_texture.Id == 0)
        {
            _texture = CoverageTexture.Create(_coverage, Size, Size);
        }
        else
        {
            CoverageTexture.Update(ref _texture, _coverage);
        }
    }

    private Entry Rasterize(uint glyph)
    {
        if (!_shaper.TryInkBox(glyph, out var left, out var top, out var width, out var height))
        {
            return default;
        }

        var pixelWidth = (int)MathF.Ceiling(width * _pixelsPerEm) + (2 * Padding);
        var pixelHeight = (int)MathF.Ceiling(height * _pixelsPerEm) + (2 * Padding);
        if (!Place(pixelWidth, pixelHeight, out var atX, out var atY))
        {
            if (!_fullLogged)
            {
                _fullLogged = true;
                Log.Warning($"The shaped glyph atlas is full at {_entries.Count} glyphs; later glyphs are not drawn");
            }

            return default;
        }

        var originX = Padding - (left * _pixelsPerEm);
        var originY = Padding - (top * _pixelsPerEm);
        var coverage = _rasterizer.Rasterize(sink => _shaper.Outline(glyph, sink), _pixelsPerEm, originX, originY, pixelWidth, pixelHeight);
        _coverage ??= new byte[Size * Size];
        for (var y = 0; y < pixelHeight; y++)
        {
            coverage.AsSpan(y * pixelWidth, pixelWidth).CopyTo(_coverage.AsSpan(((atY + y) * Size) + atX));
        }

        _dirty = true;
        var em = 1f / _pixelsPerEm;
        return new Entry(new Rectangle(atX, atY, pixelWidth, pixelHeight), -originX * em, -originY * em, pixelWidth * em, pixelHeight * em);
    }

    // Shelves of rows, left to right; a pixel of space between glyphs keeps mipmaps from bleeding.
    private bool Place(int width, int height, out int x, out int y)
    {
        if (_shelfX + width > Size)
        {
            _shelfX = 0;
            _shelfY += _shelfHeight + 1;
            _shelfHeight = 0;
        }

        if (width > Size || _shelfY + height > Size)
        {
            x = y = 0;
            return false;
        }

        x = _shelfX;
        y = _shelfY;
        _shelfX += width + 1;
        _shelfHeight = Math.Max(_shelfHeight, height);
        return true;
    }

    public void Dispose()
    {
        if (_texture.Id != 0)
        {
            Raylib.UnloadTexture(_texture);
            _texture = default;
        }
    }
}
