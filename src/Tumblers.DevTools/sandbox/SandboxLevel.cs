using System.Collections;
using System.Numerics;
using Tumblers.Character;
using Tumblers.Character.Bots;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tasks;
using Tumblers.Platform.Updates;
using Tumblers.Utils;

namespace Tumblers.Level;

/// <summary>
/// The developer sandbox's level: once the characters' scene is in, puts them on the start pad, runs the
/// level at once (load, ready, start) and puts every character that falls into the drop volume back at
/// the start of the stretch it fell from (a start spot when it fell before the first checkpoint). The bots run the course by its waypoint volumes; with <see cref="BotsRush"/> they run at the
/// player instead, for a pile-up.
/// </summary>
public sealed class SandboxLevel : Component, IUpdatable
{
    /// <summary>The start spots in order: the player takes the first, the bots the rest.</summary>
    public List<Vector3> StartSpots = [];

    /// <summary>
    /// Where each stretch of the course begins, in running order (the course runs towards −z). A faller
    /// comes back at the last one it had passed, a little to either side.
    /// </summary>
    public List<Vector3> Checkpoints = [];

    /// <summary>How far to either side of a checkpoint a faller may come back, in metres.</summary>
    public float CheckpointSpread = 2.5f;

    /// <summary>The way characters face at the start.</summary>
    public Vector3 StartDirection = -Vector3.UnitZ;

    /// <summary>How far above its start spot a faller comes back, in metres: the spot may be taken, and dropping onto a head beats sharing a place.</summary>
    public const float RespawnHeight = 2f;

    /// <summary>The bots run at the player instead of running the course; read when the level starts.</summary>
    public bool BotsRush;

    private readonly List<CharacterMovement> _bots = [];
    private readonly HashSet<ICharacter> _arrived = [];
    private Transform? _player;
    private Action<CharacterDropEvent>? _onDrop;

    [Inject] private EventManager _eventManager = null!;
    [Inject] private CharactersManager _charactersManager = null!;
    [Inject] private FrameTaskRunner _tasks = null!;
    [Inject] private UpdateDispatcher _updates = null!;

    /// <summary>Whether the level has started.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>How many falls it has put back.</summary>
    public int Respawns { get; private set; }

    /// <summary>How many characters have reached the goal, each counted once.</summary>
    public int Arrivals => _arrived.Count;

    /// <summary>
    /// Counts <paramref name="character"/> as arrived and, for a bot, ends its run: its steering stops and it
    /// stands on the goal. A bot's guide stops at its goal but the bot keeps its last stride, so left alone it
    /// would run off the far edge.
    /// </summary>
    public void ReachGoal(ICharacter character)
    {
        if (!IsRunning || !_arrived.Add(character))
        {
            return;
        }

        if (character.gameObject.GetComponent<BotController>() is { } steering)
        {
            steering.Enabled = false;
        }
    }

    /// <summary>Places every active character of the roster on its start spot, the player first.</summary>
    public void PlaceCharacters()
    {
        var spot = 1;
        var characters = _charactersManager.GetActiveCharacters;
        foreach (var entry in characters)
        {
            var index = entry.IsPlayer ? 0 : spot++;
            if (index >= StartSpots.Count)
            {
                entry.Char.SetActive(false);
                continue;
            }

            entry.Char.SetActive(true);
            entry.Char.SetPosition(StartSpots[index]);
            entry.Char.SetDirection(StartDirection);
        }
    }

    protected override void Awake()
    {
        _onDrop = OnCharacterDrop;
        _eventManager.Subscribe<CharacterDropEvent>(_onDrop);
    }

    public void OnUpdate(float deltaTime)
    {
        if (!BotsRush || _player is null)
        {
            return;
        }

        var goal = _player.Position;
        for (var i = 0; i < _bots.Count; i++)
        {
            var bot = _bots[i];
            var way = goal - bot.Transform.Position;
            way.Y = 0f;
            bot.moveDirection = way.LengthSquared() > 0.25f ? Vector3.Normalize(way) : Vector3.Zero;
        }
    }

    protected override void Start() => _tasks.Start(Run(), this);

    protected override void OnEnable() => _updates.Subscribe(this);

    protected override void OnDisable() => _updates.Unsubscribe(this);

    protected override void OnDestroy() => _eventManager.Unsubscribe<CharacterDropEvent>(_onDrop!);

    private IEnumerator Run()
    {
        // The course loads before the characters' scene; the level begins once the player has enrolled.
        while (_charactersManager.Player is null)
        {
            yield return null;
        }

        yield return null;
        PlaceCharacters();
        _bots.Clear();
        foreach (var entry in _charactersManager.GetActiveCharacters)
        {
            if (entry.IsPlayer)
            {
                _player = entry.Char.gameObject.Transform;
            }
            else if (entry.Char.gameObject.GetComponent<CharacterMovement>() is { } movement)
            {
                _bots.Add(movement);

                // A rushing bot is steered by the level alone: its own steering would pull it along the course.
                if (BotsRush && entry.Char.gameObject.GetComponent<BotController>() is { } steering)
                {
                    steering.Enabled = false;
                }
            }
        }

        _eventManager.Send(new LevelLoad());
        _eventManager.Send(new LevelReady());
        _eventManager.Send(new StartLevel());
        IsRunning = true;
    }

    private void OnCharacterDrop(CharacterDropEvent drop)
    {
        if (drop.Character is not { } character || StartSpots.Count == 0)
        {
            return;
        }

        Respawns++;
        character.SetPosition(RespawnSpotFor(character.gameObject.Transform.Position) + new Vector3(0f, RespawnHeight, 0f));
        character.SetDirection(StartDirection);
    }

    // The last checkpoint at or behind where the character fell; before the first, a start spot.
    internal Vector3 RespawnSpotFor(Vector3 fellAt)
    {
        var spot = -1;
        for (var i = 0; i < Checkpoints.Count; i++)
        {
            if (Checkpoints[i].Z >= fellAt.Z)
            {
                spot = i;
            }
        }

        if (spot < 0)
        {
            return StartSpots[RandUtils.Range(0, StartSpots.Count)];
        }

        var side = (RandUtils.Range(0, 1001) / 1000f * 2f - 1f) * CheckpointSpread;
        return Checkpoints[spot] + new Vector3(side, 0f, 0f);
    }
}
