namespace Tumblers;

/// <summary>One custom text of <see cref="OrvoLocalizationSettings"/>: a language code and its text.</summary>
public sealed class OrvoLocalization
{
    public string Code = string.Empty;

    public string LocalizedText = string.Empty;
}
