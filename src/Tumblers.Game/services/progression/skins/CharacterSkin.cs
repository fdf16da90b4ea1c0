using System.Drawing;

namespace Tumblers.Skins;

/// <summary>
/// One region of a skin texture atlas, in the atlas's normalised coordinates (x, y, width, height in 0..1).
/// A region of zero width has not been filled yet: the skin service copies the packed atlas's regions
/// into its records once per run.
/// </summary>
public sealed class CharacterSkin
{
    public RectangleF skinRect;

    /// <summary>What a record reads when nothing has filled it yet.</summary>
    public bool IsPacked => skinRect.Width > 0f;
}
