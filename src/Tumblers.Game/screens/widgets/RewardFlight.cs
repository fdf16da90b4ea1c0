using System.Numerics;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tweens;
using Tumblers.Platform.Ui;

namespace Tumblers.UI;

/// <summary>
/// Flies a handful of copies of <see cref="Template"/> (a coin) from a widget to <see cref="Target"/> (the
/// wallet), a little apart in time, over a layer that covers the screen. Each copy is removed when it lands.
/// </summary>
public sealed class RewardFlight : Component
{
    public const int Pieces = 6;
    public const float FlightSeconds = 0.55f;
    public const float Stagger = 0.06f;

    [Inject] private TweenRunner _tweens = null!;
    [Inject] private SceneManager _scenes = null!;

    /// <summary>The hidden piece that is copied for each flight.</summary>
    public GameObject? Template;

    /// <summary>Where the pieces land.</summary>
    public RectTransform? Target;

    private RectTransform? _layer;
    private int _inFlight;

    /// <summary>The pieces flying now.</summary>
    public int InFlight => _inFlight;

    protected override void Awake() => _layer = GameObject.GetComponent<RectTransform>();

    /// <summary>Starts the pieces at the centre of <paramref name="from"/>.</summary>
    public void Fly(RectTransform from)
    {
        if (Template is null || Target is null || _layer is null)
        {
            return;
        }

        var start = ToLayer(from.ScreenRect.Center);
        var end = ToLayer(Target.ScreenRect.Center);
        for (var i = 0; i < Pieces; i++)
        {
            var piece = _scenes.Instantiate(Template, _layer.Transform);
            piece.SetActive(true);
            var rect = piece.GetComponent<RectTransform>()!;
            // A small fan at the start so the pieces read as several coins, not one.
            var angle = i * MathF.Tau / Pieces;
            rect.AnchoredPosition = start + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 26f);
            _inFlight++;
            _tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, end, FlightSeconds)
                .SetEase(Ease.InQuad)
                .SetDelay(i * Stagger)
                .SetUpdate(ignoreTimeScale: true)
                .SetLink(piece)
                .OnComplete(() => Land(piece));
        }
    }

    private void Land(GameObject piece)
    {
        _inFlight--;
        piece.Destroy();
    }

    private Vector2 ToLayer(Vector2 screenPoint)
    {
        var layer = _layer!;
        var scale = layer.ScreenScale;
        var local = screenPoint - layer.ScreenRect.Position;
        return new Vector2(scale.X > 0f ? local.X / scale.X : local.X, scale.Y > 0f ? local.Y / scale.Y : local.Y);
    }
}
