using Tumblers.Platform;
using Tumblers.Platform.Core;
using Tumblers.Platform.Loop;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Platform.Updates;

/// <summary>
/// The match's score board over the HUD: each team's goals on a plate in its colour (the numbers are the goal
/// volumes' labels) and, for a moment after a goal, a banner in the scorer's colour with confetti raining over
/// the screen, part of it in that colour too. Main thread only.
/// </summary>
public sealed class FootballScoreBoard : Component, IUpdatable
{
    /// <summary>Seconds the goal banner stays up.</summary>
    public const float BannerSeconds = 2f;

    /// <summary>Goals of the left team (scored in the right goal).</summary>
    public Text? LeftGoals;

    /// <summary>Goals of the right team (scored in the left goal).</summary>
    public Text? RightGoals;

    /// <summary>The banner shown after a goal.</summary>
    public GameObject? GoalBanner;

    /// <summary>The banner's backing, painted in the scorer's colour.</summary>
    public Image? GoalBannerFill;

    /// <summary>The confetti shown with the banner (its rain starts each time it is shown).</summary>
    public GameObject? GoalConfetti;

    /// <summary>The confetti pieces painted in the scorer's colour; the others keep their own.</summary>
    public List<Image> ScorerConfetti = [];

    [Inject] private UpdateDispatcher _updates = null!;
    [Inject] private GameClock _clock = null!;

    private double _bannerUntil;

    /// <summary>Goals celebrated since the board was made.</summary>
    public int Celebrations { get; private set; }

    /// <summary>Whether the goal banner is up.</summary>
    public bool IsCelebrating => GoalBanner is { ActiveSelf: true };

    /// <summary>Whether the goal confetti is falling.</summary>
    public bool IsConfettiFalling => GoalConfetti is { ActiveSelf: true };

    /// <summary>Puts the banner up in <paramref name="scorer"/>'s colour for <see cref="BannerSeconds"/>.</summary>
    public void Celebrate(Color scorer)
    {
        Celebrations++;
        if (GoalBannerFill is not null)
        {
            GoalBannerFill.Color = scorer;
        }

        foreach (var piece in ScorerConfetti)
        {
            piece.Color = scorer;
        }

        GoalBanner?.SetActive(true);
        // Shown afresh for a goal scored while it still falls from the last one, so its rain starts over.
        GoalConfetti?.SetActive(false);
        GoalConfetti?.SetActive(true);
        _bannerUntil = _clock.Time + BannerSeconds;
        if (!_updates.IsSubscribed(this))
        {
            _updates.Subscribe(this);
        }
    }

    public void OnUpdate(float deltaTime)
    {
        if (_clock.Time < _bannerUntil)
        {
            return;
        }

        GoalBanner?.SetActive(false);
        GoalConfetti?.SetActive(false);
        _updates.Unsubscribe(this);
    }

    protected override void Start()
    {
        GoalBanner?.SetActive(false);
        GoalConfetti?.SetActive(false);
    }

    protected override void OnDestroy() => _updates?.Unsubscribe(this);
}
