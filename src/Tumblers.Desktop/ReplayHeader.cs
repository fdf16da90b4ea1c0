using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tumblers.Platform.Replays;

namespace Tumblers.Desktop;

/// <summary>
/// What a recorded run keeps in its replay file's header to start the same run again: the build that
/// recorded it, the seed, the clocks' start, the screen size, whether it ran headless, the arguments that
/// shape play and the starting store (the prefs.json text, or none).
/// </summary>
internal sealed record ReplayHeader(
    string Build, int Seed, DateTimeOffset ClockStart, int ScreenWidth, int ScreenHeight, bool Headless, IReadOnlyList<string> Arguments, string? Store)
{
    /// <summary>This build of the game: a hash of the module version ids of the game's own assemblies, which change with any change to their code.</summary>
    public static string CurrentBuild { get; } = ComputeBuild();

    /// <summary>The header lines, in the order they are written.</summary>
    public List<KeyValuePair<string, string>> ToLines()
    {
        var lines = new List<KeyValuePair<string, string>>
        {
            new("build", Build),
            new("seed", Seed.ToString(CultureInfo.InvariantCulture)),
            new("clock", ClockStart.UtcDateTime.ToString("O", CultureInfo.InvariantCulture)),
            new("screen", $"{ScreenWidth}x{ScreenHeight}"),
            new("headless", Headless ? "true" : "false"),
        };
        foreach (var argument in Arguments)
        {
            lines.Add(new("arg", argument));
        }

        lines.Add(new("store", Store is null ? "none" : Convert.ToBase64String(Encoding.UTF8.GetBytes(Store))));
        return lines;
    }

    /// <summary>Reads the header of <paramref name="recording"/>; null with <paramref name="problem"/> naming the first bad line.</summary>
    public static ReplayHeader? Of(ReplayRecording recording, out string? problem)
    {
        problem = null;
        var build = recording.Value("build");
        if (string.IsNullOrEmpty(build))
        {
            problem = "its header has no build line";
            return null;
        }

        if (!int.TryParse(recording.Value("seed"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
        {
            problem = "its header's seed line is missing or not a whole number";
            return null;
        }

        if (!DateTimeOffset.TryParseExact(recording.Value("clock"), "O", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var clock))
        {
            problem = "its header's clock line is missing or not a time";
            return null;
        }

        var screen = recording.Value("screen")?.Split('x');
        if (screen is not { Length: 2 } || !int.TryParse(screen[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width) ||
            !int.TryParse(screen[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height) || width is <= 0 or > 65536 || height is <= 0 or > 65536)
        {
            problem = "its header's screen line is missing or not a size such as 1280x720";
            return null;
        }

        if (recording.Value("headless") is not ("true" or "false"))
        {
            problem = "its header's headless line is missing or neither true nor false";
            return null;
        }

        string? store;
        switch (recording.Value("store"))
        {
            case null:
                problem = "its header has no store line";
                return null;
            case "none":
                store = null;
                break;
            case var text:
                try
                {
                    store = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Convert.FromBase64String(text));
                }
                catch (Exception exception) when (exception is FormatException or ArgumentException)
                {
                    problem = "its header's store line is damaged";
                    return null;
                }

                break;
        }

        return new ReplayHeader(build, seed, clock, width, height, recording.Value("headless") == "true", recording.Values("arg"), store);
    }

    private static string ComputeBuild()
    {
        var ids = new StringBuilder();
        foreach (var assembly in new[] { typeof(ReplayHeader).Assembly, typeof(TumblersGame).Assembly, typeof(ReplayFile).Assembly })
        {
            ids.Append(assembly.ManifestModule.ModuleVersionId.ToString("N"));
        }

        return Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(ids.ToString())))[..16];
    }
}
