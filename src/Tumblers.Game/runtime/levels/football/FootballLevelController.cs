using System.Collections;
using System.Globalization;
using System.Numerics;
using Tumblers.Character;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Loop;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tasks;
using Tumblers.Utils;

namespace Tumblers.Level;

/// <summary>
/// The rules of a football match: the characters split into two teams (the second one larger by one when the
/// count is odd) on their halves, a clock counting <see cref="gameTime"/> seconds down, and at its end the team
/// that conceded fewer goals goes on as a whole; a draw goes on until the next goal decides. Team colours come
/// off when the level completes or is skipped.
/// </summary>
public sealed class FootballLevelController : BaseLevelController
{
    /// <summary>Characters are placed this far above their start points, so they land.</summary>
    public const float StartLift = 0.25f;

    /// <summary>The line logged when a draw at time out goes to sudden death; {0} and {1} are the left and right teams' goals.</summary>
    public const string SuddenDeathMessage = "Football match goes to sudden death at {0}:{1}";

    /// <summary>The line logged when a match is decided; {0} and {1} are the left and right teams' goals.</summary>
    public const string MatchOverMessage = "Football match over at {0}:{1}";

    /// <summary>Start points of the first (left) team.</summary>
    public List<Transform> StartPositionsLeft = [];

    /// <summary>Start points of the second (right) team.</summary>
    public List<Transform> StartPositionsRight = [];

    /// <summary>The two teams: entry 0 the left one, entry 1 the right one.</summary>
    public List<BotFootBallTeamGoals> goals = [];

    /// <summary>The match length in seconds.</summary>
    public int gameTime = 120;

    /// <summary>The score board over the HUD; optional.</summary>
    public FootballScoreBoard? scoreBoard;

    [Inject] private FrameTaskRunner _tasks = null!;
    [Inject] private GameClock _clock = null!;

    private readonly Action _finishGameTime;
    private readonly Action _resetColorTeams;
    private readonly Action _onLeftConceded;
    private readonly Action _onRightConceded;
    private readonly WaitInstruction _untilNextSecond;
    private string _templateСondition = string.Empty;
    private string[] _clockCaptions = [];
    private FrameTask? _clockTask;
    private double _nextSecondAt;
    private int _remaining;
    private bool _subscribed;
    private bool _suddenDeath;

    public FootballLevelController()
    {
        _finishGameTime = FinishGameTime;
        _resetColorTeams = ResetColorTeams;
        _onLeftConceded = () => OnConceded(0);
        _onRightConceded = () => OnConceded(1);
        _untilNextSecond = Wait.Until(() => _clock.Time >= _nextSecondAt);
    }

    /// <summary>What the condition caption shows: the clock, or the sudden-death text.</summary>
    public string Condition { get; private set; } = string.Empty;

    /// <summary>Seconds left on the match clock.</summary>
    public int RemainingSeconds => _remaining;

    /// <summary>The match went to sudden death: the next goal decides.</summary>
    public bool IsSuddenDeath => _suddenDeath;

    /// <summary>Whether the match clock is counting.</summary>
    public bool IsClockRunning => _clockTask is { IsDone: false };

    /// <summary>The qualifiers: the members of the winning team.</summary>
    public IReadOnlyList<ICharacter> FinishCharacters => _finishCharacters;

    public bool IsPlayerWin => _isPlayerWin;

    /// <summary>A whole number of seconds as the clock shows it: "mm:ss".</summary>
    public static string ClockCaption(int seconds) =>
        TimeSpan.FromSeconds(Math.Max(0, seconds)).ToString(@"mm\:ss", CultureInfo.InvariantCulture);

    protected override void Start()
    {
        base.Start();
        _eventManager.Subscribe<CompleteLevelEvent>(_resetColorTeams);
        _eventManager.Subscribe<SkipLevelEvent>(_resetColorTeams);
        _subscribed = true;
        if (goals.Count == 2)
        {
            goals[0].OnGoal += _onLeftConceded;
            goals[1].OnGoal += _onRightConceded;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _clockTask?.Stop();
        if (_subscribed)
        {
            _eventManager.Unsubscribe<CompleteLevelEvent>(_resetColorTeams);
            _eventManager.Unsubscribe<SkipLevelEvent>(_resetColorTeams);
        }

        if (goals.Count == 2)
        {
            goals[0].OnGoal -= _onLeftConceded;
            goals[1].OnGoal -= _onRightConceded;
        }
    }

    public override void Init()
    {
        RefreshCaptions();
        TakeCharacters(StartPositionsLeft.Count + StartPositionsRight.Count);
        var direction = StartDirection();
        var count = LevelCharacters.Count;
        for (var i = 0; i < count; i++)
        {
            var character = LevelCharacters[i].Char;
            character.SetActive(true);
            if (i < count / 2)
            {
                Place(character, StartPositionsLeft[i], direction);
                goals[0].AddTeamMember(character);
            }
            else
            {
                Place(character, StartPositionsRight[i - goals[0].Team.Count], -direction);
                goals[1].AddTeamMember(character);
            }
        }

        LevelCharacters.Clear();
        Placed();
    }

    public override void StartGame()
    {
        base.StartGame();
        LevelStarted();
    }

    public override void Restart()
    {
        _clockTask?.Stop();
        _clockTask = null;
        foreach (var team in goals)
        {
            team.OnGoal -= _finishGameTime;
            team.Stop();
        }

        RefreshCaptions();
        var direction = StartDirection();
        for (var side = 0; side < goals.Count; side++)
        {
            var starts = side == 0 ? StartPositionsLeft : StartPositionsRight;
            var team = goals[side].Team;
            for (var i = 0; i < team.Count && i < starts.Count; i++)
            {
                Place(team[i], starts[i], side == 0 ? direction : -direction);
            }

            goals[side].ResetGoal();
        }

        Placed();
    }

    private void Placed()
    {
        _finishCharacters = [];
        _isPlayerWin = false;
        _suddenDeath = false;
        _remaining = gameTime;
        ShowClock(gameTime);
        _gameManager.IsLevelLoadComplete = true;
    }

    private void LevelStarted()
    {
        _clockTask?.Stop();
        _clockTask = _tasks.Start(Timer(gameTime), this);
        foreach (var team in goals)
        {
            team.Play();
        }

        // A player's character steered by a guide (the autoplay's) heads for the ball like its team's bots.
        if (_player?.gameObject.GetComponent<Character.Bots.BotController>() is { } guided && goals.Count > 0 && goals[0].ball is { } ball)
        {
            guided.Destination = ball.Transform.Position;
        }
    }

    private IEnumerator Timer(int seconds)
    {
        _remaining = seconds;
        while (true)
        {
            if (_remaining <= 0)
            {
                FinishGameTime();
                yield break;
            }

            _remaining--;
            _nextSecondAt = _clock.Time + 1.0;
            yield return _untilNextSecond;
            ShowClock(_remaining);
        }
    }

    private void FinishGameTime()
    {
        if (_isGameFinish || goals.Count < 2)
        {
            return;
        }

        ShowClock(0);
        if (goals[0].GoalsToMeCount == goals[1].GoalsToMeCount)
        {
            _suddenDeath = true;
            Log.Info(string.Format(CultureInfo.InvariantCulture, SuddenDeathMessage, goals[1].GoalsToMeCount, goals[0].GoalsToMeCount));
            Condition = LocalizationWrapper.GetLoc(_templateСondition);
            LevelUI?.UpdateСondition(Condition);
            foreach (var team in goals)
            {
                team.OnGoal -= _finishGameTime;
                team.OnGoal += _finishGameTime;
            }

            return;
        }

        var winner = goals[0].GoalsToMeCount < goals[1].GoalsToMeCount ? goals[0] : goals[1];
        foreach (var member in winner.Team)
        {
            _finishCharacters.Add(member);
            if (ReferenceEquals(member, _player))
            {
                _isPlayerWin = true;
            }
        }

        foreach (var team in goals)
        {
            team.OnGoal -= _finishGameTime;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, MatchOverMessage, goals[1].GoalsToMeCount, goals[0].GoalsToMeCount));
        FinishGame();
        foreach (var team in goals)
        {
            team.Stop();
        }
    }

    private void ResetColorTeams()
    {
        foreach (var team in goals)
        {
            team.ResetColorForTeam();
        }
    }

    /// <summary>Team <paramref name="side"/> conceded: the other side scored, and the board celebrates it.</summary>
    private void OnConceded(int side) => scoreBoard?.Celebrate(goals[1 - side].teamColor);

    private void RefreshCaptions()
    {
        var common = Round?.Info;
        _templateСondition = common?.TemplateCondition ?? string.Empty;
        LevelUI?.SettingLocation(common?.DescShortRulse ?? string.Empty);
        if (_clockCaptions.Length != gameTime + 1)
        {
            // Made once per level, so the clock allocates nothing while it counts.
            _clockCaptions = new string[Math.Max(0, gameTime) + 1];
            for (var s = 0; s < _clockCaptions.Length; s++)
            {
                _clockCaptions[s] = ClockCaption(s);
            }
        }
    }

    private void ShowClock(int seconds)
    {
        var caption = seconds >= 0 && seconds < _clockCaptions.Length ? _clockCaptions[seconds] : ClockCaption(seconds);
        Condition = caption;
        LevelUI?.UpdateСondition(caption);
    }

    private Vector3 StartDirection() => Round?.Info?.CharactersSettings.StartDirection ?? Vector3.UnitX;

    private static void Place(ICharacter character, Transform start, Vector3 facing)
    {
        character.SetPosition(start.Position + new Vector3(0f, StartLift, 0f));
        character.SetDirection(facing);
    }
}
