namespace Tumblers.Platform.Localisation;

/// <summary>The plural categories a language may tell apart for a whole-number count.</summary>
public enum PluralCategory
{
    Zero,
    One,
    Two,
    Few,
    Many,
    Other,
}

/// <summary>
/// Texts that change with a count. A text with forms lists them as <c>category: text</c> parts separated by
/// <c>|</c>, such as <c>one: {0} player left|other: {0} players left</c>; a text without such parts is the
/// text for every count. Which category a count falls in follows the language's own rule (English "one" is
/// only 1, French and Brazilian Portuguese "one" also takes 0, Russian tells one, few and many apart, Thai and
/// Chinese have no forms). A count whose category the text lacks takes the "other" form, else the last one.
/// Pure functions; any thread.
/// </summary>
public static class PluralForms
{
    private const char FormSeparator = '|';

    /// <summary>The category of <paramref name="count"/> in the language of <paramref name="languageCode"/> ("en", "pt-BR").</summary>
    public static PluralCategory CategoryOf(string? languageCode, int count)
    {
        var n = count < 0 ? -(long)count : count;
        switch (LanguageOf(languageCode))
        {
            case "th":
            case "zh":
            case "ja":
            case "ko":
                return PluralCategory.Other;
            case "fr":
            case "pt" when !IsRegion(languageCode, "PT"):
                return n <= 1 ? PluralCategory.One : PluralCategory.Other;
            case "ru":
            case "uk":
                var last = n % 10;
                var lastTwo = n % 100;
                if (last == 1 && lastTwo != 11)
                {
                    return PluralCategory.One;
                }

                return last is >= 2 and <= 4 && lastTwo is < 12 or > 14 ? PluralCategory.Few : PluralCategory.Many;
            default:
                return n == 1 ? PluralCategory.One : PluralCategory.Other;
        }
    }

    /// <summary>True when <paramref name="text"/> lists forms (see <see cref="PluralForms"/>).</summary>
    public static bool HasForms(string? text) => text is not null && FormsOf(text) is { Count: > 0 };

    /// <summary>
    /// The form of <paramref name="text"/> for <paramref name="count"/> in the language of
    /// <paramref name="languageCode"/>; the text itself when it lists no forms.
    /// </summary>
    public static string Choose(string text, string? languageCode, int count)
    {
        var forms = FormsOf(text);
        if (forms is null)
        {
            return text;
        }

        var wanted = CategoryOf(languageCode, count);
        string? other = null;
        foreach (var (category, form) in forms)
        {
            if (category == wanted)
            {
                return form;
            }

            if (category == PluralCategory.Other)
            {
                other = form;
            }
        }

        return other ?? forms[^1].Text;
    }

    /// <summary>The forms <paramref name="text"/> lists, in its order; null when it is a text without forms.</summary>
    public static IReadOnlyList<(PluralCategory Category, string Text)>? FormsOf(string text)
    {
        if (text.IndexOf(FormSeparator, StringComparison.Ordinal) < 0 && !StartsWithCategory(text, out _, out _))
        {
            return null;
        }

        var forms = new List<(PluralCategory, string)>();
        foreach (var part in text.Split(FormSeparator))
        {
            // One part without a category makes the whole text an ordinary one that happens to hold the separator.
            if (!StartsWithCategory(part, out var category, out var rest))
            {
                return null;
            }

            forms.Add((category, rest));
        }

        return forms;
    }

    private static bool StartsWithCategory(string part, out PluralCategory category, out string rest)
    {
        var trimmed = part.TrimStart();
        var colon = trimmed.IndexOf(':', StringComparison.Ordinal);
        category = PluralCategory.Other;
        rest = string.Empty;
        if (colon <= 0 || !TryParseCategory(trimmed.AsSpan(0, colon), out category))
        {
            return false;
        }

        rest = trimmed[(colon + 1)..].Trim();
        return true;
    }

    private static bool TryParseCategory(ReadOnlySpan<char> name, out PluralCategory category)
    {
        category = name switch
        {
            "zero" => PluralCategory.Zero,
            "one" => PluralCategory.One,
            "two" => PluralCategory.Two,
            "few" => PluralCategory.Few,
            "many" => PluralCategory.Many,
            "other" => PluralCategory.Other,
            _ => (PluralCategory)(-1),
        };
        return category >= PluralCategory.Zero;
    }

    private static string LanguageOf(string? code)
    {
        if (string.IsNullOrEmpty(code))
        {
            return string.Empty;
        }

        var dash = code.IndexOfAny(['-', '_']);
        return (dash < 0 ? code : code[..dash]).ToLowerInvariant();
    }

    private static bool IsRegion(string? code, string region) =>
        code is not null && code.Length > 3 && code.EndsWith(region, StringComparison.OrdinalIgnoreCase) && code[^3] is '-' or '_';
}
