using System.Numerics;
using Tumblers.Character;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;
using Tumblers.Utils;

namespace Tumblers.Level.Checkpoint;

/// <summary>
/// Remembers the last checkpoint each character passed and puts a character that fell
/// (<see cref="CharacterDropEvent"/>) back on one of that checkpoint's respawn points. Falls after the level
/// has finished are left alone until a restart; the records outlive restarts.
/// </summary>
public sealed class CheckpointController : Component
{
    public const string NullCheckpointMessage = "Checkpoint is null!!!";

    /// <summary>The course's checkpoints by section; the first info of the first collection is the start.</summary>
    public List<CheckpointInfoCollection> CheckpointInfoCollections = [];

    [Inject] private EventManager _eventManager = null!;

    private readonly Dictionary<ICharacter, Checkpoint> _checkpointChar = [];
    private readonly Action<CharacterDropEvent> _onCharacterDrop;
    private readonly Action _onFinishLevel;
    private readonly Action _onRestartLevel;
    private bool _listensToDrops;

    public CheckpointController()
    {
        _onCharacterDrop = OnCharacterDrop;
        _onFinishLevel = OnFinishLevel;
        _onRestartLevel = OnRestartLevel;
    }

    /// <summary>The checkpoint <paramref name="character"/> passed last, or null before its first.</summary>
    public Checkpoint? LastCheckpointOf(ICharacter character) => _checkpointChar.GetValueOrDefault(character);

    /// <summary>
    /// Records that <paramref name="character"/> passed <paramref name="checkpoint"/>. The last one touched
    /// counts, not the furthest: running back through an earlier checkpoint moves the record back.
    /// </summary>
    public void BestandenCheckpoint(ICharacter character, Checkpoint? checkpoint)
    {
        if (checkpoint is null)
        {
            Log.Error(NullCheckpointMessage);
            return;
        }

        _checkpointChar[character] = checkpoint;
    }

    /// <summary>
    /// The respawn points <paramref name="character"/> comes back to: those of the first info naming its last
    /// checkpoint, or those of the course's start when it has none or no info names it.
    /// </summary>
    public IReadOnlyList<Transform> RespawnPointsOf(ICharacter character)
    {
        if (_checkpointChar.TryGetValue(character, out var checkpoint))
        {
            foreach (var collection in CheckpointInfoCollections)
            {
                foreach (var info in collection.CheckpointInfos)
                {
                    if (ReferenceEquals(info.Checkpoint, checkpoint))
                    {
                        return info.SpamPoints;
                    }
                }
            }
        }

        return CheckpointInfoCollections[0].CheckpointInfos[0].SpamPoints;
    }

    protected override void Awake()
    {
        foreach (var collection in CheckpointInfoCollections)
        {
            foreach (var info in collection.CheckpointInfos)
            {
                info.Checkpoint?.Init(this);
            }
        }
    }

    protected override void OnEnable()
    {
        _eventManager.Subscribe<FinishLevel>(_onFinishLevel);
        _eventManager.Subscribe<RestartLevelEvent>(_onRestartLevel);
        ListenToDrops(true);
    }

    protected override void OnDisable()
    {
        _eventManager.Unsubscribe<FinishLevel>(_onFinishLevel);
        _eventManager.Unsubscribe<RestartLevelEvent>(_onRestartLevel);
        ListenToDrops(false);
    }

    private void ListenToDrops(bool listen)
    {
        if (listen == _listensToDrops)
        {
            return;
        }

        if (listen)
        {
            _eventManager.Subscribe<CharacterDropEvent>(_onCharacterDrop);
        }
        else
        {
            _eventManager.Unsubscribe<CharacterDropEvent>(_onCharacterDrop);
        }

        _listensToDrops = listen;
    }

    private void OnFinishLevel() => ListenToDrops(false);

    private void OnRestartLevel() => ListenToDrops(true);

    private void OnCharacterDrop(CharacterDropEvent drop)
    {
        if (drop.Character is not null)
        {
            SpamToCheckpoint(drop.Character);
        }
    }

    private void SpamToCheckpoint(ICharacter character)
    {
        var points = RespawnPointsOf(character);
        if (points.Count == 0)
        {
            return;
        }

        Vector3 spot = points[RandUtils.Range(0, points.Count)].Position;
        character.SetPosition(spot);
    }

    /// <summary>The checkpoints of one section of the course.</summary>
    public sealed class CheckpointInfoCollection
    {
        public List<CheckpointInfo> CheckpointInfos = [];
    }

    /// <summary>A checkpoint volume and the respawn points that belong to it (at least one).</summary>
    public sealed class CheckpointInfo
    {
        public Checkpoint? Checkpoint;
        public List<Transform> SpamPoints = [];
    }
}
