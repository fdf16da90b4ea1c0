using System.Globalization;
using System.Numerics;
using Tumblers.Level;
using Tumblers.Platform;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tweens;
using Tumblers.Platform.Ui;
using Tumblers.Platform.Updates;
using Tumblers.Utils;

namespace Tumblers.UI;

/// <summary>
/// The level roulette of the loading scene: a strip of level pictures scrolls left like a slot machine
/// while a large front picture pops to a random level every <see cref="TimeUpdateImage"/> seconds. After
/// <see cref="TimeLand"/> seconds the front picture lands on the level about to be played and the caption
/// names it. Once the flow reports the level loaded, the window fades to white and hides itself.
/// The strip moves <see cref="Speed"/> layout units per frame, so its speed follows the frame rate.
/// </summary>
public sealed class RouletteWindow : Component, IUpdatable
{
    public const string MusicName = "before_fight";
    public const string TitleTerm = "Roulette.Title";
    public const string ChoosingTerm = "Roulette.Choosing";
    public const string RoundTerm = "Roulette.Round";

    [Inject] private LevelConfig _levelConfig = null!;
    [Inject] private Tumblers.Game.GameManager _gameManager = null!;
    [Inject] private LevelManager _levelManager = null!;
    [Inject] private EventManager _eventManager = null!;
    [Inject] private UpdateDispatcher _updates = null!;
    [Inject] private TweenRunner _tweens = null!;

    public List<RouletteElement> MoveImeges = [];
    public RouletteElement? Icon;
    public Image? EndImage;

    /// <summary>Names the landed level, or says the roulette is still choosing.</summary>
    public Text? Caption;

    /// <summary>Says which round of the series comes next.</summary>
    public Text? RoundText;

    public float Indent = 50f;
    public float TimeScale = 0.75f;
    public float TimeEnd = 1f;
    public float TimeUpdateImage = 2f;
    public float Speed = 20f;

    /// <summary>Seconds of spinning before the front picture lands on the chosen level; within the flow's 7 s.</summary>
    public float TimeLand = 4.5f;

    public Vector2 StartPos;
    public Vector2 EndPos;

    private int _indexImage;
    private Sequence? _seqUpdateImage;
    private Sequence? _seqEnd;
    private Sequence? _seqLand;
    private Tween? _popIn;
    private bool _isOpen;
    private bool _isClosing;

    /// <summary>True once the front picture shows the level about to be played.</summary>
    public bool IsLanded { get; private set; }

    /// <summary>True between <see cref="Open"/> and the window hiding.</summary>
    public bool IsOpen => _isOpen;

    /// <summary>True from the first frame the level is reported loaded: the closing fade runs.</summary>
    public bool IsClosing => _isClosing;

    /// <summary>Starts the music, the spin and the strip; also runs when the window first starts.</summary>
    public void Open()
    {
        _eventManager.Send(new Game_PlayMusic(MusicName));
        EndImage?.GameObject.SetActive(false);
        GameObject.SetActive(true);
        _isOpen = true;
        _isClosing = false;
        IsLanded = false;
        RefreshCaptions();
        CreateAnim();
        Init();
    }

    /// <summary>Fades the screen to white over <see cref="TimeEnd"/> seconds, then stops and hides the window.</summary>
    public void Close()
    {
        _isClosing = true;
        if (EndImage is null)
        {
            Finish();
            return;
        }

        var fade = EndImage;
        fade.Color = new Color(1f, 1f, 1f, 0f);
        fade.GameObject.SetActive(true);
        _seqEnd = SequenceHelper.ReplaceSequence(_seqEnd, this);
        _seqEnd.Append(_tweens.To(() => fade.Color, c => fade.Color = c, Color.White, TimeEnd))
            .AppendCallback(Finish);
    }

    /// <summary>The next strip picture: the levels in catalogue order, round and round.</summary>
    public string? NextImage()
    {
        var levels = _levelConfig.CommonLevelInfos;
        var index = _indexImage++;
        return levels.Count == 0 ? null : levels[(index + 1) % levels.Count].Preview;
    }

    /// <summary>A level picture drawn at random.</summary>
    public string? RandomImage()
    {
        var levels = _levelConfig.CommonLevelInfos;
        return levels.Count == 0 ? null : levels[RandUtils.Range(0, levels.Count)].Preview;
    }

    public void OnUpdate(float deltaTime)
    {
        for (var i = 0; i < MoveImeges.Count; i++)
        {
            var rect = MoveImeges[i].Rect;
            var position = rect.AnchoredPosition;
            position.X -= Speed;
            if (position.X < EndPos.X)
            {
                MoveImeges[i].Picture = NextImage();
                position.X = position.X - EndPos.X + StartPos.X;
            }

            rect.AnchoredPosition = position;
        }

        // Closing once: starting the fade again every frame would hold it at its first frame.
        if (_gameManager.IsLevelLoad && !_isClosing)
        {
            Close();
        }
    }

    protected override void Start()
    {
        if (!_isOpen)
        {
            Open();
        }
    }

    protected override void OnDisable()
    {
        SequenceHelper.ResetSequence(_seqUpdateImage);
        SequenceHelper.ResetSequence(_seqEnd);
        SequenceHelper.ResetSequence(_seqLand);
        _popIn?.Kill();
        _seqUpdateImage = null;
        _seqEnd = null;
        _seqLand = null;
        _popIn = null;
        foreach (var element in MoveImeges)
        {
            element.SetActive(false);
        }

        Unregister();
        _isOpen = false;
    }

    private void CreateAnim()
    {
        if (Icon is { } icon)
        {
            icon.Picture = RandomImage();
            Pop(icon);
        }

        _seqUpdateImage = SequenceHelper.ReplaceSequence(_seqUpdateImage, this);
        _seqUpdateImage.AppendInterval(TimeUpdateImage).AppendCallback(ShowRandomFront).SetLoops(-1);
        SequenceHelper.ResetSequence(_seqLand);
        _seqLand = SequenceHelper.CreateSequence(this);
        _seqLand.AppendInterval(TimeLand).AppendCallback(Land);
    }

    private void Init()
    {
        for (var a = 0; a < MoveImeges.Count; a++)
        {
            var element = MoveImeges[a];
            element.SetActive(true);
            var width = element.Rect.SizeDelta.X;
            element.Rect.AnchoredPosition = StartPos - new Vector2((a * width) + ((a - 1) * Indent), 0f);
            element.Picture = NextImage();
        }

        if (!_updates.IsSubscribed(this))
        {
            _updates.Subscribe(this);
        }
    }

    private void ShowRandomFront()
    {
        if (Icon is { } icon && !IsLanded)
        {
            icon.Picture = RandomImage();
            Pop(icon);
        }
    }

    /// <summary>The front picture settles on the level the flow is loading, and the caption names it.</summary>
    private void Land()
    {
        if (_levelManager.CurrentRound?.Info is not { } level)
        {
            return;
        }

        IsLanded = true;
        SequenceHelper.ResetSequence(_seqUpdateImage);
        _seqUpdateImage = null;
        if (Icon is { } icon)
        {
            // The caption names the level from now on; the name across the picture as well would say it twice.
            icon.Show(level.Preview, named: Caption is null);
            Pop(icon);
        }

        if (Caption is not null)
        {
            Caption.Value = LocalizationWrapper.GetLoc(level.LevelName);
        }
    }

    private void Pop(RouletteElement element)
    {
        var transform = element.Transform;
        transform.LocalScale = Vector3.Zero;
        _popIn?.Kill();
        _popIn = _tweens.To(() => transform.LocalScale, s => transform.LocalScale = s, Vector3.One, TimeScale).SetEase(Ease.OutBack);
    }

    private void RefreshCaptions()
    {
        if (Caption is not null)
        {
            Caption.Value = LocalizationWrapper.GetLoc(ChoosingTerm);
        }

        if (RoundText is not null)
        {
            RoundText.Value = string.Format(CultureInfo.InvariantCulture, LocalizationWrapper.GetLoc(RoundTerm), (_levelManager.CurrentRound?.Index ?? 0) + 1);
        }
    }

    private void Finish()
    {
        Unregister();
        _isOpen = false;
        GameObject.SetActive(false);
    }

    private void Unregister()
    {
        if (_updates.IsSubscribed(this))
        {
            _updates.Unsubscribe(this);
        }
    }
}
