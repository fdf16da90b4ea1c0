namespace Tumblers.Platform.Ui;

/// <summary>
/// Keeps its element over the screen's safe area, the part no notch or rounded corner hides. On the
/// desktop that is the whole window, so the element fills its parent (normally the canvas).
/// </summary>
public sealed class SafeArea : UiBehaviour
{
    protected override void OnEnable()
    {
        base.OnEnable();
        RectTransform.Stretch();
    }
}
