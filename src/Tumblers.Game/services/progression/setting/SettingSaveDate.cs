using Tumblers.Save;

namespace Tumblers.Setting;

public sealed class SettingSaveDate : BaseSaveData<SettingSaveDate>
{
    public bool IsSound = true;
    public bool IsMusic = true;

    /// <summary>Empty until the settings service stores the language the localisation table chose.</summary>
    public string LanguageCode = string.Empty;
}
