using System.Globalization;
using System.Text;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Localisation;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Tasks;
using Tumblers.Platform.Web;

namespace Tumblers;

/// <summary>
/// The game's single door to the term table: text lookups with a fixed fallback, the current language
/// as a code, the language lists, the three remaining-time patterns, a Thai-capable font for Thai, and
/// <see cref="LocalizationUpdateEvent"/> on the bus after every relocalisation. The lookups are static
/// and read the term table of the game whose engine is current (see <see cref="EngineScope"/>); each game
/// has its own table and language. They work before the service initialises: a game's first lookup loads
/// the bundled table and picks the operating system's language (English when that is not an enabled
/// language). Where no game runs (authored templates built before any game) they read the bundled table in
/// English, which nothing changes, and what would change a table (the language, Thai's font) throws. Main
/// thread only.
/// </summary>
public sealed class LocalizationWrapper : IInitializable, IDisposable
{
    /// <summary>What a term without any text shows.</summary>
    public const string MissingText = "---";

    public const string FormatTimeDHTerm = "FormatTimeDH";
    public const string FormatTimeHMTerm = "FormatTimeHM";
    public const string FormatTimeMSTerm = "FormatTimeMS";

    /// <summary>The term whose text in each language names the font asset the texts use.</summary>
    public const string FontTerm = "Font";

    public const string ThaiLanguage = "Thai";
    public const string ThaiFont = "Mitr-SemiBold";

    /// <summary>The bundled sheet, content/localisation/terms.csv.</summary>
    internal const string TermsResource = "Tumblers.content.localisation.terms.csv";

    private const string FallbackLanguageCode = "en";
    private const string RefreshTag = "localisation-refresh";

    [Inject] private EventManager _eventManager = null!;
    [Inject] private OnlineSettings _onlineSettings = null!;
    [Inject] private WebRequests _web = null!;
    [Inject] private FrameTaskRunner _tasks = null!;

    private readonly Action _onLocalize;
    private LocalizationTable? _listenedTable;

    public LocalizationWrapper() => _onLocalize = OnLocalizeEvent;

    /// <summary>
    /// The current language's code. Setting it to the code of an enabled language makes that language
    /// current (and, when it changes, sends <see cref="LocalizationUpdateEvent"/> through an initialised
    /// wrapper); any other code logs "Language {0} is support!!!" and changes nothing.
    /// </summary>
    public static string CurLanguageCode
    {
        get => ReadTable.CurrentLanguageCode;
        set
        {
            var table = Table;
            var language = GetLanguageFromCode(value);
            if (table.LanguageOfCode(value) is { Enabled: true })
            {
                table.SetCurrentLanguage(value);
                return;
            }

            // An unknown code has no name to report; its code says more than an empty name would.
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Language {0} is support!!!", language.Length > 0 ? language : value));
        }
    }

    /// <summary>The current game's table behind the lookups, loaded on first use.</summary>
    /// <exception cref="InvalidOperationException">No game's engine is current here.</exception>
    internal static LocalizationTable Table => CurrentTerms.Table;

    // Read only: nothing sets its language or its texts, so games on any thread may read it at once.
    private static readonly Lazy<LocalizationTable> NeutralTable = new(() =>
    {
        var table = LoadBundledTable();
        table.ChooseLanguage([], FallbackLanguageCode);
        return table;
    });

    /// <summary>The table lookups read: the current game's, or the neutral one where no game runs.</summary>
    private static LocalizationTable ReadTable => EngineScope.Current is null ? NeutralTable.Value : Table;

    private static Terms CurrentTerms
    {
        get
        {
            var slots = EngineScope.Require("The term table").Slots;
            var terms = slots.Get<Terms>();
            if (terms is null)
            {
                terms = new Terms(LoadBundledTable());
                slots.Set(terms);
                terms.Table.ChooseLanguage(SystemLanguage.PreferredCodes(), FallbackLanguageCode);
                Log.Info($"Interface language {GetLanguageFromCode(terms.Table.CurrentLanguageCode)} ({terms.Table.CurrentLanguageCode})");
            }

            return terms;
        }
    }

    /// <summary>The term's text in the current language; the source language's text, or "---", when it has none.</summary>
    public static string GetLoc(string key)
    {
        var lookup = ReadTable.Lookup(key);
        if (lookup.Found)
        {
            return lookup.Text;
        }

        return string.IsNullOrEmpty(lookup.Text) ? MissingText : lookup.Text;
    }

    /// <summary>
    /// The term's text for <paramref name="count"/> in the current language, with the count put in for {0}: the
    /// form the language uses for that count when the text lists forms (see <see cref="PluralForms"/>). A term
    /// the language lacks takes the source language's text and rules; a text that is not a pattern of {0} is
    /// reported and shown as it stands.
    /// </summary>
    public static string GetLoc(string key, int count)
    {
        var table = ReadTable;
        var lookup = table.Lookup(key);
        if (!lookup.Found && string.IsNullOrEmpty(lookup.Text))
        {
            return MissingText;
        }

        var code = lookup.Found ? table.CurrentLanguageCode : table.Languages[0].Code;
        var form = PluralForms.Choose(lookup.Text, code, count);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, form, count);
        }
        catch (FormatException)
        {
            Log.Error($"The text of {key} in {code} is not a pattern of {{0}}: {form}");
            return form;
        }
    }

    /// <summary>True when the current language has a text for the term.</summary>
    public static bool IsExistLoc(string key) => ReadTable.Lookup(key).Found;

    /// <summary>Names of the enabled languages, in the table's order.</summary>
    public static List<string> GetLanguages()
    {
        var names = new List<string>();
        foreach (var language in ReadTable.Languages)
        {
            if (language.Enabled)
            {
                names.Add(language.Name);
            }
        }

        return names;
    }

    /// <summary>Codes of the enabled languages, in the table's order (region codes such as "pt-BR" included).</summary>
    public static List<string> GetLanguageCodes()
    {
        var codes = new List<string>();
        foreach (var language in ReadTable.Languages)
        {
            if (language.Enabled)
            {
                codes.Add(language.Code);
            }
        }

        return codes;
    }

    /// <summary>The name of the language whose code is exactly <paramref name="code"/>; empty when there is none.</summary>
    public static string GetLanguageFromCode(string? code) => ReadTable.LanguageOfCode(code)?.Name ?? string.Empty;

    /// <summary>True when <paramref name="code"/> is the code of an enabled language.</summary>
    public static bool IsLanguageCodeEnabled(string? code) => ReadTable.LanguageOfCode(code) is { Enabled: true };

    /// <summary>Days and hours through the pattern of "FormatTimeDH".</summary>
    public static string FormatTimeDH(int d, int h) => FormatTime(FormatTimeDHTerm, d, h);

    /// <summary>Hours and minutes through the pattern of "FormatTimeHM".</summary>
    public static string FormatTimeHM(int h, int m) => FormatTime(FormatTimeHMTerm, h, m);

    /// <summary>Minutes and seconds through the pattern of "FormatTimeMS".</summary>
    public static string FormatTimeMS(int m, int s) => FormatTime(FormatTimeMSTerm, m, s);

    /// <summary>Sets the "Font" text of Thai (also "Thai (…)"; enabled only) to <see cref="ThaiFont"/>.</summary>
    public static void SetFontForThai() => Table.SetText(FontTerm, ThaiLanguage, ThaiFont);

    /// <summary>
    /// Listens to the table's relocalisations, starts a refresh from the online copy when
    /// <see cref="OnlineSettings.LocalizationUrl"/> is set, and gives Thai its font.
    /// </summary>
    public void Initialize()
    {
        var table = Table;
        _listenedTable = table;
        table.Relocalized += _onLocalize;
        table.OnlineCopyUrl = _onlineSettings.LocalizationUrl;
        if (!string.IsNullOrWhiteSpace(table.OnlineCopyUrl))
        {
            _tasks.Start(table.RefreshFromOnline(_web), tag: RefreshTag);
        }

        SetFontForThai();
    }

    /// <summary>After every relocalisation: Thai's font again, then <see cref="LocalizationUpdateEvent"/>.</summary>
    public void OnLocalizeEvent()
    {
        SetFontForThai();
        _eventManager.Send(new LocalizationUpdateEvent());
    }

    public void Dispose()
    {
        // The table lives on the engine, beyond the container; nothing after this must reach this container's bus.
        if (_listenedTable is not null)
        {
            _listenedTable.Relocalized -= _onLocalize;
            _listenedTable = null;
        }

        _tasks.StopByTag(RefreshTag);
    }

    /// <summary>
    /// Puts <paramref name="table"/> behind the lookups of <paramref name="engine"/>'s game, or with null unloads
    /// its table so the next lookup loads the bundled one.
    /// </summary>
    internal static void UseTable(Engine engine, LocalizationTable? table) => engine.Slots.Set(table is null ? null : new Terms(table));

    /// <summary><see cref="UseTable"/> for the current game.</summary>
    internal static void ResetTable(LocalizationTable? table = null) => UseTable(EngineScope.Require("The term table"), table);

    internal static LocalizationTable LoadBundledTable()
    {
        using var stream = typeof(LocalizationWrapper).Assembly.GetManifestResourceStream(TermsResource);
        if (stream is null)
        {
            Log.Error("The term table is missing from the game; texts show as " + MissingText);
            return new LocalizationTable();
        }

        using var reader = new StreamReader(stream, Encoding.UTF8);
        try
        {
            return LocalizationTable.FromCsv(reader.ReadToEnd());
        }
        catch (CsvFormatException exception)
        {
            Log.Error($"The term table is damaged ({exception.Message}); texts show as " + MissingText);
            return new LocalizationTable();
        }
    }

    private static string FormatTime(string term, int first, int second)
    {
        var pattern = GetLoc(term);
        CompositeFormat? format;
        if (EngineScope.Current is null)
        {
            format = ParseTimePattern(term, pattern);
        }
        else if (!CurrentTerms.TimePatterns.TryGetValue(pattern, out format))
        {
            format = ParseTimePattern(term, pattern);
            CurrentTerms.TimePatterns.Add(pattern, format);
        }

        return format is null
            ? string.Create(CultureInfo.InvariantCulture, $"{first}:{second}")
            : string.Format(CultureInfo.InvariantCulture, format, first, second);
    }

    private static CompositeFormat? ParseTimePattern(string term, string pattern)
    {
        try
        {
            var format = CompositeFormat.Parse(pattern);
            if (format.MinimumArgumentCount <= 2)
            {
                return format;
            }
        }
        catch (FormatException)
        {
        }

        Log.Error($"The text of {term} in {CurLanguageCode} is not a pattern of {{0}} and {{1}}: {pattern}");
        return null;
    }

    /// <summary>One game's term table and the time patterns parsed from it.</summary>
    private sealed class Terms(LocalizationTable table)
    {
        public LocalizationTable Table { get; } = table;

        // Parsed time patterns by pattern text; null marks a pattern that is not a two-value pattern (reported once).
        public Dictionary<string, CompositeFormat?> TimePatterns { get; } = new(StringComparer.Ordinal);
    }
}
