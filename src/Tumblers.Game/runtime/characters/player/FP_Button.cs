using Tumblers.Platform.Core;
using Tumblers.Platform.Loop;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;

/// <summary>An on-screen action button (jump): <see cref="clicked"/> is true during the one frame after a press.</summary>
public sealed class FP_Button : Component, IPointerDownHandler
{
    private long _pressedFrame = -10;

    [Inject] private GameClock _clock = null!;

    /// <summary>The button went down in the frame before this one; holding it does not repeat.</summary>
    public bool clicked => _clock is not null && _clock.FrameCount == _pressedFrame + 1;

    public void OnPointerDown(PointerEventData pointer) => _pressedFrame = _clock.FrameCount;
}
