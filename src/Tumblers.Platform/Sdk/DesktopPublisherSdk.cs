using System.Text.Json;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Updates;

namespace Tumblers.Platform.Sdk;

/// <summary>
/// The publisher SDK of desktop builds, where there is no phone SDK to call. Adverts run as an in-game
/// overlay with a countdown and a skip button: the UI draws them from <see cref="Advert"/>,
/// <see cref="AdvertSecondsLeft"/> and <see cref="CanSkip"/>, and its skip button calls <see cref="Skip"/>.
/// Answers are JSON objects with the keys "function", "message", "position" and "callbackObj", addressed to
/// <see cref="DesktopSdkSettings.CallbackMethod"/>: "onReward" for a rewarded advert watched to the end,
/// "onAdSuccess" for other adverts watched and for the account calls, "onAdFailed" for a skipped advert
/// or one asked for while another is on screen.
/// </summary>
/// <remarks>
/// Main thread only. The SDK updates through the engine's update dispatcher from its construction on and
/// counts real time, so adverts run out while the game's clock is paused. Answers are delivered at the
/// start of its next update (a skip too); an advert running out answers in the update where it ends.
/// </remarks>
public sealed class DesktopPublisherSdk : IPublisherSdk, IUpdatable
{
    /// <summary>The "callbackObj" of answers to account calls; answers about adverts carry their <see cref="DesktopAdvertKind"/> number.</summary>
    public const int AccountCallback = 0;

    private readonly Engine _engine;
    private List<string> _pending = [];
    private List<string> _delivering = [];
    private IPublisherSdkReceiver? _receiver;
    private float _duration;
    private float _shownSeconds;

    public DesktopPublisherSdk(Engine engine, DesktopSdkSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        Settings = settings ?? new DesktopSdkSettings();
        engine.Updates.Subscribe(this);
    }

    public DesktopSdkSettings Settings { get; }

    public bool IsAvailable => Settings.IsAvailable;

    /// <summary>The advert on screen; <see cref="DesktopAdvertKind.None"/> when there is none.</summary>
    public DesktopAdvertKind Advert { get; private set; }

    /// <summary>The position the advert on screen was asked for.</summary>
    public string AdvertPosition { get; private set; } = "";

    /// <summary>Seconds of real time until the advert on screen ends by itself; 0 when none is shown.</summary>
    public float AdvertSecondsLeft => Advert == DesktopAdvertKind.None ? 0f : Math.Max(0f, _duration - _shownSeconds);

    /// <summary>Whether the skip button of the advert on screen may be used now.</summary>
    public bool CanSkip => Advert != DesktopAdvertKind.None && _shownSeconds >= Settings.SkipAfterSeconds;

    public void CallStatic(string method, params string[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (!IsAvailable)
        {
            Log.Warning($"The publisher SDK is not available; '{method}' is not called");
            return;
        }

        var position = args is { Length: > 0 } ? args[0] : "";
        switch (method)
        {
            case "showRewardAd":
                Show(DesktopAdvertKind.Rewarded, position, Settings.RewardedSeconds);
                break;
            case "showInterstitialAd":
                Show(DesktopAdvertKind.Interstitial, position, Settings.InterstitialSeconds);
                break;
            case "fullRewardAd":
                Show(DesktopAdvertKind.FullScreen, position, Settings.FullScreenSeconds);
                break;
            case "showBannerAd":
                Log.Info($"Advert: a banner at position \"{position}\"");
                break;
            case "exitGame":
                Log.Info("The publisher SDK closes the game");
                _engine.Quit();
                break;
            case "Login":
            case "Permissions":
                Answer("onAdSuccess", method, "", AccountCallback);
                break;
            default:
                Log.Warning($"The publisher SDK has no method '{method}'");
                break;
        }
    }

    public void SetReceiver(IPublisherSdkReceiver? receiver) => _receiver = receiver;

    /// <summary>The overlay's skip button: ends the advert unrewarded; false when there is none or it may not be skipped yet.</summary>
    public bool Skip()
    {
        if (!CanSkip)
        {
            return false;
        }

        Log.Info($"Advert: skipped after {_shownSeconds:0.0} s");
        Close("onAdFailed", "skipped");
        return true;
    }

    public void OnUpdate(float deltaTime)
    {
        Deliver();
        if (Advert == DesktopAdvertKind.None)
        {
            return;
        }

        _shownSeconds += _engine.Clock.UnscaledDeltaTime;
        if (_shownSeconds >= _duration)
        {
            Log.Info("Advert: watched to the end");
            Close(Advert == DesktopAdvertKind.Rewarded ? "onReward" : "onAdSuccess", "watched");
            Deliver();
        }
    }

    private void Show(DesktopAdvertKind kind, string position, float seconds)
    {
        if (Advert != DesktopAdvertKind.None)
        {
            Log.Warning($"Advert: a {Describe(kind)} at position \"{position}\" was asked for while another is on screen");
            Answer("onAdFailed", "another advert is on screen", position, (int)kind);
            return;
        }

        Advert = kind;
        AdvertPosition = position;
        _duration = Math.Max(0f, seconds);
        _shownSeconds = 0f;
        Log.Info($"Advert: a {Describe(kind)} at position \"{position}\" for {_duration:0.#} s");
    }

    private void Close(string function, string message)
    {
        var kind = Advert;
        var position = AdvertPosition;
        Advert = DesktopAdvertKind.None;
        AdvertPosition = "";
        _shownSeconds = 0f;
        _duration = 0f;
        Answer(function, message, position, (int)kind);
    }

    private void Answer(string function, string message, string position, int callbackObject)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("function", function);
            writer.WriteString("message", message);
            writer.WriteString("position", position);
            writer.WriteNumber("callbackObj", callbackObject);
            writer.WriteEndObject();
        }

        _pending.Add(System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan));
    }

    private void Deliver()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        // A receiver may call the SDK again while it handles an answer; what that queues goes out next time.
        (_pending, _delivering) = (_delivering, _pending);
        foreach (var text in _delivering)
        {
            if (_receiver is not { } receiver)
            {
                Log.Warning($"The publisher SDK has no receiver; the answer {text} is lost");
                continue;
            }

            try
            {
                receiver.OnSdkMessage(Settings.CallbackMethod, text);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"The receiver of the publisher SDK failed on {text}: {ex.Message}");
            }
        }

        _delivering.Clear();
    }

    private static string Describe(DesktopAdvertKind kind) => kind switch
    {
        DesktopAdvertKind.Rewarded => "rewarded advert",
        DesktopAdvertKind.Interstitial => "interstitial",
        _ => "full-screen advert",
    };
}
