using System.Globalization;
using Tumblers.Character;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;

/// <summary>
/// A goal's volume (a trigger collider on the same object): whatever enters is put back on
/// <see cref="spawnPoint"/>, the centre spot; a ball entering is a goal, told to <see cref="OnGoal"/> and
/// counted on <see cref="text"/>. Main thread only.
/// </summary>
public sealed class RespawnZone : Component, ITriggerEnterHandler
{
    /// <summary>Where anything that enters is put back.</summary>
    public Transform? spawnPoint;

    /// <summary>Shows this goal's count; optional.</summary>
    public Text? text;

    [Inject] private EventManager _eventManager = null!;

    private readonly Action _onRestartLevel;
    private int _goals;
    private bool _subscribed;

    public RespawnZone() => _onRestartLevel = OnRestartLevel;

    /// <summary>Raised when a ball enters, after it is back on the spot.</summary>
    public event Action? OnGoal;

    /// <summary>Balls that entered since the level was loaded or restarted, whether a match ran or not.</summary>
    public int Goals => _goals;

    public void OnTriggerEnter(Collider other)
    {
        var entering = other.AttachedRigidbody?.GameObject ?? other.GameObject;
        var spot = spawnPoint?.Position ?? Transform.Position;
        if (entering.GetComponent<BallNavigationObstacle>() is { } ball)
        {
            ball.PutOnSpot(spot);
        }
        else if (entering.GetComponent<ICharacter>() is { } character)
        {
            character.SetPosition(spot);
            return;
        }
        else
        {
            // Anything else keeps its motion, only its place changes.
            if (entering.GetComponent<Rigidbody>() is { } body)
            {
                body.Position = spot;
            }

            entering.Transform.Position = spot;
            return;
        }

        OnGoal?.Invoke();
        if (text is not null)
        {
            _goals++;
            text.Value = _goals.ToString(CultureInfo.InvariantCulture);
        }
    }

    // From its first activation for as long as it exists: a restart must clear the count.
    protected override void Start()
    {
        _eventManager.Subscribe<RestartLevelEvent>(_onRestartLevel);
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            _eventManager.Unsubscribe<RestartLevelEvent>(_onRestartLevel);
        }
    }

    private void OnRestartLevel()
    {
        _goals = 0;
        if (text is not null)
        {
            text.Value = "0";
        }
    }
}
