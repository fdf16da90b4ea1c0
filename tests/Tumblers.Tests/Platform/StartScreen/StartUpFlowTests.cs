/*
 * Plays two launches in a row over one key-value store, from the first agreement to the menu in a
 * changed language. The first launch leaves the agreement and the language in the store and is
 * shut down; the second must then skip the panels and open in that language. WaitFor runs frames
 * until a widget shows, and Click presses it and lets the interface settle.
 */
using Nox;
using Tumblers.Content;
using Tumblers.Platform.Storage;
using Tumblers.Tests.Startup;
using Tumblers.Tests.Support;

namespace Tumblers.Tests.Platform.StartScreen;

/// <summary>A player's first two launches, driven only by widget names, as the autoplay driver would.</summary>
public sealed class StartUpFlowTests
{
    /// <summary>
    /// Both launches share this store, and it is the only thing that carries the player's choices
    /// from one to the other.
    /// </summary>
    private readonly MemoryKeyValueStore _store = new();


    [Fact]
    public void A_new_player_agrees_allows_loads_into_the_menu_changes_the_language_and_the_next_launch_skips_the_panels()
    {
        var sdk = new RecordingPublisherSdk();
        var first = TestGame.Launched(_store, sdk: _ => sdk);

        WaitFor(first, "BtnAgree");
        Click(first, "BtnAgree");
        WaitFor(first, "BtnPermissions");
        Click(first, "BtnPermissions");
        Assert.True(first.Engine.Ui.IsShown("LoadingBar"));
        WaitFor(first, "MainMenuWindow");
        first.Host.RunFrames(2);
        Assert.False(first.Engine.Scenes.IsSceneLoaded(StartScreenBuilder.SceneName));
        Assert.Equal("Play", TextOf(first, "BtnPlay/Face/Label"));

        Click(first, "BtnSettings");
        Assert.True(first.Engine.Ui.IsShown("SettingsWindow"));
        Click(first, "LanguageDropdown");
        // The item's number is looked up from the language code, so the test does not depend on
        // where Russian stands in the list.
        Click(first, $"Dropdown List/Item {LocalizationWrapper.GetLanguageCodes().IndexOf("ru")}");
        // The open window must change its language at once, without being closed first.
        Assert.Equal("Настройки", TextOf(first, "TopPanel/Header/HeaderText"));
        Click(first, "BtnSettingsClose");
        Assert.True(first.Engine.Ui.IsShown("MainMenuWindow"));
        Assert.False(first.Engine.Ui.IsShown("SettingsWindow"));
        Assert.Equal("Играть", TextOf(first, "BtnPlay/Face/Label"));
        Assert.Equal(["Permissions"], sdk.Calls);
        first.Host.Step();
        // The first game ends before the second opens the same store, so the two never run side by
        // side.
        first.Engine.Shutdown();

        // The recorder is used again, so the first launch's permission request has to go before
        // the second's calls are compared.
        sdk.Calls.Clear();
        var second = TestGame.Launched(_store, sdk: _ => sdk);
        second.Host.RunSeconds(UserInfo.NoticeSeconds + 0.1f);
        Assert.False(second.Engine.Ui.IsShown("UserPanel"));
        Assert.True(second.Engine.Ui.IsShown("LoadingBar"));
        Assert.Equal(["Login"], sdk.Calls);
        WaitFor(second, "MainMenuWindow");
        Assert.Equal("Играть", TextOf(second, "BtnPlay/Face/Label"));
    }

    /// <summary>
    /// Gives up after 600 frames and names the missing widget, so a stuck launch fails with a
    /// reason.
    /// </summary>
    private static void WaitFor(TestGame game, string path) =>
        Assert.True(game.Host.RunUntil(() => game.Engine.Ui.IsShown(path), maxFrames: 60 * 10), path + " never shows");

    private static void Click(TestGame game, string path)
    {
        Assert.True(game.Engine.Ui.Click(path), path + " is not shown");
        game.Host.RunFrames(3);
    }

    private static string TextOf(TestGame game, string path) => game.Engine.Ui.Find<Tumblers.Platform.Ui.Text>(path)!.Value;
}
