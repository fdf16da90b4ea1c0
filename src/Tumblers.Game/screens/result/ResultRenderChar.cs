using System.Globalization;
using System.Numerics;
using Tumblers.Platform;
using Tumblers.Platform.Core;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tweens;
using Tumblers.Platform.Ui;

namespace Tumblers.UI;

/// <summary>
/// The bonus skin being won, shown on the result window: the character rendered into an image that is
/// revealed from the left as <see cref="RevealProgress"/> ("_RevealProgress") goes from 0 to 1, over a
/// dark silhouette, with a question mark and the progress in per cent. The figure wears the skin's colour.
/// </summary>
public sealed class ResultRenderChar : Component
{
    public const string PROGRESS = "_RevealProgress";

    [Inject] private TweenRunner _tweens = null!;

    public Image? RawImage;

    /// <summary>The same render, painted in one dark tone under the revealed part: the skin's silhouette.</summary>
    public Image? Silhouette;

    /// <summary>The tone of <see cref="Silhouette"/>.</summary>
    public Color SilhouetteColor = Color.FromRgba(58, 44, 110, 200);
    public GameObject? Questions;
    public Text? ProgressText;

    /// <summary>What the character's camera draws into; the image shows it once it has been drawn.</summary>
    public RenderTexture? Target;

    /// <summary>The character figure the camera draws, dressed in the skin.</summary>
    public GameObject? Figure;

    /// <summary>The skin switcher of the figure, which shows the skin being revealed.</summary>
    public Tumblers.Character.CharacterSkinsMenuController? Skins;

    /// <summary>The figure's turntable; it sways while shown, in place of the idle randomiser.</summary>
    public Transform? Turntable;

    private Tween? _idle;
    private float _revealProgress;

    /// <summary>The skin last dressed.</summary>
    public string? SkinId { get; private set; }

    /// <summary>How much of the skin shows, 0 (hidden) to 1 (fully revealed).</summary>
    public float RevealProgress
    {
        get => _revealProgress;
        set
        {
            _revealProgress = value;
            if (RawImage is not null)
            {
                RawImage.FillAmount = value;
                ShowTarget(RawImage, Color.White);
            }
        }
    }

    public void SetActive(bool isActive)
    {
        GameObject.SetActive(isActive);
        RawImage?.GameObject.SetActive(isActive);
        ProgressText?.GameObject.SetActive(isActive);
        Questions?.SetActive(isActive);
    }

    /// <summary>Dresses the figure in <paramref name="skinId"/> and shows it <paramref name="progress"/> revealed.</summary>
    public void Setting(string skinId, float progress)
    {
        Questions?.SetActive(true);
        Dress(skinId);
        if (ProgressText is not null)
        {
            ProgressText.GameObject.SetActive(true);
            ProgressText.Value = PercentOf(progress * 100f);
        }

        RevealProgress = progress;
        StartIdle();
    }

    /// <summary>
    /// Appends to <paramref name="seq"/> the reveal to <paramref name="endPos"/> over <paramref name="duration"/>
    /// seconds with the per-cent counter; a full reveal then hides the counter and the question mark.
    /// </summary>
    public void SettingAnim(Sequence seq, float endPos, float duration)
    {
        var start = RevealProgress * 100f;
        var shown = start;
        seq.Append(_tweens.To(() => RevealProgress, p => RevealProgress = p, endPos, duration));
        seq.Join(_tweens.To(() => shown, v =>
        {
            shown = v;
            if (ProgressText is not null)
            {
                ProgressText.Value = PercentOf(v);
            }
        }, endPos * 100f, duration));
        if (MathF.Abs(endPos - 1f) < 0.0001f)
        {
            seq.AppendCallback(() =>
            {
                ProgressText?.GameObject.SetActive(false);
                Questions?.SetActive(false);
            });
        }
    }

    protected override void OnDisable() => StopIdle();

    protected override void OnDestroy() => StopIdle();

    // The window creates the render target on the first draw; headless runs never draw it.
    private void ShowTarget(Image image, Color tint)
    {
        if (Target is { HasContent: true } target && !image.Texture.Equals(target.UiTexture))
        {
            image.SetSprite(target.UiTexture);
            image.Color = tint;
        }
    }

    private static string PercentOf(float value) => ((int)value).ToString(CultureInfo.InvariantCulture) + "%";

    private void Dress(string skinId)
    {
        SkinId = skinId;
        Skins?.SetSkin(skinId);
    }

    private void StartIdle()
    {
        if (Turntable is not { } turntable || _idle is { IsActive: true })
        {
            return;
        }

        turntable.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI - 0.5f, 0f, 0f);
        _idle = _tweens.To(() => turntable.LocalRotation, r => turntable.LocalRotation = r, Quaternion.CreateFromYawPitchRoll(MathF.PI + 0.5f, 0f, 0f), 1.6f)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo)
            .OnUpdate(() =>
            {
                if (RawImage is not null)
                {
                    ShowTarget(RawImage, Color.White);
                }

                if (Silhouette is not null)
                {
                    ShowTarget(Silhouette, SilhouetteColor);
                }
            });
    }

    private void StopIdle()
    {
        _idle?.Kill();
        _idle = null;
    }
}
