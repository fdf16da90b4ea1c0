/*
 * Follows a language given at launch from the command line to the running game and its saved
 * settings. The game tests hand the code straight to `TestGame.Started` and read the result from
 * the static wrapper and the save data, while parsing is tested apart from them.
 */
using Tumblers.Desktop;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Storage;
using Tumblers.Save;
using Tumblers.Setting;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Localisation;

public sealed class LaunchLanguageTests
{
    [Fact]
    public void A_launch_language_is_played_and_stored_as_the_language_choice()
    {
        var store = new MemoryKeyValueStore();
        var game = TestGame.Started(store, language: "pt-BR");
        game.Host.Step();

        Assert.Equal("pt-BR", LocalizationWrapper.CurLanguageCode);
        Assert.Equal("Jogar", LocalizationWrapper.GetLoc("Menu.Play"));
        Assert.Equal("pt-BR", game.Resolve<SaveManager>().GetSaveData<SettingSaveDate>()!.LanguageCode);
        // The settings are kept as a string inside the saved text, so their quotes are stored with
        // a backslash in front.
        Assert.Contains("\\\"LanguageCode\\\": \\\"pt-BR\\\"", store.GetString(SaveManager.LocalEntry), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("xx")]
    [InlineData("it")]
    public void An_unknown_or_disabled_launch_language_is_reported_and_the_run_goes_on(string code)
    {
        using var capture = Log.Capture();
        var game = TestGame.Started(language: code);
        var before = LocalizationWrapper.CurLanguageCode;
        game.Host.RunFrames(3);

        Assert.Equal(
            [$"Language code {code} is not one of the game's languages (en, ru, es, de, fr, pt-BR, tr, th); staying with {before}"],
            capture.Messages(LogLevel.Warning).Where(message => message.StartsWith("Language", StringComparison.Ordinal)));
        // Setting such a code on the wrapper itself logs an error that starts with "Language", so
        // finding none shows that the launch code is turned away before it gets there.
        Assert.DoesNotContain(capture.Messages(LogLevel.Error), message => message.StartsWith("Language", StringComparison.Ordinal));
        Assert.Equal(before, game.Resolve<SaveManager>().GetSaveData<SettingSaveDate>()!.LanguageCode);
    }

    /// <summary>
    /// The value is trimmed, so " pt-BR " is accepted, while a missing value and a blank one give
    /// different messages.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--language", "th" }, "th", null)]
    [InlineData(new[] { "--headless", "--language", " pt-BR " }, "pt-BR", null)]
    [InlineData(new[] { "--language" }, null, "--language needs a value")]
    [InlineData(new[] { "--language", " " }, null, "--language needs a language code such as en or pt-BR")]
    public void The_command_line_takes_a_language_code(string[] args, string? language, string? error)
    {
        var options = LaunchOptions.Parse(args, out var problem);

        Assert.Equal(language, options?.Language);
        Assert.Equal(error, problem);
    }
}
