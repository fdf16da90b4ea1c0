/*
 * Plays a finished session back as one timed sequence. Open puts the widgets in their starting
 * state, sets the wallet to its balance before the awards and hands over to BuildPresentation,
 * which queues the steps and ends by waiting for the main scene before showing the way out. A
 * doubling event runs a second sequence that counts the earnings up and swaps the offer for the
 * menu button. Both sequences, the button's pulse and the waiting task live in fields, and
 * OnDisable ends them all, so nothing keeps animating a closed window.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Nox;
using Tumblers.Economy;
using Tumblers.Event;
using Tumblers.Level;
using Tumblers.Platform;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tasks;
using Tumblers.Platform.Tweens;
using Tumblers.Platform.Ui;
using Tumblers.Skins;
using Tumblers.Utils;

namespace Tumblers.UI;

/// <summary>
/// The session's result, shown in the loading scene while "Main" loads underneath: the levels played as a
/// row of icons on the backgrounds of the player's places, the soft money earned, the bonus skin's
/// progress (or the extra money instead), the wallet going from its balance before the awards to the
/// current one, the offer to multiply the earnings through a rewarded advert, and the way back to the
/// menu. Each step comes <see cref="_timeUpdateText"/> seconds after the one before; pressing the
/// main-menu button completes every remaining step at once.
/// </summary>
public sealed class ResultWindow : Component
{
    public const string SOFT_REWARD_AD = "Result.Get";
    public const string NO_THANKS = "Result.NoThanks";
    public const string MAIN_MENU = "Result.Exit";
    public const string WinTitle = "Result.Win";
    public const string LoseTitle = "Result.Lose";

    /// <summary>Where a lost session ended: the round ({0}) and the place there ({1}).</summary>
    public const string LostPlaceLine = "Result.LostPlace";

    /// <summary>The rounds a won session took ({0}).</summary>
    public const string WonLine = "Result.WonRounds";

    /// <summary>What the medals on the summary mean.</summary>
    public const string MedalsLine = "Result.Medals";

    [Inject] private EconomyManager _economyManager = null!;
    [Inject] private LevelManager _levelManager = null!;
    [Inject] private Tumblers.Game.GameManager _gameManager = null!;
    [Inject] private EventManager _eventManager = null!;
    [Inject] private SkinsManager _skinsManager = null!;
    [Inject] private TweenRunner _tweens = null!;
    [Inject] private FrameTaskRunner _tasks = null!;
    /// <summary>
    /// Optional: without it, leaving the window simply skips the advert call.
    /// </summary>
    [Inject(Optional = true)] private TXSDKManager? _sdkBridge = null;

    /// <summary>
    /// The widgets are nullable, and each use checks for a missing one, so a layout may leave some
    /// out.
    /// </summary>
    public Button? MainMenuButton;
    public Text? MainMenuButtonText;
    public Button? AdButton;
    public GameObject? AdIcon;
    public Text? SoftRewardAdText;
    public Text? SoftText;
    public RewardPanel? SoftReward;
    public List<SummaryElement> SummaryElements = [];
    public ResultRenderChar? RenderChar;
    public GameObject? CoinSkinObj;
    public Text? CointSkinText;
    public GameObject? Back;
    public GameObject? CharObj;
    public GameObject? NotAvaliblePanel;

    /// <summary>Says whether the session was won or lost.</summary>
    public Text? TitleText;
    public Text? TitleShadowText;

    /// <summary>The line under the title: the round and place a lost session ended in, or the rounds a won one took.</summary>
    public Text? PlaceText;

    /// <summary>The line under the summary that says what the medals mean.</summary>
    public Text? MedalsText;

    private Sequence? _seq;
    private Sequence? _seqRewardAd;
    private Tween? _adPulse;
    private FrameTask? _waitMain;
    /// <summary>
    /// One stored delegate, because unsubscribing has to pass the same object that was subscribed.
    /// </summary>
    private readonly Action<DoublingRewardEvent> _onUpdateSoft;

#pragma warning disable IDE1006 // the presentation's step keeps the name the scene data uses
    /// <summary>
    /// Seconds between steps; the opening pause lasts two of them, 1.5 seconds at this default.
    /// </summary>
    public float _timeUpdateText = 0.75f;
#pragma warning restore IDE1006

    public ResultWindow() => _onUpdateSoft = OnUpdateSoft;

    /// <summary>True while the main presentation is still playing.</summary>
    public bool IsPresenting => _seq is { IsActive: true, IsComplete: false };

    /// <summary>Shows the window and plays the session back.</summary>
    public void Open()
    {
        _eventManager.Send(new Game_PlayMusic("menu"));
        Back?.SetActive(true);
        CharObj?.SetActive(false);
        // Activating the object runs OnEnable, which hides RenderChar, so the bonus skin may only
        // be shown after this line.
        GameObject.SetActive(true);

        // Clears what an earlier showing left behind; the sequence turns the elements on again one
        // at a time.
        foreach (var element in SummaryElements)
        {
            element.SetActive(false);
        }

        SoftReward?.SetActive(false);
        MainMenuButton?.GameObject.SetActive(false);
        AdButton?.GameObject.SetActive(false);
        NotAvaliblePanel?.SetActive(false);
        SetMainMenuText(NO_THANKS);
        var title = LocalizationWrapper.GetLoc(_levelManager.IsSessionLose ? LoseTitle : WinTitle);
        if (TitleText is not null)
        {
            TitleText.Value = title;
        }

        if (TitleShadowText is not null)
        {
            TitleShadowText.Value = title;
        }

        if (PlaceText is not null)
        {
            PlaceText.Value = PlaceLine();
        }

        if (MedalsText is not null)
        {
            MedalsText.Value = LocalizationWrapper.GetLoc(MedalsLine);
        }

        var rewards = _levelManager.GetFinalRewards();
        var totalSoft = TotalSoftOf(rewards);
        // The awards are already in the wallet, so they are taken off to get the opening figure.
        // With 500 in the wallet, 120 earned and 30 extra, it starts at 350 and a later step
        // writes 500.
        SetSoftText(_economyManager.SoftMoney - totalSoft - _levelManager.CountAddicationSoft);

        RenderChar?.SetActive(false);
        CoinSkinObj?.SetActive(false);
        var bonus = _skinsManager.BonusSkin;
        if (bonus is not null && RenderChar is not null)
        {
            RenderChar.SetActive(true);
            // Must come before BuildPresentation: SettingAnim reads the current reveal when it is
            // queued, not when it plays, and takes it as the start of its per-cent counter. A skin
            // at 0.25 therefore counts from 25%.
            RenderChar.Setting(bonus.SkinId, bonus.BeginProgress);
        }

        BuildPresentation(rewards, totalSoft, bonus);
    }

    /// <summary>Hides the window with its background and character.</summary>
    public void Close()
    {
        // Deactivating the window also runs OnDisable, which ends its sequences, pulse and waiting
        // task.
        GameObject.SetActive(false);
        Back?.SetActive(false);
        CharObj?.SetActive(false);
    }

    /// <summary>The advert offer: asks for the doubling advert.</summary>
    public void OnAdButton()
    {
        _eventManager.Send(new Game_PlaySound("tap"));
        _levelManager.TryMagnifierReward();
    }

    /// <summary>Back to the menu: every remaining step happens at once, then the window closes.</summary>
    public void OnMainMenu()
    {
        _sdkBridge?.ShowFullReward("1");

        // The click must outlive the loading scene it is pressed in.
        _eventManager.Send(new Game_PlaySound("tap") { DontDestroyOnLoad = true });
        // The field is emptied first, so the OnDisable that follows at the end of this method does
        // not complete the same sequence a second time. Completing with callbacks also runs the
        // last steps, which start the advert pulse and the wait for the main scene; that same
        // OnDisable stops both.
        var seq = _seq;
        _seq = null;
        SequenceHelper.ResetSequence(seq, complete: true, withCallbacks: true);
        _gameManager.OnCloseResult();
        GameObject.SetActive(false);
    }

    protected override void Awake()
    {
        if (MainMenuButton is not null)
        {
            // Earlier listeners are dropped, so a press runs this window's handler alone.
            MainMenuButton.OnClick.RemoveAllListeners();
            MainMenuButton.OnClick.AddListener(OnMainMenu);
        }

        if (AdButton is not null)
        {
            AdButton.OnClick.RemoveAllListeners();
            AdButton.OnClick.AddListener(OnAdButton);
        }
    }

    protected override void OnEnable()
    {
        _eventManager.Subscribe(_onUpdateSoft);
        RenderChar?.SetActive(false);
        NotAvaliblePanel?.SetActive(false);
    }

    protected override void OnDisable()
    {
        SequenceHelper.ResetSequence(_seq, complete: true);
        SequenceHelper.ResetSequence(_seqRewardAd, complete: true);
        _seq = null;
        _seqRewardAd = null;
        _eventManager.Unsubscribe(_onUpdateSoft);
        // The pulse loops without end and would never stop by itself.
        _adPulse?.Kill();
        _adPulse = null;
        _waitMain?.Stop();
        _waitMain = null;
    }

    /// <summary>
    /// Queues the whole playback. At the default step, a won session with two rewards, soft money
    /// and no bonus skin shows its icons at 1.5 and 2.25 seconds, the earnings at 3, the new
    /// balance and the offer at 3.75, and starts waiting for the main scene at 6.75.
    /// </summary>
    private void BuildPresentation(List<SeveralRewards> rewards, int totalSoft, BonusSkinInfo? bonus)
    {
        var step = _timeUpdateText;
        _seq = SequenceHelper.ReplaceSequence(_seq, this);
        _seq.AppendInterval(2f * step);

        var images = _levelManager.GetImagesLevel();
        for (var i = 0; i < rewards.Count; i++)
        {
            // A copy for the callback: the loop variable is shared by all the closures, and by the
            // time they run it would equal rewards.Count.
            var slot = i;
            _seq.AppendCallback(() =>
            {
                // With fewer pictures than rewards the slot stays empty, yet its interval still
                // passes.
                if (slot < images.Count)
                {
                    ShowSlot(slot, images[slot]);
                }
            });
            _seq.AppendInterval(step);
        }

        if (_levelManager.GetLevelFallLevel() is { } lost)
        {
            // The lost level comes right after the rewarded ones: with two rewards it takes slot
            // 2.
            var slot = rewards.Count;
            _seq.AppendCallback(() => ShowSlot(slot, lost));
            _seq.AppendInterval(step);
        }

        if (totalSoft > 0)
        {
            _seq.AppendCallback(() =>
            {
                SoftReward?.UpdateCount(totalSoft.ToString(CultureInfo.InvariantCulture));
                SoftReward?.SetActive(true);
            });
            _seq.AppendInterval(step);
        }

        if (bonus is not null && RenderChar is not null)
        {
            var render = RenderChar;
            _seq.AppendCallback(() => render.Setting(bonus.SkinId, bonus.BeginProgress));
            _seq.AppendCallback(() => render.SetActive(true));
            _seq.AppendInterval(0.5f);
            // Adds two more seconds, during which the picture and its per-cent counter move
            // together to the current progress.
            render.SettingAnim(_seq, bonus.CurProgress, 2f);
        }
        else
        {
            // This branch acts while the sequence is being built, so the extra money is visible
            // from the opening, not as a timed step.
            RenderChar?.SetActive(false);
            var extra = _levelManager.CountAddicationSoft;
            CoinSkinObj?.SetActive(extra != 0);
            if (CointSkinText is not null)
            {
                CointSkinText.Value = "+" + extra.ToString(CultureInfo.InvariantCulture);
            }
        }

        // The balance is read when the step runs, so it includes money added since the window
        // opened.
        _seq.AppendCallback(() => SetSoftText(_economyManager.SoftMoney));

        if (rewards.Count > 0)
        {
            _seq.AppendCallback(OfferDoubling);
            // Gives the player three seconds with the offer before the way out can appear. Without
            // rewards there is neither offer nor pause, and the button gets its plain caption at
            // once.
            _seq.AppendInterval(3f);
        }
        else
        {
            SetMainMenuText(MAIN_MENU);
        }

        _seq.AppendCallback(WaitForMain);
    }

    private void ShowSlot(int slot, LevelManager.ImagesLevel images)
    {
        // Levels beyond the last summary element are left out of the row.
        if (slot >= SummaryElements.Count)
        {
            return;
        }

        SummaryElements[slot].SetPictures(images.Icon, images.Back, images.Place);
        SummaryElements[slot].SetActive(true);
    }

    /// <summary>
    /// A lost session names its last round and the place the player was recorded at there; a won one the
    /// rounds it took; a level left early says nothing.
    /// </summary>
    private string PlaceLine()
    {
        if (_levelManager.IsSessionLose)
        {
            // No line is written for a level left early, a missing lost level or a negative place.
            // Places count from zero, so a recorded 0 is shown as 1.
            if (_levelManager.IsLeaveLevel || _levelManager.GetLevelFallLevel() is not { Place: >= 0 } lost)
            {
                return string.Empty;
            }

            return string.Format(CultureInfo.InvariantCulture, LocalizationWrapper.GetLoc(LostPlaceLine), _levelManager.LevelNumber, lost.Place + 1);
        }

        return LocalizationWrapper.GetLoc(WonLine, _levelManager.WinLevels.Count);
    }

    private void OfferDoubling()
    {
        if (SoftRewardAdText is not null)
        {
            SoftRewardAdText.Value = string.Format(CultureInfo.InvariantCulture, LocalizationWrapper.GetLoc(SOFT_REWARD_AD), _levelManager.ModifierReward);
        }

        AdIcon?.SetActive(true);
        if (AdButton is null)
        {
            return;
        }

        AdButton.GameObject.SetActive(true);
        var transform = AdButton.Transform;
        // Starts the pulse from normal size, whatever scale an earlier one stopped at; it then
        // swings between 1 and 1.2 until StopAdPulse or OnDisable ends it.
        transform.LocalScale = Vector3.One;
        _adPulse?.Kill();
        _adPulse = _tweens.To(() => transform.LocalScale, s => transform.LocalScale = s, new Vector3(1.2f, 1.2f, 1f), 0.75f)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private void WaitForMain()
    {
        // Stops a wait already under way, so that only one runs at a time.
        _waitMain?.Stop();
        _waitMain = _tasks.Start(ShowMainMenuOnceMainLoads(), owner: this);
    }

    private IEnumerator ShowMainMenuOnceMainLoads()
    {
        // Tested before the first yield, so a main scene that is already loaded costs no extra
        // frame; otherwise it is checked again each time the task resumes.
        while (!_gameManager.IsMainLoad)
        {
            yield return null;
        }

        MainMenuButton?.GameObject.SetActive(true);
    }

    private void OnUpdateSoft(DoublingRewardEvent e)
    {
        // Uses its own sequence, so the main presentation is neither replaced nor cut short by the
        // reward.
        _seqRewardAd = SequenceHelper.ReplaceSequence(_seqRewardAd, this);
        _seqRewardAd.AppendInterval(0.5f);
        StopAdPulse();
        AdButton?.GameObject.SetActive(false);
        SetMainMenuText(MAIN_MENU);

        var total = TotalSoftOf(_levelManager.GetFinalRewards());
        if (total > 0 && SoftReward?.CountText is { } count)
        {
            // A float for the tween, cut to a whole number when written. With 120 earned and 120
            // additional, the counter runs from 120 to 240 in half a second.
            var shown = (float)total;
            var countTransform = count.Transform;
            _seqRewardAd.Append(_tweens.To(() => shown, v =>
            {
                shown = v;
                SoftReward.UpdateCount(((int)v).ToString(CultureInfo.InvariantCulture));
            }, total + e.SoftAdditional, 0.5f));
            // Joined, so the number grows while it counts. The wallet is written next, then the
            // number turns to the earned colour and settles at 1.4 times its size.
            _seqRewardAd.Join(_tweens.To(() => countTransform.LocalScale, s => countTransform.LocalScale = s, new Vector3(2f, 2f, 1f), 0.5f));
            _seqRewardAd.AppendCallback(() => SetSoftText(_economyManager.SoftMoney));
            _seqRewardAd.Append(_tweens.To(() => count.Color, c => count.Color = c, UiColors.Earned, 0.3f));
            _seqRewardAd.Append(_tweens.To(() => countTransform.LocalScale, s => countTransform.LocalScale = s, new Vector3(1.4f, 1.4f, 1f), 0.5f));
        }

        // Queued outside the condition, so the button comes even when there is nothing to count:
        // after 0.5 seconds then, after 2.3 with the full animation.
        _seqRewardAd.AppendCallback(() => MainMenuButton?.GameObject.SetActive(true));
    }

    private void StopAdPulse()
    {
        // Killing the tween leaves the button at whatever size it had reached, hence the reset
        // below.
        _adPulse?.Kill();
        _adPulse = null;
        if (AdButton is not null)
        {
            AdButton.Transform.LocalScale = Vector3.One;
        }
    }

    private void SetMainMenuText(string term)
    {
        if (MainMenuButtonText is not null)
        {
            MainMenuButtonText.Value = LocalizationWrapper.GetLoc(term);
        }
    }

    private void SetSoftText(int value)
    {
        if (SoftText is not null)
        {
            SoftText.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Adds up the soft money over all entries; other reward types are passed over, and an empty
    /// list gives 0.
    /// </summary>
    private static int TotalSoftOf(List<SeveralRewards> rewards)
    {
        var total = 0;
        foreach (var entry in rewards)
        {
            foreach (var reward in entry.Rewards)
            {
                if (reward.Type == TypeReward.SoftMoney)
                {
                    total += reward.Count;
                }
            }
        }

        return total;
    }

    /// <summary>The colours the window animates to.</summary>
    private static class UiColors
    {
        public static readonly Color Earned = Color.FromRgba(76, 217, 100);
    }
}
