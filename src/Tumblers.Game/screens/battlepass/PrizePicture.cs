using System.Globalization;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Skins;

namespace Tumblers.BattlePass;

/// <summary>
/// The picture of a battle-pass prize: a heap of coins for soft money, the skin's look for a skin. Other
/// prize types have no picture and are reported.
/// </summary>
public sealed class PrizePicture : Component
{
    /// <summary>Written for a prize type without a picture: {0} the type.</summary>
    public const string UnsupportedTypeMessage = "Type {0} isn't support!!!";

    /// <summary>The coins shown for a soft-money prize.</summary>
    public GameObject? Coins;

    /// <summary>The figure painted for a skin prize.</summary>
    public Image? Skin;

    /// <summary>Paints the figure for a skin (the authored look of the catalogue).</summary>
    public Action<Image, string>? PaintSkin;

    /// <summary>The coin picture's name for a soft-money prize, as <see cref="SpriteSetting"/> gives it.</summary>
    public string? SoftSprite { get; private set; }

    public void Show(BattlePassElement prize, SkinsManager skins, SpriteSetting sprites)
    {
        Coins?.SetActive(false);
        Skin?.GameObject.SetActive(false);
        SoftSprite = null;
        switch (prize.Type)
        {
            case TypePrizeButtlePass.Skin:
                if (skins.GetSkinData(prize.Id) is not null && Skin is not null)
                {
                    PaintSkin?.Invoke(Skin, prize.Id!);
                    Skin.GameObject.SetActive(true);
                }

                break;
            case TypePrizeButtlePass.SoftMoney:
                SoftSprite = sprites.GetSoftSprite(prize.Id ?? string.Empty);
                Coins?.SetActive(true);
                break;
            default:
                Log.Error(string.Format(CultureInfo.InvariantCulture, UnsupportedTypeMessage, prize.Type));
                break;
        }
    }
}
