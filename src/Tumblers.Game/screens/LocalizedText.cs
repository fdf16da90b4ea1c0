using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;

namespace Tumblers.UI;

/// <summary>
/// Shows the localised text of <see cref="Term"/> in the <see cref="Text"/> on its object, and looks it up
/// again whenever the language changes while it is shown (and whenever it is shown again).
/// </summary>
public sealed class LocalizedText : Component
{
    [Inject] private EventManager _eventManager = null!;

    private Action _onLocalize;
    private string _term = string.Empty;
    private Text? _text;

    public LocalizedText() => _onLocalize = Refresh;

    /// <summary>The localisation key; setting it refreshes the text.</summary>
    public string Term
    {
        get => _term;
        set
        {
            _term = value ?? string.Empty;
            Refresh();
        }
    }

    protected override void OnEnable()
    {
        // A copy of a template comes with the template's handler; it must listen with its own.
        if (!ReferenceEquals(_onLocalize.Target, this))
        {
            _onLocalize = Refresh;
        }

        _eventManager.Subscribe<LocalizationUpdateEvent>(_onLocalize);
        Refresh();
    }

    protected override void OnDisable() => _eventManager.Unsubscribe<LocalizationUpdateEvent>(_onLocalize);

    private void Refresh()
    {
        _text ??= GameObject.GetComponent<Text>();
        if (_text is not null && _term.Length > 0)
        {
            _text.Value = LocalizationWrapper.GetLoc(_term);
        }
    }
}
