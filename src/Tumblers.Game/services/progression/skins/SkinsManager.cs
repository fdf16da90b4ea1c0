using System.Collections;
using Nox;
using Tumblers.Ad;
using Tumblers.Analytics;
using Tumblers.BattlePass;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Tasks;
using Tumblers.Rewards;
using Tumblers.Save;
using Tumblers.Shop;
using Tumblers.Utils;

namespace Tumblers.Skins;

/// <summary>
/// The skin catalogue and the skins the player owns. <see cref="TryOpenSkin"/> is the one way a skin
/// becomes owned. Around it: the bonus skin, which fills a little with every finished session; a random
/// locked skin for a rewarded advert, at most once per finished session; and the atlas preparation run
/// before the first level. Main thread only.
/// </summary>
public sealed class SkinsManager : IInitializable
{
    /// <summary>The save record this class keeps, for the composition root's list.</summary>
    public static readonly SaveRecord SaveRecord = SaveRecord.Main<SkinsSaveData>();

    public const string RandomSkinPlacement = "random_skin";

    // Float steps such as 0.1 add up to a hair under 1; the skin opens on the step that was meant to open it.
    private const float CompleteProgress = 1f - 1e-5f;

    [Inject] private EventManager _eventManager = null!;
    [Inject] private SaveManager _saveManager = null!;
    [Inject] private AdManager _adManager = null!;
    [Inject] private ShopManager _shopManager = null!;
    [Inject] private SkinsConfig _skinsConfig = null!;
    [Inject] private RewardPopupQueue _rewardPool = null!;
    [Inject] private FrameTaskRunner _tasks = null!;

    // The bridge lives in the game's persistent scene; services tested on their own have none.
    [Inject(Optional = true)] private TXSDKManager? _sdkBridge = null;

    private SkinsSaveData _skinsSaveData = null!;
    private bool _isReadyAdRandomSkin;
    private bool _isSkinInit;

    public SkinsManager()
    {
    }

    internal SkinsManager(
        EventManager eventManager, SaveManager saveManager, AdManager adManager, ShopManager shopManager,
        SkinsConfig skinsConfig, RewardPopupQueue rewardPool, FrameTaskRunner tasks, TXSDKManager? sdkBridge = null)
    {
        _eventManager = eventManager;
        _saveManager = saveManager;
        _adManager = adManager;
        _sdkBridge = sdkBridge;
        _shopManager = shopManager;
        _skinsConfig = skinsConfig;
        _rewardPool = rewardPool;
        _tasks = tasks;
    }

    /// <summary>The bonus skin's last step, for the results screen; null when there is no bonus skin.</summary>
    public BonusSkinInfo? BonusSkin { get; private set; }

    /// <summary>A new list of the whole catalogue: every model skin, then every atlas skin.</summary>
    public List<BaseSkinData> BodySkins
    {
        get
        {
            var skins = new List<BaseSkinData>(_skinsConfig.BodySkins.ObjectSkinDatas.Count + _skinsConfig.BodySkins.SkinDatas.Count);
            skins.AddRange(_skinsConfig.BodySkins.ObjectSkinDatas);
            skins.AddRange(_skinsConfig.BodySkins.SkinDatas);
            return skins;
        }
    }

    /// <summary>
    /// Whether the skins window offers its random-skin advert: not yet won since the last finished session,
    /// an advert is ready and a skin is left for it.
    /// </summary>
    public bool IsExistRandomSkin => _isReadyAdRandomSkin && _adManager.IsRewardReady && ExistsSkinForRandoOpen();

    /// <summary>True once <see cref="InitAtlas"/> has prepared the atlases in this run.</summary>
    public bool IsSkinInit => _isSkinInit;

    public void Initialize()
    {
        _skinsSaveData = _saveManager.GetSaveData<SkinsSaveData>()
                         ?? throw new InvalidOperationException("The skin service initialised before the save store had loaded.");
        _isReadyAdRandomSkin = true;
        _isSkinInit = false;
        _eventManager.Subscribe<SessionCompleteEvent>(OnSessionComplete);
        if (_skinsSaveData.SkinBonusOpen is { } bonus)
        {
            BonusSkin = new BonusSkinInfo { SkinId = bonus.SkinId, BeginProgress = bonus.Progress, CurProgress = bonus.Progress };
        }
    }

    public void OnSessionComplete(SessionCompleteEvent e) => _isReadyAdRandomSkin = true;

    public bool ExistsSkin(string? id) => GetSkinData(id) is not null;

    /// <summary>The catalogue record of <paramref name="id"/>, model skins searched first; null when there is none.</summary>
    public BaseSkinData? GetSkinData(string? id)
    {
        if (id is null)
        {
            return null;
        }

        foreach (var skin in _skinsConfig.BodySkins.ObjectSkinDatas)
        {
            if (skin.IdSkin == id)
            {
                return skin;
            }
        }

        foreach (var skin in _skinsConfig.BodySkins.SkinDatas)
        {
            if (skin.IdSkin == id)
            {
                return skin;
            }
        }

        return null;
    }

    /// <summary>The record of <paramref name="id"/> only when it is a <typeparamref name="T"/>.</summary>
    public T? GetSkinData<T>(string? id)
        where T : BaseSkinData => GetSkinData(id) as T;

    /// <summary><see cref="SkinType.Body"/> for a catalogue skin (the catalogue holds nothing else), else None.</summary>
    public SkinType GetSkinType(string? id) => ExistsSkin(id) ? SkinType.Body : SkinType.None;

    /// <summary>The configured look of <paramref name="rarity"/>, or a neutral one: no name, white.</summary>
    public TypeRaritySkinInfo GetTypeRaritySkinInfo(TypeRaritySkin rarity)
    {
        foreach (var info in _skinsConfig.TypeRaritySkinInfos)
        {
            if (info.TypeRaritySkin == rarity)
            {
                return info;
            }
        }

        return new TypeRaritySkinInfo { TypeRaritySkin = rarity };
    }

    /// <summary>A new list holding the id of one skin drawn from the whole catalogue (empty for an empty catalogue).</summary>
    public List<string> GetRandomSkin()
    {
        // A look, not a choice of play: it draws from the looks' stream.
        var skin = RandUtils.GetRandomLook(BodySkins);
        return skin is null ? [] : [skin.IdSkin];
    }

    public bool IsSkinOpen(string id) => _skinsSaveData.IsOpenSkin(id);

    /// <summary>The saved list of owned ids itself, in the order they were opened.</summary>
    public List<string> GetAllOpenSkinId() => _skinsSaveData.OpenSkins;

    /// <summary>A new list of the catalogue skins not owned, in catalogue order.</summary>
    public List<BaseSkinData> GetAllCloseSkinId()
    {
        var closed = new List<BaseSkinData>();
        foreach (var skin in _skinsConfig.BodySkins.ObjectSkinDatas)
        {
            if (!IsSkinOpen(skin.IdSkin))
            {
                closed.Add(skin);
            }
        }

        foreach (var skin in _skinsConfig.BodySkins.SkinDatas)
        {
            if (!IsSkinOpen(skin.IdSkin))
            {
                closed.Add(skin);
            }
        }

        return closed;
    }

    public bool IsAllSkinsOpen()
    {
        foreach (var skin in _skinsConfig.BodySkins.ObjectSkinDatas)
        {
            if (!IsSkinOpen(skin.IdSkin))
            {
                return false;
            }
        }

        foreach (var skin in _skinsConfig.BodySkins.SkinDatas)
        {
            if (!IsSkinOpen(skin.IdSkin))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Whether the random advert may open <paramref name="skin"/>: a locked catalogue skin that is not
    /// Premium, not the bonus skin (whatever its progress) and not offered by a shop reward slot.
    /// </summary>
    public bool IsSkinForRandomOpen(BaseSkinData? skin) =>
        skin is not null &&
        !IsSkinOpen(skin.IdSkin) &&
        ExistsSkin(skin.IdSkin) &&
        skin.RaritySkin != TypeRaritySkin.Premium &&
        _skinsSaveData.SkinBonusOpen?.SkinId != skin.IdSkin &&
        !_shopManager.IsRewardShopSkin(skin.IdSkin);

    /// <summary>The locked skins the random advert may open, in catalogue order; a new list.</summary>
    public List<BaseSkinData> GetSkinsForRandomOpen()
    {
        var skins = GetAllCloseSkinId();
        skins.RemoveAll(skin => !IsSkinForRandomOpen(skin));
        return skins;
    }

    public bool ExistsSkinForRandoOpen() => !IsAllSkinsOpen() && GetSkinsForRandomOpen().Count > 0;

    /// <summary>
    /// Makes <paramref name="id"/> owned, saves and sends <see cref="NewSkinOpenedEvent"/>. False, with a
    /// warning or an error, when it is owned already or not in the catalogue.
    /// </summary>
    public bool TryOpenSkin(string? id)
    {
        if (id is not null && IsSkinOpen(id))
        {
            Log.Warning("Skin is already open!!!");
            return false;
        }

        if (id is null || !ExistsSkin(id))
        {
            Log.Error("Skin isn't exist!!!");
            return false;
        }

        _skinsSaveData.OpenSkin(id);
        _saveManager.Save();
        _eventManager.Send(new NewSkinOpenedEvent(id));
        return true;
    }

    /// <summary>
    /// One bonus step, taken once per finished session: the bonus skin in progress gains
    /// <see cref="SkinsConfig.ProgressOpenSkin"/> and opens when it reaches 1; without one, a new bonus skin
    /// is picked and gets its first step (which never opens it). False when no skin is left to be the
    /// bonus; the session then pays soft money instead.
    /// </summary>
    public bool TryAddProgressBonusSkin()
    {
        BonusSkin = null;
        if (IsBonusInProgress())
        {
            var bonus = _skinsSaveData.SkinBonusOpen!;
            BonusSkin = new BonusSkinInfo { SkinId = bonus.SkinId, BeginProgress = bonus.Progress };
            bonus.Progress = Math.Min(1f, bonus.Progress + _skinsConfig.ProgressOpenSkin);
            BonusSkin.CurProgress = bonus.Progress;
            if (bonus.Progress >= CompleteProgress && TryOpenSkin(bonus.SkinId))
            {
                ReportUnlock(bonus.SkinId, AppMetricaWrapper.PlaceUnlockSkin.SeriesComplete);
            }
        }
        else
        {
            TryCreateNewBonusSkin();
            if (_skinsSaveData.SkinBonusOpen is not { } created)
            {
                BonusSkin = null;
                return false;
            }

            BonusSkin!.CurProgress = Math.Min(1f, _skinsConfig.ProgressOpenSkin);
            _skinsSaveData.SkinBonusOpen = new SkinsSaveData.SkinBonusOpenData { SkinId = created.SkinId, Progress = BonusSkin.CurProgress };
        }

        _saveManager.Save();
        return true;
    }

    /// <summary>
    /// Picks the rarest locked skin (shop reward skins left out; Premium ones may win) as the new bonus
    /// skin, unless one is in progress; clears the bonus when no skin is left.
    /// </summary>
    public void TryCreateNewBonusSkin()
    {
        if (IsBonusInProgress())
        {
            return;
        }

        var candidates = GetAllCloseSkinId();
        candidates.RemoveAll(skin => _shopManager.IsRewardShopSkin(skin.IdSkin));
        if (candidates.Count == 0)
        {
            _skinsSaveData.SkinBonusOpen = null;
            _saveManager.Save();
            return;
        }

        candidates.Sort();
        var id = candidates[^1].IdSkin;
        BonusSkin = new BonusSkinInfo { SkinId = id };
        _skinsSaveData.SkinBonusOpen = new SkinsSaveData.SkinBonusOpenData { SkinId = id };
    }

    /// <summary>
    /// The skins window's random-skin advert: shows a rewarded advert whose reward is
    /// <see cref="OnFinishAdRandomSkin"/>, and books it with the advert service.
    /// </summary>
    public void TryOpenAdSkin()
    {
        if (!_adManager.IsRewardReady || !ExistsSkinForRandoOpen())
        {
            return;
        }

        // The bridge runs its stored action on every reward callback until the next request replaces it,
        // and the advert service has a success path of its own: one advert hands out one skin.
        var granted = false;
        void Grant(string placement)
        {
            if (!granted)
            {
                granted = true;
                OnFinishAdRandomSkin(placement);
            }
        }

        _sdkBridge?.ShowReward(string.Empty, () => Grant(string.Empty));
        _adManager.TryShowReward(RandomSkinPlacement, Grant, null);
    }

    /// <summary>
    /// Opens a random skin of <see cref="GetSkinsForRandomOpen"/> and closes the advert offer until the
    /// next finished session; null when there is none.
    /// </summary>
    public BaseSkinData? OpenRandomSkin()
    {
        _isReadyAdRandomSkin = false;
        var skins = GetSkinsForRandomOpen();
        if (skins.Count == 0)
        {
            return null;
        }

        var skin = RandUtils.GetRandomObject(skins)!;
        TryOpenSkin(skin.IdSkin);
        return skin;
    }

    /// <summary>The random advert's reward: a random locked skin, shown in the reward pop-up.</summary>
    public void OnFinishAdRandomSkin(string placement)
    {
        if (!ExistsSkinForRandoOpen() || OpenRandomSkin() is not { } skin)
        {
            return;
        }

        _rewardPool.Enqueue(new BattlePassElement { Type = TypePrizeButtlePass.Skin, NeedShowCount = false, Id = skin.IdSkin });
        ReportUnlock(skin.IdSkin, AppMetricaWrapper.PlaceUnlockSkin.RandomSkin);
    }

    /// <summary>
    /// A frame task preparing the skin atlases and loading the baked animation atlases, once per run; the
    /// game flow waits for it while the first level loads. Later runs of it end at once.
    /// </summary>
    public IEnumerator InitAtlas()
    {
        if (_isSkinInit)
        {
            yield break;
        }

        yield return Wait.Seconds(1f);
        foreach (var setting in _skinsConfig.SettingAtlasSkins)
        {
            PrepareAtlas(setting);
            yield return Wait.NextFrame;
        }

        yield return Wait.NextFrame;
        foreach (var atlas in _skinsConfig.AnimationsAtlas)
        {
            yield return _tasks.Start(atlas.LoadAsync(), tag: "animation-atlas");
            yield return Wait.NextFrame;
        }

        yield return Wait.Seconds(0.75f);
        _isSkinInit = true;
    }

    private static void PrepareAtlas(SettingAtlasSkin setting)
    {
        if (setting.Skins.Count == 0 || setting.Skins[0].IsPacked || setting.SkinAtlas is not { } atlas)
        {
            return;
        }

        setting.Material?.SetTexture(setting.ShaderTextureParameterName, atlas.Atlas);

        // An atlas packed for more skins than the list names fills only the records there are.
        var count = Math.Min(atlas.rects.Length, setting.Skins.Count);
        for (var i = 0; i < count; i++)
        {
            setting.Skins[i].skinRect = atlas.rects[i];
        }

        if (atlas.rects.Length != setting.Skins.Count)
        {
            Log.Warning($"Atlas {atlas.Atlas} has {atlas.rects.Length} regions for {setting.Skins.Count} skins");
        }
    }

    // A bonus is in progress until its skin is owned. Reaching 1 on a first step, which never opens the
    // skin, leaves it in progress, so the next step opens it rather than starting the same skin over at
    // its first step again. A bonus whose skin the player won another way, or that left the catalogue,
    // is over: stepping it on would spend sessions on a skin that can never be given.
    private bool IsBonusInProgress() =>
        _skinsSaveData.SkinBonusOpen is { } bonus &&
        !string.IsNullOrEmpty(bonus.SkinId) &&
        !IsSkinOpen(bonus.SkinId) &&
        ExistsSkin(bonus.SkinId);

    private void ReportUnlock(string id, AppMetricaWrapper.PlaceUnlockSkin place)
    {
        var rarity = GetSkinData(id)?.RaritySkin ?? TypeRaritySkin.None;
        AppMetricaWrapper.SkinUnlock(GetSkinType(id), rarity, id, place);
    }
}
