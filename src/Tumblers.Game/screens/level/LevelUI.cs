using System.Numerics;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tweens;
using Tumblers.Platform.Ui;
using Tumblers.Utils;

namespace Tumblers.UI;

/// <summary>
/// The in-level HUD: the mode and condition captions, the start countdown ending in the localised start
/// word, the finish message and the host of the restart offer. It hides itself once the level completes.
/// </summary>
public sealed class LevelUI : Component, Tumblers.Level.ILevelHud
{
    public LocalizedText? ModeNameText;
    public Text? LostPlayerText;
    public Text? MsgText;

    /// <summary>Countdown texts shown, as they are, before the start word.</summary>
    public List<string> MsgStrings = [];

    /// <summary>The localisation term of the start word.</summary>
    public string StartString = "GO";

    /// <summary>Seconds each countdown text travels.</summary>
    public float TimeMsg = 1f;

    public RectTransform? StartPos;
    public RectTransform? EndPos;
    public GameObject? FinishPanel;
    public LocalizedText? FinishText;

    /// <summary>Seconds before the finish message shows.</summary>
    public float TimeDelay = 1f;

    /// <summary>Seconds the finish message grows.</summary>
    public float TimeFinish = 1f;

    public RestartLevelPanel? RestartLevelPanel;

    /// <summary>The confetti that rains over the level once the player went through; hidden until then.</summary>
    public GameObject? Confetti;

    /// <summary>The sparks that burst from the finish message as the confetti starts.</summary>
    public Burst? CelebrationBurst;

    [Inject] private EventManager _eventManager = null!;
    [Inject] private TweenRunner _tweens = null!;

    private readonly Action _onComplete;
    private readonly Action _onRestart;
    private Sequence? _seqStart;
    private Sequence? _seqFinish;

    public LevelUI()
    {
        _onComplete = OnCompleteLevel;
        _onRestart = ResetPanels;
    }

    /// <summary>The countdown is running.</summary>
    public bool IsCountingDown => _seqStart is { IsActive: true, IsComplete: false };

    /// <summary>Runs the start countdown and calls <paramref name="callback"/> at its end.</summary>
    public void ShowStartMsg(Action callback)
    {
        _eventManager.Send(new Game_StopMusic());
        _eventManager.Send(new Game_PlaySound("start_game"));
        _seqStart = SequenceHelper.ReplaceSequence(_seqStart, this, complete: true);
        _seqStart.AppendInterval(0.5f);
        if (MsgText is not null && StartPos is not null && EndPos is not null)
        {
            var message = MsgText;
            var rect = message.GameObject.GetComponent<RectTransform>()!;
            var from = StartPos.AnchoredPosition;
            var to = EndPos.AnchoredPosition;
            foreach (var text in MsgStrings)
            {
                var shown = text;
                _seqStart.AppendCallback(() =>
                {
                    message.Value = shown;
                    rect.AnchoredPosition = from;
                    rect.Transform.LocalScale = Vector3.One;
                    message.GameObject.SetActive(true);
                });
                _seqStart.Append(_tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, TimeMsg).SetEase(Ease.OutQuad));
                _seqStart.AppendCallback(() => message.GameObject.SetActive(false));
            }

            _seqStart.AppendCallback(() =>
            {
                message.Value = LocalizationWrapper.GetLoc(StartString);
                rect.AnchoredPosition = to;
                rect.Transform.LocalScale = Vector3.Zero;
                message.GameObject.SetActive(true);
            });
            _seqStart.Append(_tweens.Scale(rect.Transform, new Vector3(2f, 2f, 1f), TimeMsg * 0.5f).SetEase(Ease.OutBack));
            _seqStart.AppendCallback(() => message.GameObject.SetActive(false));
        }
        else
        {
            _seqStart.AppendInterval(MsgStrings.Count * TimeMsg + TimeMsg * 0.5f);
        }

        _seqStart.AppendCallback(() =>
        {
            _eventManager.Send(new Game_PlayMusic("gameplay"));
            callback();
        });
    }

    /// <summary>Sets the mode caption's term.</summary>
    public void SettingLocation(string nameLocation)
    {
        if (ModeNameText is not null)
        {
            ModeNameText.Term = nameLocation;
        }
    }

    /// <summary>Sets the condition caption's text.</summary>
    public void UpdateСondition(string str)
    {
        if (LostPlayerText is not null)
        {
            LostPlayerText.Value = str;
        }
    }

    /// <summary>After <see cref="TimeDelay"/> seconds shows the finish message of term <paramref name="msg"/>, growing with a bounce.</summary>
    public void FinishMsg(string msg)
    {
        SequenceHelper.ResetSequence(_seqStart, complete: true);
        _seqStart = null;
        _seqFinish = SequenceHelper.ReplaceSequence(_seqFinish, this);
        _seqFinish.AppendInterval(TimeDelay);
        _seqFinish.AppendCallback(() =>
        {
            MsgText?.GameObject.SetActive(false);
            FinishPanel?.SetActive(true);
            if (FinishText is not null)
            {
                FinishText.Term = msg;
                FinishText.Transform.LocalScale = Vector3.Zero;
            }
        });
        if (FinishText is not null)
        {
            _seqFinish.Append(_tweens.Scale(FinishText.Transform, new Vector3(1.5f, 1.5f, 1f), TimeFinish).SetEase(Ease.OutBack));
        }
    }

    /// <summary>True while the confetti of a qualification falls.</summary>
    public bool IsCelebrating => Confetti is { ActiveSelf: true };

    /// <summary>The player went through: confetti rains until the HUD hides with the level's end, and sparks burst once.</summary>
    public void Celebrate()
    {
        Confetti?.SetActive(true);
        CelebrationBurst?.Play();
    }

    /// <summary>Opens the restart offer; <paramref name="fihishCallback"/> runs when the player declines it.</summary>
    public void ShowResurrection(Action fihishCallback)
    {
        if (RestartLevelPanel is null)
        {
            fihishCallback();
            return;
        }

        RestartLevelPanel.Open(fihishCallback);
    }

    protected override void Start() => ResetPanels();

    protected override void OnEnable()
    {
        _eventManager.Subscribe<CompleteLevelEvent>(_onComplete);
        _eventManager.Subscribe<RestartLevelEvent>(_onRestart);
    }

    protected override void OnDisable()
    {
        _eventManager.Unsubscribe<CompleteLevelEvent>(_onComplete);
        _eventManager.Unsubscribe<RestartLevelEvent>(_onRestart);
        SequenceHelper.ResetSequence(_seqStart, complete: true);
        SequenceHelper.ResetSequence(_seqFinish, complete: true);
        _seqStart = null;
        _seqFinish = null;
    }

    private void ResetPanels()
    {
        MsgText?.GameObject.SetActive(false);
        FinishPanel?.SetActive(false);
        Confetti?.SetActive(false);
        RestartLevelPanel?.GameObject.SetActive(false);
    }

    private void OnCompleteLevel() => GameObject.SetActive(false);
}
