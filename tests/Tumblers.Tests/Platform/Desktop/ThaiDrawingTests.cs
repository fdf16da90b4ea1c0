/*
 * Opens a real window and draws Thai labels twice through the host's font library, to check
 * measuring, the glyph atlas and allocation. The same bundled fonts are also loaded without a
 * window, and both libraries must measure each label identically. The first draw fills the title
 * face's atlas and the second must reuse it, so the order of the two matters.
 */
using System.Numerics;
using Tumblers.Content;
using Tumblers.Platform.Desktop;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Storage;
using Tumblers.Platform.Ui;

namespace Tumblers.Tests.Platform.Desktop;

[Collection(WindowCollection.Name)]
public sealed class ThaiDrawingTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("tumblers-thai-").FullName;

    /// <summary>
    /// The host is disposed when the test method ends, so the directory goes only after the window
    /// has closed.
    /// </summary>
    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [WindowFact]
    public void The_window_draws_shaped_thai_from_its_atlas_measures_it_as_headless_runs_do_and_a_second_draw_allocates_nothing()
    {
        using var host = new DesktopHost(new Engine(new MemoryKeyValueStore(), new Screen(1280, 720)), new DesktopHostOptions
        {
            Title = "Tumblers test",
            SettingsPath = Path.Combine(_directory, "settings.json"),
            Multisample = false,
            Fonts = GameFonts.Load(),
        });
        using var metrics = FontLibrary.LoadMetrics(bundled: GameFonts.Load())!;
        var fonts = host.Fonts;
        Assert.True(fonts.ShapesThai);
        string[] texts = ["การตั้งค่า", "ไม่งั้นตกน้ำ", "ปาร์ตี้โชว์สุดป่วน!", "ฟ้า ญู ฐุ", "Go ครั้ง 3!"];
        foreach (var text in texts)
        {
            Assert.Equal(metrics.Measure(text, UiFonts.Title, 40f), fonts.Measure(text, UiFonts.Title, 40f));
        }

        void DrawAll()
        {
            Raylib_cs.Raylib.BeginDrawing();
            for (var i = 0; i < texts.Length; i++)
            {
                fonts.Draw(texts[i], UiFonts.Title, 40f, new Vector2(20f, 20f + (i * 60f)), Raylib_cs.Color.Black);
            }

            Raylib_cs.Raylib.EndDrawing();
        }

        // This pass pays the one-time costs of shaping and rasterising. The allocation baseline
        // has to be read after it, or those costs would count against the second draw.
        DrawAll();
        var atlas = FaceAtlas(fonts);
        var glyphs = atlas.Count;
        Assert.True(glyphs > 20, $"{glyphs} glyphs in the atlas");
        Assert.NotEqual(0u, atlas.Texture.Id);

        var before = GC.GetAllocatedBytesForCurrentThread();
        DrawAll();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(glyphs, atlas.Count);
    }

    private static ShapedGlyphAtlas FaceAtlas(FontLibrary fonts) => fonts.AtlasOf(UiFonts.Title)!;
}
