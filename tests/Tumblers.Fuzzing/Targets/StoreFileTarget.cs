/*
 * Fuzzes the file-backed key-value store with arbitrary prefs.json content. Check writes the input
 * to a fresh temporary directory, opens a store on it, reads three known entries, adds a probe
 * value and flushes. A second store on the same path must then open without logged errors and
 * return the probe. The three entries are compared only when the first opening logged no error,
 * because a damaged file gives no reliable values to preserve.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Storage;

namespace Tumblers.Fuzzing.Targets;

/// <summary>
/// prefs.json as the key-value store opens it. The store must open whatever the file holds, write, and
/// read back what it wrote; what it loaded from a file it found sound must come back unchanged.
/// </summary>
public sealed class StoreFileTarget : FuzzTarget
{
    /// <summary>
    /// This key differs from the three compared entries, so writing the probe cannot alter them.
    /// </summary>
    private const string ProbeKey = "fuzz-probe";

    private readonly Lazy<byte[][]> _samples = new(() =>
    [
        Utf8(StoreText(new Dictionary<string, object>
        {
            ["FirstPlay"] = 1,
            ["LocalSaveDatas"] = Fuzzing.Samples.LocalContainer,
            ["SaveDatas"] = Fuzzing.Samples.MainContainer,
        })),
        Utf8("{\n  \"FirstPlay\": 1\n}\n"),
        Utf8("\uFEFF{\"a\": \"text\", \"b\": -2147483648}"),
    ]);

    public override string Name => "store-file";

    public override IReadOnlyList<byte[]> Samples => _samples.Value;

    public override string? Check(byte[] input)
    {
        // A new GUID gives each case its own directory, so no store file is carried over from
        // another case.
        var directory = Path.Combine(Path.GetTempPath(), "tumblers-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        try
        {
            var path = Path.Combine(directory, "prefs.json");
            File.WriteAllBytes(path, input);
            string saves, local;
            int firstPlay;
            bool loadedSound;
            using (var capture = Log.Capture())
            {
                using var store = new FileKeyValueStore(path, TimeSpan.FromHours(1));
                // Taken straight after opening, before any read or write, so that it reflects only
                // errors logged while the file was loaded.
                loadedSound = capture.Messages(LogLevel.Error).Count == 0;
                // These reads come before the write and flush, so they hold what the store took
                // from the input. An absent entry is compared by whatever the getter returned for
                // it.
                saves = store.GetString("SaveDatas");
                local = store.GetString("LocalSaveDatas");
                firstPlay = store.GetInt("FirstPlay");
                store.SetString(ProbeKey, "written");
                // Flush reports failure through its result, so a false value ends the case with
                // the store's last error.
                if (!store.Flush())
                {
                    return $"the store could not write its file: {store.LastWriteError?.Message}";
                }
            }

            using (var capture = Log.Capture())
            {
                // The first store was disposed at the end of the block above, so the two are never
                // open on the file together.
                using var reopened = new FileKeyValueStore(path, TimeSpan.FromHours(1));
                if (capture.Messages(LogLevel.Error) is [var error, ..])
                {
                    return "the store cannot read the file it wrote: " + error;
                }

                if (reopened.GetString(ProbeKey) != "written")
                {
                    return "a value written was not there when the file was opened again";
                }

                if (loadedSound && (reopened.GetString("SaveDatas") != saves || reopened.GetString("LocalSaveDatas") != local ||
                                    reopened.GetInt("FirstPlay") != firstPlay))
                {
                    return "values read from a sound file changed when the store wrote them back";
                }
            }

            return null;
        }
        finally
        {
            // Both stores are disposed by the time this runs, even after an early return, so the
            // directory is removed once they are done with it.
            Directory.Delete(directory, recursive: true);
        }
    }

    private static string StoreText(Dictionary<string, object> values) => JsonSerializer.Serialize(values, new JsonSerializerOptions
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });
}
