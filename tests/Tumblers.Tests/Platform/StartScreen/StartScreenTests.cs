/*
 * Follows the start screen from the health notice through the agreement and permission panels to
 * the loading bar and the main scene. The tests launch a game over a memory store, run the host
 * for a set time and press widgets by name or call the screen's UserInfo component directly. The
 * value under UserInfo.FirstPlayKey decides the path: without it the panels come up, with it the
 * player goes straight to loading. The recording SDK shows which platform requests were made, and
 * other tests cover the privacy page, the language and the gate that opens the main scene.
 */
using Nox;
using Tumblers.Content;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Storage;
using Tumblers.Tests.Startup;
using Tumblers.Tests.Support;

namespace Tumblers.Tests.Platform.StartScreen;

public class StartScreenTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the recorded calls start
    /// empty every time.
    /// </summary>
    private readonly RecordingPublisherSdk _sdk = new();

    [Fact]
    public void A_first_launch_shows_the_notice_then_the_agreement_then_the_permission_request_and_keeps_the_agreement()
    {
        var store = new MemoryKeyValueStore();
        var game = TestGame.Launched(store, sdk: _ => _sdk);
        var ui = game.Engine.Ui;

        // The checks at 1.4 and 1.6 seconds bracket the end of the notice: still up at the first,
        // replaced by the logo and the agreement at the second.
        game.Host.RunSeconds(1.4f);
        Assert.True(ui.IsShown("HealthNotice"));
        Assert.False(ui.IsShown("UserPanel"));
        Assert.True(game.Engine.Scenes.GetSceneByName(StartScreenBuilder.SceneName) is { IsLoaded: true });

        game.Host.RunSeconds(0.2f);
        Assert.False(ui.IsShown("HealthNotice"));
        Assert.True(ui.IsShown("LogoPanel"));
        Assert.True(ui.IsShown("PrivacyPanel"));
        Assert.False(ui.IsShown("LoadingBar"));

        Click(game, "BtnAgree");
        Assert.False(ui.IsShown("PrivacyPanel"));
        Assert.False(ui.IsShown("PermissionsPanel"));
        // Agreeing does not store the key at once. It is written only by the time the permission
        // panel comes up, after the delay run below on top of the two frames that Click already
        // ran.
        Assert.False(store.HasKey(UserInfo.FirstPlayKey));
        game.Host.RunSeconds(UserInfo.PermissionDelaySeconds);
        Assert.True(ui.IsShown("PermissionsPanel"));
        Assert.Equal(1, store.GetInt(UserInfo.FirstPlayKey));

        Click(game, "BtnPermissions");
        // On a first launch the SDK is asked for permissions and not for a login; the returning
        // player's test expects the opposite.
        Assert.Equal(["Permissions"], _sdk.Calls);
        Assert.False(ui.IsShown("UserPanel"));
        Assert.False(ui.IsShown("PermissionsPanel"));
        Assert.True(ui.IsShown("LoadingBar"));

        Assert.True(game.Host.RunUntil(() => game.Engine.Scenes.IsSceneLoaded(TumblersGame.MainScene), maxFrames: 60 * 10));
    }

    [Fact]
    public void The_agreements_text_privacy_link_and_buttons_stand_apart_from_top_to_bottom()
    {
        var game = TestGame.Launched(new MemoryKeyValueStore(), sdk: _ => _sdk);
        game.Host.RunSeconds(1.7f);
        var ui = game.Engine.Ui;
        Assert.True(ui.IsShown("PrivacyPanel"));

        var text = ui.Find("AgreementText")!.ScreenRect;
        var link = ui.Find("BtnPrivacyPolicy")!.ScreenRect;
        var decline = ui.Find("BtnDecline")!.ScreenRect;
        var agree = ui.Find("BtnAgree")!.ScreenRect;
        // Y grows downwards on the screen, so a widget lies below another when its Y is at least
        // the other's Bottom.
        Assert.True(link.Y >= text.Bottom, $"the privacy link starts at {link.Y}, inside the text down to {text.Bottom}");
        foreach (var button in new[] { decline, agree })
        {
            Assert.True(button.Y - link.Bottom >= 12f, $"the privacy link ends at {link.Bottom}, {button.Y - link.Bottom} px over a button at {button.Y}");
        }
    }

    [Fact]
    public void A_returning_player_goes_from_the_notice_straight_to_the_loading_bar_and_is_logged_in()
    {
        var store = new MemoryKeyValueStore();
        // The stored key alone makes this a returning player, so neither the agreement nor the
        // permission panel appears.
        store.SetInt(UserInfo.FirstPlayKey, 1);
        var game = TestGame.Launched(store, sdk: _ => _sdk);

        game.Host.RunSeconds(1.6f);

        Assert.False(game.Engine.Ui.IsShown("UserPanel"));
        Assert.False(game.Engine.Ui.IsShown("HealthNotice"));
        Assert.True(game.Engine.Ui.IsShown("LogoPanel"));
        Assert.True(game.Engine.Ui.IsShown("LoadingBar"));
        Assert.Equal(["Login"], _sdk.Calls);
    }

    [Fact]
    public void Main_activates_only_when_the_bar_is_full_and_finds_the_project_container_already_built()
    {
        var game = TestGame.Launched(Returning(), sdk: _ => _sdk);
        var screen = FindScreen(game);
        var labels = new List<string>();
        game.Host.RunSeconds(1.6f);

        while (screen.StartLoad)
        {
            // While the bar is filling, the container must not exist and Main must not be active,
            // and the text on screen must match the component's label in every frame.
            Assert.Null(game.Game.Container);
            Assert.False(game.Engine.Scenes.IsSceneLoaded(TumblersGame.MainScene));
            Assert.Equal(screen.LoadingLabel, game.Engine.Ui.Find<Tumblers.Platform.Ui.Text>("LoadingText")!.Value);
            // A label is added only when it differs from the last one, so the count below is the
            // number of visible changes and not of frames.
            if (labels.Count == 0 || labels[^1] != screen.LoadingLabel)
            {
                labels.Add(screen.LoadingLabel);
            }

            game.Host.Step();
        }

        Assert.Equal("加载：100%", screen.LoadingLabel);
        Assert.Equal(1f, screen.slider!.Value);
        // The container is already there when the bar is full, before the wait for Main below, so
        // objects in that scene can be injected as it activates.
        Assert.NotNull(game.Game.Container);
        Assert.True(labels.Count > 50, "the bar counts up in small steps");
        Assert.StartsWith("加载：", labels[0], StringComparison.Ordinal);

        // Main may take up to three frames to come in. If it takes longer, the check of the active
        // scene fails.
        game.Host.RunUntil(() => game.Engine.Scenes.IsSceneLoaded(TumblersGame.MainScene), maxFrames: 3);
        game.Host.Step();
        Assert.Equal(TumblersGame.MainScene, game.Engine.Scenes.ActiveScene!.Name);
        Assert.False(game.Engine.Scenes.IsSceneLoaded(StartScreenBuilder.SceneName));
        Assert.True(game.Resolve<SDKManager>().IsInit);
    }

    /// <summary>
    /// A shown progress of 0.9 counts as the whole, so 0.45 gives 50%. Fractions are cut off, as
    /// 0.8 / 0.9 is 88.9% and reads 88%, but from 99.5% on (0.8955 / 0.9) the label already says
    /// 100%.
    /// </summary>
    [Theory]
    [InlineData(0f, "加载：0%")]
    [InlineData(0.45f, "加载：50%")]
    [InlineData(0.8f, "加载：88%")]
    [InlineData(0.895f, "加载：99%")]
    [InlineData(0.8955f, "加载：100%")]
    [InlineData(0.9f, "加载：100%")]
    public void The_loading_label_counts_the_shown_progress_against_the_held_load(float shown, string label)
    {
        Assert.Equal(label, UserInfo.LoadingLabelFor(shown));
    }

    /// <summary>
    /// Only http and https addresses go to the browser. Other schemes, text without a scheme and a
    /// missing address lead to the policy panel.
    /// </summary>
    [Theory]
    [InlineData("https://tumblers.example/privacy", true)]
    [InlineData("http://tumblers.example/privacy?lang=en", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://tumblers.example/privacy", false)]
    [InlineData("tumblers.example/privacy; rm -rf ~", false)]
    [InlineData(null, false)]
    public void The_privacy_link_opens_only_web_addresses_and_else_shows_the_policy_kept_in_the_game(string? url, bool opens)
    {
        // The capture has to be open before the click, since the warning is logged while the link
        // is being handled.
        using var capture = Log.Capture();
        var game = TestGame.Launched(online: new OnlineSettings { PrivacyPolicyUrl = url }, sdk: _ => _sdk);
        game.Host.RunSeconds(1.6f);

        Assert.True(game.Engine.Ui.IsShown("BtnPrivacyPolicy"));
        Click(game, "BtnPrivacyPolicy");

        Assert.Equal(opens ? [url] : [], game.Browser.Opened);
        // A missing address is a normal setting and falls back silently; one that is given but
        // refused is named in a warning.
        Assert.Equal(opens || url is null ? [] : [$"The privacy policy address is not a web address, not opened: {url}"], capture.Messages(LogLevel.Warning));
        // Exactly one of the two happens, the browser or the panel, and the agreement stays up
        // behind either.
        Assert.Equal(!opens, game.Engine.Ui.IsShown("PolicyPanel"));
        Assert.True(game.Engine.Ui.IsShown("PrivacyPanel"));
    }

    [Theory]
    [InlineData("en", "Tumblers keeps your progress")]
    [InlineData("ru", "Tumblers хранит ваш прогресс")]
    [InlineData("th", "Tumblers เก็บความคืบหน้า")]
    public void The_policy_kept_in_the_game_speaks_the_players_language_scrolls_and_closes_with_the_back_key(string language, string opening)
    {
        var game = TestGame.Launched(language: language, sdk: _ => _sdk);
        game.Host.RunSeconds(1.6f);
        Click(game, "BtnPrivacyPolicy");
        var ui = game.Engine.Ui;
        Assert.StartsWith(opening, ui.Find<Tumblers.Platform.Ui.Text>("PolicyText")!.Value);

        var view = ui.Find<Tumblers.Platform.Ui.ScrollRect>("PolicyView")!;
        // The pointer is put over the policy view before the wheel turns, so the scroll is aimed
        // at that view.
        game.Engine.Input.Frame.PointerPosition = view.RectTransform.ScreenRect.Center;
        game.Engine.Input.Frame.ScrollDelta = -3f;
        game.Host.RunFrames(2);
        // A position of 1 is the top of the text, so any value below it shows that the view has
        // scrolled down.
        Assert.True(view.VerticalNormalizedPosition < 1f, $"the policy stays at {view.VerticalNormalizedPosition}");

        // Press and release are both set before the next frame, which makes one short tap. It must
        // close only the policy and leave the agreement open.
        game.Engine.Input.Frame.Press(Tumblers.Platform.Input.Key.Escape);
        game.Engine.Input.Frame.Release(Tumblers.Platform.Input.Key.Escape);
        game.Host.RunFrames(2);
        Assert.False(ui.IsShown("PolicyPanel"));
        Assert.True(ui.IsShown("PrivacyPanel"));
    }

    [Fact]
    public void The_settings_windows_privacy_link_opens_the_same_page_through_the_same_browser()
    {
        // This game is already past the start screen, so the link is reached through the settings
        // window instead of the agreement.
        var game = TestGame.Started(online: new OnlineSettings { PrivacyPolicyUrl = "https://tumblers.example/privacy" });
        Click(game, "BtnSettings");
        game.Host.Step();

        Click(game, "BtnPrivacy");

        Assert.Equal(["https://tumblers.example/privacy"], game.Browser.Opened);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("javascript:alert(1)")]
    public void Without_a_web_address_the_settings_windows_privacy_link_shows_the_policy_kept_in_the_game_in_the_players_language(string? url)
    {
        using var capture = Log.Capture();
        var game = TestGame.Started(online: new OnlineSettings { PrivacyPolicyUrl = url }, language: "th");
        Click(game, "BtnSettings");
        game.Host.Step();
        var ui = game.Engine.Ui;
        Assert.True(ui.IsShown("BtnPrivacy"));

        Click(game, "BtnPrivacy");

        Assert.Empty(game.Browser.Opened);
        // An address that is not set falls back without a word; only one that is set and cannot be
        // opened is logged.
        Assert.Equal(string.IsNullOrEmpty(url) ? [] : [$"The privacy policy address is not a web address, not opened: {url}"], capture.Messages(LogLevel.Warning));
        Assert.True(ui.IsShown("PolicyPanel"));
        Assert.StartsWith("Tumblers เก็บความคืบหน้า", ui.Find<Tumblers.Platform.Ui.Text>("PolicyText")!.Value);

        // The back key closes the page first and leaves the settings open.
        game.Engine.Input.Frame.Press(Tumblers.Platform.Input.Key.Escape);
        game.Engine.Input.Frame.Release(Tumblers.Platform.Input.Key.Escape);
        game.Host.RunFrames(2);
        Assert.False(ui.IsShown("PolicyPanel"));
        Assert.True(ui.IsShown("BtnPrivacy"));
    }

    [Fact]
    public void Declining_the_agreement_ends_the_game_and_keeps_nothing()
    {
        var store = new MemoryKeyValueStore();
        var game = TestGame.Launched(store, sdk: _ => _sdk);
        game.Host.RunSeconds(1.6f);

        Click(game, "BtnDecline");

        // Quitting is seen as a request on the engine, so the test can go on to look at the store.
        // With no key kept, the next launch asks for the agreement again.
        Assert.True(game.Engine.QuitRequested);
        Assert.False(store.HasKey(UserInfo.FirstPlayKey));
    }

    [Fact]
    public void Pressing_agree_twice_asks_for_the_permission_once()
    {
        var game = TestGame.Launched(sdk: _ => _sdk);
        game.Host.RunSeconds(1.6f);
        var screen = FindScreen(game);

        // The methods are called directly, twice with no frame between, because Click needs a
        // button that is still shown and the first press hides its panel.
        screen.UserAccect();
        screen.UserAccect();
        game.Host.RunSeconds(0.6f);
        screen.PermissionsButton();
        screen.PermissionsButton();

        Assert.Equal(["Permissions"], _sdk.Calls);
    }

    [Fact]
    public void An_unattended_first_launch_presses_through_the_panels_without_keeping_the_agreement()
    {
        var store = new MemoryKeyValueStore();
        // An unattended run gets past the panels with no clicks from the test. It still asks for
        // permissions but leaves the key unset, so a later launch by a real player shows the
        // agreement.
        var game = TestGame.Launched(store, sdk: _ => _sdk, unattended: true);

        Assert.True(game.Host.RunUntil(() => game.Engine.Scenes.IsSceneLoaded(TumblersGame.MainScene), maxFrames: 60 * 10));

        Assert.Equal(["Permissions"], _sdk.Calls);
        Assert.False(store.HasKey(UserInfo.FirstPlayKey));
    }

    [Fact]
    public void A_gate_lets_a_failed_load_no_further_and_says_the_game_cannot_start()
    {
        using var capture = Log.Capture();
        var scenes = new SceneManager();
        var built = 0;
        var gate = new MainSceneGate(() => built++);

        // No frame is run between this call and the checks, so the gate has to deal with the
        // failed load inside Open. The build callback must not run, or a container would be built
        // for a scene that does not exist.
        gate.Open(scenes.LoadSceneAsync("Nowhere"));

        Assert.Equal(0, built);
        Assert.True(capture.Contains(LogLevel.Error, "The main scene could not be loaded; the game cannot start"));
    }

    [Theory]
    [InlineData("ru", "Здоровая игра", "Принять")]
    [InlineData("de", "Gesund spielen", "Zustimmen")]
    public void The_start_screen_speaks_the_language_the_player_chose_on_an_earlier_run(string code, string healthTitle, string agree)
    {
        var store = new MemoryKeyValueStore();
        var earlier = TestGame.Started(store);
        earlier.Resolve<Tumblers.Setting.SettingManager>().LanguageCode = code;
        earlier.Host.RunFrames(2);
        // Removing the key turns the next launch into a first one again, while the chosen language
        // stays in the same store.
        store.DeleteKey(UserInfo.FirstPlayKey);

        var game = TestGame.Launched(store, sdk: _ => _sdk);
        game.Host.RunFrames(2);

        Assert.Equal(healthTitle, game.Engine.Ui.Find<Tumblers.Platform.Ui.Text>("HealthTitle")!.Value);
        // The agreement is still hidden behind the notice at this point; Find reaches hidden
        // widgets too, which IsShown and Click would refuse.
        Assert.Equal(agree, game.Engine.Ui.Find<Tumblers.Platform.Ui.Text>("BtnAgree/Face/Label")!.Value);
    }

    [Fact]
    public void The_start_screen_is_never_drawn_together_with_the_menu()
    {
        var game = TestGame.Launched(Returning(), sdk: _ => _sdk);
        var both = 0;
        var frames = 0;
        // The limit of 900 frames keeps a game that never reaches the menu from hanging the test.
        while (frames++ < 60 * 15 && !game.Engine.Ui.IsShown("BtnPlay"))
        {
            game.Host.Step();
            // Looked at after every step, so even a single frame with both the loading bar and the
            // loaded main scene is counted.
            if (game.Engine.Scenes.IsSceneLoaded(TumblersGame.MainScene) && game.Engine.Ui.IsShown("LoadingBar"))
            {
                both++;
            }
        }

        // Without this check a run that timed out before the menu would pass with a count of zero.
        Assert.True(game.Engine.Ui.IsShown("BtnPlay"));
        game.Host.RunFrames(3);
        Assert.Equal(0, both);
        Assert.False(game.Engine.Ui.IsShown(StartScreenBuilder.CanvasName));
    }

    /// <summary>
    /// Gives a store as a player leaves it who has already agreed, which takes the launch past the
    /// panels.
    /// </summary>
    private static MemoryKeyValueStore Returning()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(UserInfo.FirstPlayKey, 1);
        return store;
    }

    /// <summary>
    /// Steps one frame before searching, so the caller's clock has moved on by that frame. It fails
    /// unless exactly one start screen is loaded.
    /// </summary>
    private static UserInfo FindScreen(TestGame game)
    {
        game.Host.Step();
        var screens = new List<UserInfo>();
        game.Engine.Scenes.FindObjectsOfType(screens);
        return Assert.Single(screens);
    }

    /// <summary>
    /// Fails when the widget cannot be clicked, then runs two frames so that the effects can be
    /// checked at once. Tests that measure time have to count those frames in.
    /// </summary>
    private static void Click(TestGame game, string path)
    {
        Assert.True(game.Engine.Ui.Click(path), path + " is not shown");
        game.Host.RunFrames(2);
    }
}
