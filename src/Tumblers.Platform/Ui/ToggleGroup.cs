namespace Tumblers.Platform.Ui;

/// <summary>
/// Makes its toggles exclusive: switching one on switches the others off. Unless
/// <see cref="AllowSwitchOff"/>, the one that is on cannot be switched off by clicking it.
/// </summary>
public sealed class ToggleGroup : UiBehaviour
{
    private OwnedList<Toggle>? _toggles;

    public bool AllowSwitchOff { get; set; }

    /// <summary>The first enabled toggle of the group that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            var toggles = Toggles;
            for (var i = 0; i < toggles.Count; i++)
            {
                if (toggles[i].IsOn)
                {
                    return toggles[i];
                }
            }

            return null;
        }
    }

    private List<Toggle> Toggles => OwnedList<Toggle>.For(ref _toggles, this, keepItems: false).Items;

    internal void Add(Toggle toggle)
    {
        if (!Toggles.Contains(toggle))
        {
            Toggles.Add(toggle);
        }
    }

    internal void Remove(Toggle toggle) => Toggles.Remove(toggle);

    /// <summary>Switches off every other toggle of the group (they report the change).</summary>
    internal void TurnedOn(Toggle toggle)
    {
        var toggles = Toggles;
        for (var i = 0; i < toggles.Count; i++)
        {
            if (!ReferenceEquals(toggles[i], toggle) && toggles[i].IsOn)
            {
                toggles[i].IsOn = false;
            }
        }
    }

    internal bool AnyOtherOn(Toggle toggle)
    {
        var toggles = Toggles;
        for (var i = 0; i < toggles.Count; i++)
        {
            if (!ReferenceEquals(toggles[i], toggle) && toggles[i].IsOn)
            {
                return true;
            }
        }

        return false;
    }
}
