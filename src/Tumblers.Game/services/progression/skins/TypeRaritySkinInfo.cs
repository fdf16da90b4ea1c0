using Tumblers.Platform;

namespace Tumblers.Skins;

/// <summary>How a rarity is shown: its display name term and its badge colour.</summary>
public sealed class TypeRaritySkinInfo
{
    public TypeRaritySkin TypeRaritySkin;

    /// <summary>The term of the rarity's display name ("Rarity.&lt;Name&gt;"); empty for an unconfigured rarity.</summary>
    public string Name = string.Empty;

    public Color Color = Color.White;
}
