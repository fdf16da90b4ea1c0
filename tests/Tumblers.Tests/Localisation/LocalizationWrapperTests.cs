/*
 * Checks the static text lookups: terms, language names and codes, time patterns, counted forms
 * and the update event sent when the language changes. A test first chooses a table, either the
 * bundled one through `ResetTable()` or a small sheet through `UseSheet`, then sets the language
 * code and reads texts. The order matters, because a code is accepted only if the current table
 * has it enabled. The last two tests start a whole game, since they listen on its event bus.
 */
using Tumblers.Platform.Localisation;
using Tumblers.Platform.Logging;
using Tumblers.Tests.Startup;
using Tumblers.Tests.Support;

namespace Tumblers.Tests.Localisation;

/// <summary>The wrapper's lookups are static; each test reads the table of an engine of its own.</summary>
public sealed class LocalizationWrapperTests
{
    /// <summary>
    /// Italian has texts but is switched off, which gives the tests a known yet unusable language.
    /// Menu.OnlyEnglish has empty cells elsewhere, to test falling back to the source language. The
    /// text does not end in a line break, so rows added to it must begin with one.
    /// </summary>
    internal const string Sheet = """
        Key,English,Russian,Thai,Italian
        @Code,en,ru,th,it
        @Enabled,yes,yes,yes,no
        FormatTimeDH,{0} d {1} h,{0} д {1} ч,{0} วัน {1} ชม.,{0} g {1} h
        FormatTimeHM,{0} h {1} m,{0} ч {1} м,{0} ชม. {1} นาที,{0} h {1} m
        FormatTimeMS,{0}:{1},{0}:{1},{0}:{1},{0}:{1}
        Font,Nunito,Nunito,Loma,Nunito
        Menu.Hello,Hello,Привет,สวัสดี,Ciao
        Menu.OnlyEnglish,Only English,,,
        """;

    /// <summary>
    /// xUnit runs the constructor before each test and each theory row, so a table or language set
    /// by one does not carry over to the next.
    /// </summary>
    public LocalizationWrapperTests() => BareEngine.Enter();

    /// <summary>
    /// The table is replaced before the code is set, because the setter checks the code against the
    /// table in place at that moment.
    /// </summary>
    private static void UseSheet(string sheet = Sheet, string code = "en")
    {
        LocalizationWrapper.ResetTable(LocalizationTable.FromCsv(sheet));
        LocalizationWrapper.CurLanguageCode = code;
    }

    /// <summary>
    /// A counted term read without a count comes back raw, with all its forms, as the
    /// Game.Dropout.Remain row in Portuguese shows.
    /// </summary>
    [Theory]
    [InlineData("en", "GO", "GO!")]
    [InlineData("en", "Result.NoThanks", "No, thanks")]
    [InlineData("ru", "GO", "ВПЕРЁД!")]
    [InlineData("ru", "Window.Confirmation.Buy", "Купить")]
    [InlineData("es", "Result.Exit", "Menú principal")]
    [InlineData("es", "On", "Sí")]
    [InlineData("de", "Qualified!", "Qualifiziert!")]
    [InlineData("de", "Rarity.Legendary", "Legendär")]
    [InlineData("fr", "Eliminated!", "Éliminé !")]
    [InlineData("fr", "Off", "Non")]
    [InlineData("pt-BR", "Skin.Watermelon.Name", "Melancia")]
    [InlineData("pt-BR", "Game.Dropout.Remain", "one: Resta {0} jogador|other: Restam {0} jogadores")]
    [InlineData("tr", "Level.RollingHills.Name", "Yuvarlanan Tepeler")]
    [InlineData("tr", "Window.Header.Settings", "Ayarlar")]
    [InlineData("th", "Vip.Subscribe", "สมัคร VIP")]
    [InlineData("th", "Font", "Mitr-SemiBold")]
    public void Terms_read_in_every_enabled_language_of_the_bundled_table(string code, string term, string text)
    {
        LocalizationWrapper.ResetTable();

        LocalizationWrapper.CurLanguageCode = code;

        Assert.Equal(code, LocalizationWrapper.CurLanguageCode);
        Assert.Equal(text, LocalizationWrapper.GetLoc(term));
    }

    /// <summary>
    /// A disabled language is left out of both lists, yet its name can still be found by its code,
    /// as with "it". Codes are compared with case, so "pt-br" finds nothing and gives an empty
    /// string.
    /// </summary>
    [Fact]
    public void The_bundled_table_offers_eight_languages_by_name_and_code()
    {
        LocalizationWrapper.ResetTable();

        Assert.Equal(["English", "Russian", "Spanish", "German", "French", "Portuguese (Brazil)", "Turkish", "Thai"], LocalizationWrapper.GetLanguages());
        Assert.Equal(["en", "ru", "es", "de", "fr", "pt-BR", "tr", "th"], LocalizationWrapper.GetLanguageCodes());
        Assert.Equal("Portuguese (Brazil)", LocalizationWrapper.GetLanguageFromCode("pt-BR"));
        Assert.Equal("Italian", LocalizationWrapper.GetLanguageFromCode("it"));
        Assert.Equal(string.Empty, LocalizationWrapper.GetLanguageFromCode("pt-br"));
        Assert.True(LocalizationWrapper.IsLanguageCodeEnabled("th"));
        Assert.False(LocalizationWrapper.IsLanguageCodeEnabled("it"));
        Assert.False(LocalizationWrapper.IsLanguageCodeEnabled("xx"));
    }

    /// <summary>
    /// `IsExistLoc` asks about the current language only: Menu.OnlyEnglish shows its English text
    /// in Russian but does not count as existing there. An unknown key and an empty key both give
    /// three dashes.
    /// </summary>
    [Theory]
    [InlineData("Menu.Hello", "Привет", true)]
    [InlineData("Menu.OnlyEnglish", "Only English", false)]
    [InlineData("Menu.Nowhere", "---", false)]
    [InlineData("", "---", false)]
    public void A_term_without_a_text_shows_the_source_text_or_three_dashes(string term, string text, bool exists)
    {
        UseSheet(code: "ru");

        Assert.Equal(text, LocalizationWrapper.GetLoc(term));
        Assert.Equal(exists, LocalizationWrapper.IsExistLoc(term));
    }

    /// <summary>
    /// The message uses the language's name if the table knows the code, so "it" becomes Italian;
    /// otherwise it repeats the code. "RU" is unknown because case counts, even though "ru" is the
    /// current language.
    /// </summary>
    [Theory]
    [InlineData("it", "Language Italian is support!!!")]
    [InlineData("xx", "Language xx is support!!!")]
    [InlineData("RU", "Language RU is support!!!")]
    public void A_code_that_is_not_an_enabled_language_is_an_error_and_the_language_stays(string code, string error)
    {
        UseSheet(code: "ru");
        using var capture = Log.Capture();

        LocalizationWrapper.CurLanguageCode = code;

        Assert.Equal([error], capture.Messages(LogLevel.Error));
        Assert.Equal("ru", LocalizationWrapper.CurLanguageCode);
        Assert.Equal("Привет", LocalizationWrapper.GetLoc("Menu.Hello"));
    }

    /// <summary>
    /// The two values are put in as they are, with no padding and no part left out when it is zero:
    /// 4 and 7 give "4:7", and 12 and 0 in Thai still show the 0.
    /// </summary>
    [Theory]
    [InlineData("MS", 4, 7, "en", "4:7")]
    [InlineData("MS", 0, 0, "en", "0:0")]
    [InlineData("HM", 3, 25, "en", "3 h 25 m")]
    [InlineData("HM", 3, 25, "ru", "3 ч 25 м")]
    [InlineData("DH", 2, 5, "en", "2 d 5 h")]
    [InlineData("DH", 12, 0, "th", "12 วัน 0 ชม.")]
    public void Remaining_times_fill_the_two_values_into_the_language_pattern(string format, int first, int second, string code, string text)
    {
        UseSheet(code: code);

        // Any format other than "MS" and "HM" is taken as days and hours, so a new kind of row
        // needs its own case here.
        var formatted = format switch
        {
            "MS" => LocalizationWrapper.FormatTimeMS(first, second),
            "HM" => LocalizationWrapper.FormatTimeHM(first, second),
            _ => LocalizationWrapper.FormatTimeDH(first, second),
        };

        Assert.Equal(text, formatted);
    }

    /// <summary>
    /// The two digits come from the bundled pattern and not from the code: the same call with 4 and
    /// 7 gives "4:7" under the small sheet. Hours, minutes and days are not padded.
    /// </summary>
    [Fact]
    public void The_bundled_patterns_show_seconds_with_two_digits()
    {
        LocalizationWrapper.ResetTable();
        LocalizationWrapper.CurLanguageCode = "en";

        Assert.Equal("4:07", LocalizationWrapper.FormatTimeMS(4, 7));
        Assert.Equal("1h 5m", LocalizationWrapper.FormatTimeHM(1, 5));
        Assert.Equal("3d 2h", LocalizationWrapper.FormatTimeDH(3, 2));
    }

    /// <summary>
    /// The first pattern asks for a third value where only two are given, and the second has a
    /// stray brace. In both cases the values are shown joined by a colon instead of an exception
    /// reaching the caller.
    /// </summary>
    [Theory]
    [InlineData("{0}:{2}")]
    [InlineData("{0:}}")]
    public void A_broken_pattern_is_reported_once_and_the_values_still_show(string pattern)
    {
        UseSheet($"Key,English\n@Code,en\nFormatTimeMS,\"{pattern}\"\n");
        using var capture = Log.Capture();

        Assert.Equal("4:7", LocalizationWrapper.FormatTimeMS(4, 7));
        Assert.Equal("5:8", LocalizationWrapper.FormatTimeMS(5, 8));

        // One entry for two calls shows that the report is not repeated. The doubled braces stand
        // for single ones in an interpolated string, so the message reads {0} and {1}.
        Assert.Equal([$"The text of FormatTimeMS in en is not a pattern of {{0}} and {{1}}: {pattern}"], capture.Messages(LogLevel.Error));
    }

    // The counts 0, 1, 2, 5, 21 and 22 in two counted terms of every enabled language of the bundled table.
    [Theory]
    [InlineData("en", "Game.Dropout.Remain", "0 players left|1 player left|2 players left|5 players left|21 players left|22 players left")]
    [InlineData("en", "DailyQuests.NewSkin.Desc", "Unlock 0 new skins|Unlock 1 new skin|Unlock 2 new skins|Unlock 5 new skins|Unlock 21 new skins|Unlock 22 new skins")]
    [InlineData("ru", "Game.Dropout.Remain", "Осталось 0 игроков|Остался 1 игрок|Осталось 2 игрока|Осталось 5 игроков|Остался 21 игрок|Осталось 22 игрока")]
    [InlineData("ru", "DailyQuests.NewSkin.Desc", "Открой 0 новых скинов|Открой 1 новый скин|Открой 2 новых скина|Открой 5 новых скинов|Открой 21 новый скин|Открой 22 новых скина")]
    [InlineData("es", "Game.Dropout.Remain", "Quedan 0 jugadores|Queda 1 jugador|Quedan 2 jugadores|Quedan 5 jugadores|Quedan 21 jugadores|Quedan 22 jugadores")]
    [InlineData("es", "DailyQuests.WinSession.Desc", "Gana 0 partidas|Gana 1 partida|Gana 2 partidas|Gana 5 partidas|Gana 21 partidas|Gana 22 partidas")]
    [InlineData("de", "DailyQuests.WinSession.Desc", "Gewinne 0 Shows|Gewinne 1 Show|Gewinne 2 Shows|Gewinne 5 Shows|Gewinne 21 Shows|Gewinne 22 Shows")]
    [InlineData("de", "DailyQuests.NewSkin.Desc", "Schalte 0 neue Skins frei|Schalte 1 neuen Skin frei|Schalte 2 neue Skins frei|Schalte 5 neue Skins frei|Schalte 21 neue Skins frei|Schalte 22 neue Skins frei")]
    [InlineData("fr", "Game.Dropout.Remain", "Il reste 0 joueur|Il reste 1 joueur|Il reste 2 joueurs|Il reste 5 joueurs|Il reste 21 joueurs|Il reste 22 joueurs")]
    [InlineData("fr", "DailyQuests.NewSkin.Desc", "Débloque 0 nouveau skin|Débloque 1 nouveau skin|Débloque 2 nouveaux skins|Débloque 5 nouveaux skins|Débloque 21 nouveaux skins|Débloque 22 nouveaux skins")]
    [InlineData("pt-BR", "Game.Dropout.Remain", "Resta 0 jogador|Resta 1 jogador|Restam 2 jogadores|Restam 5 jogadores|Restam 21 jogadores|Restam 22 jogadores")]
    [InlineData("pt-BR", "DailyQuests.WatchAds.Desc", "Assista a 0 anúncio|Assista a 1 anúncio|Assista a 2 anúncios|Assista a 5 anúncios|Assista a 21 anúncios|Assista a 22 anúncios")]
    [InlineData("tr", "Game.Dropout.Remain", "0 oyuncu kaldı|1 oyuncu kaldı|2 oyuncu kaldı|5 oyuncu kaldı|21 oyuncu kaldı|22 oyuncu kaldı")]
    [InlineData("tr", "DailyQuests.NewSkin.Desc", "0 yeni kostüm aç|1 yeni kostüm aç|2 yeni kostüm aç|5 yeni kostüm aç|21 yeni kostüm aç|22 yeni kostüm aç")]
    [InlineData("th", "Game.Dropout.Remain", "เหลือผู้เล่น 0 คน|เหลือผู้เล่น 1 คน|เหลือผู้เล่น 2 คน|เหลือผู้เล่น 5 คน|เหลือผู้เล่น 21 คน|เหลือผู้เล่น 22 คน")]
    [InlineData("th", "DailyQuests.NewSkin.Desc", "ปลดล็อกสกินใหม่ 0 ชุด|ปลดล็อกสกินใหม่ 1 ชุด|ปลดล็อกสกินใหม่ 2 ชุด|ปลดล็อกสกินใหม่ 5 ชุด|ปลดล็อกสกินใหม่ 21 ชุด|ปลดล็อกสกินใหม่ 22 ชุด")]
    public void Counted_terms_read_in_the_form_of_their_count_in_every_language(string code, string term, string texts)
    {
        LocalizationWrapper.ResetTable();
        LocalizationWrapper.CurLanguageCode = code;

        // The counts are picked to separate the plural rules. In Russian 1 and 21 share a form, 2
        // and 22 share another, and 0 and 5 a third; in French and Brazilian Portuguese 0 goes
        // with 1; Turkish and Thai use one form throughout.
        int[] counts = [0, 1, 2, 5, 21, 22];

        // The expected texts are cut at the bar into six, in the same order as the counts, so a
        // row must keep that order.
        Assert.Equal(texts.Split('|'), counts.Select(count => LocalizationWrapper.GetLoc(term, count)));
    }

    [Theory]
    // A term the language lacks counts by the source language's rule, in the source language's words.
    [InlineData("ru", "Menu.Apples", 3, "3 apples", null)]
    [InlineData("ru", "Menu.Missing", 3, "---", null)]
    [InlineData("ru", "Menu.Broken", 2, "{0 яблока", "The text of Menu.Broken in ru is not a pattern of {0}: {0 яблока")]
    public void A_count_goes_into_a_term_with_a_clear_fallback(string code, string term, int count, string text, string? error)
    {
        // The first added row has only English forms, so Russian falls back to them and 3 takes
        // "other". In the second, the Russian forms lack a closing brace: 2 picks the "few" form,
        // which is shown unfilled and is the only form named in the error.
        UseSheet(Sheet + "\nMenu.Apples,one: {0} apple|other: {0} apples,,,\nMenu.Broken,{0} apples,one: {0 яблоко|few: {0 яблока|many: {0 яблок,,", code);
        using var capture = Log.Capture();

        Assert.Equal(text, LocalizationWrapper.GetLoc(term, count));
        // Falling back to English or to three dashes is not an error, so those rows expect an
        // empty log.
        Assert.Equal(error is null ? [] : [error], capture.Messages(LogLevel.Error));
    }

    /// <summary>
    /// No game is started here; the engine entered in the constructor is enough for loading the
    /// bundled table, switching the language and reading a term.
    /// </summary>
    [Fact]
    public void Lookups_work_before_the_game_starts()
    {
        LocalizationWrapper.ResetTable();

        LocalizationWrapper.CurLanguageCode = "de";

        Assert.Equal("Hauptmenü", LocalizationWrapper.GetLoc("Result.Exit"));
    }

    [Fact]
    public void Switching_to_Thai_gives_its_font_and_one_update_on_the_bus()
    {
        var game = TestGame.Started(terms: LocalizationTable.FromCsv(Sheet));
        LocalizationWrapper.CurLanguageCode = "en";
        var updates = 0;
        // The handler is added after English is set, so changes made during the setup are not
        // counted.
        game.Resolve<EventManager>().Subscribe<Event.LocalizationUpdateEvent>(() => updates++);

        LocalizationWrapper.CurLanguageCode = "th";

        Assert.Equal("Mitr-SemiBold", LocalizationWrapper.GetLoc("Font"));
        // The count is checked before switching back to English, as that switch would be a change
        // of its own.
        Assert.Equal(1, updates);
        LocalizationWrapper.CurLanguageCode = "en";
        Assert.Equal("Nunito", LocalizationWrapper.GetLoc("Font"));
    }

    /// <summary>
    /// The table is made here and handed to the game, so the test can still change it once the game
    /// is gone.
    /// </summary>
    [Fact]
    public void A_game_that_has_ended_no_longer_hears_the_table()
    {
        var table = LocalizationTable.FromCsv(Sheet);
        var game = TestGame.Started(terms: table);
        var updates = 0;
        game.Resolve<EventManager>().Subscribe<Event.LocalizationUpdateEvent>(() => updates++);

        game.Engine.Shutdown();
        // Two different languages are set one after the other, so at least one call is a real
        // change whatever the language was before. A game still listening would then raise the
        // count.
        table.SetCurrentLanguage("ru");
        table.SetCurrentLanguage("en");

        Assert.Equal(0, updates);
    }
}
