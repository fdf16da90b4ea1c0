/*
 * Measures the texts of the shop and the skins window in each language and fails if one is larger
 * than its box. The test walks the windows through the states that change their texts: free coins
 * offered and collected, a skin chosen, and a purchase tried with few and with many coins. After
 * each change it runs two frames so the layout is current, then calls Collect, which
 * ProgressionTextFitTests shares along with the language list.
 */
using Tumblers.Content;
using Tumblers.Economy;
using Tumblers.Platform.Ui;
using Tumblers.Setting;
using Tumblers.UI;
using Tumblers.UI.Shop;
using Tumblers.UI.Skin;

namespace Tumblers.Tests.Platform.Windows;

/// <summary>Every text of the shop and the skins window fits its box in every language a player can choose.</summary>
public class ShopTextFitTests
{
    public static TheoryData<string> Languages() => ["en", "ru", "es", "de", "fr", "pt-BR", "tr", "th"];

    [Theory]
    [MemberData(nameof(Languages))]
    public void Shop_and_skins_texts_fit_their_boxes(string code)
    {
        var menu = MenuGame.Started();
        menu.Game.Resolve<SettingManager>().LanguageCode = code;
        // Makes sure the language has really changed; otherwise several runs could measure the
        // same texts and prove nothing.
        Assert.Equal(code, LocalizationWrapper.CurLanguageCode);
        var overflows = new List<string>();

        menu.Events.Send(new ChangeWindow(MainSceneWindows.Shop, param: ShopWindow.MoneyOffersParam));
        menu.Game.Host.RunFrames(2);
        Collect(menu, ShopWindow.Names.Window, overflows);
        // Collecting swaps the button for its countdown, which brings a new text to measure.
        menu.Click(ShopWindow.Names.FreeSoft);
        menu.Game.Host.RunFrames(2);
        Collect(menu, ShopWindow.Names.Window, overflows);

        menu.Events.Send(new ChangeWindow(MainSceneWindows.Skins));
        menu.Game.Host.RunFrames(2);
        var window = menu.Ui.Find<SkinsWindow>(SkinsWindow.Names.Window)!;
        // The longest skin name of the language heads the window; the confirmation follows for it.
        window.ChoseSkin(LongestNamed(window.GetSkinPanels));
        window.OnShopSkin();
        menu.Game.Host.RunFrames(2);
        Collect(menu, SkinsWindow.Names.Window, overflows);
        // The first attempt had only the 100 free coins behind it; with 10000 more the same press
        // leads the window on to its other state.
        menu.Game.Resolve<EconomyManager>().AddSoftMoney(10000);
        window.OnShopSkin();
        menu.Game.Host.RunFrames(2);
        Collect(menu, SkinsWindow.Names.Window, overflows);

        Assert.True(overflows.Count == 0, "Texts that do not fit:\n" + string.Join("\n", overflows));
    }

    /// <summary>
    /// Compares names by their number of characters, not by drawn width, and keeps the first of
    /// equals. Hidden panels are passed over. With no active panel the result is null in spite of
    /// its type, so the caller must have at least one.
    /// </summary>
    private static SkinPanel LongestNamed(List<SkinPanel> panels)
    {
        SkinPanel? longest = null;
        foreach (var panel in panels)
        {
            if (panel.GameObject.ActiveSelf && (longest is null || panel.NameText!.Value.Length > longest.NameText!.Value.Length))
            {
                longest = panel;
            }
        }

        return longest!;
    }

    /// <summary>
    /// Adds one line to the list for each visible, non-empty text under root that exceeds its box,
    /// and asserts nothing itself. The root must exist, and frames must have run since the last
    /// change, because the boxes come from the layout.
    /// </summary>
    internal static void Collect(MenuGame menu, string root, List<string> overflows)
    {
        var texts = new List<Text>();
        menu.Ui.Find(root)!.GameObject.GetComponentsInChildren(texts);
        var measurer = menu.Ui.Measurer;
        foreach (var text in texts)
        {
            if (!text.GameObject.ActiveInHierarchy || text.Value.Length == 0)
            {
                continue;
            }

            var box = text.RectTransform.LayoutRect;
            var size = text.DrawnFontSize;
            // Width counts only for unwrapped text, since a wrapped one grows in height instead.
            // Half a unit is allowed for rounding: in a box 200 wide, a line of 200.5 passes and
            // one of 200.6 does not.
            var tooWide = !text.Wrap && TextMetrics.LongestLine(text.Value, text.Font, size, measurer) > box.Width + 0.5f;
            var tooTall = TextMetrics.Height(text.Value, text.Font, size, box.Width, text.Wrap, measurer) > box.Height + 0.5f;
            if (tooWide || tooTall)
            {
                overflows.Add($"{text.GameObject.Name} '{text.Value}' at {size:0.#} in {box}");
            }
        }
    }
}
