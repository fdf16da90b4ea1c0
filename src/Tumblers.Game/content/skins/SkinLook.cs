using Tumblers.Platform;

namespace Tumblers.Content;

/// <summary>A pattern painted over a skin's body band. Coordinates run 0..1 around the body (the front at 0.5) and down it.</summary>
public enum BodyPattern
{
    /// <summary>An oval on the front between <see cref="BodyLayer.From"/> and <see cref="BodyLayer.To"/>, <see cref="BodyLayer.Size"/> wide.</summary>
    Belly,

    /// <summary>A band all round from <see cref="BodyLayer.From"/> to <see cref="BodyLayer.To"/>.</summary>
    Band,

    /// <summary><see cref="BodyLayer.Count"/> stripes across, <see cref="BodyLayer.Size"/> of each period coloured.</summary>
    Stripes,

    /// <summary><see cref="BodyLayer.Count"/> stripes up and down.</summary>
    Ribs,

    /// <summary><see cref="BodyLayer.Count"/> jagged stripes up and down, a tiger's.</summary>
    Zigzag,

    /// <summary>Rows of round dots, <see cref="BodyLayer.Count"/> round the body, of radius <see cref="BodyLayer.Size"/>.</summary>
    Dots,

    /// <summary>Overlapping scale arcs, <see cref="BodyLayer.Count"/> round the body.</summary>
    Scales,

    /// <summary><see cref="BodyLayer.Count"/> five-pointed stars strewn over the band.</summary>
    Stars,

    /// <summary>A column of <see cref="BodyLayer.Count"/> buttons down the front.</summary>
    Buttons,

    /// <summary>A badge on the chest: a star of radius <see cref="BodyLayer.Size"/>.</summary>
    Emblem,

    /// <summary>A wavy edge: everything below a wave around <see cref="BodyLayer.From"/>.</summary>
    Hem,

    /// <summary>A grid of panel seams and rivets, <see cref="BodyLayer.Count"/> panels round.</summary>
    Panels,
}

/// <summary>One layer of a body band.</summary>
public sealed record BodyLayer(BodyPattern Pattern, Color Color, float From = 0f, float To = 1f, int Count = 8, float Size = 0.5f, Color[]? Colors = null);

/// <summary>How a face's eyes look.</summary>
public enum FaceEyes
{
    Round,
    Dots,
    Happy,
    Wink,
    Sleepy,
    Visor,
    Shades,
    Patch,
}

/// <summary>How a face's mouth looks.</summary>
public enum FaceMouth
{
    Smile,
    Grin,
    Open,
    Flat,
    Tongue,
    Fangs,
    Beak,
}

/// <summary>What else a face wears.</summary>
[Flags]
public enum FaceExtras
{
    None = 0,
    Cheeks = 1,
    Moustache = 2,
    Beard = 4,
    AngryBrows = 8,
    EyeRings = 16,
    Stitches = 32,
    Mask = 64,
    Muzzle = 128,
}

/// <summary>A face: the plate's colour, its eyes, mouth and extras, and the colour of hair, masks and patches.</summary>
public sealed record FaceLook(Color Plate, FaceEyes Eyes, FaceMouth Mouth, FaceExtras Extras = FaceExtras.None, Color? Accent = null);

/// <summary>How one skin looks: its body band's base colour and layers, and its face.</summary>
public sealed record SkinLook(string IdSkin, Color Body, BodyLayer[] Layers, FaceLook Face);
