using Tumblers.Platform.Localisation;

namespace Tumblers.Fuzzing.Targets;

/// <summary>
/// The term table read from a CSV sheet, and its merge as the online copy into the bundled table (and the
/// other way round): every lookup of every term in every language, every language choice and Thai's font
/// must work on what comes out, and a damaged sheet may only be refused with a <see cref="CsvFormatException"/>.
/// </summary>
public sealed class TermTableTarget : FuzzTarget
{
    private const string Small = "Key,English,Russian,Thai (Thailand)\n@Code,en,ru,th\n@Enabled,yes,yes,no\n# a note\n" +
                                 "Play,Play,Играть,เล่น\nFormatTimeMS,\"{0}:{1}\",\"{0} мин {1} с\",\nFont,Arial,,\n";

    private const string Online = "Key,English,German,Italian\n@Code,en,de,it\n@Enabled,yes,yes,yes\nPlay,Play!,Spielen,Gioca\nNew,New,Neu,\n";

    private readonly Lazy<byte[][]> _samples = new(() => [Utf8(Small), Utf8(Online), Utf8(Fuzzing.Samples.Terms)]);

    public override string Name => "term-table";

    public override IReadOnlyList<byte[]> Samples => _samples.Value;

    public override IReadOnlyList<string> Tokens =>
        ["\"", "\"\"", ",", "\n", "\r\n", "\r", LocalizationTable.CodeRow, LocalizationTable.EnabledRow, "#", "no", "yes", "maybe", ",en", ",th"];

    public override string? Check(byte[] input)
    {
        LocalizationTable sheet;
        try
        {
            sheet = LocalizationTable.FromCsv(FuzzText.Decode(input));
        }
        catch (CsvFormatException)
        {
            return null;
        }

        if (Exercise(sheet, "the sheet") is { } problem)
        {
            return problem;
        }

        var bundled = LocalizationTable.FromCsv(Fuzzing.Samples.Terms);
        bundled.Merge(sheet);
        if (Exercise(bundled, "the bundled table with the sheet merged in") is { } merged)
        {
            return merged;
        }

        var reverse = LocalizationTable.FromCsv(FuzzText.Decode(input));
        reverse.Merge(LocalizationTable.FromCsv(Small));
        return Exercise(reverse, "the sheet with a small table merged in");
    }

    private static string? Exercise(LocalizationTable table, string what)
    {
        var codes = table.Languages.Select(language => language.Code).ToList();
        foreach (var term in table.Terms)
        {
            _ = table.Lookup(term);
            foreach (var code in codes)
            {
                _ = table.Lookup(term, code);
            }
        }

        foreach (var code in codes)
        {
            if (table.SetCurrentLanguage(code))
            {
                foreach (var term in table.Terms)
                {
                    _ = table.Lookup(term);
                }
            }
        }

        table.ChooseLanguage(["th-TH", "pt", "xx"], "en");
        table.SetText("Font", "Thai", "Mitr-SemiBold");
        if (table.CurrentLanguage is { Enabled: false } current)
        {
            return $"{what} has the disabled language {current.Code} current";
        }

        return null;
    }
}
