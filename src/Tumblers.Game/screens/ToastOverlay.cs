using Tumblers.Platform.Core;
using Tumblers.Platform.Display;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Platform.Updates;

namespace Tumblers.UI;

/// <summary>
/// Draws the engine's toast: a rounded note near the bottom of the screen while a notice is up, fading
/// out over its last moments. A notice whose text is also a term of the term table shows that term's
/// text in the current language (the publisher's notices are written in its own language).
/// </summary>
public sealed class ToastOverlay : Component, IUpdatable
{
    /// <summary>Seconds at the end of a notice over which it fades out.</summary>
    public const float FadeSeconds = 0.4f;

    [Inject] private UpdateDispatcher _updates = null!;
    [Inject] private Toast _toast = null!;

    private string? _shownText;

    public GameObject? Panel { get; set; }

    public Text? Message { get; set; }

    public CanvasGroup? Group { get; set; }

    public void OnUpdate(float deltaTime)
    {
        var showing = _toast.IsShowing;
        if (Panel is not null && Panel.ActiveSelf != showing)
        {
            Panel.SetActive(showing);
        }

        if (!showing)
        {
            _shownText = null;
            return;
        }

        // The notice's text is compared by reference: a new notice is a new string, the same one is not.
        if (!ReferenceEquals(_shownText, _toast.Text) && Message is not null)
        {
            _shownText = _toast.Text;
            Message.Value = LocalizationWrapper.IsExistLoc(_shownText) ? LocalizationWrapper.GetLoc(_shownText) : _shownText;
        }

        if (Group is not null)
        {
            Group.Alpha = Math.Clamp(_toast.SecondsLeft / FadeSeconds, 0f, 1f);
        }
    }

    protected override void Awake() => Panel?.SetActive(false);

    protected override void OnEnable() => _updates.Subscribe(this);

    protected override void OnDisable() => _updates.Unsubscribe(this);
}
