using Tumblers.Platform.Logging;
using Tumblers.Skins;

namespace Tumblers.Shop;

/// <summary>The shop's offers and prices (authored; see content/).</summary>
public sealed class ProductConfig
{
    /// <summary>The soft-money offers the shop window shows.</summary>
    public List<MoneyProduct> SoftMoneyRealProducts = [];

    /// <summary>How many timed skin reward slots the shop keeps.</summary>
    public int CountRewardSkin = 3;

    /// <summary>Seconds a slot cools down after its skin was won.</summary>
    public float CooldownRewardSkin = 3600f;

    public List<Pack> Packs = [];

    /// <summary>Soft prices of body skins by rarity.</summary>
    public PriceSkin BodySkinPrizes = new();

    /// <summary>Soft prices of face skins by rarity; the catalogue has no face skins yet.</summary>
    public PriceSkin FaceSkinPrizes = new();

    public FreeSoft FreeSoft = new();

    /// <summary>The soft-money offer <paramref name="id"/>, or null.</summary>
    public MoneyProduct? GetSoftRealMoneyProduct(string id)
    {
        foreach (var product in SoftMoneyRealProducts)
        {
            if (product.Id == id)
            {
                return product;
            }
        }

        return null;
    }
}

/// <summary>How an offer is paid for.</summary>
public enum TypePayment
{
    SoftMoney = 0,
    HardMoney = 1,
    Real = 2,
}

/// <summary>An offer of soft money; confirming it adds <see cref="BaseCount"/> + <see cref="BonusCount"/>.</summary>
public sealed class MoneyProduct
{
    public string Id = string.Empty;

    public int BaseCount;

    public int BonusCount;

    public TypePayment TypePayment;

    /// <summary>The price shown for payment types other than real money.</summary>
    public float Cost;

    /// <summary>The offer's icon in <see cref="SpriteSetting.SoftMonies"/>.</summary>
    public string IdIcon = SpriteSetting.MainSoftId;
}

/// <summary>Soft prices by rarity.</summary>
public sealed class PriceSkin
{
    /// <summary>What a price lookup gives for a rarity without an entry.</summary>
    public const int NoPrice = int.MinValue;

    public List<PriceSkinType> SoftPrizes = [];

    /// <summary>The price of the first entry for <paramref name="rarity"/>; <see cref="NoPrice"/>, with an error, when there is none.</summary>
    public int GetSoftPrize(TypeRaritySkin rarity)
    {
        if (TryGetSoftPrize(rarity, out var price))
        {
            return price;
        }

        Log.Error("Soft Prize for TypeRaritySkin isn't set");
        return NoPrice;
    }

    internal bool TryGetSoftPrize(TypeRaritySkin rarity, out int price)
    {
        foreach (var entry in SoftPrizes)
        {
            if (entry.TypeRaritySkin == rarity)
            {
                price = entry.Price;
                return true;
            }
        }

        price = 0;
        return false;
    }
}

/// <summary>One rarity's soft price.</summary>
public sealed class PriceSkinType
{
    public TypeRaritySkin TypeRaritySkin;

    public int Price;
}

/// <summary>The free soft money the shop hands out once per cooldown.</summary>
public sealed class FreeSoft
{
    /// <summary>Soft money per collection.</summary>
    public int Count = 100;

    /// <summary>Seconds between two collections, on the trusted clock.</summary>
    public float Cooldown = 14400f;
}

/// <summary>What one item of a pack grants.</summary>
public enum TypePackProduct
{
    None = 0,
    SoftMoney = 1,
    HardMoney = 2,
    Skin = 3,

    /// <summary>The no-ads item: adverts are turned off for good.</summary>
    Ad = 4,
}

/// <summary>When a pack is offered. No rule of the services reads it; the shop screens do.</summary>
public enum TypePackShow
{
    OnlyLevelBP = 0,
    NoPay = 1,
    Pay = 2,
}

/// <summary>One item of a pack: the skin <see cref="Id"/> of a skin item, the <see cref="Count"/> of a soft-money one.</summary>
public sealed class PackItem
{
    public string Id = string.Empty;

    public TypePackProduct TypePackProduct;

    public int Count;
}

/// <summary>A bundle of soft money, skins and the no-ads item, granted as a whole when the player confirms it.</summary>
public sealed class Pack
{
    public string IdPack = string.Empty;

    /// <summary>The pack's display name term ("Pack.&lt;Id&gt;.Name").</summary>
    public string Name = string.Empty;

    public List<PackItem> PackItems = [];

    public TypePackShow TypeShow;

    /// <summary>The battle-pass level from which an <see cref="TypePackShow.OnlyLevelBP"/> pack is shown.</summary>
    public int ShowLevelBattlePass;
}
