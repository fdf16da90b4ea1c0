/*
 * Exercises the desktop publisher SDK from call to answer: a test sends a method name through
 * CallStatic, lets the headless host run frames, and reads the JSON texts that reach a recording
 * receiver. Answers are delivered during an update and not inside the call, so tests run the host
 * before they look for one. The Sdk helper connects the receiver and Read unpacks an answer into a
 * tuple. xUnit creates a new instance of the class for each test, so the engine, host and receiver
 * are not shared between tests.
 */
using System.Text.Json;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Sdk;
using Tumblers.Platform.Storage;

namespace Tumblers.Tests.Platform.Sdk;

public class DesktopPublisherSdkTests
{
    /// <summary>
    /// Adverts last four seconds and can be skipped after one, which leaves room for the tests to
    /// stop clearly before and after each limit.
    /// </summary>
    private static readonly DesktopSdkSettings FourSeconds = new()
    {
        RewardedSeconds = 4f,
        InterstitialSeconds = 4f,
        FullScreenSeconds = 4f,
        SkipAfterSeconds = 1f,
    };

    private readonly Engine _engine = new(new MemoryKeyValueStore(), new Screen(1280, 720));
    private readonly HeadlessHost _host;
    private readonly Receiver _receiver = new();

    /// <summary>
    /// The host is created here because a C# field initializer cannot refer to another instance
    /// field such as _engine.
    /// </summary>
    public DesktopPublisherSdkTests() => _host = new HeadlessHost(_engine);

    [Fact]
    public void A_rewarded_advert_watched_to_the_end_answers_onReward_with_its_position()
    {
        var sdk = Sdk(FourSeconds);
        sdk.CallStatic("showRewardAd", "1");
        _host.RunSeconds(2f);

        Assert.Equal(DesktopAdvertKind.Rewarded, sdk.Advert);
        Assert.Equal("1", sdk.AdvertPosition);
        // Two of the four seconds have passed; the tenth on either side allows for time advancing
        // in whole frames.
        Assert.InRange(sdk.AdvertSecondsLeft, 1.9f, 2.1f);
        Assert.True(sdk.CanSkip);
        Assert.Empty(_receiver.Texts);

        // Together with the first run this makes 4.1 seconds, just beyond the advert's length.
        _host.RunSeconds(2.1f);
        Assert.Equal(DesktopAdvertKind.None, sdk.Advert);
        var answer = Assert.Single(_receiver.Texts);
        Assert.Equal("AndroidCallGame", answer.Method);
        Assert.Equal(("onReward", "1", 1), Read(answer.Text));
    }

    [Theory]
    [InlineData("showRewardAd", DesktopAdvertKind.Rewarded)]
    [InlineData("showInterstitialAd", DesktopAdvertKind.Interstitial)]
    [InlineData("fullRewardAd", DesktopAdvertKind.FullScreen)]
    public void A_skipped_advert_answers_onAdFailed_and_cannot_be_skipped_before_its_button_shows(string method, DesktopAdvertKind kind)
    {
        var sdk = Sdk(FourSeconds);
        sdk.CallStatic(method, "2");
        _host.RunSeconds(0.5f);
        Assert.False(sdk.CanSkip);
        // A refused skip returns false and leaves the advert running, as the next check confirms.
        Assert.False(sdk.Skip());
        Assert.Equal(kind, sdk.Advert);

        // The total is now 1.1 seconds, past the one second after which skipping is allowed.
        _host.RunSeconds(0.6f);
        Assert.True(sdk.Skip());
        Assert.Equal(DesktopAdvertKind.None, sdk.Advert);
        // Skipping takes the advert off at once, but its answer waits for the next update, hence
        // the step below.
        Assert.Empty(_receiver.Texts);

        _host.Step();
        // The answer echoes the position of the request and carries the number of the advert kind
        // as callbackObj.
        Assert.Equal(("onAdFailed", "2", (int)kind), Read(Assert.Single(_receiver.Texts).Text));
    }

    [Theory]
    [InlineData("showInterstitialAd")]
    [InlineData("fullRewardAd")]
    public void Other_adverts_watched_to_the_end_answer_onAdSuccess(string method)
    {
        // With the Instant settings a single step is enough for the advert to finish and its
        // answer to arrive.
        var sdk = Sdk(DesktopSdkSettings.Instant);
        sdk.CallStatic(method, "2");
        _host.Step();
        Assert.Equal("onAdSuccess", Read(Assert.Single(_receiver.Texts).Text).Function);
    }

    [Fact]
    public void Adverts_count_real_time_while_the_game_clock_is_paused()
    {
        var sdk = Sdk(FourSeconds);
        // A time scale of zero stops scaled game time, yet 4.1 seconds of host time must still
        // finish the four-second advert.
        _engine.Clock.TimeScale = 0f;
        sdk.CallStatic("showRewardAd", "1");
        _host.RunSeconds(4.1f);
        Assert.Equal("onReward", Read(Assert.Single(_receiver.Texts).Text).Function);
    }

    [Fact]
    public void An_advert_asked_for_while_another_is_on_screen_fails_and_leaves_the_first_running()
    {
        var sdk = Sdk(FourSeconds);
        sdk.CallStatic("showRewardAd", "1");
        // The different position, 7, shows which of the two requests the failure belongs to.
        sdk.CallStatic("showInterstitialAd", "7");
        _host.Step();

        Assert.Equal(("onAdFailed", "7", 2), Read(Assert.Single(_receiver.Texts).Text));
        Assert.Equal(DesktopAdvertKind.Rewarded, sdk.Advert);
    }

    [Theory]
    [InlineData("Login")]
    [InlineData("Permissions")]
    public void Account_calls_answer_on_the_next_update_not_inside_the_call(string method)
    {
        var sdk = Sdk(FourSeconds);
        sdk.CallStatic(method);
        // Nothing may arrive before CallStatic has returned, so a caller is not called back in the
        // middle of its own call.
        Assert.Empty(_receiver.Texts);

        _host.Step();
        Assert.Equal(("onAdSuccess", "", DesktopPublisherSdk.AccountCallback), Read(Assert.Single(_receiver.Texts).Text));
    }

    [Fact]
    public void Exit_game_asks_the_engine_to_quit()
    {
        Sdk(FourSeconds).CallStatic("exitGame");
        Assert.True(_engine.QuitRequested);
    }

    [Fact]
    public void An_unknown_method_is_logged_and_answers_nothing()
    {
        using var capture = Log.Capture();
        var sdk = Sdk(FourSeconds);
        sdk.CallStatic("showOfferwall", "1");
        // A whole second is run so that a delayed answer would be noticed as well.
        _host.RunSeconds(1f);

        Assert.True(capture.Contains(LogLevel.Warning, "The publisher SDK has no method 'showOfferwall'"));
        Assert.Equal(DesktopAdvertKind.None, sdk.Advert);
        Assert.Empty(_receiver.Texts);
    }

    [Fact]
    public void An_unavailable_sdk_shows_nothing()
    {
        using var capture = Log.Capture();
        // The with expression makes a changed copy, so the shared FourSeconds settings stay as
        // they are for other tests.
        var sdk = Sdk(FourSeconds with { IsAvailable = false });
        sdk.CallStatic("showRewardAd", "1");
        // Five seconds exceed the advert's four, so an advert that had started unseen would have
        // answered by now.
        _host.RunSeconds(5f);

        Assert.False(sdk.IsAvailable);
        Assert.Equal(DesktopAdvertKind.None, sdk.Advert);
        Assert.Empty(_receiver.Texts);
        Assert.True(capture.Contains(LogLevel.Warning, "The publisher SDK is not available; 'showRewardAd' is not called"));
    }

    [Fact]
    public void A_receiver_that_throws_is_logged_and_later_answers_still_arrive()
    {
        using var capture = Log.Capture();
        var sdk = Sdk(FourSeconds);
        _receiver.ThrowOnce = true;
        sdk.CallStatic("Login");
        sdk.CallStatic("Permissions");
        // Both answers are waiting when this one step runs: the first makes the receiver throw,
        // and the second must still be delivered in the same step.
        _host.Step();

        // The log entry quotes the raw JSON, so the order and names of its fields are part of what
        // is checked.
        Assert.True(capture.Contains(LogLevel.Exception, "The receiver of the publisher SDK failed on {\"function\":\"onAdSuccess\",\"message\":\"Login\",\"position\":\"\",\"callbackObj\":0}: receiver broke"));
        Assert.Equal("Permissions", JsonDocument.Parse(Assert.Single(_receiver.Texts).Text).RootElement.GetProperty("message").GetString());
    }

    private DesktopPublisherSdk Sdk(DesktopSdkSettings settings)
    {
        var sdk = new DesktopPublisherSdk(_engine, settings);
        sdk.SetReceiver(_receiver);
        return sdk;
    }

    /// <summary>
    /// GetProperty throws when a field is missing, so an incomplete answer fails the test that
    /// reads it.
    /// </summary>
    private static (string Function, string Position, int CallbackObj) Read(string text)
    {
        var root = JsonDocument.Parse(text).RootElement;
        return (root.GetProperty("function").GetString()!, root.GetProperty("position").GetString()!, root.GetProperty("callbackObj").GetInt32());
    }

    private sealed class Receiver : IPublisherSdkReceiver
    {
        public List<(string Method, string Text)> Texts { get; } = [];

        public bool ThrowOnce { get; set; }

        public void OnSdkMessage(string method, string text)
        {
            if (ThrowOnce)
            {
                // The flag is cleared before throwing, so one message fails and the next is
                // recorded. The failed message is not added to Texts.
                ThrowOnce = false;
                throw new InvalidOperationException("receiver broke");
            }

            Texts.Add((method, text));
        }
    }
}
