using System.Globalization;
using Tumblers.Platform.Logging;
using Tumblers.Setting;

namespace Tumblers;

/// <summary>A language asked for when the game was launched, applied as if the player had chosen it in the settings.</summary>
internal static class LaunchLanguage
{
    /// <summary>
    /// Makes <paramref name="code"/> the current language and stores it as the settings' language choice.
    /// A code that is not an enabled language is reported and changes nothing. Call after the services
    /// have initialised, so that the choice is the last word and the save store is loaded.
    /// </summary>
    public static bool Apply(string code, SettingManager settingManager)
    {
        if (!LocalizationWrapper.IsLanguageCodeEnabled(code))
        {
            Log.Warning(string.Format(
                CultureInfo.InvariantCulture,
                "Language code {0} is not one of the game's languages ({1}); staying with {2}",
                code,
                string.Join(", ", LocalizationWrapper.GetLanguageCodes()),
                LocalizationWrapper.CurLanguageCode));
            return false;
        }

        settingManager.LanguageCode = code;

        Log.Info($"Interface language set to {LocalizationWrapper.GetLanguageFromCode(code)} ({code}) and kept as the language choice");
        return true;
    }
}
