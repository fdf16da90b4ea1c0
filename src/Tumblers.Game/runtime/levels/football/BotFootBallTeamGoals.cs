using System.Numerics;
using Tumblers.Character;
using Tumblers.Character.Bots;
using Tumblers.Event;
using Tumblers.Platform;
using Tumblers.Platform.Core;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Updates;

/// <summary>
/// A football team, placed at the goal it defends: its members in joining order, painted in
/// <see cref="teamColor"/>, the goals it conceded while a match ran, and the tactic of its bots: a bot that is
/// goal-side of its ball (by more than <see cref="ballOffset"/>) attacks the ball, any other falls back towards
/// this goal, going round the ball. Distances are along the pitch (x). Main thread only.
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

    /// <summary>The last distances the tactic worked out (along x, from this goal).</summary>
    public float ballDist;

    public float botDist;

    [Inject] private EventManager _event_manager = null!;
    [Inject] private UpdateDispatcher _updates = null!;

    private readonly List<BotController> _bots = [];
    private readonly List<Order> _orders = [];
    private readonly List<BaseCharacterSkinController> _masked = [];
    private readonly List<(MeshRenderer Renderer, Material Own)> _painted = [];
    private readonly List<MeshRenderer> _tinted = [];
    private readonly MaterialPropertyBlock _block = new();
    private readonly Action _onGoalTrigger;
    private Game_PlaySound? _goalSound;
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
        while (_orders.Count < _bots.Count)
        {
            _orders.Add(new Order(false, new Vector3(float.NaN)));
        }

        for (var i = 0; i < _bots.Count; i++)
        {
            var bot = _bots[i];
            if (bot.navMeshAgent is not { } agent)
            {
                return;
            }

            var target = i % 2 == 0 ? ball : ball2;
            if (target is null || !bot.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var ballAt = target.Transform.Position;
            botDist = MathF.Abs(goal.X - bot.Transform.Position.X);
            ballDist = MathF.Abs(goal.X - ballAt.X);
            var attack = !(botDist > ballDist - ballOffset);
            agent.AvoidancePriority = attack ? AttackPriority : FallBackPriority;
            var destination = attack ? ballAt : goal;
            var order = _orders[i];
            // Planning a path costs; the goal is handed on again only when it changed or moved.
            if (order.Attack != attack || !(Vector3.DistanceSquared(order.Destination, destination) < RetargetDistanceSquared))
            {
                bot.Destination = destination;
                _orders[i] = new Order(attack, destination);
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
