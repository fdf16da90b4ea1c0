/*
 * Collects the non-empty Thai texts of the bundled term table, then runs them through three
 * separate measurements. First shaping and rasterising each create their own shaper inside the
 * timed delegate, so neither inherits shaped text from the other. The cached measurement shares
 * one font library, which must be warmed before timing starts.
 */
using Tumblers.Content;
using Tumblers.Platform.Desktop;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Ui;

namespace Tumblers.Bench.Benchmarks;

/// <summary>Thai text with shaping: first shaping of every Thai string of the term table, measuring them again, and rasterising their glyphs.</summary>
internal sealed class ThaiTextBenchmark : IBenchmark
{
    public string Name => "thai";

    public string Description => "Thai shaping: shape every Thai term once, measure them all again (cached), rasterise their glyphs";

    public void Run(BenchContext context)
    {
        using var quiet = Log.Capture();
        var fonts = GameFonts.Load()!;
        var thai = fonts.Bold[1];
        var table = Tumblers.LocalizationWrapper.LoadBundledTable();
        var texts = new List<string>();
        foreach (var term in table.Terms)
        {
            if (table.Lookup(term, "th") is { Found: true } text && text.Text.Length > 0)
            {
                texts.Add(text.Text);
            }
        }

        // One iteration only, because a repeat would no longer be a first shaping; the time
        // includes creating the shaper.
        context.Measure($"shape-{texts.Count}-first", 1, () =>
        {
            using var shaper = ThaiShaper.Create(thai.Data, thai.Name)!;
            foreach (var text in texts)
            {
                shaper.Shape(text);
            }
        });

        using var library = FontLibrary.LoadMetrics(bundled: fonts)!;
        void MeasureAll()
        {
            foreach (var text in texts)
            {
                library.Measure(text, UiFonts.Bold, 40f);
            }
        }

        // Untimed pass that measures each text once, so the two measurements below see only
        // repeats.
        MeasureAll();
        context.Measure($"measure-{texts.Count}-cached", 10, MeasureAll);
        context.MeasureAllocations($"measure-{texts.Count}-cached-alloc", 10, MeasureAll);

        context.Measure("rasterise-glyphs", 1, () =>
        {
            using var shaper = ThaiShaper.Create(thai.Data, thai.Name)!;
            var atlas = new ShapedGlyphAtlas(shaper, FontLibrary.DefaultBaseSize);
            foreach (var text in texts)
            {
                // The texts are shaped again here, so this figure covers shaper creation and
                // shaping as well as the atlas lookups.
                foreach (var glyph in shaper.Shape(text).Glyphs)
                {
                    atlas.TryGet(glyph.Id, out _);
                }
            }
        });
    }
}
