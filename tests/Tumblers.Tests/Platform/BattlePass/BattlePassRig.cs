using System.Text.Json;
using Tumblers.BattlePass;
using Tumblers.Content;
using Tumblers.Economy;
using Tumblers.Platform.Storage;
using Tumblers.Rewards;
using Tumblers.Save;
using Tumblers.Skins;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.BattlePass;

/// <summary>
/// The started game with a battle pass of the test's own seasons, on a store that outlives a run so a
/// test can restart the game. The standard season has coin prizes of 10, 20 and 30 at 100, 250 and 450
/// exp; skin prizes use the authored skin catalogue.
/// </summary>
internal sealed class BattlePassRig
{
    public BattlePassRig(BattlePassConfig? config = null, MemoryKeyValueStore? store = null)
    {
        Config = config ?? ConfigOf(seasonId: 1);
        Store = store ?? new MemoryKeyValueStore();
    }

    public BattlePassConfig Config { get; }

    public MemoryKeyValueStore Store { get; }

    public TestGame Game { get; private set; } = null!;

    public BattlePassManager Pass => Game.Resolve<BattlePassManager>();

    public EconomyManager Wallet => Game.Resolve<EconomyManager>();

    public SkinsManager Skins => Game.Resolve<SkinsManager>();

    /// <summary>Every prize announced with <see cref="OnBattlePassGetReward"/> since this run had started, in order.</summary>
    public List<BattlePassElement> Announced { get; } = [];

    /// <summary>How many <see cref="Tumblers.Event.ExpSeasonBattlePassEvent"/>s were sent since this run had started.</summary>
    public int ExpEvents { get; private set; }

    /// <summary>A season of the given prizes; without any, coins of 10, 20 and 30 at 100, 250 and 450 exp.</summary>
    public static BattlePassSeason Season(int id, params BattlePassElement[] elements) => new()
    {
        Id = id,
        BattlePassElements = elements.Length > 0 ? [.. elements] : [Coins(100, 10), Coins(250, 20), Coins(450, 30)],
    };

    /// <summary>The seasons given (standard seasons 1 and 2 without any), running <paramref name="seasonId"/>.</summary>
    public static BattlePassConfig ConfigOf(int seasonId, params BattlePassSeason[] seasons) => new()
    {
        CurSeason = seasonId,
        BattlePassSeasons = seasons.Length > 0 ? [.. seasons] : [Season(1), Season(2)],
    };

    public static BattlePassElement Coins(int at, int count) =>
        new() { Type = TypePrizeButtlePass.SoftMoney, Id = SpriteSetting.MainSoftId, NeedExp = at, Count = count };

    public static BattlePassElement Skin(int at, string id) =>
        new() { Type = TypePrizeButtlePass.Skin, Id = id, NeedExp = at, NeedShowCount = false };

    /// <summary>Stores a battle-pass record as an earlier run would have left it.</summary>
    public BattlePassRig WithStoredRecord(string recordJson)
    {
        var container = new Dictionary<string, Dictionary<string, string>>
        {
            ["SaveDatas"] = new() { [nameof(BattlePassSaveData)] = recordJson },
        };
        Store.SetString(SaveManager.MainEntry, JsonSerializer.Serialize(container));
        return this;
    }

    /// <summary>Starts a run: the game starts and its services, the battle pass among them, initialise.</summary>
    public BattlePassRig Started()
    {
        var settings = GameSettings.Create();
        settings.BattlePassConfig = Config;
        Game = TestGame.Started(Store, settings: settings);
        Announced.Clear();
        ExpEvents = 0;
        var events = Game.Resolve<EventManager>();
        events.Subscribe<OnBattlePassGetReward>(e => Announced.Add(e.Reward!));
        events.Subscribe<Tumblers.Event.ExpSeasonBattlePassEvent>(() => ExpEvents++);
        return this;
    }

    /// <summary>Writes what this run asked to save and starts the next run on the same store.</summary>
    public BattlePassRig Restarted()
    {
        Game.Host.Step();
        return Started();
    }

    /// <summary>The prizes waiting for the reward pop-up, oldest first; taking them empties the queue.</summary>
    public List<BattlePassElement> TakePopups()
    {
        var queue = Game.Resolve<RewardPopupQueue>();
        var popups = new List<BattlePassElement>();
        while (queue.TryDequeue(out var reward))
        {
            popups.Add(reward);
        }

        return popups;
    }

    /// <summary>The record as the store holds it once this run's writes are done, in compact form.</summary>
    public string StoredRecord()
    {
        Game.Host.Step();
        using var container = JsonDocument.Parse(Store.GetString(SaveManager.MainEntry));
        var record = container.RootElement.GetProperty("SaveDatas").GetProperty(nameof(BattlePassSaveData)).GetString()!;
        return JsonSerializer.Serialize(JsonDocument.Parse(record).RootElement);
    }
}
