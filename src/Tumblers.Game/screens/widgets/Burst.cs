/*
 * Throws the object's child images outward as sparks. Awake records where each spark rests and its
 * colour, then hides the object. Play shows it, resets the sparks from that record and builds one
 * tween sequence, whose completion hides the object again.
 */
using System.Numerics;
using Tumblers.Platform;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tweens;
using Tumblers.Platform.Ui;

namespace Tumblers.UI;

/// <summary>
/// A burst of sparks: each child image flies out from the centre to where the builder placed it, then
/// fades. Hidden between bursts.
/// </summary>
public sealed class Burst : Component
{
    public const float Seconds = 0.7f;

    [Inject] private TweenRunner _tweens = null!;

    private readonly List<(RectTransform Rect, Image Image, Vector2 Home, Color Color)> _sparks = [];
    private Sequence? _play;

    /// <summary>True while a burst plays.</summary>
    public bool IsPlaying => _play is { IsPlaying: true };

    protected override void Awake()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child.GameObject.GetComponent<RectTransform>() is { } rect && child.GameObject.GetComponent<Image>() is { } image)
            {
                // Play overwrites position and colour, so the resting values are kept here; a
                // child lacking either component takes no part.
                _sparks.Add((rect, image, rect.AnchoredPosition, image.Color));
            }
        }

        GameObject.SetActive(false);
    }

    /// <summary>Plays the burst from the start.</summary>
    public void Play()
    {
        // A replay in mid-burst drops the earlier sequence, or both would write to the same
        // sparks.
        _play?.Kill();
        GameObject.SetActive(true);
        _play = _tweens.Sequence().SetUpdate(ignoreTimeScale: true).SetLink(GameObject);
        foreach (var (rect, image, rest, color) in _sparks)
        {
            rect.AnchoredPosition = Vector2.Zero;
            rect.Transform.LocalScale = Vector3.Zero;
            image.Color = color;
            _play.Join(_tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, rest, Seconds * 0.6f).SetEase(Ease.OutQuad));
            _play.Join(_tweens.To(() => rect.Transform.LocalScale, s => rect.Transform.LocalScale = s, Vector3.One, Seconds * 0.3f).SetEase(Ease.OutBack));
        }

        _play.AppendInterval(0f);
        foreach (var (_, image, _, color) in _sparks)
        {
            // The fade starts at 0.7 * 0.45 = 0.315 s and lasts 0.385 s, ending at 0.7 s; the
            // flight ends at 0.42 s, so sparks begin to fade while still moving.
            _play.Insert(Seconds * 0.45f, _tweens.To(() => image.Color, c => image.Color = c, new Color(color.R, color.G, color.B, 0f), Seconds * 0.55f));
        }

        _play.OnComplete(() => GameObject.SetActive(false));
    }
}
