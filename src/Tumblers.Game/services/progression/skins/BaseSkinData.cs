namespace Tumblers.Skins;

/// <summary>
/// A skin of the catalogue. Skins order by rarity, commonest first; the order among skins of one rarity
/// is left open, so sorting by it is not stable.
/// </summary>
public class BaseSkinData : IComparable, IComparable<BaseSkinData>
{
    /// <summary>Unique in the catalogue; also names the skin's term "Skin.&lt;id&gt;.Name".</summary>
    public string IdSkin = string.Empty;

    /// <summary>The image lists and pop-ups show (an asset name).</summary>
    public string? PreviewImage;

    public TypeRaritySkin RaritySkin;

    /// <summary>Nothing, or anything that is not a skin, counts as greater.</summary>
    public int CompareTo(object? obj) => obj is BaseSkinData other ? CompareTo(other) : -1;

    public int CompareTo(BaseSkinData? other) => other is null ? -1 : RaritySkin.CompareTo(other.RaritySkin);

    public override string ToString() => $"{IdSkin} ({RaritySkin})";
}
