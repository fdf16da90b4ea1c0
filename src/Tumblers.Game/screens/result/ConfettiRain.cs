using System.Numerics;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Platform.Updates;

namespace Tumblers.WinSesion;

/// <summary>
/// Confetti over the session-win screen: while shown, every piece falls from above the top edge, sways from
/// side to side and turns over (drawn as its width narrowing and widening, since rectangles are not drawn
/// rotated), and comes round again from the top once it has left the bottom. It moves the pieces' local
/// offsets only, so the layout stays as authored. Each piece keeps its own pace, worked out from its index,
/// so the rain looks the same every time it opens.
/// </summary>
public sealed class ConfettiRain : Component, IUpdatable
{
    /// <summary>The pieces, anchored along the top edge of this element (authored).</summary>
    public List<RectTransform> Pieces = [];

    /// <summary>Slowest and fastest fall, in canvas units per second.</summary>
    public Vector2 FallSpeed = new(260f, 420f);

    /// <summary>How far a piece swings to either side, in canvas units.</summary>
    public float Sway = 46f;

    /// <summary>Room above the top edge and below the bottom edge where pieces turn round unseen, in canvas units.</summary>
    public float Margin = 80f;

    [Inject] private UpdateDispatcher _updates = null!;

    private Flake[] _flakes = [];
    private RectTransform? _rect;
    private float _time;

    /// <summary>True while the pieces are moving.</summary>
    public bool IsFalling => _updates.IsSubscribed(this);

    public void OnUpdate(float deltaTime)
    {
        _time += deltaTime;
        var fall = FallHeight();
        for (var i = 0; i < _flakes.Length && i < Pieces.Count; i++)
        {
            ref readonly var flake = ref _flakes[i];
            var travelled = (flake.Start + (flake.Speed * _time)) % fall;
            var x = Sway * MathF.Sin(flake.Phase + (flake.SwayRate * _time));
            var turn = MathF.Abs(MathF.Cos(flake.Phase + (flake.TurnRate * _time)));
            var transform = Pieces[i].Transform;
            transform.LocalPosition = new Vector3(x, travelled - Margin, 0f);
            // Never quite edge-on: a sliver still reads as a piece turning over, not as one that vanished.
            transform.LocalScale = new Vector3(0.15f + (0.85f * turn), 1f, 1f);
        }
    }

    protected override void OnEnable()
    {
        if (_flakes.Length != Pieces.Count)
        {
            _flakes = new Flake[Pieces.Count];
        }

        var fall = FallHeight();
        for (var i = 0; i < _flakes.Length; i++)
        {
            // Golden-ratio steps spread the pieces evenly without a random source.
            var spread = Fraction(i * 0.618034f);
            _flakes[i] = new Flake(
                Start: Fraction((i * 0.381966f) + 0.13f) * fall * 0.7f,
                Speed: FallSpeed.X + ((FallSpeed.Y - FallSpeed.X) * spread),
                Phase: spread * MathF.Tau,
                SwayRate: 1.6f + (1.4f * Fraction(i * 0.7548777f)),
                TurnRate: 3f + (5f * Fraction(i * 0.5698403f)));
        }

        _time = 0f;
        OnUpdate(0f);
        if (!_updates.IsSubscribed(this))
        {
            _updates.Subscribe(this);
        }
    }

    protected override void OnDisable()
    {
        if (_updates.IsSubscribed(this))
        {
            _updates.Unsubscribe(this);
        }
    }

    /// <summary>From above the top edge to below the bottom edge.</summary>
    private float FallHeight()
    {
        var rect = _rect ??= GameObject.GetComponent<RectTransform>();
        var height = rect is null || rect.LayoutRect.Height <= 0f ? 1080f : rect.LayoutRect.Height;
        return height + (2f * Margin);
    }

    private static float Fraction(float value) => value - MathF.Floor(value);

    private readonly record struct Flake(float Start, float Speed, float Phase, float SwayRate, float TurnRate);
}
