using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;

namespace Tumblers.UI;

/// <summary>
/// The base of the menu's clickable controls: a click of the button on the same object (or switching its
/// toggle on) runs <see cref="_on_click"/> and then plays <see cref="_click_sound"/>. Found when the object
/// is created; an object with neither control is a programming fault.
/// </summary>
public abstract class baseBtnClickHelper : Component
{
    /// <summary>The error for an object with neither a button nor a toggle: {0} the object's name.</summary>
    public const string NoControlMessage = "Cant find Button or Toggle component on {0}";

    [Inject] protected EventManager _event_manager = null!;

    /// <summary>The sound a click plays.</summary>
    public string _click_sound = "tap";

    protected Button? _btn;
    private Toggle? _toggle;

    protected override void Awake()
    {
        _btn = GameObject.GetComponent<Button>();
        if (_btn is not null)
        {
            _btn.OnClick.AddListener(OnButtonClick);
            return;
        }

        _toggle = GameObject.GetComponent<Toggle>();
        if (_toggle is not null)
        {
            _toggle.OnValueChanged.AddListener(OnToggleChanged);
            return;
        }

        throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture, NoControlMessage, GameObject.Name));
    }

    protected abstract void _on_click();

    private void OnButtonClick()
    {
        _on_click();
        _event_manager.Send(new Game_PlaySound(_click_sound));
    }

    private void OnToggleChanged(bool isOn)
    {
        if (isOn)
        {
            OnButtonClick();
        }
    }
}
