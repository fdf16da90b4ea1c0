using Tumblers.Platform.Logging;
using Tumblers.Save;

namespace Tumblers.Fuzzing.Targets;

/// <summary>
/// One save record's <c>Load</c>: whatever the text, the record loads (or keeps its defaults), keeps its
/// rules, and its own text loads back to the same text.
/// </summary>
public sealed class SaveRecordTarget<T> : FuzzTarget
    where T : BaseSaveData<T>, new()
{
    private readonly Lazy<byte[][]> _samples = new(() => [Utf8(Fuzzing.Samples.Record(typeof(T).Name)), Utf8(new T().Save())]);

    public override string Name => "record-" + typeof(T).Name;

    public override IReadOnlyList<byte[]> Samples => _samples.Value;

    public override string? Check(byte[] input)
    {
        var loaded = new T().Load(FuzzText.Decode(input));
        return RoundTrip(loaded);
    }

    /// <summary>Null when <paramref name="loaded"/> keeps its rules and writes a text that loads back to itself.</summary>
    internal static string? RoundTrip(ISaveData loaded)
    {
        if (RecordRules.Broken(loaded) is { } broken)
        {
            return $"{typeof(T).Name} loaded with {broken}";
        }

        var written = loaded.Save();
        var fresh = new T();
        ISaveData reloaded;
        using (var capture = Log.Capture())
        {
            reloaded = fresh.Load(written);
            if (ReferenceEquals(reloaded, fresh) || capture.Messages(LogLevel.Error) is [_, ..])
            {
                return $"{typeof(T).Name} cannot load the text it wrote ({string.Join("; ", capture.Messages(LogLevel.Error))}): {written}";
            }
        }

        var rewritten = reloaded.Save();
        return rewritten == written ? null : $"{typeof(T).Name} round trip is not stable:\n{written}\nthen\n{rewritten}";
    }
}
