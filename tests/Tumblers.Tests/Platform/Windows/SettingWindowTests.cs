/*
 * Exercises the settings window: the music and sound switches, the language list and the
 * translation of the whole menu. Most tests begin in AtSettings, which can change the game before
 * the window opens, because the list of languages is built from the stored language and from what
 * the current measurer can draw. Swapping that measurer is how the tests move between fonts with
 * and without Thai. The last test reads the texts of six window states in English and in Russian
 * and compares them path by path.
 */
using System.Numerics;
using Tumblers.Event;
using Tumblers.Platform.Ui;
using Tumblers.Setting;
using Tumblers.Tests.Startup;
using Tumblers.UI;

namespace Tumblers.Tests.Platform.Windows;

public class SettingWindowTests
{
    /// <summary>Fonts without Thai glyphs, like a desktop with no Thai font installed.</summary>
    private sealed class NoThaiFonts : ITextMeasurer, IGlyphCoverage
    {
        /// <summary>
        /// Sizes are passed on to the fixed measurer, so only CanDraw tells this font set apart
        /// from one that can draw everything.
        /// </summary>
        public Vector2 Measure(ReadOnlySpan<char> text, UiFont font, float fontSize) => FixedTextMeasurer.Instance.Measure(text, font, fontSize);

        public float LineHeight(UiFont font, float fontSize) => FixedTextMeasurer.Instance.LineHeight(font, fontSize);

        /// <summary>
        /// One character in the range U+0E00 to U+0E7F is enough to refuse the sample: "ไทย" is
        /// refused, "Русский" is accepted, and so is an empty sample. The font makes no difference.
        /// </summary>
        public bool CanDraw(string sampleText, UiFont font = default)
        {
            foreach (var c in sampleText)
            {
                if (c is >= '\u0E00' and <= '\u0E7F')
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// Runs the given change ahead of the click, so a language or measurer set there is in place
    /// when the window opens. The sounds are cleared afterwards, so a test hears only its own
    /// clicks.
    /// </summary>
    private static MenuGame AtSettings(Action<MenuGame>? before = null)
    {
        var menu = MenuGame.Started();
        before?.Invoke(menu);
        menu.Click("BtnSettings");
        menu.Sounds.Clear();
        return menu;
    }

    [Fact]
    public void Music_toggles_through_its_button_twice_back_to_the_start_announcing_each_change()
    {
        var menu = AtSettings();
        var settings = menu.Game.Resolve<SettingManager>();
        var announced = new List<bool>();
        menu.Events.Subscribe<ChangeMusicEvent>(change => announced.Add(change.IsOn));
        Assert.True(settings.IsMusicOn);
        Assert.Equal("On", menu.TextOf("BtnMusic/Face/Label"));

        menu.Click("BtnMusic");
        Assert.False(settings.IsMusicOn);
        Assert.Equal("Off", menu.TextOf("BtnMusic/Face/Label"));

        menu.Click("BtnMusic");
        Assert.True(settings.IsMusicOn);
        Assert.Equal("On", menu.TextOf("BtnMusic/Face/Label"));
        // One event for each click, carrying the new value; a button that was wired twice would
        // announce more than two.
        Assert.Equal([false, true], announced);
        Assert.Equal(["tap", "tap"], menu.Sounds);
    }

    [Fact]
    public void Sound_toggles_through_its_button()
    {
        var menu = AtSettings();
        var settings = menu.Game.Resolve<SettingManager>();

        menu.Click("BtnSound");

        Assert.False(settings.IsSoundOn);
        Assert.Equal("Off", menu.TextOf("BtnSound/Face/Label"));
        // The music label must stay as it was, which shows that the two switches do not share a
        // state.
        Assert.Equal("On", menu.TextOf("BtnMusic/Face/Label"));
    }

    [Fact]
    public void The_list_offers_every_language_by_its_own_name_headless_and_selects_the_stored_one()
    {
        var menu = AtSettings(m => m.Game.Resolve<SettingManager>().LanguageCode = "de");
        var window = menu.Ui.Find<SettingWindow>("SettingsWindow")!;
        var dropdown = menu.Ui.Find<Dropdown>("LanguageDropdown")!;

        Assert.Equal(LocalizationWrapper.GetLanguageCodes(), window.Languages);
        // The names stand in the order of the language codes, so an option's index also finds its
        // code in window.Languages: "Deutsch" and "de" are both at index 3.
        Assert.Equal(["English", "Русский", "Español", "Deutsch", "Français", "Português (Brasil)", "Türkçe", "ไทย"], dropdown.Options);
        Assert.Equal("Deutsch", dropdown.CaptionText!.Value);
    }

    [Fact]
    public void With_the_games_own_fonts_the_list_offers_every_language_thai_included()
    {
        // Real metrics of the bundled fonts take the place of the usual measurer, so the test
        // fails if those fonts lose their Thai glyphs. They are released only when the test ends,
        // since the menu measures with them until then.
        using var fonts = Tumblers.Platform.Desktop.FontLibrary.LoadMetrics(bundled: Tumblers.Content.GameFonts.Load())!;
        var menu = AtSettings(m => m.Ui.Measurer = fonts);
        var window = menu.Ui.Find<SettingWindow>("SettingsWindow")!;

        Assert.Equal(LocalizationWrapper.GetLanguageCodes(), window.Languages);
        Assert.Contains("ไทย", menu.Ui.Find<Dropdown>("LanguageDropdown")!.Options);
    }

    [Fact]
    public void Languages_whose_names_the_fonts_cannot_draw_are_left_out()
    {
        var menu = AtSettings(m => m.Ui.Measurer = new NoThaiFonts());
        var window = menu.Ui.Find<SettingWindow>("SettingsWindow")!;

        Assert.DoesNotContain("th", window.Languages);
        Assert.Contains("ru", window.Languages);
        // Only one language may drop out: of the eight codes, seven remain.
        Assert.Equal(LocalizationWrapper.GetLanguageCodes().Count - 1, window.Languages.Count);
    }

    [Fact]
    public void Choosing_a_language_in_the_list_applies_it_keeps_it_and_translates_the_window_at_once()
    {
        var menu = AtSettings();
        var settings = menu.Game.Resolve<SettingManager>();
        // List items are named by their index, which equals the position among the codes only
        // while no language is left out of the list.
        var russian = LocalizationWrapper.GetLanguageCodes().IndexOf("ru");

        menu.Click("LanguageDropdown");
        Assert.Equal(["tap"], menu.Sounds);
        menu.Click($"Dropdown List/Item {russian}");

        Assert.Equal("ru", settings.LanguageCode);
        Assert.Equal("ru", LocalizationWrapper.CurLanguageCode);
        Assert.Equal("Вкл.", menu.TextOf("BtnMusic/Face/Label"));
        Assert.Equal("Настройки", menu.TextOf("TopPanel/Header/HeaderText"));
        Assert.Equal("Русский", menu.Ui.Find<Dropdown>("LanguageDropdown")!.CaptionText!.Value);
        // One tap for opening the list and one for choosing; applying the language adds no sound.
        Assert.Equal(["tap", "tap"], menu.Sounds);
    }

    [Fact]
    public void Every_text_of_the_menu_follows_the_language()
    {
        var menu = MenuGame.Started();
        var english = VisitEveryWindow(menu);

        menu.Game.Resolve<SettingManager>().LanguageCode = "ru";
        var russian = VisitEveryWindow(menu);

        var unchanged = new List<string>();
        foreach (var (path, text) in english)
        {
            // The brand, the coin count, the drawn signs and the VIP mark are the same in every language.
            if (text.Any(char.IsLetter) && text is not ("TUMBLERS" or "X" or "VIP") && russian[path] == text)
            {
                unchanged.Add($"{path}: {text}");
            }
        }

        Assert.True(unchanged.Count == 0, "Texts left in English:\n" + string.Join("\n", unchanged));
        // Catches texts that appear in Russian only, which the loop over the English ones cannot
        // see.
        Assert.Equal(english.Keys.Order(), russian.Keys.Order());
        // Guards against an empty visit: with no texts collected, both checks above would pass
        // without having compared anything.
        Assert.True(english.Count >= 12, $"only {english.Count} texts were seen");
    }

    /// <summary>
    /// Opens the windows one after another, with a step after each so that its texts are current,
    /// and maps window and path to the text. The window's name in the key keeps apart a path shown
    /// in several windows, such as the top panel's; without it a later window would overwrite an
    /// earlier one. The menu is left on the main window.
    /// </summary>
    private static Dictionary<string, string> VisitEveryWindow(MenuGame menu)
    {
        var texts = new Dictionary<string, string>();
        foreach (var window in new[] { MainSceneWindows.MainMenu, MainSceneWindows.None, MainSceneWindows.Settings, MainSceneWindows.Shop, MainSceneWindows.Skins, MainSceneWindows.BattlePass })
        {
            menu.Events.Send(new ChangeWindow(window));
            menu.Game.Host.Step();
            foreach (var (path, text) in menu.ShownTexts())
            {
                texts[window + ":" + path] = text;
            }
        }

        menu.Events.Send(new ChangeWindow(MainSceneWindows.MainMenu));
        return texts;
    }
}
