/*
 * Works on a preferences file in a fresh temporary directory, timing plain sets apart from sets
 * followed by a flush, and deletes the directory even when a measurement throws.
 */
using Tumblers.Platform.Storage;

namespace Tumblers.Bench.Benchmarks;

/// <summary>The file-backed preferences store: setting values on the main thread and a flush to disk.</summary>
internal sealed class KeyValueStoreBenchmark : IBenchmark
{
    public string Name => "kv-store";

    public string Description => "preferences file: set on the main thread (no disk wait), and a full flush";

    public void Run(BenchContext context)
    {
        var directory = Directory.CreateTempSubdirectory("tumblers-bench-");
        try
        {
            // Declared inside the try block so that the store is disposed before the finally block
            // deletes its directory.
            using var store = new FileKeyValueStore(Path.Combine(directory.FullName, "prefs.json"));
            var save = new string('s', 20_000);
            store.SetString("SaveDatas", save);
            var counter = 0;
            context.Measure("set-string", 10_000, () => store.SetString("LocalSaveDatas", "value"));
            context.Measure("set-int", 10_000, () => store.SetInt("FirstPlay", counter++));
            context.Measure("flush-20k", 20, () =>
            {
                // The counter gives each flush a changed value to write.
                store.SetInt("FirstPlay", counter++);
                store.Flush();
            });
        }
        finally
        {
            directory.Delete(recursive: true);
        }
    }
}
