/*
 * Opens real windows through the desktop host and checks what comes out: pixels of a saved
 * screenshot, the size and mode of the window, the settings file, log messages and font measures.
 * Tests get their host from Open, which points its settings at a temporary directory made for that
 * test. They step the host frame by frame or let it run to its quit time, and often close it
 * first, because screenshots and settings are read back from disk. Pixel helpers at the end
 * compare colours with some tolerance.
 */
using Raylib_cs;
using Tumblers.Platform.Desktop;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Storage;
using Tumblers.Platform.Ui;
using Color = Tumblers.Platform.Color;
using Image = Raylib_cs.Image;

namespace Tumblers.Tests.Platform.Desktop;

/// <summary>
/// Tests of one xUnit collection never run side by side, which matters because Raylib keeps a
/// single window per process.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopHostTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no test sees the settings or screenshots of
    /// another.
    /// </summary>
    private readonly string _directory = Directory.CreateTempSubdirectory("tumblers-desktop-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    /// <summary>
    /// Title, settings path and multisampling are set last and win over the given options. A test
    /// that needs remembered settings writes settings.json before calling this.
    /// </summary>
    private DesktopHost Open(DesktopHostOptions? options = null)
    {
        var engine = new Engine(new MemoryKeyValueStore(), new Screen(1280, 720));
        return new DesktopHost(engine, (options ?? new DesktopHostOptions()) with
        {
            Title = "Tumblers test",
            SettingsPath = Path.Combine(_directory, "settings.json"),
            Multisample = false,
        });
    }

    /// <summary>
    /// Paints one command of each sort at known places, takes a screenshot and probes single pixels
    /// inside and just outside each shape.
    /// </summary>
    [WindowFact]
    public void A_painted_draw_list_shows_its_colours_in_a_screenshot()
    {
        var shot = Path.Combine(_directory, "shots", "painted.png");
        // Needed after the host is gone, but worked out from its fonts, hence declared out here.
        int textLeft;
        using (var host = Open(new DesktopHostOptions { Screenshots = [new ScheduledScreenshot(shot, 0)] }))
        {
            // The left end of a line centred in a box 300 wide that starts at 800: a text 160 wide
            // would start at 800 + 140 / 2 = 870.
            textLeft = 800 + (int)((300 - host.Fonts.Measure("ЖЖЖ", host.Fonts.Bold, 80).X) / 2);
            var target = Raylib.LoadRenderTexture(40, 40);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            // The top half magenta: a render target drawn the wrong way up would put it at the bottom.
            Raylib.DrawRectangle(0, 0, 40, 20, new Raylib_cs.Color(255, 0, 255, 255));
            Raylib.DrawRectangle(0, 20, 40, 20, new Raylib_cs.Color(0, 255, 255, 255));
            Raylib.EndTextureMode();
            var texture = host.Painter.Register(target);

            // The engine rebuilds its own UI list every frame, so this one is painted by a pass of its own.
            var list = new UiDrawList();
            // The pass keeps a reference to the list, so the commands added below are painted too.
            host.AddPass(RenderStage.Overlay, new ListPass(host.Painter, list));
            // With radius 30 the corner's arc is centred at (130, 130). The pixel (102, 102) lies
            // about 40 away from it, so it must show sky.
            list.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Position = new(100, 100), Size = new(200, 100), Color = Color.Red, CornerRadius = 30 });
            // The line grows inwards: its left side covers x 400 to 410, so 404 is blue while 397
            // and 450 are sky.
            list.Add(new UiDrawCommand { Kind = UiDrawKind.RectOutline, Position = new(400, 100), Size = new(100, 100), Color = Color.Blue, Thickness = 10 });
            // Half filled, the image covers x 600 to 650 only, which is why 620 is probed for
            // colour and 680 for sky.
            list.Add(new UiDrawCommand { Kind = UiDrawKind.Image, Position = new(600, 100), Size = new(100, 100), Color = Color.White, Texture = texture, FillAmount = 0.5f });
            // Nested clips intersect: x 100 to 200 with 150 to 350, and y 300 to 400 with 250 to
            // 350, leave 150 to 200 by 300 to 350. The green rectangle covers the whole screen, so
            // only the clips limit it.
            list.Add(new UiDrawCommand { Kind = UiDrawKind.PushClip, Position = new(100, 300), Size = new(100, 100) });
            list.Add(new UiDrawCommand { Kind = UiDrawKind.PushClip, Position = new(150, 250), Size = new(200, 100) });
            list.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Position = new(0, 0), Size = new(1280, 720), Color = Color.Green });
            list.Add(new UiDrawCommand { Kind = UiDrawKind.PopClip });
            // Both clips have to be popped, or the text further right would be cut away.
            list.Add(new UiDrawCommand { Kind = UiDrawKind.PopClip });
            list.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Text, Position = new(800, 300), Size = new(300, 100), Color = Color.Black, Text = "ЖЖЖ",
                Font = host.Fonts.Bold, FontSize = 80, Align = TextAlign.Center, VerticalAlign = TextVerticalAlign.Middle,
            });

            // The screenshot is due at 0 seconds, so these frames are enough to have it written.
            host.Step();
            host.Step();
            // Released only after the last frame that draws it, and while the window it belongs to
            // is still open.
            Raylib.UnloadRenderTexture(target);
        }

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            AssertPixel(image, 200, 150, 255, 0, 0);        // the rounded rectangle's middle
            AssertSky(image, 102, 102);                      // its cut-off corner
            AssertPixel(image, 404, 150, 0, 0, 255);         // the outline, inside the rectangle
            AssertSky(image, 450, 150);                      // and the outline's hollow middle
            AssertSky(image, 397, 150);                      // nothing outside it
            AssertPixel(image, 620, 110, 255, 0, 255);       // the render target, the right way up
            AssertPixel(image, 620, 190, 0, 255, 255);
            AssertSky(image, 680, 150);                      // the half the fill amount hides
            AssertPixel(image, 175, 325, 0, 255, 0);         // inside both clips
            AssertSky(image, 125, 325);                      // inside the outer clip only
            AssertSky(image, 175, 275);                      // inside the inner clip only
            Assert.True(DarkPixelsIn(image, 800, 300, 300, 100) > 500, "the text left no ink");
            // Stops two pixels short of the computed start, leaving room for rounding and soft
            // glyph edges.
            Assert.Equal(0, DarkPixelsIn(image, 800, 300, textLeft - 800 - 2, 100));  // centred: clear up to the line's start
            Assert.True(DarkPixelsIn(image, textLeft, 300, 20, 100) > 0);
        }
        finally
        {
            // The image is native memory that no garbage collector frees, so it is released even
            // when a check fails.
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Points DISPLAY at a display number expected not to answer. The refusal must arrive as an
    /// exception and as exactly one logged error with the same text.
    /// </summary>
    [WindowFact]
    public void A_display_that_no_longer_answers_is_reported_and_no_window_opens()
    {
        using var log = Log.Capture();
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", ":4711");
        try
        {
            var refusal = Assert.Throws<InvalidOperationException>(() => Open());
            Assert.Equal(DesktopHost.DisplayGone, refusal.Message);
            Assert.Equal([DesktopHost.DisplayGone], log.Messages(LogLevel.Error));
            Assert.False(Raylib.IsWindowReady());
        }
        finally
        {
            // The variable holds for the whole process; left changed, it would spoil the window
            // tests that follow.
            Environment.SetEnvironmentVariable("DISPLAY", display);
        }
    }

    [WindowFact]
    public void Fullscreen_covers_the_monitor_and_leaving_it_restores_the_window()
    {
        using var host = Open();
        host.Step();
        // Asked before the switch, so the expected size comes from the monitor the window was on.
        var monitor = Raylib.GetCurrentMonitor();

        host.ToggleFullscreen();
        host.Step();

        Assert.True(host.IsFullscreen);
        Assert.Equal((Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)), (host.Engine.Screen.Width, host.Engine.Screen.Height));
        // Read while the host is still open: the mode is saved at the switch, not just at the end.
        Assert.True(WindowSettings.Load(Path.Combine(_directory, "settings.json")).Fullscreen);

        host.ToggleFullscreen();
        host.Step();

        Assert.False(host.IsFullscreen);
        Assert.False(WindowSettings.Load(Path.Combine(_directory, "settings.json")).Fullscreen);
    }

    /// <summary>
    /// The stored 800 by 600 must win over the 1280 by 720 the engine is created with. After a
    /// resize and the close, the file holds 900 by 500.
    /// </summary>
    [WindowFact]
    public void The_window_opens_at_its_remembered_size_and_remembers_it_at_the_end()
    {
        var settings = Path.Combine(_directory, "settings.json");
        File.WriteAllText(settings, """{ "SpreadsheetUrl": "http://127.0.0.1/sheet", "Window": { "Width": 800, "Height": 600 } }""");

        using (var host = Open())
        {
            host.Step();
            Assert.Equal((800, 600), (host.Engine.Screen.Width, host.Engine.Screen.Height));
            Raylib.SetWindowSize(900, 500);
            // The resize gets two frames to reach the engine's screen.
            host.Step();
            host.Step();
            Assert.Equal((900, 500), (host.Engine.Screen.Width, host.Engine.Screen.Height));
        }

        Assert.Equal(new WindowSettings { Width = 900, Height = 500 }, WindowSettings.Load(settings));
        // Saving the window must keep the settings in the same file that have nothing to do with
        // it.
        Assert.Contains("http://127.0.0.1/sheet", File.ReadAllText(settings));
    }

    /// <summary>
    /// The size is far beyond any monitor. The result only has to fit, since the monitor of the
    /// machine running the test isn't known.
    /// </summary>
    [WindowFact]
    public void A_remembered_size_no_monitor_can_show_opens_a_window_that_fits_the_monitor()
    {
        var settings = Path.Combine(_directory, "settings.json");
        File.WriteAllText(settings, """{ "Window": { "Width": 100000, "Height": 100000 } }""");

        using var host = Open();
        host.Step();

        var monitor = Raylib.GetCurrentMonitor();
        Assert.True(Raylib.IsWindowReady());
        Assert.False(Raylib.IsWindowHidden());
        Assert.True(host.Engine.Screen.Width <= Raylib.GetMonitorWidth(monitor), $"{host.Engine.Screen.Width} wide");
        Assert.True(host.Engine.Screen.Height <= Raylib.GetMonitorHeight(monitor), $"{host.Engine.Screen.Height} high");
    }

    [WindowFact]
    public void A_run_stops_at_its_quit_time_and_warns_of_screenshots_never_taken()
    {
        using var capture = Log.Capture();
        // The quit comes at 0.2 seconds and the screenshot is due at 60, so it can't be taken. No
        // using here: the host is closed by hand so that the checks come after its end.
        var host = Open(new DesktopHostOptions { QuitAfterSeconds = 0.2, Screenshots = [new ScheduledScreenshot(Path.Combine(_directory, "late.png"), 60)] });

        host.Run();
        host.Dispose();

        Assert.True(host.Engine.QuitRequested);
        Assert.False(File.Exists(Path.Combine(_directory, "late.png")));
        Assert.True(capture.Contains(LogLevel.Warning, "The run ended before 1 screenshot(s) were due, the first at 60 s"));
    }

    [WindowFact]
    public void Fonts_measure_as_they_draw_and_know_their_scripts()
    {
        using var host = Open();
        var fonts = host.Fonts;

        Assert.True(fonts.CanDraw("Привет, Łódź, Straße"));
        // HasFlag with two combined flags is true only when both scripts are there.
        Assert.True(fonts.DrawableScripts.HasFlag(FontScripts.Latin | FontScripts.Cyrillic));
        // Whether Thai can be drawn may differ between machines, so the test only demands that the
        // flag and CanDraw agree.
        Assert.Equal(fonts.DrawableScripts.HasFlag(FontScripts.Thai), fonts.CanDraw("สวัสดี"));
        Assert.False(fonts.CanDraw("日本"));

        var ab = fonts.Measure("ab", fonts.Bold, 40).X;
        // Widths simply add up, with no kerning or extra gap between letters, and the next check
        // shows that they grow in proportion to the size.
        Assert.Equal(fonts.Measure("a", fonts.Bold, 40).X + fonts.Measure("b", fonts.Bold, 40).X, ab, 3);
        Assert.Equal(2 * ab, fonts.Measure("ab", fonts.Bold, 80).X, 3);
        Assert.True(fonts.Measure("W", fonts.Regular, 40).X > fonts.Measure("i", fonts.Regular, 40).X);
        // A default font value measures as the regular font.
        Assert.Equal(fonts.Measure("ab", fonts.Regular, 40), fonts.Measure("ab", default, 40));
        // The title font's line height is 1.2 times its size: 40 gives 48.
        Assert.Equal(48f, fonts.LineHeight(fonts.Title, 40), 3);
    }

    /// <summary>
    /// Each channel may be off by 8, so an expected 255 accepts 247 and up.
    /// </summary>
    private static void AssertPixel(Image image, int x, int y, byte r, byte g, byte b)
    {
        var pixel = Raylib.GetImageColor(image, x, y);
        Assert.True(Math.Abs(pixel.R - r) <= 8 && Math.Abs(pixel.G - g) <= 8 && Math.Abs(pixel.B - b) <= 8,
            $"pixel ({x}, {y}) is {pixel.R},{pixel.G},{pixel.B}, not {r},{g},{b}");
    }

    // The sky is a blue gradient: much more blue than red.
    private static void AssertSky(Image image, int x, int y)
    {
        // The green limit keeps pure blue (0, 0, 255), the outline's colour, from passing as sky.
        var pixel = Raylib.GetImageColor(image, x, y);
        Assert.True(pixel.B > 240 && pixel.R < 200 && pixel.G > 150, $"pixel ({x}, {y}) is {pixel.R},{pixel.G},{pixel.B}, not sky");
    }

    /// <summary>
    /// Counts pixels whose channels sum to less than 150: (40, 40, 40) counts, while sky, with blue
    /// above 240, doesn't. The right and bottom edges are excluded, and a width of zero or less
    /// gives 0.
    /// </summary>
    private static int DarkPixelsIn(Image image, int left, int top, int width, int height)
    {
        var count = 0;
        for (var y = top; y < top + height; y++)
        {
            for (var x = left; x < left + width; x++)
            {
                var pixel = Raylib.GetImageColor(image, x, y);
                if (pixel.R + pixel.G + pixel.B < 150)
                {
                    count++;
                }
            }
        }

        return count;
    }


    /// <summary>
    /// Paints the same list again on every frame, in the list's own coordinates; the size passed in
    /// isn't used.
    /// </summary>
    private sealed class ListPass(RaylibUiPainter painter, UiDrawList list) : IRenderPass
    {
        public void Draw(int width, int height) => painter.Paint(list);
    }
}
