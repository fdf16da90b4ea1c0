using System.Numerics;
using Tumblers.Character;
using Tumblers.Platform.Core;
using Tumblers.Platform.Maths;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Updates;

namespace Tumblers.Level;

/// <summary>
/// An obstacle of the party arena: from the first point of its path it travels to each next point at
/// <see cref="moveSpeed"/>, turning towards that point's rotation at <see cref="rotateSpeed"/>, and at the end
/// of the path goes back to its controller's pool. A kinematic body moves it, so it shoves what it meets; a
/// character that touches its trigger skin is thrown off at <see cref="KnockSpeed"/>.
/// </summary>
public sealed class PartyObstacle : Component, IUpdatable, ITriggerEnterHandler
{
    /// <summary>Closer than this to a path point counts as there.</summary>
    public const float ArriveDistance = 0.01f;

    /// <summary>Metres per second along the path.</summary>
    public float moveSpeed = 2f;

    /// <summary>Degrees per second towards each point's rotation.</summary>
    public float rotateSpeed = 50f;

    /// <summary>How fast a character it hits leaves it, in metres per second; 0 leaves the hit to the physics.</summary>
    public float KnockSpeed;

    /// <summary>How fast a character it hits is thrown upwards, in metres per second.</summary>
    public float KnockLift;

    /// <summary>How much of a throw goes back over the obstacle rather than to the side.</summary>
    public float BackShare = 0.6f;

    /// <summary>A part drawn rolling about its own x axis as the obstacle travels (a drum).</summary>
    public Transform? RollingPart;

    /// <summary>The radius the rolling part rolls on, in metres: it turns once for every 2π of it travelled.</summary>
    public float RollRadius = 1f;

    [Inject] private UpdateDispatcher _updates = null!;

    private List<Transform> _way_points = [];
    private int _way_point_num;
    private int _type;
    private PartyLevelController? _controller;
    private Rigidbody? _rigidbody;
    private bool _rigidbodyLooked;
    private float _rolled;
    // Its own pose: the body reaches a pose only at the next physics step, and a frame may have none.
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;

    /// <summary>The kind: its template's index in the controller's list.</summary>
    public int Type => _type;

    /// <summary>The index of the path point it heads for.</summary>
    public int WayPointNum => _way_point_num;

    /// <summary>Whether it is travelling its path.</summary>
    public bool IsTravelling => _updates is not null && _updates.IsSubscribed(this);

    /// <summary>Puts the obstacle at the first point of <paramref name="wayPoints"/> and sends it on its way.</summary>
    public void Init(int type, List<Transform> wayPoints, PartyLevelController controller)
    {
        _way_point_num = 0;
        _type = type;
        _way_points = wayPoints;
        _controller = controller;
        if (wayPoints.Count > 0)
        {
            _position = wayPoints[0].Position;
            _rotation = wayPoints[0].Rotation;
            Transform.Position = _position;
            Transform.Rotation = _rotation;
            if (Body() is { } body)
            {
                body.Position = _position;
                body.Rotation = _rotation;
            }
        }

        if (!_updates.IsSubscribed(this))
        {
            _updates.Subscribe(this);
        }
    }

    public void OnUpdate(float deltaTime)
    {
        if (_way_point_num >= _way_points.Count)
        {
            Arrive();
            return;
        }

        var target = _way_points[_way_point_num];
        var position = MoveTowards(_position, target.Position, moveSpeed * deltaTime);
        var rotation = RotateTowards(_rotation, target.Rotation, rotateSpeed * deltaTime);
        _position = position;
        _rotation = rotation;
        if (Body() is { IsKinematic: true } body)
        {
            body.MovePosition(position);
            body.MoveRotation(rotation);
        }
        else
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
        }
        if (RollingPart is not null && RollRadius > 0f)
        {
            _rolled += moveSpeed * deltaTime / RollRadius;
            RollingPart.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _rolled);
        }

        if (Vector3.Distance(position, target.Position) < ArriveDistance)
        {
            _way_point_num++;
            if (_way_point_num >= _way_points.Count)
            {
                Arrive();
            }
        }
    }

    // A character met by its trigger skin, just outside its solid shape: a pushed character stays in contact
    // with the solid shape as long as the obstacle keeps coming, so a contact would only be told once it ends.
    public void OnTriggerEnter(Collider other)
    {
        if (KnockSpeed <= 0f || other.AttachedRigidbody is not { } body || !other.GameObject.TryGetComponent<ICharacter>(out _))
        {
            return;
        }

        // Up and off to the side it was hit on, a little back over the obstacle: a hit throws a character out
        // of the obstacle's way instead of bulldozing it ahead to the edge.
        var forward = Vector3.Transform(Vector3.UnitZ, _rotation);
        var right = Vector3.Transform(Vector3.UnitX, _rotation);
        var side = Vector3.Dot(other.Transform.Position - _position, right) >= 0f ? right : -right;
        var away = side - (forward * BackShare);
        away.Y = 0f;
        away = Vector3.Normalize(away);
        body.Velocity = (away * KnockSpeed) + new Vector3(0f, KnockLift, 0f);
    }

    protected override void OnDisable() => _updates?.Unsubscribe(this);

    /// <summary>Moves <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="step"/>.</summary>
    internal static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var offset = to - from;
        var distance = offset.Length();
        return distance <= step || distance == 0f ? to : from + (offset * (step / distance));
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="degrees"/>.</summary>
    internal static Quaternion RotateTowards(Quaternion from, Quaternion to, float degrees)
    {
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(from, to)));
        var angle = 2f * MathF.Acos(dot) * Euler.RadToDeg;
        return angle <= degrees || angle == 0f ? to : Quaternion.Normalize(Quaternion.Slerp(from, to, degrees / angle));
    }

    private void Arrive()
    {
        _updates.Unsubscribe(this);
        _controller?.ReturnToPool(this, _type);
    }

    private Rigidbody? Body()
    {
        if (!_rigidbodyLooked)
        {
            _rigidbody = GameObject.GetComponent<Rigidbody>();
            _rigidbodyLooked = true;
        }

        return _rigidbody;
    }
}
