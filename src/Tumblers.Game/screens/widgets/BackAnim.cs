using System.Numerics;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tweens;
using Tumblers.Platform.Ui;
using Tumblers.Utils;

/// <summary>
/// A decorative background: while shown, each rectangle of <see cref="Objects"/> grows from nothing to
/// <see cref="MaxScale"/> over a random time of <see cref="MinTime"/>..<see cref="MaxTime"/> seconds after a
/// random short delay, and starts over without end. Hiding it stops them all.
/// </summary>
public sealed class BackAnim : Component
{
    public const float MinDelay = 0.1f;
    public const float MaxDelay = 1.5f;

    [Inject] private TweenRunner _tweens = null!;

    public List<RectTransform> Objects = [];
    public float MinTime = 3f;
    public float MaxTime = 20f;
    public float MaxScale = 8f;

    private readonly List<Tween> _running = [];

    protected override void OnEnable()
    {
        foreach (var rect in Objects)
        {
            var transform = rect.Transform;
            transform.LocalScale = Vector3.Zero;
            var duration = RandUtils.Range(MinTime, MaxTime);
            var delay = RandUtils.Range(MinDelay, MaxDelay);
            _running.Add(_tweens.To(() => transform.LocalScale, s => transform.LocalScale = s, new Vector3(MaxScale, MaxScale, 1f), duration)
                .SetEase(Ease.Linear)
                .SetDelay(delay)
                .SetLoops(-1, LoopType.Restart)
                .SetLink(GameObject));
        }
    }

    protected override void OnDisable()
    {
        foreach (var tween in _running)
        {
            tween.Kill();
        }

        _running.Clear();
    }
}
