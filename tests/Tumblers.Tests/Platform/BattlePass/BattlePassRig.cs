using System.Text.Json;
using Tumblers.BattlePass;
using Tumblers.Economy;
using Tumblers.Platform.Storage;
using Tumblers.Save;

namespace Tumblers.Tests.Platform.BattlePass;

/// <summary>
/// The battle pass with the save store, the bus and the wallet around it, on a store that outlives a run
/// so a test can restart the game. The standard season has the thresholds 100, 250 and 450.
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

    public EventManager Events { get; private set; } = null!;

    public SaveManager Saves { get; private set; } = null!;

    public EconomyManager Wallet { get; private set; } = null!;

    public BattlePassManager Pass { get; private set; } = null!;

    /// <summary>Every prize announced with <see cref="OnBattlePassGetReward"/> in this run, in order.</summary>
    public List<BattlePassElement> Paid { get; } = [];

    /// <summary>How many <see cref="Tumblers.Event.ExpSeasonBattlePassEvent"/>s were sent in this run.</summary>
    public int ExpEvents { get; private set; }

    public BattlePassSaveData Record => Saves.GetSaveData<BattlePassSaveData>()!;

    /// <summary>A season of three coin prizes of 10, 20 and 30 at 100, 250 and 450 exp.</summary>
    public static BattlePassSeason Season(int id, params BattlePassElement[] elements) => new()
    {
        Id = id,
        BattlePassElements = elements.Length > 0 ? [.. elements] : [Coins(100, 10), Coins(250, 20), Coins(450, 30)],
    };

    public static BattlePassConfig ConfigOf(int seasonId, params BattlePassSeason[] seasons) => new()
    {
        CurSeason = seasonId,
        BattlePassSeasons = seasons.Length > 0 ? [.. seasons] : [Season(1), Season(2)],
    };

    public static BattlePassElement Coins(int at, int count) =>
        new() { Type = TypePrizeButtlePass.SoftMoney, Id = "MainSoft", NeedExp = at, Count = count };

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

    /// <summary>Starts a run: the store loads and the wallet and the battle pass initialise.</summary>
    public BattlePassRig Started()
    {
        Paid.Clear();
        ExpEvents = 0;
        Events = new EventManager();
        Events.Subscribe<OnBattlePassGetReward>(e => Paid.Add(e.Reward!));
        Events.Subscribe<Tumblers.Event.ExpSeasonBattlePassEvent>(() => ExpEvents++);
        Saves = new SaveManager(Store);
        Saves.Initialize();
        Wallet = new EconomyManager(Events, Saves);
        Wallet.Initialize();
        Pass = new BattlePassManager(Events, Saves, Wallet, Config);
        Pass.Initialize();
        return this;
    }

    /// <summary>Writes what this run asked to save and starts the next run on the same store.</summary>
    public BattlePassRig Restarted()
    {
        Saves.Tick();
        return Started();
    }

    /// <summary>The record as the store holds it after this run's writes.</summary>
    public string StoredRecord()
    {
        Saves.Tick();
        using var container = JsonDocument.Parse(Store.GetString(SaveManager.MainEntry));
        return container.RootElement.GetProperty("SaveDatas").GetProperty(nameof(BattlePassSaveData)).GetString()!;
    }
}
