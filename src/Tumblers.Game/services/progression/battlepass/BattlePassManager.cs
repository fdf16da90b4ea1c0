using System.Globalization;
using Tumblers.Analytics;
using Tumblers.Economy;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Rewards;
using Tumblers.Save;
using Tumblers.Skins;

namespace Tumblers.BattlePass;

/// <summary>
/// The player's battle pass: season exp, the level it reaches in the running season of
/// <see cref="BattlePassConfig"/>, and the prizes, each paid the moment its level is reached (announced
/// with <see cref="OnBattlePassGetReward"/>, once per prize, and queued for the reward pop-up). When the configured season changes between
/// runs, what the old season still owes is paid before the new one starts at 0 exp. Main thread only.
/// </summary>
public sealed class BattlePassManager : IInitializable
{
    /// <summary>The save record this class keeps, for the composition root's list.</summary>
    public static readonly SaveRecord SaveRecord = SaveRecord.Main<BattlePassSaveData>();

    [Inject] private EventManager _eventManager = null!;
    [Inject] private SaveManager _saveManager = null!;
    [Inject] private EconomyManager _economyManager = null!;
    [Inject] private SkinsManager _skinsManager = null!;
    [Inject] private RewardPopupQueue _rewardPool = null!;
    [Inject] private BattlePassConfig _config = null!;

    // Owned by the save store; changing it here is what the store writes.
    private BattlePassSaveData _saveData = null!;

    public BattlePassManager()
    {
    }

    internal BattlePassManager(
        EventManager eventManager, SaveManager saveManager, EconomyManager economyManager, SkinsManager skinsManager,
        RewardPopupQueue rewardPool, BattlePassConfig config)
    {
        _eventManager = eventManager;
        _saveManager = saveManager;
        _economyManager = economyManager;
        _skinsManager = skinsManager;
        _rewardPool = rewardPool;
        _config = config;
    }

    /// <summary>Id of the season the player is in; −1 for none.</summary>
    public int CurSeason => _saveData.CurIdSeason;

    /// <summary>Exp earned in the current season.</summary>
    public int ExpCount => _saveData.CurExp;

    /// <summary>The level of the current season (1 at 0 exp); 0 when the season is not configured.</summary>
    public int Level => _config.GetLevelFromExp(CurSeason, ExpCount);

    /// <summary>The last level of the current season, at which exp stops; 0 when the season is not configured.</summary>
    public int MaxLevel => _config.GetMaxLevel(CurSeason);

    public void Initialize()
    {
        _saveData = _saveManager.GetSaveData<BattlePassSaveData>()
                    ?? throw new InvalidOperationException("The battle pass initialised before the save store had loaded.");
        TryChangeSeason();
        TryGetBPRewards();
    }

    /// <summary>The exp needed to leave <paramref name="level"/>; the maximum level reports the last threshold.</summary>
    public int GetPointForLevel(int level) =>
        _config.GetExpForLevel(CurSeason, level == MaxLevel ? level - 1 : level);

    /// <summary>The exp at which the current level is left (the last threshold at the maximum level).</summary>
    public int GetPointForNextLevel() => GetPointForLevel(Level);

    /// <summary><see cref="GetPointForLevel"/> of the level that <paramref name="exp"/> reaches.</summary>
    public int GetPointForLevelExp(int exp) => GetPointForLevel(_config.GetLevelFromExp(CurSeason, exp));

    /// <summary>
    /// Adds season exp and pays every prize whose level it reaches. Exp stops at the last threshold, so at
    /// the maximum level (or in a season that is not configured) nothing changes.
    /// </summary>
    public void AddPoint(int count)
    {
        if (count < 0)
        {
            Log.Error("BattlePassManager: Cant add negative exp!!!");
            return;
        }

        var maxLevel = MaxLevel;
        if (Level >= maxLevel)
        {
            return;
        }

        // Past the last threshold there is no level left to reach; clamping also keeps a huge count from
        // wrapping the stored exp negative.
        var lastThreshold = _config.GetExpForLevel(CurSeason, maxLevel - 1);
        _saveData.CurExp = (int)Math.Min((long)ExpCount + count, lastThreshold);
        _eventManager.Send(new ExpSeasonBattlePassEvent());
        TryGetBPRewards();
        _saveManager.Save();
    }

    /// <summary>
    /// Moves the player into the configured season when it differs from theirs, first paying what their
    /// old season still owes. The old season's entry stays in the record.
    /// </summary>
    public void TryChangeSeason()
    {
        var configured = _config.CurSeason;
        if (configured == -1)
        {
            Log.Error("BattlePassManager: Curent Season in config isn't validation!!!");
        }

        var current = _saveData.CurIdSeason;
        if (current == -1 && configured == -1)
        {
            Log.Error("BattlePassManager: Have not valid season!!!");
            return;
        }

        if (current == configured)
        {
            return;
        }

        if (current != -1)
        {
            TryGetBPRewards();
        }

        _saveData.SetNewSeason(configured);
        _saveManager.Save();
    }

    /// <summary>Pays, in order, every prize of the current season up to the current level that is not paid yet.</summary>
    public void TryGetBPRewards()
    {
        if (_config.GetSeason(CurSeason) is not { } season)
        {
            return;
        }

        var elements = season.BattlePassElements;
        var lastOwed = Math.Min(Level - 2, elements.Count - 1);
        var paidAny = false;
        for (var num = 0; num <= lastOwed; num++)
        {
            if (_saveData.IsRewardRecived(num))
            {
                continue;
            }

            var element = elements[num];
            Pay(element);
            _saveData.AddRecivedReward();
            _rewardPool.Enqueue(element);
            _eventManager.Send(new OnBattlePassGetReward(element));
            paidAny = true;
        }

        // A prize that pays nothing itself (an unsupported type) must still stay paid after a restart.
        if (paidAny)
        {
            _saveManager.Save();
        }
    }

    private void Pay(BattlePassElement element)
    {
        switch (element.Type)
        {
            case TypePrizeButtlePass.SoftMoney:
                _economyManager.AddSoftMoney(element.Count);
                break;
            case TypePrizeButtlePass.Skin when !string.IsNullOrEmpty(element.Id):
                // A skin the player already owns (bought before its level came) is no unlock to report.
                if (_skinsManager.TryOpenSkin(element.Id))
                {
                    var rarity = _skinsManager.GetSkinData(element.Id)?.RaritySkin ?? TypeRaritySkin.None;
                    AppMetricaWrapper.SkinUnlock(
                        _skinsManager.GetSkinType(element.Id), rarity, element.Id, AppMetricaWrapper.PlaceUnlockSkin.BattlePass);
                }

                break;
            default:
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Type {0} isn't support!!!", element.Type));
                break;
        }
    }
}
