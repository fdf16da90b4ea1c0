using System.Diagnostics;
using Raylib_cs;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Ui;
using RaylibColor = Raylib_cs.Color;

namespace Tumblers.Platform.Desktop;

/// <summary>
/// Runs an engine in a raylib window: real-time frames from a monotonic clock, the devices read into the
/// engine's input before each frame, resizes and focus changes passed on, and drawing done as an ordered
/// list of render passes (world, then UI, then overlays). F11 toggles fullscreen, F12 saves a screenshot.
/// One per process (raylib has one window), created, stepped and disposed on the main thread; create it
/// only when <see cref="DisplayProbe.HasDisplay"/> says yes.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>The error logged and thrown when the window cannot open because the display does not answer.</summary>
    public const string DisplayGone = "The window cannot open: the display does not answer";

    private static readonly RaylibColor SkyTop = new(86, 170, 255, 255);
    private static readonly RaylibColor SkyBottom = new(200, 236, 255, 255);

    private readonly DesktopHostOptions _options;
    private readonly Stopwatch _clock = new();
    private readonly List<(RenderStage Stage, IRenderPass Pass)> _passes = [];
    private readonly HashSet<IRenderPass> _failedPasses = [];
    private readonly List<ScheduledScreenshot> _screenshots;
    private readonly RawMouseButtons? _rawButtons;
    private string? _screenshotNow;
    private WindowSettings _settings;
    private int _targetFrameRate = int.MinValue;
    private bool _focused = true;
    private bool _open;

    /// <summary>
    /// Opens the window (size and mode as remembered in the settings file) and loads the fonts. Throws
    /// <see cref="InvalidOperationException"/> with <see cref="DisplayGone"/>, logged as an error, when the display
    /// does not answer.
    /// </summary>
    public DesktopHost(Engine engine, DesktopHostOptions options)
    {
        Engine = engine;
        Engine.CollectsLoadGarbage = true;
        _options = options;
        _screenshots = [.. options.Screenshots];
        _screenshots.Sort((a, b) => a.AtSeconds.CompareTo(b.AtSeconds));
        _settings = WindowSettings.Load(options.SettingsPath);

        // The window opens hidden at a size any monitor takes: the monitor can only be asked once a window is
        // open, and a remembered size larger than the display can kill the window (an X error) as it opens.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow;
        if (options.Multisample ?? _settings.Multisample)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        var opening = _settings.FittedTo(WindowSettings.DefaultWidth, WindowSettings.DefaultHeight);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib does not stop when its window layer fails to start: it goes on to set up drawing without a GL
        // context and the process dies. A display that has gone away since the first probe is reported here instead.
        if (!DisplayProbe.Answers())
        {
            Log.Error(DisplayGone);
            throw new InvalidOperationException(DisplayGone);
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(opening.Width, opening.Height, options.Title);
        _open = true;

        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        _rawButtons = RawMouseButtons.Open();
        FitToMonitor(_settings);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (_settings.Fullscreen)
        {
            EnterFullscreen();
        }

        Fonts = FontLibrary.Load(options.Scripts, bundled: options.Fonts);
        engine.Ui.Measurer = Fonts;
        Painter = new RaylibUiPainter(Fonts);
        WorldBackend = new RaylibRenderBackend(Painter);
        engine.Renderer.Backend = WorldBackend;
        AddPass(RenderStage.World, new WorldRenderPass(engine.Renderer));
        AddPass(RenderStage.Ui, new UiDrawListPass(Painter, UiDrawList));
        SyncScreen();
        engine.Render += Draw;
        Log.Info($"Window open at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}{(IsFullscreen ? ", fullscreen" : "")}");
        _clock.Start();
    }

    public Engine Engine { get; }

    /// <summary>The loaded fonts; also the <see cref="ITextMeasurer"/> the UI lays out with.</summary>
    public FontLibrary Fonts { get; }

    public RaylibUiPainter Painter { get; }

    /// <summary>Puts the engine's 3D renderer on the GPU; its world pass draws first each frame.</summary>
    public RaylibRenderBackend WorldBackend { get; }

    /// <summary>The UI's frame of drawing: the UI fills it each frame and the UI pass paints it.</summary>
    public UiDrawList UiDrawList => Engine.UiDrawList;

    public bool IsFullscreen { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Adds a pass to draw every frame in <paramref name="stage"/>, after the passes already there.</summary>
    public void AddPass(RenderStage stage, IRenderPass pass)
    {
        var index = _passes.Count;
        while (index > 0 && _passes[index - 1].Stage > stage)
        {
            index--;
        }

        _passes.Insert(index, (stage, pass));
    }

    public bool RemovePass(IRenderPass pass)
    {
        var index = _passes.FindIndex(entry => ReferenceEquals(entry.Pass, pass));
        if (index < 0)
        {
            return false;
        }

        _passes.RemoveAt(index);
        return true;
    }

    /// <summary>Runs frames until the game quits, the window is closed or a limit in the options is reached.</summary>
    public void Run(CancellationToken stopping = default)
    {
        while (!Engine.QuitRequested && !stopping.IsCancellationRequested)
        {
            Step();
        }
    }

    /// <summary>Runs one frame: input, the engine's frame with its drawing, the window's own keys and limits.</summary>
    public void Step()
    {
        ObjectDisposedException.ThrowIf(!_open, this);
        ApplyFrameRate();
        if (Engine.Feed is { ReplacesDevices: true })
        {
            // A replay brings its own input, focus and screen size: the window follows the recorded size.
            FitWindowToScreen();
            _rawButtons?.Ignore();
        }
        else
        {
            SyncScreen();
            RaylibInput.Fill(Engine.Input.Frame, _rawButtons);
            var focused = Engine.Input.Frame.HasFocus;
            if (focused != _focused)
            {
                _focused = focused;
                Engine.Scenes.NotifyApplicationFocus(focused);
            }
        }

        var now = _clock.Elapsed.TotalSeconds;
        if (_screenshots.Count > 0 && _screenshots[0].AtSeconds <= now)
        {
            _screenshotNow = _screenshots[0].Path;
            _screenshots.RemoveAt(0);
        }
        else if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            _screenshotNow = NextScreenshotPath();
        }

        Engine.RunFrame(now);

        Frames++;
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            ToggleFullscreen();
        }

        if (Raylib.WindowShouldClose() ||
            (_options.QuitAfterSeconds is { } quitAfter && _clock.Elapsed.TotalSeconds >= quitAfter) ||
            (_options.MaxFrames is { } maxFrames && Frames >= maxFrames))
        {
            Engine.Quit();
        }
    }

    /// <summary>
    /// Switches between the remembered windowed size and a borderless window covering the monitor (which,
    /// unlike raylib's exclusive fullscreen, reports its size correctly), and remembers the choice.
    /// </summary>
    public void ToggleFullscreen()
    {
        if (IsFullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            IsFullscreen = false;
            FitToMonitor(_settings);
        }
        else
        {
            _settings = _settings with { Width = Raylib.GetScreenWidth(), Height = Raylib.GetScreenHeight() };
            EnterFullscreen();
        }

        _settings = _settings with { Fullscreen = IsFullscreen };
        _settings.Save(_options.SettingsPath);
        SyncScreen();
    }

    /// <summary>Remembers the window's size and mode, frees the fonts and closes the window.</summary>
    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        if (!IsFullscreen)
        {
            _settings = _settings with { Width = Raylib.GetScreenWidth(), Height = Raylib.GetScreenHeight() };
        }

        _settings.Save(_options.SettingsPath);
        Engine.Render -= Draw;
        Engine.Renderer.Backend = null;
        WorldBackend.Dispose();
        Fonts.Dispose();
        Raylib.CloseWindow();
        _rawButtons?.Dispose();
        _open = false;
        if (_screenshots.Count > 0)
        {
            Log.Warning($"The run ended before {_screenshots.Count} screenshot(s) were due, the first at {_screenshots[0].AtSeconds} s");
        }
    }

    private void Draw()
    {
        Raylib.BeginDrawing();
        try
        {
            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            if (_passes.Count == 0 || _passes[0].Stage != RenderStage.World)
            {
                Raylib.ClearBackground(SkyBottom);
                Raylib.DrawRectangleGradientV(0, 0, width, height, SkyTop, SkyBottom);
            }

            foreach (var (_, pass) in _passes)
            {
                try
                {
                    pass.Draw(width, height);
                }
                catch (Exception exception) when (_failedPasses.Add(pass))
                {
                    // One report per pass: a pass that fails every frame would otherwise flood the log.
                    Log.Exception(exception, $"Render pass {pass.GetType().Name} failed: {exception.Message}");
                }
                catch (Exception)
                {
                }
            }

            if (_screenshotNow is { } path)
            {
                _screenshotNow = null;
                Capture(path);
            }
        }
        finally
        {
            Raylib.EndDrawing();
        }
    }

    private static void Capture(string path)
    {
        // The batch still holds this frame's last shapes; read the pixels only after they are drawn.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (Raylib.ExportImage(image, full))
            {
                Log.Info($"Screenshot saved to {full}");
            }
            else
            {
                Log.Error($"Screenshot could not be written to {full}");
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Screenshot could not be written to {path}: {exception.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private string? NextScreenshotPath()
    {
        if (_options.ScreenshotDirectory is null)
        {
            Log.Warning("Screenshot not taken: this run has no data directory");
            return null;
        }

        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        return Path.Combine(_options.ScreenshotDirectory, $"screenshot-{stamp}.png");
    }

    private void EnterFullscreen()
    {
        var monitor = Raylib.GetCurrentMonitor();
        Raylib.ToggleBorderlessWindowed();
        IsFullscreen = true;
        var width = Raylib.GetMonitorWidth(monitor);
        var height = Raylib.GetMonitorHeight(monitor);
        if (width > 0 && height > 0 && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height))
        {
            Raylib.SetWindowSize(width, height);
        }
    }

    // A remembered size from a bigger monitor must not give a window larger than this one.
    private static void FitToMonitor(WindowSettings settings)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var fitted = settings.FittedTo(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (Raylib.GetScreenWidth() != fitted.Width || Raylib.GetScreenHeight() != fitted.Height)
        {
            Raylib.SetWindowSize(fitted.Width, fitted.Height);
        }
    }

    private void SyncScreen()
    {
        if (Engine.Feed is { ReplacesDevices: true })
        {
            return;
        }

        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();

        // A minimised window reports no size; the game keeps laying out for the last real one.
        if (width > 0 && height > 0 && (width != Engine.Screen.Width || height != Engine.Screen.Height))
        {
            Engine.Screen.Resize(width, height);
        }
    }

    private void FitWindowToScreen()
    {
        if (!IsFullscreen && (Raylib.GetScreenWidth() != Engine.Screen.Width || Raylib.GetScreenHeight() != Engine.Screen.Height))
        {
            Raylib.SetWindowSize(Engine.Screen.Width, Engine.Screen.Height);
        }
    }

    private void ApplyFrameRate()
    {
        var target = Engine.Clock.TargetFrameRate;
        if (target != _targetFrameRate)
        {
            _targetFrameRate = target;
            Raylib.SetTargetFPS(target > 0 ? target : 0);
        }
    }

    /// <summary>Paints the host's UI draw list as it stands when the frame is drawn.</summary>
    private sealed class UiDrawListPass(RaylibUiPainter painter, UiDrawList list) : IRenderPass
    {
        public void Draw(int width, int height) => painter.Paint(list);
    }
}
