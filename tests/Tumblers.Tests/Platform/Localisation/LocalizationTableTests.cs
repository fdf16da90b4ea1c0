using Tumblers.Platform.Localisation;

namespace Tumblers.Tests.Platform.Localisation;

public class LocalizationTableTests
{
    /// <summary>
    /// The gaps in this sheet matter to the tests: Italian is disabled but has texts, Menu.Bye is
    /// empty in Russian and Italian, and a comment row and a blank row must yield no term.
    /// </summary>
    internal const string Sheet = """
        Key,English,Russian,Portuguese (Brazil),Thai (Thailand),Italian
        @Code,en,ru,pt-BR,th,it
        @Enabled,yes,yes,yes,yes,no
        # Greetings for the menu
        Menu.Hello,Hello,Привет,Olá,สวัสดี,Ciao

        Menu.Bye,Bye,,Tchau,ลาก่อน,
        Font,Nunito,Nunito,Nunito,Loma,Nunito
        """;

    /// <summary>
    /// Parses anew on each call, because the tests change the table they get.
    /// </summary>
    private static LocalizationTable Table() => LocalizationTable.FromCsv(Sheet);

    [Fact]
    public void A_sheet_gives_languages_codes_flags_and_terms_and_its_first_enabled_language_is_current()
    {
        var table = Table();

        Assert.Equal(
            [
                new LocalizationLanguage("English", "en", true),
                new LocalizationLanguage("Russian", "ru", true),
                new LocalizationLanguage("Portuguese (Brazil)", "pt-BR", true),
                new LocalizationLanguage("Thai (Thailand)", "th", true),
                new LocalizationLanguage("Italian", "it", false),
            ],
            table.Languages);
        Assert.Equal(["Menu.Hello", "Menu.Bye", "Font"], table.Terms);
        Assert.Equal("en", table.CurrentLanguageCode);
    }

    /// <summary>
    /// The flag and the text are separate answers: Russian has no Menu.Bye, so the lookup gives
    /// false together with the English "Bye". A disabled language can still be read, an unknown
    /// code falls back on English, and an unknown term gives an empty text. Term keys are
    /// case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("ru", "Menu.Hello", true, "Привет")]
    [InlineData("pt-BR", "Menu.Bye", true, "Tchau")]
    [InlineData("ru", "Menu.Bye", false, "Bye")]
    [InlineData("it", "Menu.Hello", true, "Ciao")]
    [InlineData("en", "Menu.Missing", false, "")]
    [InlineData("en", "menu.hello", false, "")]
    [InlineData("xx", "Menu.Hello", false, "Hello")]
    public void A_lookup_says_whether_the_language_has_a_text_and_falls_back_on_the_source_language(
        string code, string term, bool found, string text)
    {
        Assert.Equal(new TermLookup(found, text), Table().Lookup(term, code));
    }

    [Fact]
    public void Changing_the_language_relocalises_once_and_only_when_it_changes()
    {
        var table = Table();
        var notices = 0;
        table.Relocalized += () => notices++;

        Assert.True(table.SetCurrentLanguage("ru"));
        // The result says that the language is now current, not that it changed, so a repeat
        // returns true without a second notice.
        Assert.True(table.SetCurrentLanguage("ru"));

        Assert.Equal(1, notices);
        Assert.Equal("Привет", table.Lookup("Menu.Hello").Text);
    }

    /// <summary>
    /// Codes must match exactly here, so "RU" is refused, whereas ChooseLanguage below accepts
    /// "TH-th".
    /// </summary>
    [Theory]
    [InlineData("it")]
    [InlineData("xx")]
    [InlineData("RU")]
    [InlineData(null)]
    public void A_disabled_or_unknown_code_changes_nothing(string? code)
    {
        var table = Table();
        var notices = 0;
        table.Relocalized += () => notices++;

        Assert.False(table.SetCurrentLanguage(code));

        Assert.Equal("en", table.CurrentLanguageCode);
        Assert.Equal(0, notices);
    }

    /// <summary>
    /// The first preferred code that fits an enabled language wins, by full code or by the part
    /// before the hyphen: "pt-PT" gives pt-BR, and "ja-JP" is passed over for "ru-UA", which gives
    /// ru. Italian is disabled, so it counts as unfit.
    /// </summary>
    [Theory]
    [InlineData(new[] { "ru" }, "ru")]
    [InlineData(new[] { "pt-BR" }, "pt-BR")]
    [InlineData(new[] { "pt" }, "pt-BR")]
    [InlineData(new[] { "pt-PT" }, "pt-BR")]
    [InlineData(new[] { "TH-th" }, "th")]
    [InlineData(new[] { "it" }, "en")]
    [InlineData(new[] { "ja-JP", "ru-UA" }, "ru")]
    [InlineData(new string[0], "en")]
    public void The_preferred_codes_choose_the_language_and_an_unfit_one_gives_the_fallback(string[] preferred, string chosen)
    {
        var table = Table();
        // Starting from Thai shows that the "en" cases really switch to the fallback and do not
        // just keep the table's initial language.
        table.SetCurrentLanguage("th");

        Assert.Equal(chosen, table.ChooseLanguage(preferred, "en"));
        Assert.Equal(chosen, table.CurrentLanguageCode);
    }

    /// <summary>
    /// A name matches in full, ignoring case, or without its region in brackets: "Thai" finds "Thai
    /// (Thailand)", but the fragments "Tha" and "Thai (" find nothing. Italian exists but is
    /// disabled, so it is refused.
    /// </summary>
    [Theory]
    [InlineData("Thai", true, "th")]
    [InlineData("thai (thailand)", true, "th")]
    [InlineData("Portuguese", true, "pt-BR")]
    [InlineData("Thai (", false, null)]
    [InlineData("Italian", false, null)]
    [InlineData("Tha", false, null)]
    public void A_text_is_set_in_an_enabled_language_found_by_name_with_a_region_suffix(string name, bool set, string? code)
    {
        var table = Table();
        var notices = 0;
        table.Relocalized += () => notices++;

        Assert.Equal(set, table.SetText("Font", name, "Mitr-SemiBold"));

        if (code is not null)
        {
            Assert.Equal(new TermLookup(true, "Mitr-SemiBold"), table.Lookup("Font", code));
        }

        // The Italian text stays as parsed in every case, and SetText raises no notice, so a
        // caller that needs a refresh can't rely on Relocalized.
        Assert.Equal("Nunito", table.Lookup("Font", "it").Text);
        Assert.Equal(0, notices);
    }

    [Fact]
    public void Merging_takes_in_new_texts_languages_and_flags_keeps_the_rest_and_relocalises_once()
    {
        var table = Table();
        table.SetCurrentLanguage("ru");
        var notices = 0;
        table.Relocalized += () => notices++;

        // The columns stand in another order than in the first sheet, so texts have to be matched
        // by language and not by position. The empty English cell must not erase "Hello", Italian
        // becomes enabled, and German is added at the end of the list.
        table.Merge(LocalizationTable.FromCsv("""
            Key,Russian,English,German,Italian
            @Code,ru,en,de,it
            @Enabled,yes,yes,yes,yes
            Menu.Hello,Здравствуйте,,Hallo,
            Menu.New,Новое,New,Neu,Nuovo
            """));

        Assert.Equal(1, notices);
        Assert.Equal("Здравствуйте", table.Lookup("Menu.Hello").Text);
        Assert.Equal("Hello", table.Lookup("Menu.Hello", "en").Text);
        Assert.Equal("Hallo", table.Lookup("Menu.Hello", "de").Text);
        Assert.Equal("Tchau", table.Lookup("Menu.Bye", "pt-BR").Text);
        Assert.Equal(new TermLookup(true, "Nuovo"), table.Lookup("Menu.New", "it"));
        Assert.True(table.LanguageOfCode("it")!.Enabled);
        Assert.Equal(new LocalizationLanguage("German", "de", true), table.Languages[^1]);
        Assert.Contains("Menu.New", table.Terms);
    }

    [Fact]
    public void A_language_the_online_copy_adds_shows_the_source_text_of_the_terms_it_lacks()
    {
        var table = Table();

        table.Merge(LocalizationTable.FromCsv("Key,German\n@Code,de\nMenu.New,Neu\n"));

        Assert.True(table.SetCurrentLanguage("de"));
        Assert.Equal(new TermLookup(false, "Hello"), table.Lookup("Menu.Hello"));
        Assert.Equal(new TermLookup(false, "Hello"), table.Lookup("Menu.Hello", "de"));
        Assert.Equal(new TermLookup(true, "Neu"), table.Lookup("Menu.New"));
        Assert.True(table.SetText("Font", "German", "Nunito"));
        Assert.Equal(new TermLookup(true, "Nunito"), table.Lookup("Font"));
    }

    [Fact]
    public void Merging_away_the_current_language_moves_to_the_first_enabled_one()
    {
        var table = Table();
        table.SetCurrentLanguage("ru");

        // The merged sheet disables the language in use, and a disabled language can't stay
        // current, so the table falls back on English, its first enabled one.
        table.Merge(LocalizationTable.FromCsv("Key,Russian\n@Code,ru\n@Enabled,no\n"));

        Assert.Equal("en", table.CurrentLanguageCode);
    }

    [Theory]
    [InlineData("", 1, "the sheet is empty")]
    [InlineData("Key\n@Code\n", 1, "the header row names no language")]
    [InlineData("Key,English,,Russian\n@Code,en,,ru\n", 1, "column 3 has no language name")]
    [InlineData("Key,English\nHello,Hello\n", 1, "the sheet has no @Code row giving the language codes")]
    [InlineData("Key,English,Russian\n@Code,en,\n", 2, "Russian needs a code without spaces, such as en or pt-BR")]
    [InlineData("Key,English,Russian\n@Code,en,E N\n", 2, "Russian needs a code without spaces, such as en or pt-BR")]
    [InlineData("Key,English,British\n@Code,en,EN\n", 2, "British and English both have the code EN")]
    [InlineData("Key,English\n@Code,en\n@Enabled,maybe\n", 3, "@Enabled takes yes or no, not 'maybe'")]
    [InlineData("Key,English\n@Code,en\nA,a\n\nA,again\n", 5, "the term A is already given on line 3")]
    [InlineData("Key,English\n@Code,en\nA,a,stray\n", 3, "A has more cells than there are languages")]
    [InlineData("Key,English\n@Code,en\n,orphan\n", 3, "a row has texts but no term key")]
    [InlineData("Key,English\n@Code,en\nA,\"open\n", 3, "a quoted field is never closed")]
    public void A_malformed_sheet_names_the_line_and_the_mistake(string csv, int line, string problem)
    {
        var error = Assert.Throws<CsvFormatException>(() => LocalizationTable.FromCsv(csv));

        Assert.Equal(line, error.Line);
        Assert.Equal(problem, error.Problem);
    }

    [Fact]
    public void Trailing_empty_columns_and_short_rows_are_accepted()
    {
        // Empty columns are dropped at the end of the header, while one between two languages is
        // an error. The row "A,a" stops before Russian, which then counts as having no text and
        // falls back on English.
        var table = LocalizationTable.FromCsv("Key,English,Russian,,\r\n@Code,en,ru,,\r\nA,a\r\n");

        Assert.Equal(2, table.Languages.Count);
        Assert.Equal(new TermLookup(false, "a"), table.Lookup("A", "ru"));
        Assert.True(table.LanguageOfCode("ru")!.Enabled);
    }
}
