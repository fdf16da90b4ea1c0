namespace Tumblers.Platform.Replays;

/// <summary>A replay read back in full: its header lines (in file order) and every frame.</summary>
public sealed class ReplayRecording(IReadOnlyList<KeyValuePair<string, string>> header, IReadOnlyList<ReplayFrame> frames)
{
    public IReadOnlyList<KeyValuePair<string, string>> Header { get; } = header;

    public IReadOnlyList<ReplayFrame> Frames { get; } = frames;

    /// <summary>The value of the first header line named <paramref name="key"/>; null when there is none.</summary>
    public string? Value(string key)
    {
        foreach (var (name, value) in Header)
        {
            if (name == key)
            {
                return value;
            }
        }

        return null;
    }

    /// <summary>The values of every header line named <paramref name="key"/>, in file order.</summary>
    public List<string> Values(string key)
    {
        var values = new List<string>();
        foreach (var (name, value) in Header)
        {
            if (name == key)
            {
                values.Add(value);
            }
        }

        return values;
    }
}
