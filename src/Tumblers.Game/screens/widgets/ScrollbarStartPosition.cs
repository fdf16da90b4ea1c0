using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;

namespace Tumblers.Utils;

/// <summary>Puts the scroll bar on the same object at <see cref="Position"/> each time it shows, so that a list opens at a fixed place.</summary>
public sealed class ScrollbarStartPosition : Component
{
    /// <summary>Where the bar starts, 0..1 (clamped).</summary>
    public float Position;

    private Scrollbar? _scrollbar;

    protected override void Awake() => _scrollbar = GameObject.GetComponent<Scrollbar>();

    protected override void OnEnable()
    {
        if (_scrollbar is not null)
        {
            _scrollbar.Value = Math.Clamp(Position, 0f, 1f);
        }
    }
}
