using System.Numerics;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;

namespace Tumblers.UI;

/// <summary>
/// A background that covers the whole screen even inside a safe-area frame: while enabled it takes the
/// root canvas's rectangle as its own, again at every <see cref="ChangeOrientationEvent"/> and whenever
/// the canvas's size changes.
/// </summary>
public sealed class BackIgnoreSafeArea : Component
{
    [Inject] private EventManager _eventManager = null!;

    private readonly Action _onOrientation;
    private readonly Action<RectTransform> _onCanvasResized;
    private RectTransform? _rect;
    private RectTransform? _canvasRect;

    public BackIgnoreSafeArea()
    {
        _onOrientation = Resize;
        _onCanvasResized = _ => Resize();
    }

    protected override void Awake()
    {
        _rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        _canvasRect = Canvas.RootCanvasOf(Transform)?.RectTransform;
    }

    protected override void OnEnable()
    {
        _eventManager.Subscribe<ChangeOrientationEvent>(_onOrientation);
        if (_canvasRect is not null)
        {
            _canvasRect.SizeChanged += _onCanvasResized;
        }

        Resize();
    }

    protected override void OnDisable()
    {
        _eventManager.Unsubscribe<ChangeOrientationEvent>(_onOrientation);
        if (_canvasRect is not null)
        {
            _canvasRect.SizeChanged -= _onCanvasResized;
        }
    }

    private void Resize()
    {
        if (_rect is null || _canvasRect is null || !IsActiveAndEnabled)
        {
            return;
        }

        // Positions are relative to the parent, so the canvas's rectangle is taken into the parent's frame.
        var canvas = _canvasRect.LayoutRect;
        var parent = _rect.ParentRect?.LayoutRect ?? canvas;
        _rect.AnchorMin = Vector2.Zero;
        _rect.AnchorMax = Vector2.Zero;
        _rect.Pivot = Vector2.Zero;
        _rect.AnchoredPosition = canvas.Position - parent.Position;
        _rect.SizeDelta = canvas.Size;
    }
}
