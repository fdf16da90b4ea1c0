namespace Tumblers.Platform.Localisation;

/// <summary>
/// One language of a <see cref="LocalizationTable"/>: its display name ("English", "Portuguese (Brazil)"),
/// its code ("en", "pt-BR") and whether players may choose it.
/// </summary>
public sealed record LocalizationLanguage(string Name, string Code, bool Enabled);
