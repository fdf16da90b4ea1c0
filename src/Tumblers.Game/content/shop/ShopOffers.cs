/*
 * Holds the shop's fixed data as two factories: one builds the product configuration, the other
 * the icon table its money products refer to. The two are joined by icon ids, and the packs name
 * skins by the ids in SkinCatalogue. Those links are plain strings that the compiler cannot check,
 * so both ends must be changed together.
 */
using Tumblers.Shop;
using Tumblers.Skins;

namespace Tumblers.Content;

/// <summary>What the shop sells and gives away, and the currency icons its offers show.</summary>
public static class ShopOffers
{
    /// <summary>
    /// Returns a new configuration on each call. Skin prices double with each rarity, from 500 for
    /// Common to 8000 for Premium, and a new rarity would need its own entry. The cooldowns are
    /// products of hours, minutes and seconds: 4 * 60 * 60 is 14400 seconds, and 2 * 60 * 60 is
    /// 7200.
    /// </summary>
    public static ProductConfig Create() => new()
    {
        BodySkinPrizes = new PriceSkin
        {
            SoftPrizes =
            [
                new PriceSkinType { TypeRaritySkin = TypeRaritySkin.Common, Price = 500 },
                new PriceSkinType { TypeRaritySkin = TypeRaritySkin.Rare, Price = 1000 },
                new PriceSkinType { TypeRaritySkin = TypeRaritySkin.Epic, Price = 2000 },
                new PriceSkinType { TypeRaritySkin = TypeRaritySkin.Legendary, Price = 4000 },
                new PriceSkinType { TypeRaritySkin = TypeRaritySkin.Premium, Price = 8000 },
            ],
        },
        FreeSoft = new FreeSoft { Count = 100, Cooldown = 4 * 60 * 60 },
        CountRewardSkin = 3,
        CooldownRewardSkin = 2 * 60 * 60,
        SoftMoneyRealProducts =
        [
            new MoneyProduct { Id = "SoftSmall", BaseCount = 1000, TypePayment = TypePayment.Real, Cost = 0.99f, IdIcon = SpriteSetting.MainSoftId },
            new MoneyProduct { Id = "SoftMedium", BaseCount = 2500, BonusCount = 250, TypePayment = TypePayment.Real, Cost = 1.99f, IdIcon = "SoftPile" },
            new MoneyProduct { Id = "SoftLarge", BaseCount = 6000, BonusCount = 1000, TypePayment = TypePayment.Real, Cost = 4.99f, IdIcon = "SoftChest" },
        ],
        Packs =
        [
            new Pack
            {
                // Pack names are terms, not display text. A Skin item gives an Id that must match
                // an IdSkin, as "Cowboy" does; a SoftMoney item gives a Count; an Ad item needs
                // neither. ShowLevelBattlePass is set just for the pack shown by OnlyLevelBP.
                IdPack = "Starter", Name = "Pack.Starter.Name", TypeShow = TypePackShow.NoPay,
                PackItems =
                [
                    new PackItem { TypePackProduct = TypePackProduct.SoftMoney, Count = 500 },
                    new PackItem { TypePackProduct = TypePackProduct.Skin, Id = "Cowboy" },
                ],
            },
            new Pack
            {
                IdPack = "NoAds", Name = "Pack.NoAds.Name", TypeShow = TypePackShow.NoPay,
                PackItems =
                [
                    new PackItem { TypePackProduct = TypePackProduct.Ad },
                    new PackItem { TypePackProduct = TypePackProduct.SoftMoney, Count = 1000 },
                ],
            },
            new Pack
            {
                IdPack = "Legends", Name = "Pack.Legends.Name", TypeShow = TypePackShow.OnlyLevelBP, ShowLevelBattlePass = 10,
                PackItems =
                [
                    new PackItem { TypePackProduct = TypePackProduct.SoftMoney, Count = 2000 },
                    new PackItem { TypePackProduct = TypePackProduct.Skin, Id = "Knight" },
                    new PackItem { TypePackProduct = TypePackProduct.Skin, Id = "Wizard" },
                ],
            },
        ],
    };

    /// <summary>
    /// Each Id here answers an IdIcon in Create: MainSoftId for SoftSmall, "SoftPile" for
    /// SoftMedium and "SoftChest" for SoftLarge. A new money product with its own icon needs an
    /// entry here too.
    /// </summary>
    public static SpriteSetting Sprites() => new()
    {
        SoftMonies =
        [
            new SpriteSetting.SpriteItem { Id = SpriteSetting.MainSoftId, Icon = "icons/soft_coin.png" },
            new SpriteSetting.SpriteItem { Id = "SoftPile", Icon = "icons/soft_pile.png" },
            new SpriteSetting.SpriteItem { Id = "SoftChest", Icon = "icons/soft_chest.png" },
        ],
        AdSprite = "icons/advert.png",
    };
}
