/*
 * Checks that fonts loaded for measuring alone agree with the fonts a window draws with.
 * FontLibrary.LoadMetrics gives the windowless set, and a DesktopHost supplies the other through
 * its Fonts. The windowed tests share a collection so they run in turn, while the plain fact at
 * the end opens no window.
 */
using Tumblers.Platform.Desktop;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Storage;
using Tumblers.Platform.Ui;

namespace Tumblers.Tests.Platform.Desktop;

[Collection(WindowCollection.Name)]
public sealed class FontMetricsTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test case, so each gets its own settings directory; the
    /// host is disposed when the test method ends, before Dispose deletes it.
    /// </summary>
    private readonly string _directory = Directory.CreateTempSubdirectory("tumblers-fonts-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    /// <summary>
    /// The samples mix Latin, Cyrillic, Turkish, Thai, currency and quote signs and Japanese. The
    /// two font sets need to agree on a text even where neither can draw it.
    /// </summary>
    private static readonly string[] Samples =
    [
        "PLAY", "Windmill Way", "Привет, Łódź, Straße", "ÇĞİÖŞÜ çğıöşü", "สวัสดี", "1 234 567 ₽ — “quoted” …", "日本 ?", "i", "W",
    ];

    [WindowFact]
    public void Fonts_measured_without_a_window_give_the_window_fonts_measures_to_the_bit()
    {
        using var metrics = FontLibrary.LoadMetrics();
        Assert.NotNull(metrics);
        using var host = new DesktopHost(new Engine(new MemoryKeyValueStore(), new Screen(1280, 720)), new DesktopHostOptions
        {
            Title = "Tumblers test",
            SettingsPath = Path.Combine(_directory, "settings.json"),
            Multisample = false,
        });
        var window = host.Fonts;

        Assert.Equal(window.DrawableScripts, metrics.DrawableScripts);
        foreach (var font in new[] { UiFonts.Regular, UiFonts.Bold, UiFonts.Title })
        {
            foreach (var size in new[] { 13f, 24f, 40f, 97.5f })
            {
                foreach (var text in Samples)
                {
                    // The comparison has no tolerance, so a rounding difference in either path
                    // fails it, including at the fractional size 97.5.
                    Assert.Equal(window.Measure(text, font, size), metrics.Measure(text, font, size));
                    Assert.Equal(window.CanDraw(text, font), metrics.CanDraw(text, font));
                }
            }
        }
    }

    [WindowFact]
    public void Loaded_fonts_keep_no_glyph_bitmaps_beside_their_atlases()
    {
        using var metrics = FontLibrary.LoadMetrics(bundled: Tumblers.Content.GameFonts.Load());
        Assert.NotNull(metrics);
        Assert.Equal(0, metrics.KeptGlyphImageBytes);

        using var host = new DesktopHost(new Engine(new MemoryKeyValueStore(), new Screen(1280, 720)), new DesktopHostOptions
        {
            Title = "Tumblers test",
            SettingsPath = Path.Combine(_directory, "settings.json"),
            Multisample = false,
            Fonts = Tumblers.Content.GameFonts.Load(),
        });
        // Drawing Cyrillic and Polish letters shows that fonts were loaded, so the zero below does
        // not come from an empty library.
        Assert.True(host.Fonts.CanDraw("Привет, Łódź"));
        Assert.Equal(0, host.Fonts.KeptGlyphImageBytes);
    }

    [Fact]
    public void Fonts_for_measuring_load_without_a_window_and_measure_by_glyph()
    {
        using var metrics = FontLibrary.LoadMetrics();
        if (metrics is null)
        {
            // A machine without font files: the headless run keeps its fixed measures, and says so.
            return;
        }

        Assert.True(metrics.CanDraw("Привет, Łódź"));
        Assert.True(metrics.Measure("W", UiFonts.Regular, 40).X > metrics.Measure("i", UiFonts.Regular, 40).X);
        // Width grows in step with size: twice the width at 40 equals the width at 80, compared to
        // three decimals to absorb float rounding.
        Assert.Equal(2 * metrics.Measure("ab", UiFonts.Bold, 40).X, metrics.Measure("ab", UiFonts.Bold, 80).X, 3);
        Assert.NotEqual(FixedTextMeasurer.Instance.Measure("Windmill Way", UiFonts.Bold, 40), metrics.Measure("Windmill Way", UiFonts.Bold, 40));
    }
}
