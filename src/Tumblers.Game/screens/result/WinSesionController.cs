using System.Numerics;
using Tumblers.Event;
using Tumblers.Level;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tweens;
using Tumblers.Platform.Ui;
using Tumblers.Utils;

namespace Tumblers.WinSesion;

/// <summary>
/// The session-win screen of the level-finish scene: when the last level of a session is won it pops its
/// panel, bursts the confetti, lets the player's own character (in the equipped skin) hop and cheer while the
/// backdrop swings up and down, and 2.55 s after opening hands over to the game flow. Any other level's end
/// is left to the dropout show.
/// </summary>
public sealed class WinSesionController : Component
{
    /// <summary>Seconds from opening to handing the won session over to the flow.</summary>
    public const float HandOverSeconds = 2.55f;

    [Inject] private EventManager _eventManager = null!;
    [Inject] private Tumblers.Game.GameManager _gameManager = null!;
    [Inject] private LevelManager _levelManager = null!;
    [Inject] private TweenRunner _tweens = null!;

    public GameObject? WinObject;
    public GameObject? CharacterObject;
    public GameObject? CharacterRack;
    public GameObject? FinishPanel;
    public RectTransform? WinPanel;
    public GameObject? Particle;
    public RectTransform? BackTrans;
    public RectTransform? DownPosBack;
    public RectTransform? UpPosBack;

    /// <summary>The champion: the player's character, idle on opening, then playing its win.</summary>
    public Tumblers.Character.CharacterMenuController? CharacterMenuController;


    private Sequence? _seq;
    private readonly Action<CompleteLevelEvent> _onComplete;

    public WinSesionController() => _onComplete = OnCompleteLevel;

    /// <summary>True while the win screen shows.</summary>
    public bool IsOpen => WinObject is { ActiveSelf: true };

    public void Open()
    {
        if (BackTrans is not null && DownPosBack is not null)
        {
            BackTrans.AnchoredPosition = DownPosBack.AnchoredPosition;
        }

        FinishPanel?.SetActive(false);
        CharacterObject?.SetActive(true);
        WinObject?.SetActive(true);
        Particle?.SetActive(false);
        CharacterMenuController?.SetIdle();
        _seq = SequenceHelper.ReplaceSequence(_seq, this);
        if (WinPanel is { } panel)
        {
            var transform = panel.Transform;
            transform.LocalScale = Vector3.Zero;
            _seq.Append(_tweens.To(() => transform.LocalScale, s => transform.LocalScale = s, Vector3.One, 0.5f).SetEase(Ease.OutBack));
        }
        else
        {
            _seq.AppendInterval(0.5f);
        }

        _seq.AppendCallback(() => Particle?.SetActive(true));
        _seq.AppendInterval(0.25f);
        _seq.AppendCallback(PlayWinAnimation);
        _seq.Join(MoveBack(UpPosBack, 0.5f));
        _seq.AppendCallback(() => CharacterRack?.SetActive(false));
        _seq.Join(MoveBack(DownPosBack, 0.3f));
        _seq.AppendInterval(1f);
        _seq.AppendCallback(() =>
        {
            // A session the flow has already closed is not won twice.
            if (_levelManager.IsSessionStart)
            {
                _gameManager.WinLevel();
            }

            CharacterObject?.SetActive(true);
        });
        _seq.AppendInterval(0.15f);
        _seq.AppendCallback(() => WinObject?.SetActive(false));
    }

    protected override void Awake() => WinObject?.SetActive(false);

    protected override void OnEnable() => _eventManager.Subscribe(_onComplete);

    protected override void OnDisable()
    {
        _eventManager.Unsubscribe(_onComplete);
        SequenceHelper.ResetSequence(_seq, complete: true);
        _seq = null;
    }

    private void OnCompleteLevel(CompleteLevelEvent e)
    {
        if (!e.IsWin || !_levelManager.IsLastLevel)
        {
            return;
        }

        Open();
        _eventManager.Send(new Game_StopMusic());
        _eventManager.Send(new Game_PlaySound("win_salute"));
    }

    private Tween MoveBack(RectTransform? to, float duration)
    {
        if (BackTrans is not { } back || to is null)
        {
            return _tweens.Sequence().AppendInterval(duration);
        }

        return _tweens.To(() => back.AnchoredPosition, p => back.AnchoredPosition = p, to.AnchoredPosition, duration).SetEase(Ease.OutQuad);
    }

    // The champion hops where it stands and plays its win clip.
    private void PlayWinAnimation() => CharacterMenuController?.SetWin();
}
