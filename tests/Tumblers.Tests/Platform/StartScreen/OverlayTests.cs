/*
 * Checks what may lie over the menu: the advert panel, the toast and the curtain. The tests start
 * or launch a game, ask for an overlay through the SDK or tool classes, let the host run some
 * frames and then look widgets up by name. Time passes only as the host is stepped, so countdowns
 * and fades are checked at chosen moments.
 */
using Nox;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Sdk;
using Tumblers.Platform.Storage;
using Tumblers.Platform.Ui;
using Tumblers.Tests.Startup;
using Tumblers.Tests.Support;

namespace Tumblers.Tests.Platform.StartScreen;

public class OverlayTests
{
    [Fact]
    public void A_rewarded_advert_covers_the_screen_counts_down_and_may_be_skipped_after_two_seconds_for_no_reward()
    {
        var game = TestGame.Started();
        var ui = game.Engine.Ui;
        var rewards = 0;

        TXSDKManager.Instance!.ShowReward("1", () => rewards++);
        game.Host.Step();

        Assert.True(ui.IsShown("AdvertPanel"));
        Assert.Equal("5", TextOf(ui, "AdvertCountdown"));
        Assert.Equal("Watch to the end for your reward!", TextOf(ui, "AdvertHint"));
        Assert.False(ui.FindButton("BtnSkipAdvert")!.Interactable);
        // A raycast at the centre of the shop button hits the panel instead, so the advert also
        // keeps clicks from the menu beneath it.
        Assert.Equal("AdvertPanel", ui.Raycast(ui.Find("BtnShop")!.ScreenRect.Center)?.Name);

        // This passes the two-second mark by a little: skipping is now allowed, and about 2.9 of
        // the 5 seconds are left, shown as 3.
        game.Host.RunSeconds(2.1f);
        Assert.Equal("3", TextOf(ui, "AdvertCountdown"));
        Assert.True(ui.FindButton("BtnSkipAdvert")!.Interactable);

        Assert.True(ui.Click("BtnSkipAdvert"));
        game.Host.RunFrames(3);
        Assert.False(ui.IsShown("AdvertPanel"));
        Assert.Equal(0, rewards);
        Assert.Equal("onAdFailed", TXSDKManager.Instance.message!.function);
    }

    [Fact]
    public void An_advert_watched_to_the_end_goes_away_by_itself()
    {
        var game = TestGame.Started();
        var desktop = game.Resolve<DesktopPublisherSdk>();

        desktop.CallStatic("showInterstitialAd", "menu");
        game.Host.Step();
        Assert.True(game.Engine.Ui.IsShown("AdvertPanel"));
        Assert.Equal(string.Empty, TextOf(game.Engine.Ui, "AdvertHint"));

        // The extra 0.1 seconds carry the run past the advert's own length, so the panel has to
        // close without a click.
        game.Host.RunSeconds(desktop.Settings.InterstitialSeconds + 0.1f);
        Assert.False(game.Engine.Ui.IsShown("AdvertPanel"));
    }

    [Fact]
    public void Without_the_desktop_sdk_the_advert_panel_never_shows()
    {
        var sdk = new RecordingPublisherSdk();
        var game = TestGame.Started(sdk: _ => sdk);

        TXSDKManager.Instance!.ShowReward("1", () => { });
        game.Host.RunFrames(3);

        Assert.False(game.Engine.Ui.IsShown("AdvertPanel"));
        // The request did reach the replacement SDK, so the panel is not missing merely because
        // the call got lost.
        Assert.Contains("showRewardAd(1)", sdk.Calls);
    }

    [Fact]
    public void A_toast_shows_above_the_menu_in_the_players_language_and_fades_away()
    {
        var game = TestGame.Started(sdk: _ => new RecordingPublisherSdk(isAvailable: false));
        var ui = game.Engine.Ui;

        TXSDKManager.Instance!.ShowReward("1", () => { });
        game.Host.Step();
        Assert.True(ui.IsShown("ToastPanel"));
        Assert.Equal("No adverts right now!", TextOf(ui, "ToastText"));

        // The second toast comes while the first is still up; it must replace the text and stand
        // at full opacity.
        GameTools.AndroidToast("Saved!");
        game.Host.Step();
        Assert.Equal("Saved!", TextOf(ui, "ToastText"));
        Assert.Equal(1f, ui.Find<CanvasGroup>("ToastPanel")!.Alpha);

        game.Host.RunSeconds(3.3f);
        // Both ends of the range are left out, so the toast must be caught in the middle of its
        // fade; 0.3 seconds later it is gone.
        Assert.InRange(ui.Find<CanvasGroup>("ToastPanel")!.Alpha, 0.01f, 0.99f);
        game.Host.RunSeconds(0.3f);
        Assert.False(ui.IsShown("ToastPanel"));
    }

    [Fact]
    public void In_the_game_the_sdk_is_ready_before_Main_is_injected_so_the_curtain_never_shows()
    {
        var game = TestGame.Launched(Returning());
        var shown = false;
        while (!game.Engine.Scenes.IsSceneLoaded(TumblersGame.MainScene))
        {
            game.Host.Step();
        }

        for (var i = 0; i < 60; i++)
        {
            // Looking before the step includes the very first frame with Main loaded, and the OR
            // keeps a single sighting.
            shown |= game.Engine.Ui.IsShown("Curtain");
            game.Host.Step();
        }

        Assert.False(shown);
        var curtains = new List<Tumblers.Game.StartGameLoad>();
        game.Engine.Scenes.FindObjectsOfType(curtains);
        // Exactly one curtain must exist, or the check above would pass for want of anything to
        // show.
        Assert.False(Assert.Single(curtains).IsShown);
    }

    private static MemoryKeyValueStore Returning()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(UserInfo.FirstPlayKey, 1);
        return store;
    }

    private static string TextOf(UiSystem ui, string path) => ui.Find<Text>(path)!.Value;
}
