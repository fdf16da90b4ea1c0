namespace Tumblers;

/// <summary>Editor data kept with the term table: custom texts per language code. No rule of the game reads it.</summary>
public sealed class OrvoLocalizationSettings
{
    private bool _useCustomLocalization;
    private List<OrvoLocalization> _localizations = [];

    public bool UseCustomLocalization
    {
        get => _useCustomLocalization;
        set => _useCustomLocalization = value;
    }

    public List<OrvoLocalization> Localization
    {
        get => _localizations;
        set => _localizations = value ?? [];
    }
}
