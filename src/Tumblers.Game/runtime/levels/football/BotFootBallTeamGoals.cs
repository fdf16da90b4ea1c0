using System.Numerics;
using Tumblers.Character;
using Tumblers.Character.Bots;
using Tumblers.Event;
using Tumblers.Level;
using Tumblers.Platform;
using Tumblers.Platform.Core;
using Tumblers.Platform.Loop;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Updates;

/// <summary>
/// A football team, placed at the goal it defends: its members in joining order, painted in
/// <see cref="teamColor"/>, the goals it conceded while a match ran, and the tactic of its bots. A bot that is
/// goal-side of its ball (by more than <see cref="ballOffset"/>) attacks: the few nearest the ball chase it,
/// meeting it from behind towards <see cref="opponentGoal"/> and diving at it when lined up close, and the rest
/// spread in lanes behind the ball; any other bot falls back to its lane before this goal, going round the ball.
/// Distances for who attacks are along the pitch (x). Main thread only.
/// </summary>
public sealed class BotFootBallTeamGoals : Component, IUpdatable
{
    /// <summary>The name of the sound of a goal conceded.</summary>
    public const string GoalSound = "goal_sound";

    /// <summary>Crowd importance of a bot attacking the ball: above the ball's, so it runs through it.</summary>
    public const int AttackPriority = 49;

    /// <summary>Crowd importance of a bot falling back: below the ball's, so it goes round it.</summary>
    public const int FallBackPriority = 51;

    /// <summary>A bot's goal is handed on again once the ball has moved 0.6 m from it (the square, in m²).</summary>
    private const float RetargetDistanceSquared = 0.36f;

    /// <summary>Lanes across the pitch the bots that do not chase a ball spread over, and fall back to.</summary>
    public const int SpreadLanes = 5;

    /// <summary>Metres goal-side of the ball the first line of supporters holds; the second line holds twice as far.</summary>
    private const float SupportDepth = 4f;

    private const int MaxChasersPerBall = 8;

    /// <summary>This goal's volume.</summary>
    public RespawnZone? goalTrigger;

    /// <summary>The ball chased by members with an even index among the bots.</summary>
    public GameObject? ball;

    /// <summary>The ball chased by members with an odd index (may be <see cref="ball"/>).</summary>
    public GameObject? ball2;

    /// <summary>Metres by which a bot must be goal-side of its ball to attack it.</summary>
    public float ballOffset = 1.5f;

    /// <summary>The colour painted on the members.</summary>
    public Color teamColor = Color.White;

    /// <summary>The goal this team attacks (the other team's); when unset, this goal mirrored across the halfway line x = 0.</summary>
    public Transform? opponentGoal;

    /// <summary>How many attacking bots go for each ball, the nearest to it; the rest of the attack spreads in lanes behind it (at most 8).</summary>
    public int chasersPerBall = 4;

    /// <summary>Metres either side of the pitch's middle line that the supporters' lanes spread over.</summary>
    public float halfWidth = 9f;

    /// <summary>Metres either side of the goal's middle that the bots falling back spread over.</summary>
    public float fallBackHalfWidth = 3f;

    /// <summary>Cosine of the widest angle off the shot's way at which a chaser counts as lined up behind the ball and runs through it.</summary>
    public float lineUpAlignment = 0.8f;

    /// <summary>Metres from the ball's edge within which a lined-up chaser dives at it.</summary>
    public float diveReach = 1.2f;

    /// <summary>Cosine of the widest angle off the shot's way at which a chaser dives.</summary>
    public float diveAlignment = 0.9f;

    /// <summary>Seconds a bot waits after a dive before it dives again.</summary>
    public float diveCooldown = 2f;

    /// <summary>The last distances the tactic worked out (along x, from this goal).</summary>
    public float ballDist;

    public float botDist;

    [Inject] private EventManager _event_manager = null!;
    [Inject] private UpdateDispatcher _updates = null!;
    [Inject] private GameClock _clock = null!;

    private readonly List<BotController> _bots = [];
    private readonly List<Order> _orders = [];
    private readonly List<bool> _attacking = [];
    private readonly List<bool> _diving = [];
    private readonly List<double> _nextDiveAt = [];
    private readonly List<Vector3> _at = [];
    private readonly int[] _chaserIndex = new int[2 * MaxChasersPerBall];
    private readonly float[] _chaserDistance = new float[2 * MaxChasersPerBall];
    private readonly List<BaseCharacterSkinController> _masked = [];
    private readonly List<(MeshRenderer Renderer, Material Own)> _painted = [];
    private readonly List<MeshRenderer> _tinted = [];
    private readonly MaterialPropertyBlock _block = new();
    private readonly Action _onGoalTrigger;
    private Game_PlaySound? _goalSound;
    private Vector3 _ballAt;
    private Vector3 _ball2At;
    private float _ballRadius = 0.5f;
    private float _ball2Radius = 0.5f;
    private int _dives;
    private long _handOuts;
    private bool _isGame;
    private bool _attached;

    public BotFootBallTeamGoals() => _onGoalTrigger = OnGoalTrigger;

    /// <summary>Raised after each goal conceded while a match runs.</summary>
    public event Action? OnGoal;

    /// <summary>Goals conceded in this match.</summary>
    public int GoalsToMeCount { get; private set; }

    /// <summary>The members in joining order.</summary>
    public List<ICharacter> Team { get; } = [];

    /// <summary>Whether goals count.</summary>
    public bool IsGame => _isGame;

    /// <summary>The bots among the members, in joining order.</summary>
    public IReadOnlyList<BotController> Bots => _bots;

    /// <summary>Destinations handed to the team's bots (each plans a path) since the team was made.</summary>
    public long HandOuts => _handOuts;

    /// <summary>Dives the team's bots have taken at a ball.</summary>
    public int Dives => _dives;

    /// <summary>Whether the bot at <paramref name="index"/> of <see cref="Bots"/> is one of its ball's chasers this frame.</summary>
    public bool IsChasing(int index) => index < _attacking.Count && _attacking[index] && IsChaser(index);

    /// <summary>Goals count from now on, and the bots follow the tactic.</summary>
    public void Play()
    {
        if (!_attached && goalTrigger is not null)
        {
            goalTrigger.OnGoal += _onGoalTrigger;
            _attached = true;
        }

        // A member taken over by a guide after it joined (the autoplay's player) is steered as a bot too.
        foreach (var member in Team)
        {
            if (member.gameObject.GetComponent<BotController>() is { } bot && !_bots.Contains(bot))
            {
                _bots.Add(bot);
            }
        }

        _ballRadius = ball?.GetComponent<BallNavigationObstacle>()?.Radius ?? _ballRadius;
        _ball2Radius = ball2?.GetComponent<BallNavigationObstacle>()?.Radius ?? _ball2Radius;
        _isGame = true;
        if (!_updates.IsSubscribed(this))
        {
            _updates.Subscribe(this);
        }
    }

    /// <summary>Goals no longer count.</summary>
    public void Stop() => _isGame = false;

    /// <summary>Adds <paramref name="character"/> to the team and paints it in the team's colour.</summary>
    public void AddTeamMember(ICharacter character)
    {
        Team.Add(character);
        Paint(character);
        if (character.gameObject.GetComponent<BotController>() is { } bot)
        {
            _bots.Add(bot);
        }
    }

    /// <summary>Gives every member its own colours back.</summary>
    public void ResetColorForTeam()
    {
        foreach (var skin in _masked)
        {
            skin.DisableColorMask();
        }

        foreach (var (renderer, own) in _painted)
        {
            renderer.SharedMaterial = own;
        }

        foreach (var renderer in _tinted)
        {
            Tint(renderer, renderer.SharedMaterial?.Color ?? Color.White);
        }

        _tinted.Clear();
        _masked.Clear();
        _painted.Clear();
    }

    /// <summary>A new match: no goals conceded.</summary>
    public void ResetGoal() => GoalsToMeCount = 0;

    public void OnUpdate(float deltaTime)
    {
        var goal = Transform.Position;
        var attackGoal = opponentGoal is { } other ? other.Position : goal with { X = -goal.X };
        var now = _clock.Time;
        while (_orders.Count < _bots.Count)
        {
            _orders.Add(new Order(false, new Vector3(float.NaN)));
            _attacking.Add(false);
            _diving.Add(false);
            _nextDiveAt.Add(double.NegativeInfinity);
            _at.Add(default);
        }

        if (!PickChasers(goal))
        {
            return;
        }

        for (var i = 0; i < _bots.Count; i++)
        {
            var bot = _bots[i];
            var agent = bot.navMeshAgent!;
            var target = i % 2 == 0 ? ball : ball2;
            if (target is null || !bot.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var ballAt = i % 2 == 0 ? _ballAt : _ball2At;
            var at = _at[i];
            botDist = MathF.Abs(goal.X - at.X);
            ballDist = MathF.Abs(goal.X - ballAt.X);
            var attack = _attacking[i];
            agent.AvoidancePriority = attack ? AttackPriority : FallBackPriority;
            // Bots go to the lanes two by two (an even and an odd one, one of each ball's): a defence spread
            // evenly, one to a lane, walls the goal off, and hardly a match sees goals at both ends.
            var place = i / 2;
            var lane = place % SpreadLanes;
            Vector3 destination;
            if (!attack)
            {
                destination = FootballTactic.FallBackSpot(goal, lane, SpreadLanes, fallBackHalfWidth);
            }
            else if (IsChaser(i))
            {
                var radius = i % 2 == 0 ? _ballRadius : _ball2Radius;
                var shot = FootballTactic.ShotDirection(ballAt, attackGoal);
                destination = FootballTactic.ChaserDestination(at, ballAt, radius, shot, lineUpAlignment);
                Dive(i, bot, FootballTactic.ShouldDive(at, ballAt, radius, shot, diveReach, diveAlignment), now);
            }
            else
            {
                var depth = SupportDepth * (1 + ((place / SpreadLanes) % 2));
                destination = FootballTactic.SupportSpot(ballAt, goal, lane, SpreadLanes, depth, halfWidth);
            }

            var order = _orders[i];
            // Planning a path costs; the goal is handed on again only when it changed or moved.
            if (order.Attack != attack || !(Vector3.DistanceSquared(order.Destination, destination) < RetargetDistanceSquared))
            {
                bot.Destination = destination;
                _orders[i] = new Order(attack, destination);
                _handOuts++;
            }
        }
    }

    /// <summary>
    /// Works out which bots attack (those goal-side of their ball by <see cref="ballOffset"/>) and, of those, the
    /// <see cref="chasersPerBall"/> nearest each ball, which go for it; false while a bot still waits for its guide.
    /// </summary>
    private bool PickChasers(Vector3 goal)
    {
        var chasers = Math.Clamp(chasersPerBall, 0, MaxChasersPerBall);
        _chaserIndex.AsSpan().Fill(-1);
        // Read once a frame: a transform's world position is worked out on reading.
        _ballAt = ball?.Transform.Position ?? default;
        _ball2At = ball2 is null ? default : ReferenceEquals(ball2, ball) ? _ballAt : ball2.Transform.Position;
        for (var i = 0; i < _bots.Count; i++)
        {
            var bot = _bots[i];
            if (bot.navMeshAgent is null)
            {
                return false;
            }

            var target = i % 2 == 0 ? ball : ball2;
            _attacking[i] = false;
            if (target is null || !bot.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var ballAt = i % 2 == 0 ? _ballAt : _ball2At;
            var at = bot.Transform.Position;
            _at[i] = at;
            var attack = !(MathF.Abs(goal.X - at.X) > MathF.Abs(goal.X - ballAt.X) - ballOffset);
            _attacking[i] = attack;
            if (!attack)
            {
                continue;
            }

            // The nearest few, kept in order in this ball's row of slots (a row per ball, even and odd bots).
            var row = RowOf(i);
            var distance = Vector3.DistanceSquared(at with { Y = 0f }, ballAt with { Y = 0f });
            for (var k = 0; k < chasers; k++)
            {
                var slot = _chaserIndex[row + k];
                if (slot >= 0 && distance >= _chaserDistance[row + k])
                {
                    continue;
                }

                for (var m = chasers - 1; m > k; m--)
                {
                    _chaserIndex[row + m] = _chaserIndex[row + m - 1];
                    _chaserDistance[row + m] = _chaserDistance[row + m - 1];
                }

                _chaserIndex[row + k] = i;
                _chaserDistance[row + k] = distance;
                break;
            }
        }

        return true;
    }

    // One ball for all (both fields hold it): one row of chasers, so the team sends as many to it as to each of two.
    private int RowOf(int index) => ReferenceEquals(ball, ball2) ? 0 : (index % 2) * MaxChasersPerBall;

    private bool IsChaser(int index)
    {
        var row = RowOf(index);
        for (var k = 0; k < MaxChasersPerBall; k++)
        {
            if (_chaserIndex[row + k] == index)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A chaser lined up close behind its ball jumps, and once the jump's lock-out is over presses again, which
    /// dives it at the ball for the harder kick; then it waits <see cref="diveCooldown"/> before the next dive.
    /// </summary>
    private void Dive(int index, BotController bot, bool linedUp, double now)
    {
        var movement = bot.characterMovement;
        if (_diving[index])
        {
            if (movement.IsInJump)
            {
                bot.Jump();
            }
            else
            {
                _diving[index] = false;
            }

            return;
        }

        if (linedUp && now >= _nextDiveAt[index] && movement.IsStanding && movement.IsGrounded && !movement.IsInJump && !movement.IsDashing && !movement.IsKnockedOut)
        {
            bot.Jump();
            _diving[index] = movement.IsInJump;
            _nextDiveAt[index] = now + diveCooldown;
            if (_diving[index])
            {
                _dives++;
            }
        }
    }

    protected override void OnDestroy()
    {
        _updates?.Unsubscribe(this);
        if (_attached && goalTrigger is not null)
        {
            goalTrigger.OnGoal -= _onGoalTrigger;
        }
    }

    private void OnGoalTrigger()
    {
        if (!_isGame)
        {
            return;
        }

        GoalsToMeCount++;
        OnGoal?.Invoke();
        _goalSound ??= new Game_PlaySound(GoalSound);
        _event_manager.Send(_goalSound);
    }

    /// <summary>
    /// The team colour goes on through the character's skin controller, as a colour mask over its skin, and its
    /// body is tinted through its own per-object colour too, so the side shows on a skin whose mask covers little.
    /// A figure without a skin controller (a bare figure) wears a copy of its body material in the team colour
    /// instead (figures may share one material), its own kept to give back.
    /// </summary>
    private void Paint(ICharacter character)
    {
        var renderers = new List<MeshRenderer>();
        character.gameObject.GetComponentsInChildren(renderers, includeInactive: true);
        if (character.gameObject.GetComponentInChildren<BaseCharacterSkinController>(includeInactive: true) is { } skin)
        {
            skin.EnableColorMask(teamColor);
            _masked.Add(skin);
            foreach (var renderer in renderers)
            {
                if (renderer.SharedMaterial is { Name: "CharacterBody" })
                {
                    Tint(renderer, teamColor);
                    _tinted.Add(renderer);
                }
            }

            return;
        }

        foreach (var renderer in renderers)
        {
            if (renderer.SharedMaterial is { Name: "CharacterBody" } own)
            {
                _painted.Add((renderer, own));
                renderer.SharedMaterial = new Material(own) { Color = teamColor };
            }
        }
    }

    private void Tint(MeshRenderer renderer, Color color)
    {
        renderer.GetPropertyBlock(_block);
        _block.SetColor(Material.ColorId, color);
        renderer.SetPropertyBlock(_block);
    }

    private readonly record struct Order(bool Attack, Vector3 Destination);
}
