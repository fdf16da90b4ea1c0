using Tumblers.Ad;
using Tumblers.Analytics;
using Tumblers.BattlePass;
using Tumblers.Character;
using Tumblers.Character.Bots;
using Tumblers.DailyQuests;
using Tumblers.Economy;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Player;
using Tumblers.Rewards;
using Tumblers.Save;
using Tumblers.Setting;
using Tumblers.Shop;
using Tumblers.Skins;
using Tumblers.TimeUtils;
using Tumblers.UI;

namespace Tumblers;

/// <summary>
/// The composition root: every game-wide service, bound as a singleton in a fixed order. The order is
/// also the order of their initialise steps and of their ticks, and it carries meaning: services that
/// fetch a save record come after <see cref="SaveManager"/>, and whoever subscribes to the SDK-ready
/// event after <see cref="SDKManager"/> has initialised never hears the start-up send.
/// </summary>
public static class ProjectInstaller
{
    /// <summary>Templates the composition root builds factories and pools from (authored, bound as "Main").</summary>
    public sealed class Settings
    {
        /// <summary>The entry the map-selection panel clones for each level.</summary>
        public GameObject? SelectMapUnitTemplate;

        /// <summary>The battle-pass reward pop-up the pop-up pool copies.</summary>
        public GameObject? BPRewardPopupTemplate;
    }

    /// <summary>
    /// Every save record of the game, as its owner declares it. Within a group this is the order of the
    /// members in the stored text, which is why the list is written out here rather than gathered from the
    /// services in binding order.
    /// </summary>
    public static SaveRecordList SaveRecords() => new(
        EconomyManager.SaveRecord,
        SkinsManager.SaveRecord,
        PlayerManager.SaveRecord,
        ShopManager.SaveRecord,
        BattlePassManager.SaveRecord,
        AdManager.SaveRecord,
        DailyQuestsManager.SaveRecord,
        BaseLevelController.SaveRecord,
        VipManager.SaveRecord,
        AnalyticDataManager.SaveRecord,
        SettingManager.SaveRecord,
        TimeManager.SaveRecord,
        LevelManager.SaveRecord);

    public static void InstallBindings(DiContainer container)
    {
        // Before the store: it registers these records and loads both entries in its initialise step.
        container.BindInstance(SaveRecords());

        container.BindSingleton<EventManager>();    // 1
        container.BindSingleton<ConfigLoader>();     // 2
        container.BindSingleton<SDKManager>();      // 3
        container.BindSingleton<WindowManager>();   // 4
        container.BindSingleton<SaveManager>();     // 5
        container.BindSingleton<TimeManager>();     // 6
        container.BindSingleton<SettingManager>();  // 7
        container.BindSingleton<AdManager>();       // 8
        container.BindSingleton<EconomyManager>();  // 9
        container.BindSingleton<AnalyticDataManager>(); // 10
        container.BindSingleton<LevelManager>();   // 11
        container.BindSingleton<LevelPictureLibrary>(); // the levels' rendered pictures, for the map, rules, roulette and result
        container.BindSingleton<GameManager>();    // 12
        container.BindSingleton<LevelCharacterRules>(); // what the roster and the movement read of the current level
        container.BindSingleton<CharactersManager>(); // 13
        container.BindSingleton<SkinsManager>();    // 14
        container.BindSingleton<SkinTextures>();    // the skin atlases and menu textures, decoded on first use
        container.BindSingleton<PlayerManager>();   // 15
        container.BindSingleton<DailyQuestsManager>(); // 16
        container.BindSingleton<ShopManager>();     // 17
        container.BindSingleton<BattlePassManager>(); // after the wallet and the skins its prizes pay into
        container.BindSingleton<VipManager>();        // after the wallet, the trusted clock and the shop
        container.BindSingleton<SoundsManager>();   // 18
        container.BindSingleton<CharacterMovementSystem>(); // 19
        container.BindSingleton<NavMeshManager>();  // the level's navigation mesh, for the bots' guides
        container.BindSingleton<LocalizationWrapper>(); // 20

        container.BindFactory<TimeUtils.Timer, TimeUtils.Timer.Factory>();

        // The prize pop-ups: copies of the authored template, made when a prize finds no idle one.
        container.BindPool<BattlePassElement, BattlePassRewardPopup, BattlePassRewardPopup.Pool>(
            () => container.Resolve<BattlePassRewardPopup.Pool>().Copy(container.Resolve<Settings>().BPRewardPopupTemplate));

        // The prizes granted by skins, shop and battle pass wait here until the menu's pop-up layer has shown them.
        container.BindSingleton<RewardPopupQueue>();
    }
}
