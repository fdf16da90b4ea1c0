using Tumblers.Character;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;

/// <summary>
/// A fall-out volume of the elimination levels: tells its listeners once per run about each character
/// that falls in. A restart lets every character be reported again.
/// </summary>
public sealed class FallCollider : Component, ITriggerEnterHandler
{
    [Inject] private EventManager _eventmanager = null!;

    private List<ICharacter> _characters = [];
    private Action? _onRestart;
    private bool _subscribed;

    /// <summary>Called with each character that falls in, the first time in a run; listeners add and remove themselves.</summary>
    public event Action<ICharacter>? OnCharacterDrop;

    /// <summary>The characters already reported in this run.</summary>
    public IReadOnlyList<ICharacter> Characters => _characters;

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<ICharacter>() is not { } character || _characters.Contains(character))
        {
            return;
        }

        OnCharacterDrop?.Invoke(character);
        _characters.Add(character);
    }

    protected override void Awake()
    {
        _onRestart = () => _characters = [];
        _eventmanager.Subscribe<RestartLevelEvent>(_onRestart);
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            _eventmanager.Unsubscribe<RestartLevelEvent>(_onRestart!);
        }
    }
}
