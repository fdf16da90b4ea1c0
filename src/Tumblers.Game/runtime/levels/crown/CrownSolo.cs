using System.Numerics;
using Tumblers.Character;
using Tumblers.Character.Bots;
using Tumblers.Platform.Core;
using Tumblers.Platform.Loop;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Updates;
using Tumblers.Utils;

/// <summary>
/// One crown of a crown arena. It rides on its carrier's head and goes to whoever touches the carrier, with a
/// shock wave that stuns everybody close by and a burst where it changed hands; after a change it stays put
/// for <see cref="CoolDown"/> seconds. A bot carrying it is sent from spot to spot of <see cref="wayPoints"/>.
/// Main thread only; it checks its touches and its carrier's spot every frame while its object is on.
/// </summary>
public sealed class CrownSolo : Component, IUpdatable
{
    /// <summary>Where the crown sits on its carrier, above the character's root.</summary>
    public static readonly Vector3 HeadOffset = new(0f, 1f, 0f);

    /// <summary>Seconds after a change during which the crown cannot change hands again.</summary>
    public const float CoolDown = 3f;

    /// <summary>The shock wave of a change stuns the characters this close to the crown.</summary>
    public const float StunRadius = 2f;

    /// <summary>A character whose root comes this close to the carrier's, across the floor, touches the crown.</summary>
    public const float TouchDistance = 1.2f;

    /// <summary>Nor does a touch reach further than this up or down (a carrier on the level above is safe).</summary>
    public const float TouchHeight = 1.5f;

    /// <summary>A carrying bot closer than this to its spot heads for another.</summary>
    public const float SpotReach = 3f;

    /// <summary>The change burst shows this long, at twice its authored size.</summary>
    public const float FxLifetime = 3f;

    /// <summary>The burst grows to its full size in this many seconds, then fades back down.</summary>
    private const float FxGrowTime = 0.4f;

    [Inject] private EventManager _event_manager = null!;
    [Inject] private UpdateDispatcher _updates = null!;
    [Inject] private GameClock _clock = null!;

    /// <summary>The burst shown where the crown changes hands: an object of the scene, kept switched off between bursts.</summary>
    public GameObject? changeOwnerFx;

    /// <summary>The spots a bot carrying this crown runs between.</summary>
    public List<Transform> wayPoints = [];

    /// <summary>The characters that may take the crown: the level's characters, set by the level.</summary>
    public IReadOnlyList<ICharacter> Contenders { get; set; } = [];

    // One shock wave per crown, refilled at each change, so a change allocates nothing.
    private readonly StunCharacters _stun = new();
    private BotController? _bot_controller;
    private bool _can_change_owner = true;
    private double _coolDownEnds;
    private int _cur_way_point_num;
    private double _fxShownAt = double.NegativeInfinity;
    private Vector3 _fxScale = Vector3.One;
    private int _changes;

    /// <summary>The current carrier, or null before the crown was first handed out.</summary>
    public ICharacter? Owner { get; private set; }

    /// <summary>Whether a touch would take the crown now.</summary>
    public bool CanChangeOwner => _can_change_owner || (_clock is not null && _clock.Time >= _coolDownEnds);

    /// <summary>The times the crown changed hands by a touch since it was last handed out.</summary>
    public int Changes => _changes;

    /// <summary>The spot the carrying bot runs to.</summary>
    public int CurWayPointNum => _cur_way_point_num;

    /// <summary>The carrier's bot steering, when the carrier runs on one (a bot, or a player the autoplay drives).</summary>
    public BotController? CarrierBot => _bot_controller;

    /// <summary>Whether the burst of the last change is showing.</summary>
    public bool IsFxShowing => changeOwnerFx is { ActiveSelf: true };

    /// <summary>Puts the crown on <paramref name="character"/> without any effect: the start of a round.</summary>
    public void SetOwnerForce(ICharacter character)
    {
        GameObject.SetActive(true);
        _can_change_owner = true;
        _changes = 0;
        Owner = character;
        SitOn(character);
        _bot_controller = character.gameObject.GetComponent<BotController>();
        _cur_way_point_num = 0;
        HideFx();
    }

    /// <summary>Switches the crown off (its burst with it): time is up, the level was skipped or restarts.</summary>
    public void Deactivate()
    {
        HideFx();
        GameObject.SetActive(false);
    }

    /// <summary>
    /// The carrier's steering as it is now, with a first spot when the carrier runs on one: the round starts,
    /// and a player's character may have been given a guide since the crowns were handed out.
    /// </summary>
    public void BeginCarrying()
    {
        if (Owner is null)
        {
            return;
        }

        _bot_controller = Owner.gameObject.GetComponent<BotController>();
        if (_bot_controller is not null)
        {
            ChooseSpot();
        }
    }

    /// <summary>
    /// <paramref name="character"/> touches the crown: it takes it unless the crown is cooling down, the
    /// character is its carrier or already carries a crown. Returns whether the crown changed hands.
    /// </summary>
    public bool Touch(ICharacter character)
    {
        if (!CanChangeOwner || Owner is null || ReferenceEquals(character, Owner) || CarriesACrown(character.gameObject))
        {
            return false;
        }

        Owner = character;
        _changes++;
        SitOn(character);
        _stun.Position = Transform.Position;
        _stun.Radius = StunRadius;
        _event_manager.Send(_stun);
        ShowFx(character.gameObject.Transform);

        _bot_controller = character.gameObject.GetComponent<BotController>();
        _cur_way_point_num = 0;
        if (_bot_controller is not null)
        {
            ChooseSpot();
        }

        _can_change_owner = false;
        _coolDownEnds = _clock.Time + CoolDown;
        return true;
    }

    public void OnUpdate(float deltaTime)
    {
        AnimateFx();
        if (Owner is null)
        {
            return;
        }

        if (_bot_controller is not null && wayPoints.Count > 0 &&
            Vector3.Distance(Transform.Position, wayPoints[_cur_way_point_num].Position) < SpotReach)
        {
            ChooseSpot();
        }

        if (!CanChangeOwner)
        {
            return;
        }

        var carrier = Owner.gameObject.Transform.Position;
        for (var i = 0; i < Contenders.Count; i++)
        {
            var contender = Contenders[i];
            if (ReferenceEquals(contender, Owner) || !contender.gameObject.ActiveInHierarchy)
            {
                continue;
            }

            var offset = contender.gameObject.Transform.Position - carrier;
            if (MathF.Abs(offset.Y) <= TouchHeight && (offset.X * offset.X) + (offset.Z * offset.Z) <= TouchDistance * TouchDistance &&
                Touch(contender))
            {
                return;
            }
        }
    }

    protected override void OnEnable()
    {
        // Switching the crown on lifts any cool-down.
        _can_change_owner = true;
        _updates.Subscribe(this);
    }

    protected override void OnDisable() => _updates.Unsubscribe(this);

    /// <summary>Whether <paramref name="character"/> or one of its children holds a crown that is on.</summary>
    private static bool CarriesACrown(GameObject character)
    {
        if (character.TryGetComponent<CrownSolo>(out var own) && own.ActiveInHierarchyAndHeld)
        {
            return true;
        }

        var root = character.Transform;
        for (var i = 0; i < root.ChildCount; i++)
        {
            if (root.GetChild(i).GameObject.TryGetComponent<CrownSolo>(out var crown) && crown.ActiveInHierarchyAndHeld)
            {
                return true;
            }
        }

        return false;
    }

    private bool ActiveInHierarchyAndHeld => GameObject.ActiveSelf && Owner is not null;

    private void SitOn(ICharacter character)
    {
        Transform.SetParent(character.gameObject.Transform, worldPositionStays: false);
        Transform.LocalPosition = HeadOffset;
        Transform.LocalRotation = Quaternion.Identity;
    }

    private void ChooseSpot()
    {
        if (_bot_controller is null || wayPoints.Count == 0)
        {
            return;
        }

        _cur_way_point_num = RandUtils.Range(0, wayPoints.Count);
        _bot_controller.Destination = wayPoints[_cur_way_point_num].Position;
    }

    private void ShowFx(Transform at)
    {
        if (changeOwnerFx is null)
        {
            return;
        }

        if (_fxShownAt == double.NegativeInfinity)
        {
            // The authored size, doubled, is what a burst grows to.
            _fxScale = changeOwnerFx.Transform.LocalScale * 2f;
        }

        changeOwnerFx.Transform.Position = at.Position;
        changeOwnerFx.Transform.Rotation = at.Rotation;
        changeOwnerFx.Transform.LocalScale = _fxScale * 0.2f;
        changeOwnerFx.SetActive(true);
        _fxShownAt = _clock.Time;
    }

    private void AnimateFx()
    {
        if (changeOwnerFx is not { ActiveSelf: true } fx)
        {
            return;
        }

        var age = (float)(_clock.Time - _fxShownAt);
        if (age >= FxLifetime)
        {
            fx.SetActive(false);
            return;
        }

        // Out fast, then a slow shrink over the rest of its life.
        var size = age < FxGrowTime ? 0.2f + (0.8f * (age / FxGrowTime)) : 1f - ((age - FxGrowTime) / (FxLifetime - FxGrowTime));
        fx.Transform.LocalScale = _fxScale * size;
    }

    private void HideFx() => changeOwnerFx?.SetActive(false);
}
