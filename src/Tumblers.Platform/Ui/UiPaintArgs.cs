using System.Numerics;

namespace Tumblers.Platform.Ui;

/// <summary>What a <see cref="Graphic"/> needs to paint itself this frame.</summary>
public readonly struct UiPaintArgs
{
    public UiPaintArgs(UiRect rect, Vector2 scale, float alpha, Color tint, ITextMeasurer measurer)
    {
        Rect = rect;
        Scale = scale;
        Alpha = alpha;
        Tint = tint;
        Measurer = measurer;
    }

    /// <summary>The element's rectangle in screen pixels.</summary>
    public UiRect Rect { get; }

    /// <summary>Screen pixels per canvas unit on each axis.</summary>
    public Vector2 Scale { get; }

    /// <summary>The opacity the canvas groups above leave, 0..1.</summary>
    public float Alpha { get; }

    /// <summary>The colour a control multiplies its graphic by (white when none).</summary>
    public Color Tint { get; }

    public ITextMeasurer Measurer { get; }
}
