using System.Globalization;
using Tumblers.Platform.Logging;

namespace Tumblers;

/// <summary>The icons of the currencies and of advert buttons (authored; see content/).</summary>
public sealed class SpriteSetting
{
    /// <summary>The id of the soft-money icon the purchase panel shows.</summary>
    public const string MainSoftId = "MainSoft";

    public List<SpriteItem> SoftMonies = [];

    /// <summary>The icon shown on advert buttons (an asset name).</summary>
    public string? AdSprite;

    /// <summary>The icon of the item <paramref name="id"/>; the first item's (with an error) when none matches, null when there are none.</summary>
    public string? GetSoftSprite(string id)
    {
        foreach (var item in SoftMonies)
        {
            if (item.Id == id)
            {
                return item.Icon;
            }
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture, "Sprite for id {0} isn't find!!!", id));
        return SoftMonies.Count > 0 ? SoftMonies[0].Icon : null;
    }

    /// <summary>One currency icon: an id and the icon's asset name.</summary>
    public sealed class SpriteItem
    {
        public string Id = string.Empty;

        public string? Icon;
    }
}
