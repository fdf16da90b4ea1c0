using System.Globalization;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tweens;
using Tumblers.Platform.Ui;

namespace Tumblers.UI;

/// <summary>
/// A number label that rolls up to a larger value over <see cref="RollSeconds"/> and drops to a smaller one
/// at once (a purchase should not look like a slow drain). The label is the <see cref="Text"/> on the same object.
/// </summary>
public sealed class RollingCounter : Component
{
    public const float RollSeconds = 0.6f;

    [Inject] private TweenRunner _tweens = null!;

    private Text? _text;
    private Tweener? _roll;
    private float _shown;
    private int _target;
    private bool _hasValue;

    /// <summary>The value the label ends on.</summary>
    public int Target => _target;

    /// <summary>The value the label shows now.</summary>
    public int Shown => (int)MathF.Round(_shown);

    protected override void Awake() => _text = GameObject.GetComponent<Text>();

    protected override void OnDisable() => Snap(_target);

    /// <summary>Shows <paramref name="value"/>: rolls up to it while shown when it is larger, else jumps to it.</summary>
    public void Show(int value)
    {
        var rolls = _hasValue && value > _target && GameObject.ActiveInHierarchy;
        _target = value;
        _hasValue = true;
        if (!rolls)
        {
            Snap(value);
            return;
        }

        _roll?.Kill();
        _roll = _tweens.To(() => _shown, v => Paint(v), value, RollSeconds)
            .SetEase(Ease.OutQuad)
            .SetUpdate(ignoreTimeScale: true)
            .SetLink(GameObject);
    }

    private void Snap(int value)
    {
        _roll?.Kill();
        _roll = null;
        Paint(value);
    }

    private void Paint(float value)
    {
        _shown = value;
        if (_text is not null)
        {
            _text.Value = Shown.ToString(CultureInfo.InvariantCulture);
        }
    }
}
