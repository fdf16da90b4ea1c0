using System.Globalization;
using Nox;
using Tumblers.Ad;
using Tumblers.Analytics;
using Tumblers.BattlePass;
using Tumblers.Economy;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Rewards;
using Tumblers.Save;
using Tumblers.Skins;
using Tumblers.TimeUtils;

namespace Tumblers.Shop;

/// <summary>
/// The shop's offers around the skin economy: locked skins for soft money by rarity, free soft money once
/// per cooldown, timed skin reward slots won by watching a rewarded advert, and packs. Every timed offer
/// measures on the trusted clock and does nothing until it is settled. Main thread only; the tick
/// allocates nothing.
/// </summary>
public sealed class ShopManager : IInitializable, ITickable
{
    /// <summary>The save record this class keeps, for the composition root's list.</summary>
    public static readonly SaveRecord SaveRecord = SaveRecord.Main<ShopSaveData>();

    public const string SkinRewardPlacement = "shop_skin_reward";

    // The countdown events go on for this long after a cooldown ends, so that a screen sees it reach zero.
    private static readonly TimeSpan AfterCooldown = TimeSpan.FromSeconds(-1);

    [Inject] private EventManager _eventManager = null!;
    [Inject] private SaveManager _saveManager = null!;
    [Inject] private TimeManager _timeManager = null!;
    [Inject] private EconomyManager _economyManager = null!;
    [Inject] private AdManager _adManager = null!;
    [Inject] private SkinsManager _skinsManager = null!;
    [Inject] private ProductConfig _productConfig = null!;
    [Inject] private RewardPopupQueue _rewardPool = null!;

    // The bridge lives in the game's persistent scene; services tested on their own have none.
    [Inject(Optional = true)] private TXSDKManager? _sdkBridge = null;

    // Sent every frame of a countdown, so they are made once and refilled.
    private readonly FreeSoftTimeUpdateEvent _freeSoftTime = new();
    private readonly ShopSkinRewardTimeUpdateEvent _skinRewardTime = new();

    private ShopSaveData _shopSaveData = null!;

    public bool IsFreeSoftReady => _timeManager.IsTimeValidate && FreeSoftRemaining() < TimeSpan.Zero;

    public int CountFreeSoft => _productConfig.FreeSoft.Count;

    /// <summary>A copy of the timed skin reward slots, in slot order.</summary>
    public List<ShopSaveData.SkinRewardData> GetRewardSkins => _shopSaveData.SkinRewardDatas is { } slots ? [.. slots] : [];

    public int MaxRewardSkins => _productConfig.CountRewardSkin;

    public void Initialize()
    {
        _shopSaveData = _saveManager.GetSaveData<ShopSaveData>()
                        ?? throw new InvalidOperationException("The shop initialised before the save store had loaded.");
        _shopSaveData.BoughtPackIds ??= [];
        if (_timeManager.IsTimeValidate)
        {
            BringBackStampsAhead();
        }

        if (_timeManager.IsTimeValidate || _shopSaveData.SkinRewardDatas is not { Count: > 0 })
        {
            BeginSettingRewardSkins();
        }

        _eventManager.Subscribe<DateTimeSettingEvent>(OnDateTimeSetting);
        _eventManager.Subscribe<NewSkinOpenedEvent>(OnNewSkinOpened);
    }

    public void Tick()
    {
        if (!_timeManager.IsTimeValidate)
        {
            return;
        }

        UpdateFreeSoft();
        UpdateSkinsReward();
    }

    /// <summary>Collects the free soft money when its cooldown has passed on the settled trusted clock.</summary>
    public void TryGetFreeSoft()
    {
        if (!_timeManager.IsTimeValidate || FreeSoftRemaining() > TimeSpan.Zero)
        {
            return;
        }

        _economyManager.AddSoftMoney(_productConfig.FreeSoft.Count);
        _shopSaveData.StartCooldownFreeSoft = _timeManager.GetDateTime;
        _saveManager.Save();
    }

    /// <summary>
    /// The price table of the skin's type; only body skins have one, any other type gets an empty table
    /// and an error.
    /// </summary>
    public PriceSkin GetPriceSkin(string idSkin)
    {
        var type = _skinsManager.GetSkinType(idSkin);
        if (type == SkinType.Body)
        {
            return _productConfig.BodySkinPrizes;
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture, "Skin Type: {0} isn't support!!!", type));
        return new PriceSkin();
    }

    /// <summary>The soft price of the skin's rarity, or −1 when it has none.</summary>
    public int GetPriceSoftSkin(string idSkin)
    {
        var rarity = _skinsManager.GetSkinData(idSkin)?.RaritySkin ?? TypeRaritySkin.None;
        return GetPriceSkin(idSkin).TryGetSoftPrize(rarity, out var price) ? price : -1;
    }

    /// <summary>A locked catalogue skin that is neither the bonus skin nor offered by a reward slot.</summary>
    public bool IsSkinForBuy(string idSkin) =>
        _skinsManager.ExistsSkin(idSkin) &&
        !_skinsManager.IsSkinOpen(idSkin) &&
        _skinsManager.BonusSkin?.SkinId != idSkin &&
        !IsRewardShopSkin(idSkin);

    /// <summary>Buys the skin for its soft price when it is for sale and the wallet covers it; otherwise nothing.</summary>
    public void BuySkin(string idSkin)
    {
        if (!IsSkinForBuy(idSkin))
        {
            return;
        }

        var rarity = _skinsManager.GetSkinData(idSkin)!.RaritySkin;
        var price = GetPriceSkin(idSkin).GetSoftPrize(rarity);

        // A rarity without a price reads as a negative price, which the wallet refuses.
        if (_economyManager.TrySpendSoftMoney(price) && _skinsManager.TryOpenSkin(idSkin))
        {
            AppMetricaWrapper.SkinUnlock(SkinType.Body, rarity, idSkin, AppMetricaWrapper.PlaceUnlockSkin.Soft);
            _saveManager.Save();
        }
    }

    public bool IsRewardShopSkin(string idSkin)
    {
        // The skin service asks before this service has initialised (the default skin of a first run).
        if (_shopSaveData?.SkinRewardDatas is not { } slots)
        {
            return false;
        }

        foreach (var slot in slots)
        {
            if (slot.SkinId == idSkin)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The skins that may fill a reward slot: locked body skins that are not the bonus skin and not in a
    /// slot, commonest first (so the last is the rarest).
    /// </summary>
    public List<BaseSkinData> GetSkinsReward()
    {
        var skins = _skinsManager.BodySkins;
        var bonus = _skinsManager.BonusSkin?.SkinId;
        skins.RemoveAll(skin => _skinsManager.IsSkinOpen(skin.IdSkin) || skin.IdSkin == bonus || IsRewardShopSkin(skin.IdSkin));
        skins.Sort();
        return skins;
    }

    /// <summary>
    /// Starts the rewarded advert of slot <paramref name="index"/>; false when no advert is ready or the
    /// slot does not exist, is cooling down or offers nothing.
    /// </summary>
    public bool TryShowRewardSkin(int index)
    {
        if (!_adManager.IsRewardReady || _shopSaveData.SkinRewardDatas is not { } slots ||
            index < 0 || index >= slots.Count || !slots[index].IsReady || string.IsNullOrEmpty(slots[index].SkinId))
        {
            return false;
        }

        // The reward is the skin on offer now. The slots may be trimmed or refilled while the advert
        // runs, and the bridge repeats its stored action on every reward callback: the skin is found
        // again by id and granted once.
        var slot = slots[index];
        var granted = false;
        void Grant(string placement)
        {
            if (!granted)
            {
                granted = true;
                OnFinishSkinReward(placement, slot);
            }
        }

        _adManager.TryShowReward(SkinRewardPlacement, Grant, null);
        _sdkBridge?.ShowReward(string.Empty, () => Grant(string.Empty));
        return true;
    }

    /// <summary>
    /// Trims the slots down to <see cref="ProductConfig.CountRewardSkin"/> (cooling-down slots go first,
    /// from the last) and fills them up with the rarest skins left; at start-up and every settlement.
    /// </summary>
    public void BeginSettingRewardSkins()
    {
        var slots = _shopSaveData.SkinRewardDatas ??= [];
        var now = _timeManager.GetDateTime;
        for (var i = slots.Count - 1; i >= 0 && slots.Count > _productConfig.CountRewardSkin; i--)
        {
            if (CooldownEnd(slots[i]) > now)
            {
                slots.RemoveAt(i);
            }
        }

        while (slots.Count < _productConfig.CountRewardSkin)
        {
            var candidates = GetSkinsReward();
            if (candidates.Count == 0)
            {
                break;
            }

            slots.Add(new ShopSaveData.SkinRewardData { SkinId = candidates[^1].IdSkin, IsReady = true, StartCooldown = DateTime.MinValue });
        }

        _saveManager.Save();
        _eventManager.Send(new ShopSkinRewardUpdateEvent());
    }

    /// <summary>The packs not granted yet, in configuration order.</summary>
    public List<Pack> GetNotBoughtPacks()
    {
        var packs = new List<Pack>();
        foreach (var pack in _productConfig.Packs)
        {
            if (!_shopSaveData.BoughtPackIds.Contains(pack.IdPack))
            {
                packs.Add(pack);
            }
        }

        return packs;
    }

    /// <summary>Grants every item of pack <paramref name="packId"/> and records the grant.</summary>
    public void ConfirmPack(string packId)
    {
        var pack = FindPack(packId);
        if (pack is null)
        {
            var message = string.Format(CultureInfo.InvariantCulture, "Pack with id {0} isn't find in active packs!!!!!", packId);
            Log.Exception(new KeyNotFoundException(message), message);
            return;
        }

        foreach (var item in pack.PackItems)
        {
            switch (item.TypePackProduct)
            {
                case TypePackProduct.SoftMoney:
                    _economyManager.AddSoftMoney(item.Count);
                    break;
                case TypePackProduct.Skin:
                    // A skin the player owns already is not won again: no pop-up, no unlock report.
                    if (_skinsManager.TryOpenSkin(item.Id))
                    {
                        _rewardPool.Enqueue(new BattlePassElement { Type = TypePrizeButtlePass.Skin, NeedShowCount = false, Id = item.Id });
                        ReportUnlock(item.Id, AppMetricaWrapper.PlaceUnlockSkin.Pack);
                    }

                    break;
                case TypePackProduct.Ad:
                    _adManager.SetAdOff();
                    break;
                default:
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "Type {0} isn't support!!!", item.TypePackProduct));
                    break;
            }
        }

        _shopSaveData.BoughtPackIds.Add(pack.IdPack);
        _saveManager.Save();
    }

    private void OnDateTimeSetting()
    {
        BringBackStampsAhead();
        BeginSettingRewardSkins();
    }

    // A collection or a win stamped by a clock that ran ahead (or was set back since) would hold its offer
    // back until that moment and a whole cooldown more, years on for a stamp near the calendar's end: it
    // counts as made now, so the offer waits one cooldown at most. The clock only jumps at a settlement.
    private void BringBackStampsAhead()
    {
        var now = _timeManager.GetDateTime;
        var changed = false;
        if (_shopSaveData.StartCooldownFreeSoft > now)
        {
            _shopSaveData.StartCooldownFreeSoft = now;
            changed = true;
        }

        foreach (var slot in _shopSaveData.SkinRewardDatas ?? [])
        {
            if (slot.StartCooldown > now)
            {
                slot.StartCooldown = now;
                changed = true;
            }
        }

        if (changed)
        {
            _saveManager.Save();
        }
    }

    private void UpdateFreeSoft()
    {
        var remaining = FreeSoftRemaining();
        if (remaining < AfterCooldown)
        {
            return;
        }

        _freeSoftTime.Time = remaining;
        _eventManager.Send(_freeSoftTime);
    }

    private void UpdateSkinsReward()
    {
        if (_shopSaveData.SkinRewardDatas is not { } slots)
        {
            return;
        }

        var now = _timeManager.GetDateTime;
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot.IsReady)
            {
                continue;
            }

            var remaining = CooldownEnd(slot) - now;
            if (remaining < AfterCooldown)
            {
                slot.IsReady = true;
                _saveManager.Save();
                _eventManager.Send(new ShopSkinRewardUpdateEvent());
            }

            _skinRewardTime.Time = remaining;
            _skinRewardTime.Index = i;
            _eventManager.Send(_skinRewardTime);
        }
    }

    private void OnFinishSkinReward(string placement, ShopSaveData.SkinRewardData slot)
    {
        var slots = _shopSaveData.SkinRewardDatas;
        if (slots is null || !slots.Contains(slot) || string.IsNullOrEmpty(slot.SkinId))
        {
            Log.Warning("The rewarded slot is gone; its skin is not granted");
            return;
        }

        var id = slot.SkinId;

        // Taken off the slot first, so that the opening below does not look like a slot skin won elsewhere.
        slot.SkinId = string.Empty;
        _skinsManager.TryOpenSkin(id);
        var candidates = GetSkinsReward();
        if (candidates.Count > 0)
        {
            slot.SkinId = candidates[^1].IdSkin;
            slot.StartCooldown = _timeManager.GetDateTime;
            slot.IsReady = false;
        }
        else
        {
            slots.Remove(slot);
        }

        _saveManager.Save();
        _rewardPool.Enqueue(new BattlePassElement { Type = TypePrizeButtlePass.Skin, NeedShowCount = false, Id = id });
        ReportUnlock(id, AppMetricaWrapper.PlaceUnlockSkin.Reward);
        _eventManager.Send(new ShopSkinRewardUpdateEvent());
    }

    // A slot whose skin the player came to own another way (a pack, the battle pass) would offer an advert
    // for nothing: it offers the rarest skin left instead, keeping its cooldown, or goes when none is left.
    private void OnNewSkinOpened(NewSkinOpenedEvent e)
    {
        if (_shopSaveData.SkinRewardDatas is not { } slots || e.IdSkin is not { } id)
        {
            return;
        }

        var index = slots.FindIndex(slot => slot.SkinId == id);
        if (index < 0)
        {
            return;
        }

        var candidates = GetSkinsReward();
        if (candidates.Count > 0)
        {
            slots[index].SkinId = candidates[^1].IdSkin;
        }
        else
        {
            slots.RemoveAt(index);
        }

        _saveManager.Save();
        _eventManager.Send(new ShopSkinRewardUpdateEvent());
    }

    private Pack? FindPack(string packId)
    {
        foreach (var pack in _productConfig.Packs)
        {
            if (pack.IdPack == packId)
            {
                return pack;
            }
        }

        return null;
    }

    // A stored moment near either end of the calendar must not throw when the cooldown is added.
    private TimeSpan FreeSoftRemaining() =>
        RenewalTime.AddSeconds(_shopSaveData.StartCooldownFreeSoft, _productConfig.FreeSoft.Cooldown) - _timeManager.GetDateTime;

    private DateTime CooldownEnd(ShopSaveData.SkinRewardData slot) => RenewalTime.AddSeconds(slot.StartCooldown, _productConfig.CooldownRewardSkin);

    private void ReportUnlock(string id, AppMetricaWrapper.PlaceUnlockSkin place)
    {
        var rarity = _skinsManager.GetSkinData(id)?.RaritySkin ?? TypeRaritySkin.None;
        AppMetricaWrapper.SkinUnlock(_skinsManager.GetSkinType(id), rarity, id, place);
    }
}
