/*
 * Checks the Thai shaper against the bundled bold Thai font, then the two things built on it: text
 * measuring in FontLibrary and rasterising in ShapedGlyphAtlas. The placement tests turn a shaped
 * word into ink boxes through Shaped and compare their edges, so they depend on the glyph order
 * the shaper returns. The measuring tests load their own font libraries, with shaping and without,
 * and use the shared shaper as the reference. The test framework builds a new instance for each
 * case, so cached runs do not carry over from one test to the next.
 */
using Tumblers.Content;
using Tumblers.Platform.Desktop;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Ui;

namespace Tumblers.Tests.Platform.Desktop;

public sealed class ThaiShapingTests : IDisposable
{
    private readonly ThaiShaper _shaper;

    public ThaiShapingTests()
    {
        // The expected glyph names and advances below belong to this one font, so the name is
        // asserted first: a reordered font list then fails here and not in every table.
        var thai = GameFonts.Load()!.Bold[1];
        Assert.Equal("NotoSansThai_700Bold.ttf", thai.Name);
        _shaper = ThaiShaper.Create(thai.Data, thai.Name)!;
    }

    public void Dispose() => _shaper.Dispose();

    /// <summary>
    /// Edges are in ems with Y growing downwards, so Bottom is the larger number and "above" means
    /// a smaller Y.
    /// </summary>
    private readonly record struct Ink(string Name, float Left, float Top, float Right, float Bottom);

    /// <summary>
    /// Places each glyph's ink box at the glyph's position in the run. A glyph without ink, such as
    /// a space, fails the assertion, so words passed here must hold visible glyphs only.
    /// </summary>
    private Ink[] Shaped(string text)
    {
        var run = _shaper.Shape(text);
        var inks = new Ink[run.Glyphs.Length];
        for (var i = 0; i < inks.Length; i++)
        {
            var glyph = run.Glyphs[i];
            Assert.True(_shaper.TryInkBox(glyph.Id, out var left, out var top, out var width, out var height));
            inks[i] = new Ink(_shaper.NameOf(glyph.Id), glyph.X + left, glyph.Y + top, glyph.X + left + width, glyph.Y + top + height);
        }

        return inks;
    }

    /// <summary>
    /// Names are listed in glyph order, which can differ from typing order. The three characters of
    /// น้ำ give four glyphs: its last character splits into the ring uni0E4D and the vowel uni0E32,
    /// and the ring moves in front of the tone mark so that the mark can stack on it.
    /// </summary>
    [Theory]
    [InlineData("ตั้ง", "uni0E15 uni0E31 uni0E49.small uni0E07")]
    [InlineData("ครั้ง", "uni0E04 uni0E23 uni0E31 uni0E49.small uni0E07")]
    [InlineData("น้ำ", "uni0E19 uni0E4D uni0E49.small uni0E32")]
    [InlineData("ป่า", "uni0E1B uni0E48.narrow uni0E32")]
    [InlineData("ฝั่ง", "uni0E1D uni0E31.narrow uni0E48.small uni0E07")]
    [InlineData("ฟ้า", "uni0E1F uni0E49.narrow uni0E32")]
    [InlineData("ญู", "uni0E0D.less uni0E39")]
    [InlineData("ฐุ", "uni0E10.less uni0E38")]
    [InlineData("กา", "uni0E01 uni0E32")]
    public void Thai_words_take_the_fonts_own_glyph_choices(string word, string glyphs)
    {
        Assert.Equal(glyphs, string.Join(' ', Array.ConvertAll(Shaped(word), ink => ink.Name)));
    }

    /// <summary>
    /// The number is the glyph index of the vowel or ring, with the tone mark expected right after
    /// it. It is 2 for ครั้ง because two consonants come first.
    /// </summary>
    [Theory]
    [InlineData("ตั้ง", 1)]
    [InlineData("ครั้ง", 2)]
    [InlineData("น้ำ", 1)]
    [InlineData("ฝั่ง", 1)]
    public void A_tone_mark_over_an_upper_vowel_or_nikhahit_sits_above_it_untouched(string word, int vowel)
    {
        var inks = Shaped(word);
        var below = inks[vowel];
        var tone = inks[vowel + 1];
        Assert.True(tone.Bottom < below.Top, $"{tone.Name} reaches {tone.Bottom:0.000}, {below.Name} starts at {below.Top:0.000}");
        // The two horizontal ranges must overlap; a mark that was high enough but shifted off to
        // one side would pass the check above.
        Assert.True(tone.Left < below.Right && below.Left < tone.Right, "the tone mark stands over the vowel");
    }

    /// <summary>
    /// The letter is glyph 0 and the number picks the mark. ฝั่ง appears twice because both its
    /// vowel and the tone mark stacked on that vowel have to clear the stem.
    /// </summary>
    [Theory]
    [InlineData("ป่า", 1)]
    [InlineData("ป้", 1)]
    [InlineData("ฝั่ง", 1)]
    [InlineData("ฝั่ง", 2)]
    [InlineData("ฟ้า", 1)]
    public void Marks_on_a_letter_with_a_tall_stem_move_left_of_the_stem(string word, int mark)
    {
        var inks = Shaped(word);
        var letter = inks[0];
        // The stem is taken as the last 0.1 em of the letter's ink, so a mark must end further
        // left than that.
        const float StemWidth = 0.1f;
        Assert.True(inks[mark].Right < letter.Right - StemWidth, $"{inks[mark].Name} ends at {inks[mark].Right:0.000}, the stem at {letter.Right:0.000}");
    }

    [Theory]
    [InlineData("ญู")]
    [InlineData("ฐุ")]
    public void Yo_ying_and_tho_than_lose_their_tail_over_a_lower_vowel(string word)
    {
        var inks = Shaped(word);
        Assert.EndsWith(".less", inks[0].Name);
        Assert.True(inks[0].Bottom < inks[1].Top, $"{inks[0].Name} reaches {inks[0].Bottom:0.000}, {inks[1].Name} starts at {inks[1].Top:0.000}");
    }

    [Fact]
    public void Shaping_reads_the_font_correctly_after_the_collector_compacts_memory()
    {
        var thai = GameFonts.Load()!.Bold[1];
        using var shaper = ThaiShaper.Create(thai.Data, thai.Name)!;
        var expected = shaper.Shape("ตั้ง").Advance;
        // Each round leaves 200 dead arrays of about 4 KB and then forces a compacting collection,
        // which can move the surviving objects. An address the shaper had kept to unpinned memory
        // would then read other bytes.
        for (var round = 0; round < 5; round++)
        {
            var garbage = new List<byte[]>();
            for (var i = 0; i < 200; i++)
            {
                garbage.Add(new byte[4096 + i]);
            }

            garbage.Clear();
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        }

        // None of these words was shaped before the collections, so their glyphs cannot come from
        // a cached run and the font has to be read again.
        var words = new[] { "ครั้ง", "น้ำ", "ฟ้า", "ญู" };
        var names = Array.ConvertAll(words, word => string.Join(' ', Array.ConvertAll(shaper.Shape(word).Glyphs, glyph => shaper.NameOf(glyph.Id))));
        Assert.Equal(["uni0E04 uni0E23 uni0E31 uni0E49.small uni0E07", "uni0E19 uni0E4D uni0E49.small uni0E32", "uni0E1F uni0E49.narrow uni0E32", "uni0E0D.less uni0E39"], names);
        Assert.Equal(1.1482, shaper.Shape("ครั้ง").Advance, 3);
        Assert.Equal(expected, shaper.Shape("ตั้ง").Advance);
    }

    [Fact]
    public void Each_run_is_shaped_once_and_measuring_it_again_allocates_nothing()
    {
        using var fonts = FontLibrary.LoadMetrics(bundled: GameFonts.Load())!;
        Assert.True(fonts.ShapesThai);
        const string Label = "ตั้งค่า น้ำ";
        // The first measurement shapes the runs and may allocate, so it stays outside the counted
        // section.
        var first = fonts.Measure(Label, UiFonts.Bold, 40f).X;

        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = 0f;
        for (var i = 0; i < 100; i++)
        {
            again = fonts.Measure(Label, UiFonts.Bold, 40f).X;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(first, again);
        // A string and a span with the same characters must find the same cached run object, and
        // the count below shows that only one run was shaped for both.
        Assert.Same(_shaper.Shape("น้ำ"), _shaper.Shape("น้ำ".AsSpan()));
        Assert.Equal(1, _shaper.ShapedRuns);
    }

    [Theory]
    [InlineData("น้ำ")]
    [InlineData("ครั้ง")]
    [InlineData("Go ตั้ง!")]
    public void Measuring_uses_the_shaped_advances(string text)
    {
        // The expected width is put together from three pieces: the text before the Thai run, the
        // run's shaped advance and the text after it. For "Go ตั้ง!" these are "Go ", ตั้ง and
        // "!". The advance is in ems, so it is multiplied by the size of 50.
        using var fonts = FontLibrary.LoadMetrics(bundled: GameFonts.Load())!;
        using var unshaped = FontLibrary.LoadMetrics(GameFonts.Load(), (_, _) => null)!;
        // The four letters are the ones a Thai run may begin with in these cases. A new case
        // starting with another letter would give -1 here and break the slices below.
        var thaiStart = text.IndexOfAny(['ก', 'ค', 'ต', 'น']);
        var latin = thaiStart > 0 ? unshaped.Measure(text.AsSpan(0, thaiStart), UiFonts.Bold, 50f).X : 0f;
        var thaiEnd = thaiStart + 1;
        while (thaiEnd < text.Length && ThaiShaper.IsThai(text[thaiEnd]))
        {
            thaiEnd++;
        }

        var tail = unshaped.Measure(text.AsSpan(thaiEnd), UiFonts.Bold, 50f).X;
        var shaped = _shaper.Shape(text.AsSpan(thaiStart, thaiEnd - thaiStart)).Advance * 50f;
        Assert.Equal(latin + shaped + tail, fonts.Measure(text, UiFonts.Bold, 50f).X, 3);
    }

    [Fact]
    public void Without_the_shaping_library_thai_is_measured_codepoint_by_codepoint_and_the_game_says_so_once()
    {
        using var capture = Log.Capture();
        // The factory throws what the runtime throws for a missing native library, and loading
        // must still return a usable font library.
        using var fonts = FontLibrary.LoadMetrics(GameFonts.Load(), (_, _) => throw new DllNotFoundException("libHarfBuzzSharp"))!;

        Assert.False(fonts.ShapesThai);
        // The whole list is compared, so a second warning, for instance one per font face, would
        // fail the test.
        Assert.Equal(["The text shaping library did not load (DllNotFoundException); Thai is drawn without shaping"], capture.Messages(LogLevel.Warning));
        using var unshaped = FontLibrary.LoadMetrics(GameFonts.Load(), (_, _) => null)!;
        Assert.Equal(unshaped.Measure("ตั้ง น้ำ", UiFonts.Title, 40f), fonts.Measure("ตั้ง น้ำ", UiFonts.Title, 40f));
        Assert.True(fonts.CanDraw("ตั้ง น้ำ", UiFonts.Title));
    }

    [Fact]
    public void A_shaped_glyph_is_rasterised_once_into_the_atlas_with_solid_ink_and_clear_edges()
    {
        var atlas = new ShapedGlyphAtlas(_shaper, pixelsPerEm: 64, size: 256);
        var run = _shaper.Shape("ตั้ง");
        // Glyph 2 is the small tone mark, after the consonant and the upper vowel.
        var tone = run.Glyphs[2].Id;

        Assert.True(atlas.TryGet(tone, out var entry));
        Assert.True(atlas.TryGet(tone, out var again));
        Assert.Equal(entry, again);
        Assert.Equal(1, atlas.Count);
        // A space has no ink, so the atlas reports no entry for it.
        Assert.False(atlas.TryGet(_shaper.NominalGlyphOf(' '), out _));

        var source = entry.Source;
        var solid = 0;
        for (var y = (int)source.Y; y < source.Y + source.Height; y++)
        {
            for (var x = (int)source.X; x < source.X + source.Width; x++)
            {
                // The last column is start plus width minus 1: a source at 10 with width 8 ends at
                // 17. This outermost ring must be empty, while fully covered pixels are counted
                // over the whole rectangle.
                var edge = x == (int)source.X || y == (int)source.Y || x == (int)(source.X + source.Width) - 1 || y == (int)(source.Y + source.Height) - 1;
                if (edge)
                {
                    Assert.Equal(0, atlas.CoverageAt(x, y));
                }

                solid += atlas.CoverageAt(x, y) == 255 ? 1 : 0;
            }
        }

        Assert.True(solid > 20, $"only {solid} solid pixels");
        Assert.True(_shaper.TryInkBox(tone, out var left, out var top, out _, out _));
        // The entry starts two pixels left of and above the ink. At 64 pixels per em that is
        // 0.03125 em, which is added back before comparing.
        Assert.Equal(left, entry.Left + (2f / 64f), 3);
        Assert.Equal(top, entry.Top + (2f / 64f), 3);
    }
}
