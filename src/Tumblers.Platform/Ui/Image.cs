using System.Numerics;

namespace Tumblers.Platform.Ui;

/// <summary>
/// A coloured rectangle, or a texture region tinted by <see cref="Graphic.Color"/>: a sprite from an atlas or a
/// render target the game draws into (a character preview). Corners can be rounded and the image can be
/// shown only in part, from the left, as a fill bar.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The texture to draw; none means a plain colour fill.</summary>
    public UiTexture Texture { get; set; }

    /// <summary>A picture to show instead of <see cref="Texture"/>, tinted by the colour; none means the texture or a plain fill.</summary>
    public UiPicture? Picture { get; set; }

    /// <summary>The texture region in 0..1 texture coordinates (x, y, width, height); the whole texture unless set.</summary>
    public Vector4 SourceRect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Corner radius in canvas units (0 = sharp).</summary>
    public float CornerRadius { get; set; }

    /// <summary>How much of the image is shown from the left, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Shows a texture region: <paramref name="region"/> in pixels of the texture (the whole texture when null).</summary>
    public void SetSprite(UiTexture texture, UiRect? region = null)
    {
        Texture = texture;
        if (region is { } r && texture.Width > 0 && texture.Height > 0)
        {
            SourceRect = new Vector4(r.X / texture.Width, r.Y / texture.Height, r.Width / texture.Width, r.Height / texture.Height);
        }
        else
        {
            SourceRect = new Vector4(0f, 0f, 1f, 1f);
        }
    }

    protected internal override void Paint(UiDrawList list, in UiPaintArgs args)
    {
        if (_fillAmount <= 0f)
        {
            return;
        }

        var rect = args.Rect;
        var command = new UiDrawCommand
        {
            Position = rect.Position,
            Size = rect.Size,
            Color = FinalColor(args),
            CornerRadius = CornerRadius * MathF.Min(args.Scale.X, args.Scale.Y),
            FillAmount = _fillAmount,
        };
        if (Picture is not null)
        {
            command.Kind = UiDrawKind.Image;
            command.Picture = Picture;
            command.SourceRect = new Vector4(0f, 0f, 1f, 1f);
        }
        else if (Texture.IsValid)
        {
            command.Kind = UiDrawKind.Image;
            command.Texture = Texture;
            command.SourceRect = SourceRect;
        }
        else
        {
            // A plain fill needs no texture trimming: the rectangle itself is cut.
            command.Kind = UiDrawKind.Rect;
            command.Size = new Vector2(rect.Width * _fillAmount, rect.Height);
        }

        list.Add(command);
    }
}
