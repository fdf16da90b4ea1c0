using System.Numerics;

namespace Tumblers.Platform.Ui;

/// <summary>What one UI draw command paints.</summary>
public enum UiDrawKind
{
    /// <summary>A filled rectangle with optional rounded corners.</summary>
    Rect,

    /// <summary>A rectangle outline with optional rounded corners, <see cref="UiDrawCommand.Thickness"/> pixels wide.</summary>
    RectOutline,

    /// <summary>A texture region (sprite or render target) stretched over the rectangle, tinted.</summary>
    Image,

    /// <summary>A run of text laid out inside the rectangle.</summary>
    Text,

    /// <summary>Limits the following commands to the rectangle (intersected with the current limit).</summary>
    PushClip,

    /// <summary>Ends the innermost <see cref="PushClip"/>.</summary>
    PopClip,
}

/// <summary>Horizontal placement of text inside its rectangle.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>Vertical placement of text inside its rectangle.</summary>
public enum TextVerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>
/// One command of a UI frame, in screen pixels (origin top left, y down). A plain struct so a frame's
/// list is built without allocating; strings are referenced, not copied.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;

    /// <summary>Top-left corner and size in screen pixels.</summary>
    public Vector2 Position;
    public Vector2 Size;

    /// <summary>Fill, tint or text colour (premultiplied alpha is not used: plain RGBA in 0..1).</summary>
    public Color Color;

    /// <summary>Corner radius in pixels for rectangles (0 = sharp).</summary>
    public float CornerRadius;

    /// <summary>Outline width for <see cref="UiDrawKind.RectOutline"/>.</summary>
    public float Thickness;

    /// <summary>The texture for <see cref="UiDrawKind.Image"/>: a backend handle (see <see cref="UiTexture"/>).</summary>
    public UiTexture Texture;

    /// <summary>For <see cref="UiDrawKind.Image"/>: a picture the backend uploads the first time it paints it (then <see cref="Texture"/> is unused).</summary>
    public UiPicture? Picture;

    /// <summary>The texture region in 0..1 texture coordinates (x, y, width, height).</summary>
    public Vector4 SourceRect;

    /// <summary>For images: how much is shown (0..1) from left to right, for fill bars.</summary>
    public float FillAmount;

    /// <summary>Text to draw and its look.</summary>
    public string? Text;
    public UiFont Font;
    public float FontSize;
    public TextAlign Align;
    public TextVerticalAlign VerticalAlign;
    public bool Wrap;

    /// <summary>Text outline (or shadow when <see cref="ShadowOffset"/> is not zero) colour; transparent for none.</summary>
    public Color EffectColor;
    public float OutlineWidth;
    public Vector2 ShadowOffset;
}

/// <summary>
/// A frame of UI drawing, in painting order (later commands on top). The UI builds it every frame; a
/// backend (the window) paints it, the headless backend ignores it, and tests can read it.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _commands = new UiDrawCommand[256];

    public int Count { get; private set; }

    public ref readonly UiDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            return ref _commands[index];
        }
    }

    public ReadOnlySpan<UiDrawCommand> Commands => _commands.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in UiDrawCommand command)
    {
        if (Count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        _commands[Count++] = command;
    }
}

/// <summary>A texture a backend can paint: an opaque handle and its size in pixels. Default means "none".</summary>
public readonly record struct UiTexture(int Handle, int Width, int Height)
{
    public bool IsValid => Handle != 0;
}

/// <summary>A loaded font: an opaque backend handle (0 is the backend's default font).</summary>
public readonly record struct UiFont(int Handle);

/// <summary>
/// Measures text the way the backend will draw it, so layout (wrapping, fitting) matches the pixels. The
/// window backend measures with its loaded fonts; the headless one with fixed proportional metrics.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of <paramref name="text"/> on one line.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, UiFont font, float fontSize);

    /// <summary>Distance between two baselines, in pixels.</summary>
    float LineHeight(UiFont font, float fontSize);
}

/// <summary>Text metrics without a window: every glyph is 0.55 em wide and a line 1.25 em high.</summary>
public sealed class FixedTextMeasurer : ITextMeasurer
{
    public static FixedTextMeasurer Instance { get; } = new();

    public Vector2 Measure(ReadOnlySpan<char> text, UiFont font, float fontSize) =>
        new(text.Length * fontSize * 0.55f, LineHeight(font, fontSize));

    public float LineHeight(UiFont font, float fontSize) => fontSize * 1.25f;
}
