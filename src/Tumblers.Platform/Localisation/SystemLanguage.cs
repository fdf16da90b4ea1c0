using System.Globalization;

namespace Tumblers.Platform.Localisation;

/// <summary>The languages the operating system asks for, as codes a <see cref="LocalizationTable"/> understands.</summary>
public static class SystemLanguage
{
    /// <summary>
    /// The user's preferred language codes, most wanted first: the POSIX locale variables (LANGUAGE's
    /// list, LC_ALL, LC_MESSAGES, LANG; "pt_BR.UTF-8" gives "pt-BR"; "C" and "POSIX" give nothing), then
    /// the current UI culture. Read on each call; no duplicates.
    /// </summary>
    public static IReadOnlyList<string> PreferredCodes() =>
        PreferredCodes(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture);

    /// <summary>As <see cref="PreferredCodes()"/>, with the environment and culture given.</summary>
    public static IReadOnlyList<string> PreferredCodes(Func<string, string?> environment, CultureInfo? uiCulture)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var codes = new List<string>();
        // LANGUAGE only counts when a real locale is set, as gettext has it.
        var locale = environment("LC_ALL") is { Length: > 0 } all ? all
            : environment("LC_MESSAGES") is { Length: > 0 } messages ? messages
            : environment("LANG");
        if (CodeOfLocale(locale) is not null && environment("LANGUAGE") is { Length: > 0 } list)
        {
            foreach (var entry in list.Split(':', StringSplitOptions.RemoveEmptyEntries))
            {
                Add(codes, CodeOfLocale(entry));
            }
        }

        Add(codes, CodeOfLocale(locale));
        if (uiCulture is not null && !string.IsNullOrEmpty(uiCulture.Name))
        {
            Add(codes, uiCulture.Name);
        }

        return codes;
    }

    /// <summary>"pt_BR.UTF-8@euro" → "pt-BR"; "C", "POSIX" and empty → null.</summary>
    public static string? CodeOfLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return null;
        }

        var end = locale.IndexOfAny(['.', '@']);
        var code = (end < 0 ? locale : locale[..end]).Trim().Replace('_', '-');
        return code.Length == 0 || code is "C" or "POSIX" ? null : code;
    }

    private static void Add(List<string> codes, string? code)
    {
        if (code is not null && !codes.Contains(code, StringComparer.OrdinalIgnoreCase))
        {
            codes.Add(code);
        }
    }
}
