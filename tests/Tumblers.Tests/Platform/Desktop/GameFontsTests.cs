/*
 * Checks that the bundled fonts cover the game's texts and that single glyphs are looked up and
 * spaced correctly. The coverage test gathers texts from the localization table and a few fixed
 * strings, then asks each face whether it can draw them. The other tests go a level lower, to a
 * font file's character map and to the advance of one glyph.
 */
using Tumblers.Content;
using Tumblers.Platform.Desktop;
using Tumblers.Platform.Ui;

namespace Tumblers.Tests.Platform.Desktop;

public class GameFontsTests
{
    private static readonly UiFont[] Faces = [UiFonts.Regular, UiFonts.Bold, UiFonts.Title];

    [Fact]
    public void The_shipped_fonts_draw_every_text_of_every_enabled_language_and_the_signs_in_every_face()
    {
        using var fonts = FontLibrary.LoadMetrics(bundled: GameFonts.Load());
        Assert.NotNull(fonts);
        var table = Tumblers.LocalizationWrapper.LoadBundledTable();
        // These strings are added by hand beside the table's terms; the percentage brings digits
        // and the percent sign with it.
        var texts = new List<string> { "✓", Nox.UserInfo.LoadingLabelPrefix + "45%", Nox.TXSDKManager.NoAdvertToast, "TUMBLERS" };
        foreach (var language in table.Languages)
        {
            if (!language.Enabled)
            {
                continue;
            }

            foreach (var term in table.Terms)
            {
                // A term with no text found for a language adds nothing, so this test does not
                // report missing translations.
                if (table.Lookup(term, language.Code) is { Found: true } text)
                {
                    texts.Add(text.Text);
                }
            }
        }

        // Failures are collected instead of asserted one by one, so a single run names each face
        // and text that cannot be drawn.
        var undrawable = new List<string>();
        foreach (var face in Faces)
        {
            foreach (var text in texts)
            {
                if (!fonts.CanDraw(text, face))
                {
                    undrawable.Add($"{face.Handle}: {text}");
                }
            }
        }

        Assert.Empty(undrawable);
        Assert.Equal(FontScripts.All, fonts.DrawableScripts);
    }

    [Theory]
    [InlineData("NotoSansThai_700Bold.ttf", 0x0E01, true)]
    [InlineData("NotoSansThai_700Bold.ttf", 0x0E4D, true)]
    [InlineData("NotoSansThai_700Bold.ttf", 0x0416, false)]
    [InlineData("NotoSansSC_700Bold_Subset.ttf", '✓', true)]
    [InlineData("NotoSansSC_700Bold_Subset.ttf", '加', true)]
    [InlineData("NotoSansSC_700Bold_Subset.ttf", '日', false)]
    [InlineData("Nunito_900Black.ttf", 0x0416, true)]
    [InlineData("Nunito_900Black.ttf", '✓', false)]
    public void A_fonts_character_map_lists_the_characters_it_has(string file, int codepoint, bool has)
    {
        var fonts = GameFonts.Load()!;
        // A file may sit in more than one face's list, and the first match is enough. If no
        // bundled font has the name, First throws and the case fails here.
        var font = fonts.Regular.Concat(fonts.Bold).Concat(fonts.Title).First(f => f.Name == file);

        Assert.Equal(has, FontCmap.CodepointsOf(font.Data).Contains(codepoint));
    }

    /// <summary>
    /// A zero advance means two things. For the Thai marks 0x0E31 and 0x0E49 it stays 0, so the
    /// mark sits over its letter, but for 'A' the image width, 20, is used instead. A non-zero
    /// advance is kept: 30 for 0x0E01, although its image is 28 wide.
    /// </summary>
    [Theory]
    [InlineData(0x0E31, 0f, 12f, 0f)]
    [InlineData(0x0E49, 0f, 10f, 0f)]
    [InlineData(0x0E01, 30f, 28f, 30f)]
    [InlineData('A', 0f, 20f, 20f)]
    public void A_mark_over_the_letter_before_it_moves_the_pen_by_nothing(int codepoint, float advance, float imageWidth, float expected)
    {
        Assert.Equal(expected, FontFace.AdvanceOf(codepoint, advance, imageWidth));
    }
}
