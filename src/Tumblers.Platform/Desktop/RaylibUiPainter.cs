/*
 * Turns a list of interface draw commands into raylib calls in list order, so later commands cover
 * earlier ones. Paint sends each command to the handler for its kind, and those handlers share
 * three pieces of state. The texture table is filled by registering and read when an image is
 * painted; the clip stack lives across the commands of one Paint and is empty when it finishes;
 * the line list is scratch for a single text command. A texture must be registered before a
 * command names its handle, while a picture carried by a command is uploaded and registered on
 * demand.
 */
using System.Numerics;
using Raylib_cs;
using Tumblers.Platform.Ui;
using RaylibColor = Raylib_cs.Color;

namespace Tumblers.Platform.Desktop;

/// <summary>
/// Paints a <see cref="UiDrawList"/> with raylib: rounded rectangles and outlines, textures and render
/// targets (with fill amounts), nested clip rectangles and text (alignment, wrapping, outline, shadow).
/// Textures reach the list as <see cref="UiTexture"/> handles made by <see cref="Register(Texture2D)"/>.
/// Main thread only, between the window's begin and end of drawing; painting allocates nothing.
/// </summary>
public sealed class RaylibUiPainter(FontLibrary fonts)
{
    /// <summary>
    /// The flag is set for render targets, and Image reads it to mirror the source rectangle.
    /// </summary>
    private readonly record struct Entry(Texture2D Texture, bool FlippedVertically);

    /// <summary>
    /// Directions of length one, the diagonals using 0.7071 (one over the square root of two), so
    /// each outline copy lies equally far from the text. An outline width of 2 moves a diagonal
    /// copy about 1.41 pixels on each axis.
    /// </summary>
    private static readonly Vector2[] OutlineDirections =
    [
        new(-1, 0), new(1, 0), new(0, -1), new(0, 1),
        new(-0.7071f, -0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, 0.7071f),
    ];

    private readonly Dictionary<int, Entry> _textures = [];
    private readonly Dictionary<UiPicture, UiTexture> _pictures = [];
    /// <summary>
    /// Each entry is already cut to the one below it, so the last entry alone is the clip in force
    /// and a pop needs no recalculation.
    /// </summary>
    private readonly List<Rectangle> _clips = [];
    /// <summary>
    /// Reused by each text command to avoid allocating; its contents hold only until the next Break
    /// clears them.
    /// </summary>
    private readonly List<TextLine> _lines = [];
    /// <summary>
    /// Counting starts at 1 and only goes up, so handle 0 names no registered texture and a
    /// forgotten handle is not passed on to a new one.
    /// </summary>
    private int _nextHandle = 1;

    public FontLibrary Fonts { get; } = fonts;

    /// <summary>Makes a loaded texture paintable; the caller keeps owning (and unloads) it.</summary>
    public UiTexture Register(Texture2D texture) => Add(new Entry(texture, false));

    /// <summary>Makes a render target's colour texture paintable, the right way up.</summary>
    public UiTexture Register(RenderTexture2D target) => Add(new Entry(target.Texture, true));

    /// <summary>Forgets a handle; images that still name it paint nothing.</summary>
    public void Unregister(UiTexture texture) => _textures.Remove(texture.Handle);

    /// <summary>Paints every command of <paramref name="list"/> in order; clips left open at the end are closed.</summary>
    public void Paint(UiDrawList list)
    {
        foreach (ref readonly var command in list.Commands)
        {
            switch (command.Kind)
            {
                case UiDrawKind.Rect:
                    FillRect(command.Position, command.Size, command.CornerRadius, Convert(command.Color));
                    break;
                case UiDrawKind.RectOutline:
                    Outline(command);
                    break;
                case UiDrawKind.Image:
                    Image(command);
                    break;
                case UiDrawKind.Text:
                    Text(command);
                    break;
                case UiDrawKind.PushClip:
                    PushClip(command.Position, command.Size);
                    break;
                case UiDrawKind.PopClip:
                    PopClip();
                    break;
            }
        }

        // Raylib has one scissor rectangle, not a stack, so a single end call is enough however
        // many clips were left open. A balanced list has already ended it in its last PopClip.
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Raylib.EndScissorMode();
        }
    }

    internal static RaylibColor Convert(Color color) => new(Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A));

    private UiTexture Add(Entry entry)
    {
        var handle = _nextHandle++;
        _textures[handle] = entry;
        return new UiTexture(handle, entry.Texture.Width, entry.Texture.Height);
    }

    /// <summary>The texture of <paramref name="picture"/>, uploaded the first time it is painted (kept until the window closes).</summary>
    private unsafe UiTexture TextureOf(UiPicture picture)
    {
        if (_pictures.TryGetValue(picture, out var uploaded))
        {
            return uploaded;
        }

        // Raylib reads Width × Height × 4 bytes through the raw pointer, so the decoded data must
        // be that long: 8192 bytes for a 64 by 32 picture.
        var pixels = picture.DecodePixels();
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            // LoadTextureFromImage copies the texels, so the image may point into pinned managed memory.
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // Registering puts the texture in the table that Image searches straight after this method
        // returns.
        uploaded = Register(texture);
        _pictures[picture] = uploaded;
        return uploaded;
    }

    private static void FillRect(Vector2 position, Vector2 size, float radius, RaylibColor color)
    {
        if (size.X <= 0f || size.Y <= 0f)
        {
            return;
        }

        var rect = new Rectangle(position, size);
        var roundness = Roundness(size, radius);
        if (roundness > 0f)
        {
            // Zero segments lets raylib pick enough for the corner's size.
            Raylib.DrawRectangleRounded(rect, roundness, 0, color);
        }
        else
        {
            Raylib.DrawRectangleRec(rect, color);
        }
    }

    private static void Outline(in UiDrawCommand command)
    {
        var thickness = command.Thickness;
        var size = command.Size;
        if (thickness <= 0f || size.X <= 0f || size.Y <= 0f)
        {
            return;
        }

        var color = Convert(command.Color);
        // Capped at half the shorter side so the inset rectangle cannot go negative: a 10 by 6 box
        // with thickness 5 gets 3, leaving an inner 4 by 0.
        thickness = MathF.Min(thickness, MathF.Min(size.X, size.Y) * 0.5f);
        if (command.CornerRadius <= 0f)
        {
            Raylib.DrawRectangleLinesEx(new Rectangle(command.Position, size), thickness, color);
            return;
        }

        // Raylib strokes rounded outlines outside the rectangle; keep ours inside the command's bounds.
        var inner = new Rectangle(command.Position + new Vector2(thickness), size - new Vector2(2f * thickness));
        // The stroke adds its thickness back outside the inner curve, so radius 8 with thickness 2
        // becomes 6 inside and 8 at the outer edge.
        var innerRadius = MathF.Max(0f, command.CornerRadius - thickness);
        Raylib.DrawRectangleRoundedLinesEx(inner, Roundness(new Vector2(inner.Width, inner.Height), innerRadius), 0, thickness, color);
    }

    private void Image(in UiDrawCommand command)
    {
        // Fill cuts the target and the source width alike, so the picture is cropped from the
        // right and not squeezed: 200 pixels at 0.25 paints the left quarter, 50 pixels wide.
        var fill = Math.Clamp(command.FillAmount, 0f, 1f);
        var size = command.Size with { X = command.Size.X * fill };
        if (size.X <= 0f || size.Y <= 0f)
        {
            return;
        }

        // A picture takes precedence over a texture handle when the command has both.
        var handle = command.Picture is { } picture ? TextureOf(picture) : command.Texture;
        if (!handle.IsValid)
        {
            // An image without a texture is a flat tinted panel.
            FillRect(command.Position, size, command.CornerRadius, Convert(command.Color));
            return;
        }

        if (!_textures.TryGetValue(handle.Handle, out var entry))
        {
            return;
        }

        var uv = command.SourceRect;
        // A source rectangle without area, such as the default value, means the whole texture.
        if (uv.Z <= 0f || uv.W <= 0f)
        {
            uv = new Vector4(0f, 0f, 1f, 1f);
        }

        var width = entry.Texture.Width;
        var height = entry.Texture.Height;
        var source = new Rectangle(uv.X * width, uv.Y * height, uv.Z * fill * width, uv.W * height);
        // The negative height makes raylib flip the rows, and the start is mirrored to match: in a
        // texture 100 high, a source at 25 with height 25 becomes 50 with height -25.
        if (entry.FlippedVertically)
        {
            // Render targets are stored bottom row first.
            source = new Rectangle(source.X, height - source.Y - source.Height, source.Width, -source.Height);
        }

        Raylib.DrawTexturePro(entry.Texture, source, new Rectangle(command.Position, size), Vector2.Zero, 0f, Convert(command.Color));
    }

    private void Text(in UiDrawCommand command)
    {
        if (string.IsNullOrEmpty(command.Text) || command.FontSize <= 0f)
        {
            return;
        }

        var text = command.Text.AsSpan();
        // The lines are stored as positions in this text, so DrawLines must be given the same
        // span.
        TextLayout.Break(text, Fonts, command.Font, command.FontSize, command.Wrap, command.Size.X, _lines);
        var lineHeight = Fonts.LineHeight(command.Font, command.FontSize);
        var blockHeight = lineHeight * _lines.Count;
        // In a box 100 high, two lines of 20 centre 30 below its top. A block taller than the box
        // gets a negative offset and overflows both ends equally.
        var top = command.VerticalAlign switch
        {
            TextVerticalAlign.Middle => command.Position.Y + (command.Size.Y - blockHeight) * 0.5f,
            TextVerticalAlign.Bottom => command.Position.Y + command.Size.Y - blockHeight,
            _ => command.Position.Y,
        };

        var effect = command.EffectColor;
        // The effect is drawn first so that the text covers it. A shadow offset rules out the
        // outline, even when an outline width is set as well.
        if (effect.A > 0f && command.ShadowOffset != Vector2.Zero)
        {
            DrawLines(command, text, top, lineHeight, command.ShadowOffset, Convert(effect));
        }
        else if (effect.A > 0f && command.OutlineWidth > 0f)
        {
            var effectColor = Convert(effect);
            foreach (var direction in OutlineDirections)
            {
                DrawLines(command, text, top, lineHeight, direction * command.OutlineWidth, effectColor);
            }
        }

        DrawLines(command, text, top, lineHeight, Vector2.Zero, Convert(command.Color));
    }

    /// <summary>
    /// Aligns each line by its own measured width, then adds the offset, so effect copies keep the
    /// exact layout of the main text.
    /// </summary>
    private void DrawLines(in UiDrawCommand command, ReadOnlySpan<char> text, float top, float lineHeight, Vector2 offset, RaylibColor color)
    {
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            var x = command.Align switch
            {
                TextAlign.Center => command.Position.X + (command.Size.X - line.Width) * 0.5f,
                TextAlign.Right => command.Position.X + command.Size.X - line.Width,
                _ => command.Position.X,
            };
            var position = new Vector2(x, top + i * lineHeight) + offset;
            Fonts.Draw(text.Slice(line.Start, line.Length), command.Font, command.FontSize, position, color);
        }
    }

    private void PushClip(Vector2 position, Vector2 size)
    {
        // Negative sizes become zero, giving a clip that hides everything instead of an inverted
        // rectangle.
        var rect = new Rectangle(position, Vector2.Max(size, Vector2.Zero));
        if (_clips.Count > 0)
        {
            rect = Intersect(rect, _clips[^1]);
        }

        _clips.Add(rect);
        Scissor(rect);
    }

    private void PopClip()
    {
        // A pop without a matching push is ignored.
        if (_clips.Count == 0)
        {
            return;
        }

        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count > 0)
        {
            // Starting scissor mode again replaces the current rectangle, which brings back the
            // enclosing clip.
            Scissor(_clips[^1]);
        }
        else
        {
            Raylib.EndScissorMode();
        }
    }

    private static void Scissor(Rectangle rect)
    {
        // Whole pixels that the rectangle covers at least half of, like the rasteriser's own edges.
        var left = (int)MathF.Round(rect.X);
        var top = (int)MathF.Round(rect.Y);
        var right = (int)MathF.Round(rect.X + rect.Width);
        var bottom = (int)MathF.Round(rect.Y + rect.Height);
        Raylib.BeginScissorMode(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    /// <summary>
    /// Rectangles that do not overlap give a zero size, not a negative one: spans 0 to 10 and 20 to
    /// 30 yield left 20, width 0.
    /// </summary>
    internal static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var left = MathF.Max(a.X, b.X);
        var top = MathF.Max(a.Y, b.Y);
        var right = MathF.Min(a.X + a.Width, b.X + b.Width);
        var bottom = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(left, top, MathF.Max(0f, right - left), MathF.Max(0f, bottom - top));
    }

    /// <summary>
    /// Raylib takes roundness as the radius over half the shorter side. A 100 by 40 box with radius
    /// 10 gives 0.5; radius 30 would give 1.5 and is capped at 1, fully round ends.
    /// </summary>
    private static float Roundness(Vector2 size, float radius)
    {
        var shortest = MathF.Min(size.X, size.Y);
        return radius <= 0f || shortest <= 0f ? 0f : MathF.Min(1f, 2f * radius / shortest);
    }

    /// <summary>
    /// Out-of-range channels saturate instead of wrapping: 0.5 gives 128, and 1.2 gives 306,
    /// clamped to 255.
    /// </summary>
    private static byte Byte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);
}
