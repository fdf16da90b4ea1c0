using Tumblers.Character;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;

/// <summary>
/// The fall-out volume of an elimination level (a trigger collider on the same object): tells its
/// <see cref="OnCharacterDrop"/> listeners, on the main thread, about each character that falls in, once per
/// run; a <see cref="RestartLevelEvent"/> starts a new run.
/// </summary>
public sealed class FallCollider : Component, ITriggerEnterHandler
{
    [Inject] private EventManager _eventmanager = null!;

    private readonly Action _onRestartLevel;
    // Room for a full crowd from the start: a fall in the middle of a round must not grow the list.
    private readonly List<ICharacter> _characters = new(CharactersManager.DefaultMaxCharacters);
    private bool _subscribed;

    public FallCollider() => _onRestartLevel = OnRestartLevel;

    /// <summary>Called with each character that fell in, the first time it does in this run.</summary>
    public event Action<ICharacter>? OnCharacterDrop;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.TryGetComponent<ICharacter>(out var character) || HasFallen(character))
        {
            return;
        }

        OnCharacterDrop?.Invoke(character);
        _characters.Add(character);
    }

    // From its first activation for as long as it exists, even while disabled: a restart must clear it.
    protected override void Start()
    {
        _eventmanager.Subscribe<RestartLevelEvent>(_onRestartLevel);
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            _eventmanager.Unsubscribe<RestartLevelEvent>(_onRestartLevel);
        }
    }

    private void OnRestartLevel() => _characters.Clear();

    // By identity: the list's own search would make the process's first comparer of characters in the middle of a round.
    private bool HasFallen(ICharacter character)
    {
        for (var i = 0; i < _characters.Count; i++)
        {
            if (ReferenceEquals(_characters[i], character))
            {
                return true;
            }
        }

        return false;
    }
}
