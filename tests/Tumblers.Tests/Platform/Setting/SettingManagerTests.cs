/*
 * Checks how SettingManager keeps the sound, music and language settings, and how they survive a
 * restart. A test starts a TestGame on a MemoryKeyValueStore, changes a setting, runs a frame,
 * then starts a second game on the same store to see what was kept. The language is compared in up
 * to three places that must agree: the manager, the SettingSaveDate record and the static
 * LocalizationWrapper.
 */
using Tumblers.Event;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Storage;
using Tumblers.Save;
using Tumblers.Setting;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Setting;

public sealed class SettingManagerTests
{
    /// <summary>
    /// Reads the record straight from SaveManager, so a test can see or alter stored values without
    /// the checks in the SettingManager setters.
    /// </summary>
    private static SettingSaveDate RecordOf(TestGame game) => game.Resolve<SaveManager>().GetSaveData<SettingSaveDate>()!;

    [Fact]
    public void The_sound_switch_is_stored_quietly_and_the_music_switch_is_stored_and_announced()
    {
        var store = new MemoryKeyValueStore();
        var game = TestGame.Started(store);
        var settings = game.Resolve<SettingManager>();
        var announced = new List<bool>();
        game.Resolve<EventManager>().Subscribe<ChangeMusicEvent>(change => announced.Add(change.IsOn));

        settings.IsSoundOn = false;
        // The list must still be empty here, which proves that the sound change sent no music
        // event before the music switch adds its own entry.
        Assert.Empty(announced);
        settings.IsMusicOn = false;
        game.Host.Step();

        Assert.Equal([false], announced);
        Assert.False(settings.IsSoundOn);
        Assert.False(settings.IsMusicOn);
        // The record is stored as JSON text inside another JSON string, so its quotes appear in
        // the store with a backslash before each.
        Assert.Contains("\\\"IsSound\\\": false", store.GetString(SaveManager.LocalEntry), StringComparison.Ordinal);
        Assert.Contains("\\\"IsMusic\\\": false", store.GetString(SaveManager.LocalEntry), StringComparison.Ordinal);
        Assert.False(TestGame.Started(store).Resolve<SettingManager>().IsMusicOn);
    }

    [Fact]
    public void A_first_run_stores_the_language_the_term_table_chose()
    {
        var game = TestGame.Started();

        Assert.Equal(LocalizationWrapper.CurLanguageCode, RecordOf(game).LanguageCode);
        Assert.Equal(LocalizationWrapper.CurLanguageCode, game.Resolve<SettingManager>().LanguageCode);
    }

    [Theory]
    [InlineData("de")]
    [InlineData("pt-BR")]
    public void A_language_chosen_in_one_run_is_the_language_of_the_next(string code)
    {
        var store = new MemoryKeyValueStore();
        var first = TestGame.Started(store);
        first.Resolve<SettingManager>().LanguageCode = code;
        first.Host.Step();

        var second = TestGame.Started(store);

        Assert.Equal(code, LocalizationWrapper.CurLanguageCode);
        Assert.Equal(code, second.Resolve<SettingManager>().LanguageCode);
    }

    [Fact]
    public void A_launch_language_is_the_language_of_the_next_run_too()
    {
        var store = new MemoryKeyValueStore();
        TestGame.Started(store, language: "tr").Host.Step();

        // No language is passed this time, so "tr" has to come from the store.
        TestGame.Started(store);

        Assert.Equal("tr", LocalizationWrapper.CurLanguageCode);
    }

    [Fact]
    public void A_stored_language_the_game_does_not_offer_gives_way_to_the_current_one()
    {
        var store = new MemoryKeyValueStore();
        var first = TestGame.Started(store);
        // Written to the record directly, because the LanguageCode setter refuses "it" and would
        // leave the record unchanged.
        RecordOf(first).LanguageCode = "it";
        first.Resolve<SaveManager>().Save();
        first.Host.Step();

        var second = TestGame.Started(store);

        Assert.NotEqual("it", LocalizationWrapper.CurLanguageCode);
        Assert.Equal(LocalizationWrapper.CurLanguageCode, RecordOf(second).LanguageCode);
    }

    /// <summary>
    /// Null and empty codes are ignored without a log entry, while a code that is not offered logs
    /// one error. The message uses the language's name where there is one, as with "it" and
    /// Italian, and otherwise the raw code, as with "xx".
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("xx", "Language xx is support!!!")]
    [InlineData("it", "Language Italian is support!!!")]
    public void A_language_code_that_is_empty_or_not_offered_changes_nothing(string? code, string? error)
    {
        var game = TestGame.Started();
        var settings = game.Resolve<SettingManager>();
        var before = settings.LanguageCode;
        using var capture = Log.Capture();

        settings.LanguageCode = code!;

        Assert.Equal(error is null ? [] : [error], capture.Messages(LogLevel.Error));
        Assert.Equal(before, settings.LanguageCode);
        Assert.Equal(before, LocalizationWrapper.CurLanguageCode);
    }
}
