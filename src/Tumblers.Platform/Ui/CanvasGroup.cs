namespace Tumblers.Platform.Ui;

/// <summary>
/// Controls a whole branch of the UI: its <see cref="Alpha"/> multiplies the opacity of everything below,
/// <see cref="Interactable"/> false makes every control below unresponsive (drawn as disabled), and
/// <see cref="BlocksRaycasts"/> false lets the pointer pass through the branch to what lies beneath.
/// </summary>
public sealed class CanvasGroup : UiBehaviour
{
    private float _alpha = 1f;

    /// <summary>Opacity of the branch, 0..1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    internal override void AttachTo(RectTransform rect, bool attach)
    {
        var slot = rect.Group;
        Slot(ref slot, this, attach);
        rect.Group = slot;
    }
}
