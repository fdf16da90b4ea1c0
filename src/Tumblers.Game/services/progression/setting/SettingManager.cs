using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Save;

namespace Tumblers.Setting;

/// <summary>
/// The player's sound switch, music switch and interface language, kept in <see cref="SettingSaveDate"/>.
/// Initialise applies the stored language, or stores the one the term table chose for this machine. The
/// sound service reads the switches at every request; only the music switch is announced
/// (<see cref="ChangeMusicEvent"/>), because music that is already playing has to stop or start.
/// </summary>
public sealed class SettingManager : IInitializable
{
    /// <summary>The save record this class keeps, for the composition root's list.</summary>
    public static readonly SaveRecord SaveRecord = SaveRecord.Local<SettingSaveDate>();

    /// <summary>
    /// The language choice kept in <paramref name="store"/>'s saves, read before the save store runs (the start
    /// screen comes first and should speak the player's language); empty when there is none or the save cannot
    /// be read, which the save store reports once it loads.
    /// </summary>
    public static string StoredLanguageCode(Tumblers.Platform.Storage.IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        try
        {
            var text = store.GetString(SaveManager.LocalEntry);
            if (string.IsNullOrEmpty(text))
            {
                return string.Empty;
            }

            var container = System.Text.Json.JsonSerializer.Deserialize<SaveManager.HelpSaveDatas>(text, SaveJson.Indented);
            if (container?.SaveDatas is not { } records || !records.TryGetValue(SaveRecord.FileName, out var record) || string.IsNullOrEmpty(record))
            {
                return string.Empty;
            }

            return System.Text.Json.JsonSerializer.Deserialize<SettingSaveDate>(record, SaveJson.Indented)?.LanguageCode ?? string.Empty;
        }
        catch (Exception exception) when (exception is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return string.Empty;
        }
    }

    [Inject] private SaveManager _saveManager = null!;
    [Inject] private EventManager _eventManager = null!;
    [Inject] private Tumblers.Platform.Storage.IKeyValueStore _store = null!;
    [Inject(Optional = true)] private Tumblers.Platform.Rendering.Renderer3D? _renderer = null;

    /// <summary>The preferences key of the frame-rate overlay switch (a developer's choice, kept beside the save records).</summary>
    public const string FpsCounterKey = "FPSCounter";

    /// <summary>The preferences key of the picture quality (0 Low, 1 High; High when missing).</summary>
    public const string QualityKey = "Quality";

    /// <summary>The preferences key of the anti-aliasing switch (4× multisampling, from the next start of the window).</summary>
    public const string AntiAliasingKey = "AntiAliasing";

    // Owned by the save store; changing it here is what the store writes.
    private SettingSaveDate? _saveDate;

    /// <summary>Sound effects on; false without a record. Setting it asks the store to write and announces nothing.</summary>
    public bool IsSoundOn
    {
        get => _saveDate?.IsSound ?? false;
        set
        {
            if (_saveDate is null)
            {
                return;
            }

            _saveDate.IsSound = value;
            _saveManager.Save();
        }
    }

    /// <summary>The frame-rate overlay on the main menu; off unless switched on in the settings.</summary>
    public bool IsFpsCounterOn
    {
        get => _store.GetInt(FpsCounterKey) != 0;
        set
        {
            _store.SetInt(FpsCounterKey, value ? 1 : 0);
            _store.Save();
        }
    }

    /// <summary>
    /// The picture quality; High unless Low was chosen (a value the game does not know reads as High). Setting
    /// it stores it and applies it to the world's drawing at once.
    /// </summary>
    public GraphicsQuality Quality
    {
        get => _store.GetInt(QualityKey, (int)GraphicsQuality.High) == (int)GraphicsQuality.Low ? GraphicsQuality.Low : GraphicsQuality.High;
        set
        {
            _store.SetInt(QualityKey, (int)value);
            _store.Save();
            ApplyQuality();
        }
    }

    /// <summary>
    /// Smooths polygon edges with 4× multisampling; off unless switched on. The window takes it when it
    /// opens, so a change shows from the next start (without a GPU it costs two to three times the frame).
    /// </summary>
    public bool IsAntiAliasingOn
    {
        get => _store.GetInt(AntiAliasingKey) != 0;
        set
        {
            _store.SetInt(AntiAliasingKey, value ? 1 : 0);
            _store.Save();
        }
    }

    /// <summary>Music on; false without a record. Setting it asks the store to write and sends <see cref="ChangeMusicEvent"/>.</summary>
    public bool IsMusicOn
    {
        get => _saveDate?.IsMusic ?? false;
        set
        {
            if (_saveDate is null)
            {
                return;
            }

            _saveDate.IsMusic = value;
            _saveManager.Save();
            _eventManager.Send(new ChangeMusicEvent(value));
        }
    }

    /// <summary>
    /// The chosen language's code; empty without a record. Setting the code of an enabled language makes it
    /// current and stores it; a null or empty code is ignored, and any other code is reported by the
    /// localisation wrapper and kept out of the record, so the record always names a language the game has.
    /// </summary>
    public string LanguageCode
    {
        get => _saveDate?.LanguageCode ?? string.Empty;
        set
        {
            if (string.IsNullOrEmpty(value))
            {
                return;
            }

            LocalizationWrapper.CurLanguageCode = value;
            if (_saveDate is null || !LocalizationWrapper.IsLanguageCodeEnabled(value))
            {
                return;
            }

            _saveDate.LanguageCode = value;
            _saveManager.Save();
        }
    }

    public void Initialize()
    {
        var storedQuality = _store.GetInt(QualityKey, (int)GraphicsQuality.High);
        if (storedQuality is not ((int)GraphicsQuality.Low or (int)GraphicsQuality.High))
        {
            Log.Warning($"Unknown picture quality {storedQuality} in the preferences; using High");
        }

        ApplyQuality();
        _saveDate = _saveManager.GetSaveData<SettingSaveDate>();
        if (_saveDate is null)
        {
            return;
        }

        if (_saveDate.LanguageCode is { Length: > 0 } stored && LocalizationWrapper.IsLanguageCodeEnabled(stored))
        {
            LocalizationWrapper.CurLanguageCode = stored;
            return;
        }

        // A first run keeps the language the term table chose for this machine; a stored language the
        // game no longer offers gives way to it too.
        LanguageCode = LocalizationWrapper.CurLanguageCode;
    }

    private void ApplyQuality()
    {
        if (_renderer is not null)
        {
            _renderer.Settings.Outlines = Quality == GraphicsQuality.High;
        }
    }
}
