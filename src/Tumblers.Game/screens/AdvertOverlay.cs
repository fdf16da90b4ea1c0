using System.Globalization;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Sdk;
using Tumblers.Platform.Ui;
using Tumblers.Platform.Updates;

namespace Tumblers.UI;

/// <summary>
/// Draws the desktop publisher SDK's advert over everything: a full-screen panel with the seconds left in
/// big figures and a skip button that wakes up once the SDK allows a skip. Without the desktop SDK it
/// stays hidden. Its words are looked up each time an advert comes up, so they follow the language.
/// </summary>
public sealed class AdvertOverlay : Component, IUpdatable
{
    public const string TitleTerm = "Advert.Title";
    public const string RewardedTerm = "Advert.Rewarded";
    public const string SkipTerm = "Advert.Skip";

    private static readonly string[] Figures = new string[100];

    [Inject] private UpdateDispatcher _updates = null!;
    [Inject(Optional = true)] private DesktopPublisherSdk? _sdk = null;

    private DesktopAdvertKind _shownKind;
    private int _shownSeconds = -1;

    public GameObject? Panel { get; set; }

    public Text? Title { get; set; }

    /// <summary>The line under the title: what a rewarded advert pays for.</summary>
    public Text? Hint { get; set; }

    public Text? Countdown { get; set; }

    public Button? SkipButton { get; set; }

    public Text? SkipLabel { get; set; }

    public void OnUpdate(float deltaTime)
    {
        var kind = _sdk?.Advert ?? DesktopAdvertKind.None;
        if (kind != _shownKind)
        {
            _shownKind = kind;
            Show(kind);
        }

        if (kind == DesktopAdvertKind.None)
        {
            return;
        }

        var seconds = Math.Min(Figures.Length - 1, (int)MathF.Ceiling(_sdk!.AdvertSecondsLeft));
        if (seconds != _shownSeconds && Countdown is not null)
        {
            _shownSeconds = seconds;
            Countdown.Value = Figures[seconds] ??= seconds.ToString(CultureInfo.InvariantCulture);
        }

        if (SkipButton is not null && SkipButton.Interactable != _sdk.CanSkip)
        {
            SkipButton.Interactable = _sdk.CanSkip;
        }
    }

    /// <summary>The skip button: ends the advert unrewarded, when the SDK allows it.</summary>
    public void Skip() => _sdk?.Skip();

    protected override void Awake() => Show(DesktopAdvertKind.None);

    protected override void OnEnable() => _updates.Subscribe(this);

    protected override void OnDisable() => _updates.Unsubscribe(this);

    private void Show(DesktopAdvertKind kind)
    {
        _shownSeconds = -1;
        Panel?.SetActive(kind != DesktopAdvertKind.None);
        if (kind == DesktopAdvertKind.None)
        {
            return;
        }

        if (Title is not null)
        {
            Title.Value = LocalizationWrapper.GetLoc(TitleTerm);
        }

        if (Hint is not null)
        {
            Hint.Value = kind == DesktopAdvertKind.Rewarded ? LocalizationWrapper.GetLoc(RewardedTerm) : string.Empty;
        }

        if (SkipLabel is not null)
        {
            SkipLabel.Value = LocalizationWrapper.GetLoc(SkipTerm);
        }

        if (SkipButton is not null)
        {
            SkipButton.Interactable = _sdk!.CanSkip;
        }
    }
}
