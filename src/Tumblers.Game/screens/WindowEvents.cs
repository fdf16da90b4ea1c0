namespace Tumblers.UI;

/// <summary>Asks the window service to open window <see cref="Type"/>.</summary>
public sealed class ChangeWindow
{
    public MainSceneWindows Type;

    /// <summary>Open it again even if it is already open.</summary>
    public bool CanReopen;

    /// <summary>Handed to the window's open; the shop takes a boxed tab index.</summary>
    public object? Param;

    public ChangeWindow()
    {
    }

    public ChangeWindow(MainSceneWindows type, bool canReopen = false, object? param = null)
    {
        Type = type;
        CanReopen = canReopen;
        Param = param;
    }
}

/// <summary>Asks the window service to go back to the previous window.</summary>
public sealed class GoPreviosWindow
{
}

/// <summary>The window service has opened <see cref="Window"/> (sent after every open).</summary>
public sealed class OnWindowChanged
{
    public Window? Window;

    public OnWindowChanged()
    {
    }

    public OnWindowChanged(Window window) => Window = window;
}
