using System.Numerics;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Platform.Updates;

namespace Tumblers.UI;

/// <summary>
/// Moves its element to <see cref="NarrowPosition"/> while its parent is narrower than <see cref="MinWideWidth"/>
/// (canvas units), and back to where it was built otherwise: on a 4:3 screen the race bar drops below the
/// captions at the top instead of running into them.
/// </summary>
public sealed class NarrowScreenPlacement : Component, IUpdatable
{
    public Vector2 NarrowPosition;

    public float MinWideWidth = 1900f;

    [Inject] private UpdateDispatcher _updates = null!;

    private RectTransform? _rect;
    private RectTransform? _parent;
    private Vector2 _widePosition;

    /// <summary>Whether the element stands at its narrow-screen place now.</summary>
    public bool IsNarrow { get; private set; }

    protected override void Awake()
    {
        _rect = GameObject.GetComponent<RectTransform>();
        _parent = _rect?.ParentRect;
        _widePosition = _rect?.AnchoredPosition ?? Vector2.Zero;
    }

    // Watched every frame: the parent's first layout raises no size notice, and the check is one comparison.
    public void OnUpdate(float deltaTime)
    {
        if (_rect is null || _parent is null || _parent.LayoutRect.Width <= 0f)
        {
            return;
        }

        var narrow = _parent.LayoutRect.Width < MinWideWidth;
        if (narrow != IsNarrow || _rect.AnchoredPosition != (narrow ? NarrowPosition : _widePosition))
        {
            IsNarrow = narrow;
            _rect.AnchoredPosition = narrow ? NarrowPosition : _widePosition;
        }
    }

    protected override void OnEnable() => _updates.Subscribe(this);

    protected override void OnDisable() => _updates.Unsubscribe(this);
}
