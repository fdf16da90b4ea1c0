namespace Tumblers.Platform.Ui;

/// <summary>
/// Something the UI draws in its rectangle: the base of <see cref="Image"/> and <see cref="Text"/>, and of
/// a game's own graphics. A graphic with <see cref="RaycastTarget"/> is what the pointer hits; the hit then
/// goes to the nearest handler on its object or above it.
/// </summary>
public abstract class Graphic : UiBehaviour
{
    /// <summary>The colour (and opacity) the graphic is drawn in; white unless set.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer hits this graphic (and so the controls it belongs to).</summary>
    public virtual bool RaycastTarget { get; set; } = true;

    /// <summary>The control tinting this graphic with its state colours, if any.</summary>
    internal Selectable? TintSource { get; set; }

    /// <summary>Adds this graphic's draw commands; <paramref name="args"/> carry the screen rectangle and scale.</summary>
    protected internal abstract void Paint(UiDrawList list, in UiPaintArgs args);

    /// <summary>The colour times the tint, with the branch's opacity applied.</summary>
    protected Color FinalColor(in UiPaintArgs args) => Multiply(Color, args.Tint, args.Alpha);

    internal static Color Multiply(Color color, Color tint, float alpha) =>
        new(color.R * tint.R, color.G * tint.G, color.B * tint.B, color.A * tint.A * alpha);

    internal override void AttachTo(RectTransform rect, bool attach)
    {
        var slot = rect.Graphic;
        Slot(ref slot, this, attach);
        rect.Graphic = slot;
    }
}
