using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tumblers.Platform.Core;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Input;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Sdk;
using Tumblers.Platform.Tasks;
using Tumblers.Platform.Updates;

namespace Nox;

/// <summary>
/// The bridge to the publisher's advert and account SDK: the adverts the player sees and the reward
/// callbacks go through here, paced by its own cool-downs on the scaled game clock. One lives for the whole
/// run on the object <see cref="ObjectName"/> of the persistent scene of its game's engine; the SDK answers
/// to its <see cref="AndroidCallGame"/>. The static members read the bridge of the game whose engine is
/// current (see <see cref="EngineScope"/>). Main thread only.
/// </summary>
public sealed class TXSDKManager : Component, IUpdatable, IPublisherSdkReceiver
{
    /// <summary>The name of the scene object the bridge lives on.</summary>
    public const string ObjectName = "TXSDKManager";

    /// <summary>What the player is told when a rewarded advert is asked for and there is no SDK.</summary>
    public const string NoAdvertToast = "暂无广告！";

    private const float InterstitialPause = 60f;
    private const float RewardedPause = 5f;

    private EngineSlots? _recordedIn;

    [Inject] private IPublisherSdk _sdk = null!;
    [Inject] private UpdateDispatcher _updates = null!;
    [Inject] private FrameTaskRunner _tasks = null!;
    [Inject] private SceneManager _scenes = null!;
    [Inject] private InputState _input = null!;

    /// <summary>The current game's live bridge; null before it is created, after it is destroyed and where no game runs.</summary>
    public static TXSDKManager? Instance => EngineScope.Current?.Slots.Get<TXSDKManager>();

    /// <summary>What runs on each "onReward" of the current game's bridge until a new rewarded request replaces it.</summary>
    public static Action? RewardAction => Instance?.PendingReward;

    /// <summary>True while the current game's bridge lines up a full-screen advert (its 4 s lead-in); false where no game runs.</summary>
    public static bool isFullShowTime => Instance is { IsLiningUpFullAdvert: true };

    /// <summary>What runs on each "onReward" until a new rewarded request replaces it.</summary>
    public Action? PendingReward { get; private set; }

    /// <summary>True while a full-screen advert is being lined up (its 4 s lead-in).</summary>
    public bool IsLiningUpFullAdvert { get; private set; }

    /// <summary>The SDK's static bridge, or null when the SDK is not there (every call is then skipped).</summary>
    public IPublisherSdk? androidClass { get; private set; }

    /// <summary>The last callback received.</summary>
    public Message? message { get; private set; }

    /// <summary>Seconds since the last interstitial request, counting up to 60.</summary>
    public float current { get; private set; } = InterstitialPause;

    /// <summary>Interstitial requests are blocked.</summary>
    public bool ShowInterstitialCd { get; private set; }

    /// <summary>Seconds since the last rewarded request, counting up to 5.</summary>
    public float RewardAdcurrent { get; private set; } = 2f;

    /// <summary>Rewarded requests are blocked.</summary>
    public bool showRewardAdCd { get; private set; }

    /// <summary>The waiting overlay shown before a full-screen advert; found as "LoadTips"/"BG" when first needed.</summary>
    public GameObject? AdTips { get; set; }

    /// <summary>Seconds between two full-screen adverts (and from launch to the first).</summary>
    public float FullCdTime { get; set; } = 240f;

    /// <summary>A full-screen advert is allowed.</summary>
    public bool IsCd { get; private set; }

    /// <summary>Seconds since the last full-screen advert, counting up to <see cref="FullCdTime"/>.</summary>
    public float currentTime { get; private set; }

    /// <summary>
    /// Whether the back key ends the game through the SDK, as on phones. Off on the desktop, where Escape
    /// belongs to the game's windows.
    /// </summary>
    public bool BackKeyQuits { get; set; }

    protected override void Awake()
    {
        _recordedIn = EngineScope.Require(nameof(TXSDKManager)).Slots;
        _recordedIn.Set(this);
        PendingReward = null;
        IsLiningUpFullAdvert = false;
        androidClass = _sdk.IsAvailable ? _sdk : null;
        _sdk.SetReceiver(this);
        _scenes.DontDestroyOnLoad(GameObject);
    }

    protected override void OnEnable() => _updates.Subscribe(this);

    protected override void OnDisable() => _updates.Unsubscribe(this);

    protected override void OnDestroy()
    {
        PendingReward = null;
        IsLiningUpFullAdvert = false;
        if (_recordedIn is not { } slots || slots.Get<TXSDKManager>() != this)
        {
            return;
        }

        slots.Set<TXSDKManager>(null);
        _sdk.SetReceiver(null);
    }

    public void OnUpdate(float deltaTime)
    {
        if (BackKeyQuits && _input.BackPressed)
        {
            GameQuit();
        }

        if (current < InterstitialPause)
        {
            current += deltaTime;
        }
        else
        {
            current = InterstitialPause;
            ShowInterstitialCd = false;
        }

        if (RewardAdcurrent < RewardedPause)
        {
            RewardAdcurrent += deltaTime;
        }
        else
        {
            RewardAdcurrent = RewardedPause;
            showRewardAdCd = false;
        }

        if (currentTime < FullCdTime)
        {
            currentTime += deltaTime;
        }
        else
        {
            currentTime = FullCdTime;
            IsCd = true;
        }
    }

    /// <summary>
    /// Asks for a rewarded advert at <paramref name="position"/>; <paramref name="AdRewardEvent"/> runs when the
    /// SDK reports the reward. A request within 5 s of the last accepted one is dropped, its action unstored.
    /// </summary>
    public void ShowReward(string position, Action AdRewardEvent)
    {
        if (showRewardAdCd)
        {
            return;
        }

        RewardAdcurrent = 0f;
        showRewardAdCd = true;
        Log.Info("激励视频");
        PendingReward = AdRewardEvent;
        if (androidClass is null)
        {
            GameTools.AndroidToast(NoAdvertToast);
            return;
        }

        androidClass.CallStatic("showRewardAd", position);
    }

    /// <summary>Asks for an interstitial; at most one per 60 s, and none without the SDK.</summary>
    public void ShowInterstitial(string position)
    {
        if (ShowInterstitialCd || androidClass is null)
        {
            return;
        }

        current = 0f;
        ShowInterstitialCd = true;
        Log.Info("插屏");
        androidClass.CallStatic("showInterstitialAd", position);
    }

    public void ShowBanner(string position) => androidClass?.CallStatic("showBannerAd", position);

    /// <summary>
    /// Lines up a full-screen advert when <see cref="FullCdTime"/> seconds have passed since the last one (and
    /// since launch): 1 s, then the overlay for 3 s, then the advert. The position is not passed on.
    /// </summary>
    public void ShowFullReward(string position)
    {
        // A second request during the lead-in would line up a second advert behind the first.
        if (!IsCd || IsLiningUpFullAdvert)
        {
            return;
        }

        if (AdTips is null && FindRoot("LoadTips") is { } tips)
        {
            AdTips = tips.Transform.Find("BG")?.GameObject;
        }

        _tasks.Start(LineUpFullAdvert(), this, "full advert");
    }

    public void GameQuit() => androidClass?.CallStatic("exitGame");

    public void Login() => androidClass?.CallStatic("Login");

    public void Permissions() => androidClass?.CallStatic("Permissions");

    /// <summary>The SDK's callback, with a JSON text in the <see cref="Message"/> format; a reward runs only on "onReward".</summary>
    public void AndroidCallGame(string msg)
    {
        Message? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<Message>(msg, Message.Json);
        }
        catch (Exception exception) when (exception is JsonException or ArgumentException)
        {
            // ArgumentException: a lone surrogate, which a Java string may hold and no UTF-8 text can.
            parsed = null;
        }

        if (parsed is null)
        {
            Log.Warning($"SDK callback is not a message: {msg}");
            return;
        }

        switch (parsed.function)
        {
            case "onReward":
                message = parsed;
                RunReward();
                break;
            case "onAdFailed":
            case "onAdSuccess":
                message = parsed;
                break;
            default:
                Log.Warning($"SDK callback names an unknown function: {msg}");
                break;
        }
    }

    void IPublisherSdkReceiver.OnSdkMessage(string method, string text)
    {
        if (method == nameof(AndroidCallGame))
        {
            AndroidCallGame(text);
        }
        else
        {
            Log.Warning($"The SDK bridge has no method '{method}'");
        }
    }

    private void RunReward()
    {
        try
        {
            PendingReward?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "The reward action failed: " + ex.Message);
        }
    }

    private IEnumerator LineUpFullAdvert()
    {
        IsLiningUpFullAdvert = true;
        yield return Wait.Seconds(1f);
        AdTips?.SetActive(true);
        yield return Wait.Seconds(3f);
        AdTips?.SetActive(false);
        IsLiningUpFullAdvert = false;
        if (androidClass is not null)
        {
            androidClass.CallStatic("fullRewardAd", "2");
            currentTime = 0f;
            IsCd = false;
        }
    }

    private GameObject? FindRoot(string name)
    {
        var roots = new List<GameObject>();
        for (var i = -1; i < _scenes.LoadedSceneCount; i++)
        {
            var scene = i < 0 ? _scenes.PersistentScene : _scenes.GetLoadedScene(i);
            scene.GetRootGameObjects(roots);
            foreach (var root in roots)
            {
                if (root.Name == name && root.IsAlive)
                {
                    return root;
                }
            }
        }

        return null;
    }

    /// <summary>One callback of the SDK, as the JSON object it sends.</summary>
    public sealed class Message
    {
        internal static readonly JsonSerializerOptions Json = new()
        {
            IncludeFields = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
        };

        /// <summary>"onAdFailed", "onReward" or "onAdSuccess".</summary>
        public string? function;

        /// <summary>Free text from the SDK.</summary>
        public string? message;

        /// <summary>The advert position the callback is about.</summary>
        public string? position;

        /// <summary>The SDK's callback object kind.</summary>
        public int callbackObj;
    }
}
