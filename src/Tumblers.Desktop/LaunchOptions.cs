using System.Globalization;

namespace Tumblers.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions
{
    public const string Usage = """
        Usage: Tumblers [options]

          --headless          run without a window or audio device (fixed 1/60 s frames)
          --frames N          stop after N frames (default: run until the game quits)
          --data-dir DIR      keep saves, settings and logs in DIR
                              (default: $XDG_DATA_HOME/tumblers, else ~/.local/share/tumblers)
          --seed N            seed the game's random source for a reproducible run
          --language CODE     play in this language (en, ru, es, de, fr, pt-BR, tr, th)
                              and keep it as the language choice
          --help              show this text
        """;

    public bool Headless { get; init; }

    public long? Frames { get; init; }

    public string? DataDirectory { get; init; }

    public int? Seed { get; init; }

    public string? Language { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Parses <paramref name="args"/>; on a mistake returns null and says what was wrong in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new LaunchOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                case "--frames":
                    if (!TryValue(args, ref i, out var frames, out error) ||
                        !long.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count <= 0)
                    {
                        error ??= $"--frames needs a positive whole number, not '{frames}'";
                        return null;
                    }

                    options = options with { Frames = count };
                    break;
                case "--seed":
                    if (!TryValue(args, ref i, out var seedText, out error) ||
                        !int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error ??= $"--seed needs a whole number, not '{seedText}'";
                        return null;
                    }

                    options = options with { Seed = seed };
                    break;
                case "--language":
                    if (!TryValue(args, ref i, out var language, out error) || string.IsNullOrWhiteSpace(language))
                    {
                        error ??= "--language needs a language code such as en or pt-BR";
                        return null;
                    }

                    options = options with { Language = language.Trim() };
                    break;
                case "--data-dir":
                    if (!TryValue(args, ref i, out var directory, out error) || string.IsNullOrWhiteSpace(directory))
                    {
                        error ??= "--data-dir needs a directory";
                        return null;
                    }

                    options = options with { DataDirectory = directory };
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    return null;
            }
        }

        return options;
    }

    private static bool TryValue(IReadOnlyList<string> args, ref int index, out string value, out string? error)
    {
        if (index + 1 >= args.Count)
        {
            value = "";
            error = $"{args[index]} needs a value";
            return false;
        }

        value = args[++index];
        error = null;
        return true;
    }
}
