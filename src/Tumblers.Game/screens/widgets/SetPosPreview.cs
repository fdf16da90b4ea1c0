using System.Numerics;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Platform.Updates;

/// <summary>
/// Keeps a preview at the ratio <see cref="Aspect"/> (height / width) while filling as much of
/// <see cref="BaseRectTransform"/> as it can: a wide frame keeps the preview's height, a tall one its width.
/// Refits when it is created, shown, and whenever its own or its frame's size changes. A frame that has
/// not been laid out yet is waited for: its first size is no change, so no size notice announces it.
/// </summary>
public sealed class SetPosPreview : Component, ILateUpdatable
{
    [Inject] private UpdateDispatcher _updates = null!;

    /// <summary>Height divided by width.</summary>
    public float Aspect = 1f;

    /// <summary>The frame the preview must fit in.</summary>
    public RectTransform? BaseRectTransform;

    private RectTransform? _rectTransform;
    private readonly Action<RectTransform> _onResized;

    public SetPosPreview() => _onResized = _ => Fit();

    protected override void Awake()
    {
        _rectTransform = GameObject.GetComponent<RectTransform>();
        Fit();
    }

    protected override void OnEnable()
    {
        if (_rectTransform is not null)
        {
            _rectTransform.SizeChanged += _onResized;
        }

        if (BaseRectTransform is not null)
        {
            BaseRectTransform.SizeChanged += _onResized;
        }

        Fit();
        if (!FrameIsLaidOut())
        {
            _updates.Subscribe(this);
        }
    }

    public void OnLateUpdate(float deltaTime)
    {
        if (FrameIsLaidOut())
        {
            _updates.Unsubscribe(this);
            Fit();
        }
    }

    protected override void OnDisable()
    {
        _updates.Unsubscribe(this);
        if (_rectTransform is not null)
        {
            _rectTransform.SizeChanged -= _onResized;
        }

        if (BaseRectTransform is not null)
        {
            BaseRectTransform.SizeChanged -= _onResized;
        }
    }

    /// <summary>The size a preview of <paramref name="aspect"/> takes inside a frame of <paramref name="frame"/>.</summary>
    public static Vector2 FitIn(Vector2 frame, float aspect) =>
        frame.X > 0f && aspect < frame.Y / frame.X
            ? new Vector2(frame.X, frame.X * aspect)
            : new Vector2(aspect > 0f ? frame.Y / aspect : frame.X, frame.Y);

    private bool FrameIsLaidOut() => BaseRectTransform is null || BaseRectTransform.LayoutRect.Width > 0f || BaseRectTransform.LayoutRect.Height > 0f;

    private void Fit()
    {
        if (_rectTransform is null || BaseRectTransform is null)
        {
            return;
        }

        var frame = BaseRectTransform.LayoutRect;
        var size = FitIn(new Vector2(frame.Width, frame.Height), Aspect);
        if (_rectTransform.LayoutRect.Width != size.X || _rectTransform.LayoutRect.Height != size.Y)
        {
            // Anchors at one point make the size delta the size itself.
            _rectTransform.AnchorMax = _rectTransform.AnchorMin;
            _rectTransform.SizeDelta = size;
        }
    }
}
