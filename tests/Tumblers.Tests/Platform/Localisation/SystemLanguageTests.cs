/*
 * Checks how the system's language settings become an ordered list of language codes, first for a
 * single POSIX locale name and then for the locale variables together with the UI culture.
 */
using System.Globalization;
using Tumblers.Platform.Localisation;

namespace Tumblers.Tests.Platform.Localisation;

public class SystemLanguageTests
{
    /// <summary>
    /// The encoding after the dot and the modifier after the @ are dropped, and the underscore
    /// becomes a hyphen. C and POSIX name no language and give null.
    /// </summary>
    [Theory]
    [InlineData("pt_BR.UTF-8", "pt-BR")]
    [InlineData("de_DE@euro", "de-DE")]
    [InlineData("ru", "ru")]
    [InlineData("C", null)]
    [InlineData("POSIX", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_posix_locale_becomes_a_language_code(string? locale, string? code) =>
        Assert.Equal(code, SystemLanguage.CodeOfLocale(locale));

    /// <summary>
    /// LC_ALL and LC_MESSAGES each win over LANG. The LANGUAGE list goes ahead of the locale's own
    /// code, but is ignored when the locale is C. A code given by both locale and culture appears
    /// once.
    /// </summary>
    [Theory]
    [InlineData("LANG=tr_TR.UTF-8", "", new[] { "tr-TR" })]
    [InlineData("LANG=en_US.UTF-8;LC_ALL=th_TH.UTF-8", "", new[] { "th-TH" })]
    [InlineData("LANG=en_US.UTF-8;LC_MESSAGES=fr_FR.UTF-8", "", new[] { "fr-FR" })]
    [InlineData("LANG=de_DE.UTF-8;LANGUAGE=es:pt_BR", "", new[] { "es", "pt-BR", "de-DE" })]
    [InlineData("LANG=C;LANGUAGE=es", "ru-RU", new[] { "ru-RU" })]
    [InlineData("", "", new string[0])]
    [InlineData("LANG=ru_RU.UTF-8", "ru-RU", new[] { "ru-RU" })]
    public void The_locale_variables_come_before_the_ui_culture(string variables, string culture, string[] codes)
    {
        var environment = variables.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('='))
            .ToDictionary(pair => pair[0], pair => pair[1]);

        // Variables are read through a delegate, so the cases do not depend on the machine's
        // environment; an unset one reads as null.
        var preferred = SystemLanguage.PreferredCodes(name => environment.GetValueOrDefault(name), new CultureInfo(culture));

        Assert.Equal(codes, preferred);
    }
}
