using System.Numerics;

namespace Tumblers.Platform.Ui;

/// <summary>
/// A string drawn in the element's rectangle: font, size in canvas units, colour, alignment, word
/// wrapping, an outline or a drop shadow, and optionally the largest size between
/// <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> that fits the rectangle. Layout measures it with
/// the UI system's text measurer, so a size fitter or layout group can size to it. Text does not catch the
/// pointer unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private UiFont _font;
    private float _fontSize = 32f;
    private bool _wrap;
    private bool _bestFit;
    private float _minFontSize = 10f;
    private float _maxFontSize = 64f;

    public Text() => RaycastTarget = false;

    /// <summary>The string shown (never null).</summary>
    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (!ReferenceEquals(_value, value) && _value != value)
            {
                _value = value;
                MarkLayoutDirty();
            }
        }
    }

    public UiFont Font
    {
        get => _font;
        set => SetLayoutField(ref _font, value);
    }

    /// <summary>Size in canvas units; the size used unless <see cref="BestFit"/>.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => SetLayoutField(ref _fontSize, value);
    }

    public TextAlign Align { get; set; } = TextAlign.Left;

    public TextVerticalAlign VerticalAlign { get; set; } = TextVerticalAlign.Top;

    /// <summary>Breaks lines at spaces to fit the width (explicit line breaks always break).</summary>
    public bool Wrap
    {
        get => _wrap;
        set => SetLayoutField(ref _wrap, value);
    }

    /// <summary>Colour of the outline or shadow; transparent for none.</summary>
    public Color EffectColor { get; set; } = Color.Clear;

    /// <summary>Outline width in canvas units; used when <see cref="ShadowOffset"/> is zero.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>A drop shadow's offset in canvas units (y down); zero for an outline instead.</summary>
    public Vector2 ShadowOffset { get; set; }

    /// <summary>Shrinks or grows the text to the largest size in <see cref="MinFontSize"/>..<see cref="MaxFontSize"/> that fits.</summary>
    public bool BestFit
    {
        get => _bestFit;
        set => SetLayoutField(ref _bestFit, value);
    }

    public float MinFontSize
    {
        get => _minFontSize;
        set => SetLayoutField(ref _minFontSize, value);
    }

    public float MaxFontSize
    {
        get => _maxFontSize;
        set => SetLayoutField(ref _maxFontSize, value);
    }

    /// <summary>The size drawn, in canvas units: <see cref="FontSize"/>, or the fitted size after a layout with <see cref="BestFit"/>.</summary>
    public float DrawnFontSize => _bestFit ? FittedSize ?? _maxFontSize : _fontSize;

    internal float? FittedSize { get; set; }

    protected internal override void Paint(UiDrawList list, in UiPaintArgs args)
    {
        if (_value.Length == 0)
        {
            return;
        }

        var scale = args.Scale.Y;
        var command = new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            Position = args.Rect.Position,
            Size = args.Rect.Size,
            Color = FinalColor(args),
            Text = _value,
            Font = _font,
            FontSize = DrawnFontSize * scale,
            Align = Align,
            VerticalAlign = VerticalAlign,
            Wrap = _wrap,
        };
        if (EffectColor.A > 0f)
        {
            command.EffectColor = Multiply(EffectColor, Color.White, args.Alpha * args.Tint.A);
            command.OutlineWidth = OutlineWidth * scale;
            command.ShadowOffset = ShadowOffset * args.Scale;
        }

        list.Add(command);
    }
}
