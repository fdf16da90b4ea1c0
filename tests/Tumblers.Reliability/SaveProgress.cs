using System.Text.Json;

namespace Tumblers.Reliability;

/// <summary>
/// The progress an autoplay moves, as read from a store file (prefs.json) by someone outside the game:
/// the soft money, the battle-pass experience of all seasons, the skins owned and the sessions played.
/// None of them ever goes down while the autoplay plays.
/// </summary>
public readonly record struct SaveProgress(int SoftMoney, int BattlePassExp, int SkinsOwned, int Sessions)
{
    /// <summary>A store that holds nothing yet: every value at its default.</summary>
    public static SaveProgress None => default;

    /// <summary>
    /// The progress in the store file at <paramref name="path"/>. False, with the reason in
    /// <paramref name="problem"/>, when the file cannot be read or is not a store holding the game's saves.
    /// </summary>
    public static bool TryRead(string path, out SaveProgress progress, out string problem)
    {
        progress = default;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{Path.GetFileName(path)} cannot be read: {e.Message}";
            return false;
        }

        try
        {
            using var store = JsonDocument.Parse(bytes);
            if (store.RootElement.ValueKind != JsonValueKind.Object ||
                !store.RootElement.TryGetProperty("SaveDatas", out var main) || main.ValueKind != JsonValueKind.String)
            {
                problem = $"{Path.GetFileName(path)} has no \"SaveDatas\" text";
                return false;
            }

            using var container = JsonDocument.Parse(main.GetString()!);
            var records = container.RootElement.GetProperty("SaveDatas");
            progress = new SaveProgress(
                SoftMoney: Record(records, "EconomySaveData", static r => r.GetProperty("_softMoney").GetInt32()),
                BattlePassExp: Record(records, "BattlePassSaveData", static r =>
                {
                    var exp = 0;
                    foreach (var season in r.GetProperty("_battlePassSeasonDatas").EnumerateArray())
                    {
                        exp += season.GetProperty("ExpCount").GetInt32();
                    }

                    return exp;
                }),
                SkinsOwned: Record(records, "SkinsSaveData", static r => r.GetProperty("_openSkins").GetArrayLength()),
                Sessions: Record(records, "AnalyticSaveData", static r => r.GetProperty("_levelCount").GetInt32()));
            problem = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            problem = $"{Path.GetFileName(path)} does not hold the game's saves: {e.Message}";
            return false;
        }
    }

    /// <summary>The values that are smaller here than in <paramref name="floor"/>, as "name floor -> now"; empty when none went back.</summary>
    public string WentBackFrom(SaveProgress floor)
    {
        var parts = new List<string>();
        Compare("soft money", floor.SoftMoney, SoftMoney);
        Compare("battle-pass exp", floor.BattlePassExp, BattlePassExp);
        Compare("skins owned", floor.SkinsOwned, SkinsOwned);
        Compare("sessions", floor.Sessions, Sessions);
        return string.Join(", ", parts);

        void Compare(string name, int before, int now)
        {
            if (now < before)
            {
                parts.Add($"{name} {before} -> {now}");
            }
        }
    }

    public override string ToString() =>
        $"soft money {SoftMoney}, battle-pass exp {BattlePassExp}, skins owned {SkinsOwned}, sessions {Sessions}";

    // A record the store has not written yet keeps its defaults, as the game's loading does.
    private static int Record(JsonElement records, string name, Func<JsonElement, int> read)
    {
        if (!records.TryGetProperty(name, out var text))
        {
            return 0;
        }

        using var record = JsonDocument.Parse(text.GetString()!);
        return read(record.RootElement);
    }
}
