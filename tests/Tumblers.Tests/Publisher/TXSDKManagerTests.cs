/*
 * Drives the advert and login bridge from both ends: tests call its Show methods as the game
 * would, and answer as the SDK would, through a recording double or the desktop SDK. An answer is
 * JSON text that the bridge parses into its message, and an onReward answer runs the stored reward
 * action. Most waits are measured by running the host for a number of seconds, so the figures in a
 * test add up to a timeline. The game has to be started before TXSDKManager.Instance is used.
 */
using Nox;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Sdk;
using Tumblers.Tests.Startup;
using Tumblers.Tests.Support;

namespace Tumblers.Tests.Publisher;

public class TXSDKManagerTests
{
    private const string Reward = """{"function":"onReward","message":"","position":"1","callbackObj":1}""";

    /// <summary>
    /// xUnit builds a new test class instance for each case, so recorded calls and the receiver do
    /// not leak from one test to the next.
    /// </summary>
    private readonly RecordingPublisherSdk _sdk = new();

    /// <summary>The game at its menu, with the start screen's login of the returning player left out of the calls.</summary>
    private TestGame Started()
    {
        var game = TestGame.Started(sdk: _ => _sdk);
        Assert.Equal(["Login"], _sdk.Calls);
        _sdk.Calls.Clear();
        return game;
    }

    [Fact]
    public void The_bridge_lives_in_the_persistent_scene_and_is_bound_for_injection()
    {
        var game = Started();
        var bridge = TXSDKManager.Instance;

        Assert.NotNull(bridge);
        Assert.Same(bridge, game.Resolve<TXSDKManager>());
        Assert.Same(game.Engine.Scenes.PersistentScene, bridge.GameObject.Scene);
        Assert.Equal(TXSDKManager.ObjectName, bridge.GameObject.Name);
        Assert.Same(_sdk, bridge.androidClass);
        Assert.Same(bridge, _sdk.Receiver);
    }

    /// <summary>
    /// Timeline: request 1 at 0 s goes out, request 2 at 3 s is dropped together with its action,
    /// so the answer still pays "first". Request 3 at 6 s is past the pause and replaces the
    /// action, so the next answer pays "third".
    /// </summary>
    [Fact]
    public void A_second_rewarded_request_within_five_seconds_is_ignored_and_one_after_six_replaces_the_action()
    {
        var game = Started();
        var bridge = TXSDKManager.Instance!;
        var granted = new List<string>();

        bridge.ShowReward("1", () => granted.Add("first"));
        game.Host.RunSeconds(3f);
        bridge.ShowReward("2", () => granted.Add("second"));
        _sdk.Answer(Reward);
        Assert.Equal(["first"], granted);
        Assert.Equal(["showRewardAd(1)"], _sdk.Calls);

        game.Host.RunSeconds(3f);
        bridge.ShowReward("3", () => granted.Add("third"));
        _sdk.Answer(Reward);
        Assert.Equal(["first", "third"], granted);
        Assert.Equal(["showRewardAd(1)", "showRewardAd(3)"], _sdk.Calls);
    }

    /// <summary>
    /// Ten host seconds at time scale 0 add nothing to the pause, so request 2 is still refused.
    /// Once the clock runs again, 5.1 s are enough for request 3. A pause measured in real time
    /// would have let request 2 through.
    /// </summary>
    [Fact]
    public void The_pauses_run_on_the_game_clock_and_stand_still_while_it_is_paused()
    {
        var game = Started();
        var bridge = TXSDKManager.Instance!;
        bridge.ShowReward("1", () => { });

        game.Engine.Clock.TimeScale = 0f;
        game.Host.RunSeconds(10f);
        bridge.ShowReward("2", () => { });
        game.Engine.Clock.TimeScale = 1f;
        game.Host.RunSeconds(5.1f);
        bridge.ShowReward("3", () => { });

        Assert.Equal(["showRewardAd(1)", "showRewardAd(3)"], _sdk.Calls);
    }

    /// <summary>
    /// The action is kept after it has run, so two onReward answers to one request pay twice.
    /// Failure and plain success answers leave it untouched.
    /// </summary>
    [Fact]
    public void Every_onReward_runs_the_stored_action_and_other_callbacks_grant_nothing()
    {
        Started();
        var bridge = TXSDKManager.Instance!;
        var rewards = 0;
        bridge.ShowReward("1", () => rewards++);

        _sdk.Answer("""{"function":"onAdFailed","message":"closed","position":"1","callbackObj":1}""");
        _sdk.Answer("""{"function":"onAdSuccess","message":"","position":"1","callbackObj":1}""");
        Assert.Equal(0, rewards);

        _sdk.Answer(Reward);
        Assert.Equal(1, rewards);
        Assert.Equal("1", bridge.message!.position);
        _sdk.Answer(Reward);
        Assert.Equal(2, rewards);
    }

    /// <summary>
    /// The cases fail in different ways: broken or missing JSON, valid JSON that is null or an
    /// array, and a message whose callbackObj has the wrong type. The last one names onReward, yet
    /// it must be refused whole and pay nothing. The message field stays null because it is set
    /// only from an answer that parsed.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("""{"function":"onReward","callbackObj":"many"}""")]
    public void A_callback_that_is_not_a_message_is_logged_and_ignored(string text)
    {
        using var capture = Log.Capture();
        Started();
        var bridge = TXSDKManager.Instance!;
        var rewards = 0;
        bridge.ShowReward("1", () => rewards++);

        _sdk.Answer(text);

        Assert.Equal(0, rewards);
        Assert.Null(bridge.message);
        Assert.True(capture.Contains(LogLevel.Warning, "SDK callback is not a message: " + text));
    }

    [Fact]
    public void A_callback_with_a_broken_surrogate_is_logged_and_ignored()
    {
        using var capture = Log.Capture();
        Started();
        var bridge = TXSDKManager.Instance!;
        var rewards = 0;
        bridge.ShowReward("1", () => rewards++);
        // Java strings may carry a lone surrogate; such a text has no UTF-8 form to parse.
        const string text = "{\"function\":\"onReward\",\"message\":\"\uD800\"}";

        _sdk.Answer(text);

        Assert.Equal(0, rewards);
        Assert.Null(bridge.message);
        Assert.True(capture.Contains(LogLevel.Warning, "SDK callback is not a message: " + text));
    }

    /// <summary>
    /// Two names are checked separately: the function inside the JSON, and the receiver method the
    /// SDK calls. The second call carries a valid reward text, so it pays nothing purely because of
    /// its method name.
    /// </summary>
    [Fact]
    public void A_callback_naming_an_unknown_function_or_method_is_logged_and_ignored()
    {
        using var capture = Log.Capture();
        Started();
        var bridge = TXSDKManager.Instance!;
        var rewards = 0;
        bridge.ShowReward("1", () => rewards++);
        const string text = """{"function":"onRewardTwice","position":"1"}""";

        _sdk.Answer(text);
        _sdk.Receiver!.OnSdkMessage("OnRewardCallback", Reward);

        Assert.Equal(0, rewards);
        Assert.True(capture.Contains(LogLevel.Warning, "SDK callback names an unknown function: " + text));
        Assert.True(capture.Contains(LogLevel.Warning, "The SDK bridge has no method 'OnRewardCallback'"));
    }

    [Fact]
    public void A_failing_reward_action_is_logged()
    {
        using var capture = Log.Capture();
        Started();
        // The exception must end in the log: if it escaped the bridge, it would come out of Answer
        // below and fail the test.
        TXSDKManager.Instance!.ShowReward("1", () => throw new InvalidOperationException("wallet gone"));

        _sdk.Answer(Reward);

        Assert.True(capture.Contains(LogLevel.Exception, "The reward action failed: wallet gone"));
    }

    /// <summary>
    /// With an unavailable SDK the bridge keeps androidClass null, and the requests return without
    /// reaching the double; even the login at start-up leaves no call. The toast is gone again 3.6
    /// s later.
    /// </summary>
    [Fact]
    public void Without_the_sdk_a_rewarded_request_shows_the_no_advert_toast_and_calls_nothing()
    {
        using var capture = Log.Capture();
        var sdk = new RecordingPublisherSdk(isAvailable: false);
        var game = TestGame.Started(sdk: _ => sdk);
        var bridge = TXSDKManager.Instance!;

        bridge.ShowReward("1", () => { });
        bridge.ShowInterstitial("1");
        bridge.Login();

        Assert.Null(bridge.androidClass);
        Assert.Empty(sdk.Calls);
        Assert.True(game.Engine.Toast.IsShowing);
        Assert.Equal("暂无广告！", game.Engine.Toast.Text);
        Assert.True(capture.Contains(LogLevel.Info, "激励视频"));
        game.Host.RunSeconds(3.6f);
        Assert.False(game.Engine.Toast.IsShowing);
    }

    /// <summary>
    /// Request a goes out at 0 s, b is refused at 59 s and c passes at 60.1 s. The refused request
    /// does not restart the minute, and it writes no log line, hence two entries for three
    /// requests.
    /// </summary>
    [Fact]
    public void Interstitials_are_at_most_one_a_minute()
    {
        using var capture = Log.Capture();
        var game = Started();
        var bridge = TXSDKManager.Instance!;

        bridge.ShowInterstitial("a");
        game.Host.RunSeconds(59f);
        bridge.ShowInterstitial("b");
        game.Host.RunSeconds(1.1f);
        bridge.ShowInterstitial("c");

        Assert.Equal(["showInterstitialAd(a)", "showInterstitialAd(c)"], _sdk.Calls);
        Assert.Equal(2, capture.Messages(LogLevel.Info).Count(m => m == "插屏"));
    }

    /// <summary>
    /// The first request comes about 100 s after launch and is dropped, not queued: nothing follows
    /// in the next 5 s. The next comes at about 250 s and is accepted. The overlay appears about 1
    /// s after it and stays for about 3 s, then the advert is called. The flag isFullShowTime is
    /// true from the accepted request until that call, and the repeated request in between adds no
    /// second advert.
    /// </summary>
    [Fact]
    public void A_full_screen_advert_waits_240_seconds_from_launch_and_shows_the_overlay_before_it()
    {
        var game = Started();
        var bridge = TXSDKManager.Instance!;
        // The bridge is never handed this overlay: it has to find it itself, although the object
        // is inactive, and the AdTips check below proves that it found this one.
        var tips = new GameObject("LoadTips", game.Engine.Scenes.PersistentScene);
        var overlay = new GameObject("BG", tips.Transform);
        overlay.SetActive(false);

        game.Host.RunSeconds(100f);
        bridge.ShowFullReward("1");
        game.Host.RunSeconds(5f);
        Assert.False(TXSDKManager.isFullShowTime);
        Assert.Empty(_sdk.Calls);

        game.Host.RunSeconds(145f);
        bridge.ShowFullReward("1");
        bridge.ShowFullReward("1");
        Assert.True(TXSDKManager.isFullShowTime);
        game.Host.RunSeconds(0.9f);
        Assert.False(overlay.ActiveSelf);
        game.Host.RunSeconds(0.2f);
        Assert.True(overlay.ActiveSelf);
        Assert.Same(overlay, bridge.AdTips);
        game.Host.RunSeconds(2.8f);
        Assert.True(overlay.ActiveSelf);
        Assert.Empty(_sdk.Calls);
        game.Host.RunSeconds(0.2f);
        Assert.False(overlay.ActiveSelf);
        Assert.False(TXSDKManager.isFullShowTime);
        Assert.Equal(["fullRewardAd(2)"], _sdk.Calls);

        // The next wait counts from the advert, not from the request. This request comes about 243
        // s after the accepted one but only about 239 s after the advert, and is refused; six
        // seconds later one passes.
        game.Host.RunSeconds(239f);
        bridge.ShowFullReward("1");
        game.Host.RunSeconds(5f);
        Assert.Single(_sdk.Calls);
        game.Host.RunSeconds(1f);
        bridge.ShowFullReward("1");
        game.Host.RunSeconds(5f);
        Assert.Equal(2, _sdk.Calls.Count);
    }

    [Fact]
    public void The_back_key_ends_the_game_through_the_sdk_only_where_it_is_meant_to()
    {
        var game = Started();
        var bridge = TXSDKManager.Instance!;
        PressBack(game);
        Assert.Empty(_sdk.Calls);

        bridge.BackKeyQuits = true;
        PressBack(game);
        Assert.Equal(["exitGame"], _sdk.Calls);
    }

    /// <summary>
    /// The skipped case must first run until the desktop advert allows skipping. The watched case
    /// just lets the advert play to its end.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_the_desktop_sdk_a_rewarded_advert_pays_only_when_watched(bool skip)
    {
        var game = TestGame.Started(sdk: engine => new DesktopPublisherSdk(engine));
        var desktop = game.Resolve<DesktopPublisherSdk>();
        var rewards = 0;
        TXSDKManager.Instance!.ShowReward("1", () => rewards++);
        Assert.Equal(DesktopAdvertKind.Rewarded, desktop.Advert);

        if (skip)
        {
            Assert.True(game.Host.RunUntil(() => desktop.CanSkip));
            Assert.True(desktop.Skip());
        }

        // Waiting for position "1" picks out the answer to this request; while there is no message
        // yet, the comparison is simply false.
        Assert.True(game.Host.RunUntil(() => TXSDKManager.Instance.message?.position == "1"));
        Assert.Equal(skip ? 0 : 1, rewards);
        Assert.Equal(skip ? "onAdFailed" : "onReward", TXSDKManager.Instance.message!.function);
    }

    [Fact]
    public void Login_and_permissions_reach_the_desktop_sdk_and_are_answered()
    {
        var game = TestGame.Started(sdk: engine => new DesktopPublisherSdk(engine, DesktopSdkSettings.Instant));
        TXSDKManager.Instance!.Permissions();
        game.Host.Step();
        Assert.Equal("onAdSuccess", TXSDKManager.Instance.message!.function);
        // The text tells the answer to the permissions request from an answer to the login made at
        // start-up.
        Assert.Equal("Permissions", TXSDKManager.Instance.message.message);
    }

    /// <summary>
    /// The key is held for one frame and released for another, so that a later call counts as a new
    /// press and not as the same key still held.
    /// </summary>
    private static void PressBack(TestGame game)
    {
        game.Engine.Input.Frame.KeysDown.Add(Tumblers.Platform.Input.Key.Escape);
        game.Host.Step();
        game.Engine.Input.Frame.KeysDown.Clear();
        game.Host.Step();
    }
}
