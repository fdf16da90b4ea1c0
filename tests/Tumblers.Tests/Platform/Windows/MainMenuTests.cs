/*
 * Checks the main menu of the running game from the player's side: which windows and top panel
 * items show, what the wallet reads, which sounds play and where the buttons lead. A test starts a
 * MenuGame, presses objects by name and reads the result from the UI, with game services resolved
 * only to set up or confirm state. Click runs three frames after the press, so window changes have
 * had time to settle before the checks. Sounds gather in one list from the start of the game,
 * which lets a test compare the whole sequence.
 */
using Nox;
using Tumblers.Economy;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform.Audio;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Tests.Startup;
using Tumblers.UI;

namespace Tumblers.Tests.Platform.Windows;

public class MainMenuTests
{
    /// <summary>
    /// Gives the scene a window of the confirmation type, so that a ChangeWindow event for that
    /// type has something to open. The type is the only thing it overrides.
    /// </summary>
    private sealed class ConfirmationStub : Window
    {
        public override MainSceneWindows Type => MainSceneWindows.ConfirmationSkin;
    }

    [Fact]
    public void The_game_starts_on_the_main_menu_with_its_music_the_wallet_and_no_header()
    {
        // Capturing starts before the game does, so that messages logged during start-up are
        // checked too.
        using var capture = Log.Capture();
        var menu = MenuGame.Started();

        Assert.True(menu.Ui.IsShown("MainMenuWindow"));
        Assert.False(menu.Ui.IsShown("SettingsWindow"));
        Assert.False(menu.Ui.IsShown("ComingSoonWindow"));
        Assert.False(menu.Ui.IsShown("TopPanel/Header"));
        Assert.True(menu.Ui.IsShown("TopPanel/SoftMoney"));
        Assert.Equal("0", menu.TextOf("TopPanel/SoftMoney/Value"));
        Assert.Contains(menu.Game.Engine.Audio.PlaybackLog, entry => entry.Kind == AudioLogKind.Started && entry.Clip == "menu");
        Assert.DoesNotContain(capture.Entries, entry => entry.Level == LogLevel.Exception || entry.Message.StartsWith("Window ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_wallet_shows_every_change_of_soft_money()
    {
        var menu = MenuGame.Started();

        menu.Game.Resolve<EconomyManager>().AddSoftMoney(1250);
        // The counter needs RollSeconds to reach a higher sum; the extra 0.1 seconds make sure the
        // roll has ended before the text is read.
        menu.Game.Host.RunSeconds(RollingCounter.RollSeconds + 0.1f);

        Assert.Equal("1250", menu.TextOf("TopPanel/SoftMoney/Value"));
    }

    [Fact]
    public void The_wallet_rolls_up_to_money_gained_and_drops_at_once_to_money_spent()
    {
        var menu = MenuGame.Started();
        var wallet = menu.Game.Resolve<EconomyManager>();

        wallet.AddSoftMoney(1000);
        // Stops 40% of the way through the roll, where the number must have left 0 but not yet
        // reached 1000.
        menu.Game.Host.RunSeconds(RollingCounter.RollSeconds * 0.4f);
        var rolling = int.Parse(menu.TextOf("TopPanel/SoftMoney/Value"), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(rolling, 1, 999);

        menu.Game.Host.RunSeconds(RollingCounter.RollSeconds);
        Assert.Equal("1000", menu.TextOf("TopPanel/SoftMoney/Value"));

        Assert.True(wallet.TrySpendSoftMoney(400));
        // No frame runs between spending and reading, so the lower sum has to be written during
        // the call itself: 1000 - 400 = 600.
        Assert.Equal("600", menu.TextOf("TopPanel/SoftMoney/Value"));
    }

    [Fact]
    public void Play_starts_a_series_that_swaps_the_menu_for_the_loading_scene()
    {
        var menu = MenuGame.Started();
        var flow = menu.Game.Resolve<GameManager>();
        var levels = menu.Game.Resolve<LevelManager>();
        // Starts from another mode, so that finding Series later proves the play button set it.
        flow.SetGameMode(GameManager.GameMode.SoloMap);

        menu.Click("BtnPlay");

        Assert.Equal(["tap"], menu.Sounds);
        Assert.Equal(GameManager.GameMode.Series, flow.CurrentGameMode);
        Assert.True(levels.IsSessionStart);
        Assert.Equal(LevelManager.FirstGameLevel, levels.CurLevel);
        Assert.True(menu.Game.Host.RunUntil(() => menu.Game.Engine.Scenes.GetSceneByName(GameManager.LOADING_SCENE) is not null, maxFrames: 120));
        // The menu scene is waited for separately, because the loading scene can be present before
        // the menu has been unloaded.
        Assert.True(menu.Game.Host.RunUntil(() => menu.Game.Engine.Scenes.GetSceneByName(TumblersGame.MainScene) is null, maxFrames: 120));
        Assert.Contains(GameManager.LOADING_SCENE, flow.ActiveScenes);
    }

    [Theory]
    [InlineData("BtnShop", "ShopWindow", "tap")]
    [InlineData("BtnSkins", "SkinsWindow", "tap tap")]
    [InlineData("BtnBattlePass", "BattlePassWindow", "tap")]
    public void The_menu_buttons_open_their_windows(string button, string window, string sounds)
    {
        var menu = MenuGame.Started();

        menu.Click(button);

        Assert.True(menu.Ui.IsShown(window));
        Assert.False(menu.Ui.IsShown("MainMenuWindow"));
        // The skins window's body tab clicks as it lays the skins out.
        Assert.Equal(sounds.Split(' '), menu.Sounds);
    }

    [Fact]
    public void The_settings_button_opens_settings_hides_itself_there_and_the_back_button_returns_to_the_menu()
    {
        var menu = MenuGame.Started();

        menu.Click("BtnSettings");

        Assert.True(menu.Ui.IsShown("SettingsWindow"));
        Assert.False(menu.Ui.IsShown("BtnSettings"));
        Assert.False(menu.Ui.IsShown("TopPanel/SoftMoney"));
        Assert.Equal("Settings", menu.TextOf("TopPanel/Header/HeaderText"));

        menu.Click("BtnBack");

        Assert.True(menu.Ui.IsShown("MainMenuWindow"));
        Assert.True(menu.Ui.IsShown("BtnSettings"));
        // Opening and going back use different sounds, and the list shows that neither click made
        // more than one.
        Assert.Equal(["tap", "btn_close"], menu.Sounds);
    }

    [Fact]
    public void The_back_button_goes_to_the_window_before_while_a_purchase_confirmation_is_open()
    {
        var menu = MenuGame.Started();
        var scene = menu.Game.Engine.Scenes.GetSceneByName(TumblersGame.MainScene)!;
        new GameObject("Confirmation", scene).AddComponent<ConfirmationStub>();
        var back = menu.Ui.Find<TopPanelBackButton>("BtnBack")!;
        // Settings is opened first so that the window before the confirmation differs from the
        // main menu. Otherwise going back one step and going to the menu would look the same.
        menu.Click("BtnSettings");

        menu.Events.Send(new ChangeWindow(MainSceneWindows.ConfirmationSkin));
        // The target is read straight after the event, with no frame between, so the button must
        // follow window changes as they are sent.
        Assert.Equal(MainSceneWindows.Previous, back.Target);
        menu.Click("BtnBack");

        Assert.True(menu.Ui.IsShown("SettingsWindow"));
        // Back on an ordinary window the target is the main menu again, so the path is
        // confirmation, settings, menu.
        Assert.Equal(MainSceneWindows.MainMenu, back.Target);
        menu.Click("BtnBack");
        Assert.True(menu.Ui.IsShown("MainMenuWindow"));
    }

    [Fact]
    public void Window_buttons_ignore_clicks_while_a_full_screen_advert_is_lined_up()
    {
        var menu = MenuGame.Started();
        var sdk = menu.Game.Resolve<TXSDKManager>();
        // With no waiting time left the advert falls due within the next frames, which the flag
        // check below confirms.
        sdk.FullCdTime = 0f;
        menu.Game.Host.RunFrames(2);

        menu.Click("BtnSettings");
        Assert.True(TXSDKManager.isFullShowTime);
        menu.Click("BtnSettingsClose");

        // The press itself reached the button, since Click asserts that; the window stays open
        // because the click was ignored.
        Assert.True(menu.Ui.IsShown("SettingsWindow"));
        menu.Game.Host.RunUntil(() => !TXSDKManager.isFullShowTime, maxFrames: 600);

        // The advert itself covers the screen until it ends.
        var desktop = menu.Game.Resolve<Tumblers.Platform.Sdk.DesktopPublisherSdk>();
        Assert.True(menu.Game.Host.RunUntil(() => desktop.Advert == Tumblers.Platform.Sdk.DesktopAdvertKind.None, maxFrames: 600));
        // The same button now works, which shows that the advert was what held the earlier click
        // back.
        menu.Click("BtnSettingsClose");
        Assert.True(menu.Ui.IsShown("MainMenuWindow"));
    }

    [Fact]
    public void A_click_helper_needs_a_button_or_a_toggle_and_a_toggle_clicks_only_when_switched_on()
    {
        var menu = MenuGame.Started();
        var scene = menu.Game.Engine.Scenes.GetSceneByName(TumblersGame.MainScene)!;
        using var capture = Log.Capture();

        new GameObject("Bare", scene).AddComponent<EmptyBtnClickHelper>();
        // The missing component does not throw into the test: the exception arrives as a log
        // entry, which is why the log is captured first.
        var failure = Assert.Single(capture.Entries, entry => entry.Level == LogLevel.Exception);
        Assert.Equal("Cant find Button or Toggle component on Bare", Assert.IsType<ArgumentException>(failure.Exception).Message);

        var switchObject = new GameObject("Switch", scene);
        var toggle = switchObject.AddComponent<Toggle>();
        // The toggle is added before the helper, which looks for a Button or Toggle as soon as it
        // is added, as the failure above shows.
        switchObject.AddComponent<EmptyBtnClickHelper>()._click_sound = "btn_close";
        toggle.IsOn = true;
        // Two changes but one expected sound: switching off stays silent.
        toggle.IsOn = false;

        Assert.Equal(["btn_close"], menu.Sounds);
    }

    [Fact]
    public void Objects_with_a_window_list_show_only_with_those_windows_and_stop_listening_once_destroyed()
    {
        var menu = MenuGame.Started();
        var scene = menu.Game.Engine.Scenes.GetSceneByName(TumblersGame.MainScene)!;
        var badge = new GameObject("Badge", scene);
        badge.AddComponent<ShowObjHelper>().TypeWindowOpens = [MainSceneWindows.Settings];
        Assert.False(badge.ActiveSelf);

        menu.Click("BtnSettings");
        Assert.True(badge.ActiveSelf);
        menu.Click("BtnBack");
        Assert.False(badge.ActiveSelf);

        badge.Destroy();
        // Gives the destruction a frame to take effect before the next window change.
        menu.Game.Host.Step();
        menu.Click("BtnSettings");
        // Settings would have shown the badge, so its staying inactive means the helper no longer
        // reacts to window changes.
        Assert.False(badge.ActiveSelf);
    }
}
