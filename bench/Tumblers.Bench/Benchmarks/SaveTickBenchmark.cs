using Tumblers.Economy;
using Tumblers.Platform.Storage;
using Tumblers.Save;

namespace Tumblers.Bench.Benchmarks;

/// <summary>The save store's frame tick: idle (the common case) and a dirty frame that writes both entries.</summary>
internal sealed class SaveTickBenchmark : IBenchmark
{
    public string Name => "save-tick";

    public string Description => "save store tick: idle, and a dirty frame re-serialising every record";

    public void Run(BenchContext context)
    {
        var store = new MemoryKeyValueStore();
        var saves = new SaveManager(store);
        saves.Initialize();
        var economy = saves.GetSaveData<EconomySaveData>()!;

        context.Measure("idle", 100_000, saves.Tick);
        context.MeasureAllocations("idle-alloc", 100_000, saves.Tick);
        context.Measure("dirty", 200, () =>
        {
            economy.SoftMoney++;
            saves.Save();
            saves.Tick();
        });
        context.MeasureAllocations("dirty-alloc", 200, () =>
        {
            saves.Save();
            saves.Tick();
        });
        context.Report("main-entry-size", store.GetString(SaveManager.MainEntry).Length * 2 / 1024.0, "KiB");
    }
}
