/*
 * Holds the term table embedded in the game's assembly against the terms that are needed from it.
 * The terms come from the table itself, from a fixed list and from a scan in which TermsUsedIn
 * walks the game's source folder and TermsIn applies the patterns to each text. MissingTexts then
 * looks up each term in each enabled language and gathers the gaps, so one failure names them all.
 * Two more tests compare placeholders and plural forms between languages. The scan reads from
 * disk, so the tests must run somewhere below the folder that holds Tumblers.sln.
 */
using System.Text;
using System.Text.RegularExpressions;
using Tumblers.Platform.Localisation;

namespace Tumblers.Tests.Localisation;

/// <summary>
/// Every term the game looks up has a text in every enabled language: terms named by the game's design,
/// terms found in the game's code and content, and every term of the sheet.
/// </summary>
public partial class TermCoverageTests
{
    /// <summary>
    /// Kept by hand, so these terms are checked even where the code builds or stores them in a way
    /// the scan's patterns do not match.
    /// </summary>
    private static readonly string[] DesignTerms =
    [
        "FormatTimeDH", "FormatTimeHM", "FormatTimeMS", "Font", "On", "Off", "GO", "Qualified!", "Eliminated!",
        "Game.Dropout.Remain", "Game.Dropout.Qualified", "Result.Get", "Result.NoThanks", "Result.Exit",
        "Window.Skin.BtnBuySkin", "Window.Confirmation.NeedMoreMoney", "Window.Confirmation.Buy",
        "Window.Confirmation.ConfirmPurchase", "Window.Shop.MoneyBonus", "DailyQuests.Update", "Vip.NextReward",
        "Vip.GetReward", "Vip.Subscribe", "Vip.DetailsPrise", "Vip.Rules", "Skin.DefaultBodyColor.Name",
        "Rarity.Common", "Rarity.Rare", "Rarity.Epic", "Rarity.Legendary", "Rarity.Premium",
    ];

    /// <summary>
    /// Loaded once for all tests. Each of them reads it, so an exception here or in RepositoryRoot
    /// fails the type's initialisation and with it the whole class.
    /// </summary>
    private static readonly LocalizationTable Bundled = LoadBundled();

    private static readonly string GameSource = Path.Combine(RepositoryRoot(), "src", "Tumblers.Game");

    /// <summary>
    /// The closing bracket must follow the literal, so a key joined from pieces is not taken for a
    /// term. Literals with a backslash are passed over.
    /// </summary>
    [GeneratedRegex("""(?:GetLoc|IsExistLoc)\(\s*"([^"\\]+)"\s*\)""")]
    private static partial Regex LookupCall();

    /// <summary>
    /// Matches a literal assigned to a name with one of these endings or to one of the listed
    /// names. The literal must be followed by ; , ) or }, which leaves out concatenations, and a
    /// comparison with == does not match either. A new field that holds a term under another name
    /// has to be added here, unless its key is dotted and caught by DottedKey.
    /// </summary>
    [GeneratedRegex("""\b(?:\w*(?:Loc|LocKey|Term|_LOC|_LOC_KEY)|WinMsg|LoseMsg|StartString|LevelName|DescRulse|DescShortRulse|TemplateCondition|TEXT_FOR_BUY|SOFT_REWARD_AD|NO_THANKS|MAIN_MENU)\s*=\s*"([^"\\]+)"\s*[;,})]""")]
    private static partial Regex NamedTerm();

    /// <summary>
    /// Captures the bare id; TermsIn builds the term from it, so "Banana" becomes
    /// "Skin.Banana.Name".
    /// </summary>
    [GeneratedRegex("""\bIdSkin\s*=\s*"([^"\\]+)"\s*[;,})]""")]
    private static partial Regex SkinId();

    /// <summary>
    /// Stays inside the first braces after "new DailyQuest", so the Id of another type is not
    /// taken. An Id that stands behind a nested closing brace is not reached.
    /// </summary>
    [GeneratedRegex("""new\s+DailyQuest\b[^;{]*\{[^}]*?\bId\s*=\s*"([^"\\]+)"\s*""")]
    private static partial Regex QuestId();

    /// <summary>
    /// Captures the number alone and drops a format, so "{0:00}" and "{0}" both count as 0.
    /// </summary>
    [GeneratedRegex("""\{(\d+)(?::[^}]*)?\}""")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Group 1 is the part before the first dot. The pattern also fits resource names such as
    /// "Tumblers.content.localisation.terms.csv", so a match is just a candidate until TermsIn has
    /// checked its family.
    /// </summary>
    [GeneratedRegex(@"""([A-Z][A-Za-z0-9]*)\.([A-Za-z0-9_!]+(?:\.[A-Za-z0-9_!]+)*)""")]
    private static partial Regex DottedKey();

    [Fact]
    public void Every_term_of_the_sheet_has_a_text_in_every_enabled_language()
    {
        var missing = MissingTexts(Bundled.Terms.Select(term => (term, "terms.csv")));

        Assert.True(missing.Count == 0, "Untranslated terms:\n" + string.Join("\n", missing));
        // With no language enabled there would be nothing to look up and the list above would be
        // empty, so a minimum is asked for as well.
        Assert.True(Bundled.Languages.Count(language => language.Enabled) >= 8);
    }

    [Fact]
    public void Every_term_the_design_names_is_there()
    {
        var missing = MissingTexts(DesignTerms.Select(term => (term, "the game's design")));

        Assert.True(missing.Count == 0, "Missing terms:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_term_used_in_the_game_code_and_content_is_there()
    {
        var used = TermsUsedIn(GameSource);

        var missing = MissingTexts(used);

        Assert.True(missing.Count == 0, "Missing terms:\n" + string.Join("\n", missing));
        // Two terms known to be in use prove that the scan found something; an empty scan would
        // have no missing terms and pass.
        Assert.Contains(used, found => found.Term == "FormatTimeMS");
        Assert.Contains(used, found => found.Term == LocalizationWrapper.FontTerm);
    }

    [Fact]
    public void Translations_keep_the_placeholders_of_the_source_text()
    {
        // The table's first language is taken as the source that the others are measured by.
        var source = Bundled.Languages[0].Code;
        var wrong = new List<string>();
        foreach (var term in Bundled.Terms)
        {
            // Every form of a counted text keeps the placeholders, so a form is compared with the source's first.
            var expected = PlaceholdersOf(FormsOf(Bundled.Lookup(term, source).Text)[0]);
            // An enabled source language takes part too, so its own further forms are compared
            // with its first one.
            foreach (var language in Bundled.Languages.Where(language => language.Enabled))
            {
                var lookup = Bundled.Lookup(term, language.Code);
                // A term without a text is left to the test of missing texts and not reported
                // again here.
                if (lookup.Found && FormsOf(lookup.Text).Any(form => PlaceholdersOf(form) != expected))
                {
                    wrong.Add($"{term} in {language.Code}: {lookup.Text}");
                }
            }
        }

        Assert.True(wrong.Count == 0, "Placeholders differ from the source text:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void Counted_texts_give_a_form_for_every_count_their_language_tells_apart()
    {
        var wrong = new List<string>();
        foreach (var term in Bundled.Terms)
        {
            foreach (var language in Bundled.Languages.Where(language => language.Enabled))
            {
                var lookup = Bundled.Lookup(term, language.Code);
                // A text that is not split into counted forms gives null and has nothing to check.
                if (!lookup.Found || PluralForms.FormsOf(lookup.Text) is not { } forms)
                {
                    continue;
                }

                var named = forms.Select(form => form.Category).ToHashSet();
                // The categories a language uses are found by trying the counts 0 to 199; one that
                // appears only from a larger count on would not be in the set.
                var used = Enumerable.Range(0, 200).Select(count => PluralForms.CategoryOf(language.Code, count)).ToHashSet();
                // "other" is always a fair form: it is what a count of a category the text lacks takes.
                used.Add(PluralCategory.Other);
                // A text is wrong if it names a category no count takes, or if it lacks "other"
                // while some category in use has no form. For a language that uses one, few and
                // other, the forms "one, few" pass and "one, other" pass, but "one" alone fails
                // because few has nothing to fall back on.
                if (!named.IsSubsetOf(used) || (!named.Contains(PluralCategory.Other) && used.Count(category => category != PluralCategory.Other && !named.Contains(category)) > 0))
                {
                    wrong.Add($"{term} in {language.Code}: {string.Join(", ", named)} for {string.Join(", ", used)}");
                }
            }
        }

        Assert.True(wrong.Count == 0, "Forms that do not match their language's counts:\n" + string.Join("\n", wrong));
    }

    /// <summary>
    /// Each case gives a piece of code and the terms expected from it, separated by "|" in the
    /// order in which TermsIn yields them.
    /// </summary>
    [Theory]
    [InlineData("""Text = LocalizationWrapper.GetLoc("Menu.Play");""", "Menu.Play")]
    [InlineData("""if (IsExistLoc( "Vip.Rules" ))""", "Vip.Rules")]
    [InlineData("""private const string ON_LOC = "On";""", "On")]
    [InlineData("""public const string MONEY_LOC_KEY = "Window.Shop.MoneyBonus";""", "Window.Shop.MoneyBonus")]
    [InlineData("""public string StartString = "GO";""", "GO")]
    [InlineData("""new CommonLevelInfo { IdLevel = "3", TemplateCondition = "LevelType.Race.Condition" }""", "LevelType.Race.Condition")]
    [InlineData("""WinMsg = "Qualified!",""", "Qualified!")]
    [InlineData("""new WindowsTypeLables { Type = MainSceneWindows.Shop, Name = "Window.Header.Shop" }""", "Window.Header.Shop")]
    [InlineData("""new SkinData { IdSkin = "Banana", RaritySkin = TypeRaritySkin.Rare }""", "Skin.Banana.Name")]
    [InlineData("""new DailyQuest { Id = "WatchAds", CountAction = 3 }""", "DailyQuests.WatchAds.Name|DailyQuests.WatchAds.Desc")]
    [InlineData("""var header = "Skin." + id + ".Name";""", "")]
    [InlineData("""/// <see cref="OnlineSettings.LocalizationUrl"/> and "Level.CrownCastle.Rules".""", "Level.CrownCastle.Rules")]
    [InlineData("""Log.Error("Skin isn't exist!!!"); var path = "Tumblers.content.localisation.terms.csv";""", "")]
    public void The_scan_finds_terms_where_the_game_keeps_them(string code, string expected)
    {
        // One literal can be caught twice: "Vip.Rules" matches as the argument of a lookup and
        // again as a dotted key.
        var found = TermsIn(code).Distinct().ToArray();

        Assert.Equal(expected.Length == 0 ? [] : expected.Split('|'), found);
    }

    private static List<(string Term, string Where)> TermsUsedIn(string directory)
    {
        var used = new List<(string, string)>();
        foreach (var file in Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(directory, file);
            var parts = relative.Split(Path.DirectorySeparatorChar);
            // Build output is left out by the first folder of the relative path. The sheet is left
            // out because its own rows are no use of a term.
            if (parts[0] is "bin" or "obj" || relative.EndsWith("terms.csv", StringComparison.Ordinal) ||
                relative.EndsWith(".md", StringComparison.Ordinal) || relative.EndsWith(".csproj", StringComparison.Ordinal))
            {
                continue;
            }

            foreach (var term in TermsIn(File.ReadAllText(file)))
            {
                used.Add((term, relative));
            }
        }

        return used;
    }

    /// <summary>
    /// Applies the five patterns one after another, so terms come grouped by pattern, not in the
    /// order of the text, and may repeat. Callers remove the duplicates.
    /// </summary>
    private static IEnumerable<string> TermsIn(string code)
    {
        foreach (Match match in LookupCall().Matches(code))
        {
            yield return match.Groups[1].Value;
        }

        foreach (Match match in NamedTerm().Matches(code))
        {
            yield return match.Groups[1].Value;
        }

        foreach (Match match in SkinId().Matches(code))
        {
            yield return $"Skin.{match.Groups[1].Value}.Name";
        }

        foreach (Match match in QuestId().Matches(code))
        {
            yield return $"DailyQuests.{match.Groups[1].Value}.Name";
            yield return $"DailyQuests.{match.Groups[1].Value}.Desc";
        }

        // A dotted key of a family the sheet has, such as "Level.RollingHills.Name".
        var families = TermFamilies();
        foreach (Match match in DottedKey().Matches(code))
        {
            // Without this check any quoted dotted name, such as a resource path, would be
            // reported as a missing term. The other side of it is that a key of a family the sheet
            // does not have at all goes unnoticed by this pattern.
            if (families.Contains(match.Groups[1].Value))
            {
                // The match includes the quotation marks, which are no part of the key.
                yield return match.Value.Trim('"');
            }
        }
    }

    private static HashSet<string> TermFamilies()
    {
        var families = new HashSet<string>(StringComparer.Ordinal);
        foreach (var term in Bundled.Terms)
        {
            var dot = term.IndexOf('.', StringComparison.Ordinal);
            // There must be text on both sides of the first dot: "Window.Shop.MoneyBonus" gives
            // "Window", while "Qualified!" gives nothing.
            if (dot > 0 && dot < term.Length - 1)
            {
                families.Add(term[..dot]);
            }
        }

        return families;
    }

    private static List<string> MissingTexts(IEnumerable<(string Term, string Where)> terms)
    {
        var missing = new List<string>();
        // Pairs are made distinct, not terms, so a term missing in two files is reported once for
        // each file.
        foreach (var (term, where) in terms.Distinct())
        {
            foreach (var language in Bundled.Languages.Where(language => language.Enabled))
            {
                if (!Bundled.Lookup(term, language.Code).Found)
                {
                    missing.Add($"{term} ({where}) has no {language.Name} text");
                }
            }
        }

        return missing;
    }

    /// <summary>
    /// A text without counted forms counts as its own single form, so callers can treat both kinds
    /// alike.
    /// </summary>
    private static IReadOnlyList<string> FormsOf(string text) =>
        PluralForms.FormsOf(text) is { } forms ? forms.Select(form => form.Text).ToList() : [text];

    /// <summary>
    /// Sorted with repeats kept, so "{1} of {0:00}" gives "0,1". A translation may reorder or
    /// reformat its placeholders, but dropping, adding or repeating one changes the result.
    /// </summary>
    private static string PlaceholdersOf(string text) =>
        string.Join(",", Placeholder().Matches(text).Select(match => match.Groups[1].Value).Order(StringComparer.Ordinal));

    private static LocalizationTable LoadBundled()
    {
        using var stream = typeof(LocalizationWrapper).Assembly.GetManifestResourceStream(LocalizationWrapper.TermsResource)
            ?? throw new InvalidOperationException("The term table is not embedded in the game");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return LocalizationTable.FromCsv(reader.ReadToEnd());
    }

    /// <summary>
    /// Climbs from the folder the tests run in to the nearest one that holds the solution file; the
    /// parent of the root is null, which ends the search.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, "Tumblers.sln")))
            {
                return directory.FullName;
            }
        }

        throw new InvalidOperationException("The tests run outside the repository; the term scan needs the game's source");
    }
}
