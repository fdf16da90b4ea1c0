using Tumblers.Platform.Scenes;

namespace Tumblers.UI;

/// <summary>A button that hides <see cref="Target"/> (a notice or a pop-up inside a window) and clicks.</summary>
public sealed class CloseObjectBtn : baseBtnClickHelper
{
    public GameObject? Target;

    protected override void _on_click() => Target?.SetActive(false);
}
