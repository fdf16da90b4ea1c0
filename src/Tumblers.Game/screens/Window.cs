using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;

namespace Tumblers.UI;

/// <summary>
/// A full-screen window of the menu scene. When injected it registers with the <see cref="WindowManager"/>
/// under <see cref="Type"/> and hides itself, so every window waits hidden until the window service opens
/// it. Open and close show and hide the window's object.
/// </summary>
public abstract class Window : Component
{
    [Inject] protected EventManager _eventManager = null!;
    [Inject] protected WindowManager _windowManager = null!;

    /// <summary>The window's id.</summary>
    public abstract MainSceneWindows Type { get; }

    /// <summary>Shows the window.</summary>
    public virtual void Open() => GameObject.SetActive(true);

    /// <summary>Shows the window with the argument it was asked for with; by default ignores it.</summary>
    public virtual void Open(object param) => Open();

    /// <summary>Hides the window.</summary>
    public virtual void Close() => GameObject.SetActive(false);

    public void Register() => _windowManager.RegisterWindow(this);

    private void OnInject()
    {
        Register();
        Close();
    }
}
