using System.Collections;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Web;

namespace Tumblers.Platform.Localisation;

/// <summary>
/// Terms and their texts in several languages, one of them current. The table is read from a CSV sheet
/// (see <see cref="FromCsv"/>) and can refresh itself from an online copy of the same sheet. Term keys
/// are matched exactly (ordinal); lookups allocate nothing. Main thread only.
/// </summary>
public sealed class LocalizationTable
{
    /// <summary>First cell of the row that gives each language's code.</summary>
    public const string CodeRow = "@Code";

    /// <summary>First cell of the optional row that says which languages players may choose (yes/no).</summary>
    public const string EnabledRow = "@Enabled";

    /// <summary>Rows whose first cell starts with this are notes for translators.</summary>
    public const string CommentPrefix = "#";

    private readonly List<LocalizationLanguage> _languages = [];

    // Each term's texts, one slot per language in the order of _languages; null or empty means untranslated.
    private readonly Dictionary<string, string?[]> _texts = new(StringComparer.Ordinal);
    private readonly List<string> _terms = [];
    private int _current = -1;

    /// <summary>Every language of the table, enabled or not, in column order.</summary>
    public IReadOnlyList<LocalizationLanguage> Languages => _languages;

    /// <summary>Every term key, in the order the sheet lists them.</summary>
    public IReadOnlyList<string> Terms => _terms;

    /// <summary>The current language, or null while the table has no enabled language.</summary>
    public LocalizationLanguage? CurrentLanguage => _current >= 0 ? _languages[_current] : null;

    /// <summary>The current language's code, or the empty string while there is none.</summary>
    public string CurrentLanguageCode => CurrentLanguage?.Code ?? string.Empty;

    /// <summary>Where <see cref="RefreshFromOnline"/> fetches the sheet from; null or empty when there is no online copy.</summary>
    public string? OnlineCopyUrl { get; set; }

    /// <summary>
    /// Raised on the main thread after every relocalisation: the current language changed, or texts came
    /// in from the online copy. Texts changed one by one through <see cref="SetText"/> raise nothing.
    /// </summary>
    public event Action? Relocalized;

    /// <summary>
    /// Reads a sheet: a header row whose first cell names the key column and whose other cells are the
    /// language names; a <see cref="CodeRow"/> row with a code per language; an optional
    /// <see cref="EnabledRow"/> row (yes/no, true/false, 1/0; missing cells mean yes); then one row per
    /// term, key first. Blank rows and rows starting with <see cref="CommentPrefix"/> are skipped. The
    /// first enabled language is current. Throws <see cref="CsvFormatException"/> naming the line of
    /// the first mistake.
    /// </summary>
    public static LocalizationTable FromCsv(string csv)
    {
        var rows = Csv.Parse(csv);
        if (rows.Count == 0)
        {
            throw new CsvFormatException(1, "the sheet is empty");
        }

        var header = rows[0];
        var columns = header.Fields.Length;
        while (columns > 1 && string.IsNullOrWhiteSpace(header.Fields[columns - 1]))
        {
            columns--;
        }

        if (columns < 2)
        {
            throw new CsvFormatException(header.Line, "the header row names no language");
        }

        var names = new string[columns - 1];
        for (var c = 1; c < columns; c++)
        {
            names[c - 1] = header.Fields[c].Trim();
            if (names[c - 1].Length == 0)
            {
                throw new CsvFormatException(header.Line, $"column {c + 1} has no language name");
            }
        }

        string[]? codes = null;
        var enabled = Enumerable.Repeat(true, names.Length).ToArray();
        var table = new LocalizationTable();
        var firstLine = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var r = 1; r < rows.Count; r++)
        {
            var row = rows[r];
            var key = row.Fields[0].Trim();
            if (key.Length == 0 && IsBlank(row.Fields))
            {
                continue;
            }

            if (key.StartsWith(CommentPrefix, StringComparison.Ordinal))
            {
                continue;
            }

            if (key.Length == 0)
            {
                throw new CsvFormatException(row.Line, "a row has texts but no term key");
            }

            for (var c = columns; c < row.Fields.Length; c++)
            {
                if (!string.IsNullOrWhiteSpace(row.Fields[c]))
                {
                    throw new CsvFormatException(row.Line, $"{key} has more cells than there are languages");
                }
            }

            if (key == CodeRow)
            {
                codes = ReadCodes(row, names);
                continue;
            }

            if (key == EnabledRow)
            {
                ReadEnabled(row, enabled);
                continue;
            }

            if (firstLine.TryGetValue(key, out var earlier))
            {
                throw new CsvFormatException(row.Line, $"the term {key} is already given on line {earlier}");
            }

            firstLine.Add(key, row.Line);
            var texts = new string?[names.Length];
            for (var c = 1; c < columns && c < row.Fields.Length; c++)
            {
                texts[c - 1] = row.Fields[c];
            }

            table._terms.Add(key);
            table._texts.Add(key, texts);
        }

        if (codes is null)
        {
            throw new CsvFormatException(header.Line, $"the sheet has no {CodeRow} row giving the language codes");
        }

        for (var i = 0; i < names.Length; i++)
        {
            table._languages.Add(new LocalizationLanguage(names[i], codes[i], enabled[i]));
        }

        table._current = table._languages.FindIndex(language => language.Enabled);
        return table;
    }

    /// <summary>The language whose code is exactly <paramref name="code"/>, or null.</summary>
    public LocalizationLanguage? LanguageOfCode(string? code)
    {
        var index = IndexOfCode(code);
        return index >= 0 ? _languages[index] : null;
    }

    /// <summary>
    /// The first language called <paramref name="name"/> (ignoring case), or, with
    /// <paramref name="allowRegionSuffix"/>, called that followed by a region in brackets ("Thai (Thailand)").
    /// </summary>
    public LocalizationLanguage? LanguageNamed(string? name, bool allowRegionSuffix = false, bool enabledOnly = false)
    {
        var index = IndexOfName(name, allowRegionSuffix, enabledOnly);
        return index >= 0 ? _languages[index] : null;
    }

    /// <summary>
    /// Makes the language of <paramref name="code"/> current, raising <see cref="Relocalized"/> when that
    /// changes the language. Returns false, changing nothing, for an unknown or disabled code.
    /// </summary>
    public bool SetCurrentLanguage(string? code)
    {
        var index = IndexOfCode(code);
        if (index < 0 || !_languages[index].Enabled)
        {
            return false;
        }

        if (index != _current)
        {
            _current = index;
            Relocalized?.Invoke();
        }

        return true;
    }

    /// <summary>
    /// Makes current the first enabled language that fits the first code it can among
    /// <paramref name="preferredCodes"/> (most wanted first): the same code ignoring case, else the same
    /// base language ("pt-BR" fits "pt" and "pt" fits "pt-BR"). Without a fit, the language of
    /// <paramref name="fallbackCode"/> if enabled, else the first enabled one. Returns the chosen code.
    /// </summary>
    public string ChooseLanguage(IEnumerable<string> preferredCodes, string fallbackCode)
    {
        ArgumentNullException.ThrowIfNull(preferredCodes);
        var chosen = -1;
        foreach (var wanted in preferredCodes)
        {
            chosen = IndexOfFit(wanted);
            if (chosen >= 0)
            {
                break;
            }
        }

        if (chosen < 0)
        {
            chosen = IndexOfCode(fallbackCode);
            if (chosen >= 0 && !_languages[chosen].Enabled)
            {
                chosen = -1;
            }
        }

        if (chosen < 0)
        {
            chosen = _languages.FindIndex(language => language.Enabled);
        }

        if (chosen >= 0 && chosen != _current)
        {
            _current = chosen;
            Relocalized?.Invoke();
        }

        return CurrentLanguageCode;
    }

    /// <summary>The term's text in the current language (see <see cref="TermLookup"/> for a missing one).</summary>
    public TermLookup Lookup(string? term) => Lookup(term, _current);

    /// <summary>The term's text in the language of <paramref name="code"/>, enabled or not.</summary>
    public TermLookup Lookup(string? term, string? code) => Lookup(term, IndexOfCode(code));

    /// <summary>
    /// Sets the term's text in the first enabled language that <see cref="LanguageNamed"/> finds for
    /// <paramref name="languageName"/> with region suffixes allowed, adding the term if it is new.
    /// Raises nothing. Returns false when no enabled language has that name.
    /// </summary>
    public bool SetText(string term, string languageName, string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(term);
        var index = IndexOfName(languageName, allowRegionSuffix: true, enabledOnly: true);
        if (index < 0)
        {
            return false;
        }

        TextsOf(term)[index] = text;
        return true;
    }

    /// <summary>
    /// Takes in the texts of <paramref name="other"/>: languages are matched by code (their names and
    /// enabled flags follow <paramref name="other"/>; new ones are added), and every non-empty text of
    /// <paramref name="other"/> replaces ours. Terms and texts it lacks are kept. If the current language
    /// is no longer enabled, the first enabled one becomes current. Raises <see cref="Relocalized"/> once.
    /// </summary>
    public void Merge(LocalizationTable other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var map = new int[other._languages.Count];
        for (var i = 0; i < other._languages.Count; i++)
        {
            var language = other._languages[i];
            var index = IndexOfCode(language.Code);
            if (index < 0)
            {
                index = _languages.Count;
                _languages.Add(language);
            }
            else
            {
                _languages[index] = language;
            }

            map[i] = index;
        }

        // Every term keeps one slot per language, so the terms the other table lacks get slots for its new languages.
        foreach (var term in _terms)
        {
            TextsOf(term);
        }

        foreach (var term in other._terms)
        {
            var theirs = other._texts[term];
            var ours = TextsOf(term);
            for (var i = 0; i < theirs.Length; i++)
            {
                if (!string.IsNullOrEmpty(theirs[i]))
                {
                    ours[map[i]] = theirs[i];
                }
            }
        }

        if (_current < 0 || !_languages[_current].Enabled)
        {
            _current = _languages.FindIndex(language => language.Enabled);
        }

        Relocalized?.Invoke();
    }

    /// <summary>
    /// A frame-task routine that fetches the sheet from <see cref="OnlineCopyUrl"/> and merges it in
    /// (<see cref="Merge"/>, which raises <see cref="Relocalized"/>). Without an address it does nothing;
    /// a bad address, a failed request or a damaged sheet logs a warning and keeps the current texts.
    /// </summary>
    public IEnumerator RefreshFromOnline(WebRequests web, float timeoutSeconds = 15f)
    {
        ArgumentNullException.ThrowIfNull(web);
        var url = OnlineCopyUrl;
        if (string.IsNullOrWhiteSpace(url))
        {
            yield break;
        }

        if (!WebRequests.IsAllowed(url, out _))
        {
            Log.Warning($"The online term table address {url} is not an http or https address; keeping the texts we have");
            yield break;
        }

        var request = web.Get(url, timeoutSeconds);
        yield return request;
        if (request.Result != WebRequestResult.Success)
        {
            Log.Warning($"The online term table could not be fetched from {url} ({request.Error}); keeping the texts we have");
            yield break;
        }

        LocalizationTable online;
        try
        {
            online = FromCsv(request.Text);
        }
        catch (CsvFormatException exception)
        {
            Log.Warning($"The online term table from {url} is damaged ({exception.Message}); keeping the texts we have");
            yield break;
        }

        Merge(online);
        Log.Info($"Term table refreshed from {url}: {online._terms.Count} terms in {online._languages.Count} languages");
    }

    private TermLookup Lookup(string? term, int language)
    {
        if (term is null || !_texts.TryGetValue(term, out var texts))
        {
            return new TermLookup(false, string.Empty);
        }

        if (language >= 0 && !string.IsNullOrEmpty(texts[language]))
        {
            return new TermLookup(true, texts[language]!);
        }

        return new TermLookup(false, texts.Length > 0 ? texts[0] ?? string.Empty : string.Empty);
    }

    private string?[] TextsOf(string term)
    {
        if (!_texts.TryGetValue(term, out var texts))
        {
            texts = new string?[_languages.Count];
            _texts.Add(term, texts);
            _terms.Add(term);
        }
        else if (texts.Length < _languages.Count)
        {
            Array.Resize(ref texts, _languages.Count);
            _texts[term] = texts;
        }

        return texts;
    }

    private int IndexOfCode(string? code)
    {
        if (code is null)
        {
            return -1;
        }

        for (var i = 0; i < _languages.Count; i++)
        {
            if (string.Equals(_languages[i].Code, code, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private int IndexOfName(string? name, bool allowRegionSuffix, bool enabledOnly)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        for (var i = 0; i < _languages.Count; i++)
        {
            var language = _languages[i];
            if (enabledOnly && !language.Enabled)
            {
                continue;
            }

            var candidate = language.Name;
            if (string.Equals(candidate, name, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }

            if (allowRegionSuffix && candidate.Length > name.Length + 2 &&
                candidate.StartsWith(name, StringComparison.OrdinalIgnoreCase) &&
                candidate.AsSpan(name.Length).StartsWith(" (", StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private int IndexOfFit(string? wanted)
    {
        if (string.IsNullOrWhiteSpace(wanted))
        {
            return -1;
        }

        for (var i = 0; i < _languages.Count; i++)
        {
            if (_languages[i].Enabled && string.Equals(_languages[i].Code, wanted, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        var wantedBase = BaseOf(wanted);
        for (var i = 0; i < _languages.Count; i++)
        {
            if (_languages[i].Enabled && wantedBase.Equals(BaseOf(_languages[i].Code), StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        return -1;
    }

    private static ReadOnlySpan<char> BaseOf(string code)
    {
        var dash = code.IndexOfAny(['-', '_']);
        return dash < 0 ? code : code.AsSpan(0, dash);
    }

    private static string[] ReadCodes(CsvRow row, string[] names)
    {
        var codes = new string[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var code = i + 1 < row.Fields.Length ? row.Fields[i + 1].Trim() : string.Empty;
            if (code.Length == 0 || code.Any(char.IsWhiteSpace))
            {
                throw new CsvFormatException(row.Line, $"{names[i]} needs a code without spaces, such as en or pt-BR");
            }

            var twin = Array.FindIndex(codes, 0, i, other => string.Equals(other, code, StringComparison.OrdinalIgnoreCase));
            if (twin >= 0)
            {
                throw new CsvFormatException(row.Line, $"{names[i]} and {names[twin]} both have the code {code}");
            }

            codes[i] = code;
        }

        return codes;
    }

    private static void ReadEnabled(CsvRow row, bool[] enabled)
    {
        for (var i = 0; i < enabled.Length; i++)
        {
            var flag = i + 1 < row.Fields.Length ? row.Fields[i + 1].Trim().ToLowerInvariant() : string.Empty;
            enabled[i] = flag switch
            {
                "" or "yes" or "true" or "1" => true,
                "no" or "false" or "0" => false,
                _ => throw new CsvFormatException(row.Line, $"{EnabledRow} takes yes or no, not '{flag}'"),
            };
        }
    }

    private static bool IsBlank(string[] fields)
    {
        foreach (var field in fields)
        {
            if (!string.IsNullOrWhiteSpace(field))
            {
                return false;
            }
        }

        return true;
    }
}
