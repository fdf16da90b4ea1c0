namespace Tumblers.Platform.Ui;

/// <summary>
/// An on/off control: a click flips <see cref="IsOn"/> and reports the new value through
/// <see cref="OnValueChanged"/>. The <see cref="Checkmark"/> graphic is shown only while on. In a
/// <see cref="ToggleGroup"/> switching on switches the others off.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private UiEvent<bool>? _onValueChanged;
    private ToggleGroup? _group;
    private ToggleGroup? _joined;
    private Graphic? _checkmark;
    private bool _isOn;

    public UiEvent<bool> OnValueChanged => OwnEvent(ref _onValueChanged);

    /// <summary>Whether the toggle is on; setting a different value reports it (and updates the group).</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The graphic shown while on.</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowCheckmark();
        }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group = value;
            if (IsActiveAndEnabled)
            {
                Join();
            }
        }
    }

    /// <summary>Sets the value without calling the listeners (the group still switches the others off).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void IPointerClickHandler.OnPointerClick(PointerEventData pointer) => OnSubmit();

    protected internal override bool OnSubmit()
    {
        if (!IsInteractable())
        {
            return false;
        }

        if (_isOn && _group is { AllowSwitchOff: false } && !_group.AnyOtherOn(this))
        {
            return false;
        }

        IsOn = !_isOn;
        return true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Join();
        ShowCheckmark();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _joined?.Remove(this);
        _joined = null;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        _isOn = value;
        ShowCheckmark();
        if (value && IsActiveAndEnabled)
        {
            _group?.TurnedOn(this);
        }

        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void Join()
    {
        _joined?.Remove(this);
        _joined = _group;
        _joined?.Add(this);
        if (_isOn)
        {
            _joined?.TurnedOn(this);
        }
    }

    private void ShowCheckmark()
    {
        if (_checkmark is not null)
        {
            _checkmark.Enabled = _isOn;
        }
    }
}
