using System.Globalization;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;

namespace Tumblers.UI;

/// <summary>
/// Knows the windows of the menu scene by id, opens the one asked for with <see cref="ChangeWindow"/>
/// and closes the one that was open, remembers the window before it for going back, and sends
/// <see cref="OnWindowChanged"/> after every open. Windows register themselves when injected. Main
/// thread only.
/// </summary>
public sealed class WindowManager : IInitializable, IDisposable
{
    /// <summary>The registration error for a second live window of one id: {0} the id, {1} the registered window.</summary>
    public const string AlreadyRegisteredMessage = "Window {0} alredi registered as {1}";

    /// <summary>The error logged for a request of an id no window has: {0} the id.</summary>
    public const string NotRegisteredMessage = "Window {0} not registered";

    [Inject] private EventManager _eventManager = null!;
    [Inject] private Settings _settings = null!;
    [Inject(Optional = true)] private SceneManager? _scenes = null;

    private readonly Dictionary<MainSceneWindows, Window> _windows = [];
    private readonly Action<ChangeWindow> _onChangeWindow;
    private readonly Action _onGoPrevious;
    private readonly Action<Scene, LoadSceneMode> _onSceneLoaded;

    private Window? _activeWindow;
    private object? _activeParam;
    private Window? _previousWindow;
    private object? _previousParam;
    private bool _mainWindowPending;

    public WindowManager()
    {
        _onChangeWindow = WindowChanged;
        _onGoPrevious = OnGoPreviosWindow;
        _onSceneLoaded = OnSceneLoaded;
    }

    /// <summary>The window opened at start-up and the header key of each window (authored, bound as "WindowsSettings").</summary>
    public sealed class Settings
    {
        public MainSceneWindows MainWindow = MainSceneWindows.MainMenu;

        public List<WindowsTypeLables> WindowsNames = [];
    }

    /// <summary>The window open now, or null (a destroyed window counts as none).</summary>
    public Window? ActiveWindow => Exists(_activeWindow) ? _activeWindow : null;

    /// <summary>The window that was open before the active one, or null.</summary>
    public Window? PreviousWindow => Exists(_previousWindow) ? _previousWindow : null;

    /// <summary>
    /// Listens for window requests and opens the main window. When the menu scene's windows have not
    /// registered yet (services initialise before the scene that holds them activates), the main window
    /// opens as soon as that scene has loaded.
    /// </summary>
    public void Initialize()
    {
        _eventManager.Subscribe(_onChangeWindow);
        _eventManager.Subscribe<GoPreviosWindow>(_onGoPrevious);
        if (IsRegistered(_settings.MainWindow) || _scenes is null)
        {
            _eventManager.Send(new ChangeWindow(_settings.MainWindow));
            return;
        }

        _mainWindowPending = true;
        _scenes.SceneLoaded += _onSceneLoaded;
    }

    public void Dispose()
    {
        _eventManager.Unsubscribe(_onChangeWindow);
        _eventManager.Unsubscribe<GoPreviosWindow>(_onGoPrevious);
        StopWaitingForScene();
    }

    /// <summary>
    /// Registers <paramref name="window"/> under its id. A destroyed window of the same id (its scene was
    /// unloaded) gives way to it; a live one is a programming fault.
    /// </summary>
    /// <exception cref="InvalidOperationException">A live window already has this id.</exception>
    public void RegisterWindow(Window window)
    {
        ArgumentNullException.ThrowIfNull(window);
        if (_windows.TryGetValue(window.Type, out var registered) && Exists(registered) && registered != window)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, AlreadyRegisteredMessage, window.Type, registered));
        }

        _windows[window.Type] = window;
    }

    /// <summary>Handles <see cref="ChangeWindow"/>: goes back for <see cref="MainSceneWindows.Previous"/>, else opens the window unless it is open already (or may reopen).</summary>
    public void WindowChanged(ChangeWindow data)
    {
        if (data.Type == MainSceneWindows.Previous)
        {
            OnGoPreviosWindow();
            return;
        }

        if (!_windows.TryGetValue(data.Type, out var window))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, NotRegisteredMessage, data.Type));
            return;
        }

        if (window != ActiveWindow || data.CanReopen)
        {
            OpenWindow(window, data.Param);
        }
    }

    /// <summary>Reopens the previous window with its argument; nothing when there is none.</summary>
    public void OnGoPreviosWindow()
    {
        if (PreviousWindow is { } previous)
        {
            OpenWindow(previous, _previousParam);
        }
    }

    /// <summary>
    /// Closes the open window (which becomes the previous one) and opens <paramref name="window"/>, with
    /// <paramref name="param"/> when it is not null; then sends <see cref="OnWindowChanged"/>.
    /// </summary>
    public void OpenWindow(Window? window, object? param = null)
    {
        var active = ActiveWindow;
        if (active is not null)
        {
            _previousWindow = active;
            _previousParam = _activeParam;
        }

        if (window is null)
        {
            return;
        }

        active?.Close();
        _activeWindow = window;
        _activeParam = param;
        if (param is not null)
        {
            window.Open(param);
        }
        else
        {
            window.Open();
        }

        _eventManager.Send(new OnWindowChanged(window));
    }

    private bool IsRegistered(MainSceneWindows type) => _windows.TryGetValue(type, out var window) && Exists(window);

    private static bool Exists(Window? window) => window is not null && window.IsAlive;

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (!_mainWindowPending || !IsRegistered(_settings.MainWindow))
        {
            return;
        }

        StopWaitingForScene();
        _eventManager.Send(new ChangeWindow(_settings.MainWindow));
    }

    private void StopWaitingForScene()
    {
        _mainWindowPending = false;
        if (_scenes is not null)
        {
            _scenes.SceneLoaded -= _onSceneLoaded;
        }
    }
}
