using System.Numerics;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Physics;

namespace Tumblers.Character;

/// <summary>
/// Keeping the target in view. A sphere swept from the target's head to where the camera wants to be finds
/// the level's fixed geometry in between (a wall, a beam, the floor above on a lower floor), and the camera
/// comes in along its view ray to stay in front of it, quickly, and goes back out slowly once the way is
/// clear; moving bodies (characters, hazards) are looked through. When the target drops well below the
/// ground it last stood on, the camera stays where it is and watches it fall, so it never goes under the
/// course; and when the target is put back after a fall, the camera starts again behind it.
/// </summary>
public sealed partial class CameraController
{
    /// <summary>Come in along the view ray in front of fixed geometry between the target and the camera.</summary>
    public bool avoidGeometry = true;

    /// <summary>The height above the target's origin the clear view is tested from, in metres.</summary>
    public float headHeight = 1.5f;

    /// <summary>The radius of the swept sphere: how far the camera keeps from geometry, in metres.</summary>
    public float clearanceRadius = 0.35f;

    /// <summary>The closest the camera comes to the pivot when geometry is right behind the target, in metres.</summary>
    public float minClearDistance = 1f;

    /// <summary>How quickly the camera comes in in front of geometry, per second.</summary>
    public float pullInSpeed = 18f;

    /// <summary>How quickly it goes back out once the way is clear, per second.</summary>
    public float easeOutSpeed = 3f;

    /// <summary>
    /// How far below the ground it last stood on the target may drop before the camera stops following it
    /// down, in metres: its head's height, so the camera holds while the head is still at the floor's level
    /// and never follows it through a hole to look at the floor from below.
    /// </summary>
    public float fallHoldDepth = 1.5f;

    // A ray this long under the target finds the ground it stands on, or is about to land on.
    private const float GroundProbe = 2f;

    [Inject(Optional = true)] private EventManager? _events = null;

    private Action<CharacterDropEvent>? _onDrop;
    private float _clearDistance = -1f;
    private float _groundY = float.NaN;
    private bool _settleBehind;

    /// <summary>Whether fixed geometry keeps the camera closer than it wants to be.</summary>
    public bool Obstructed { get; private set; }

    /// <summary>Whether the camera has stopped following the target down and watches it fall.</summary>
    public bool WatchingFall { get; private set; }

    /// <summary>The height of the ground the target last stood on (NaN before it stood anywhere).</summary>
    public float GroundHeight => _groundY;

    /// <summary>Turns the camera to look along the target's facing and puts it behind the target at once, at the next follow.</summary>
    public void SettleBehindTarget() => _settleBehind = true;

    private void ListenForDrops()
    {
        if (_events is null)
        {
            return;
        }

        _onDrop ??= OnCharacterDrop;
        _events.Subscribe(_onDrop);
    }

    private void StopListeningForDrops()
    {
        if (_events is not null && _onDrop is not null)
        {
            _events.Unsubscribe(_onDrop);
        }
    }

    // A drop that sends the target back to a checkpoint moves it far in one go: the camera starts again behind it.
    private void OnCharacterDrop(CharacterDropEvent drop)
    {
        if (target is not null && drop.Character?.gameObject is { } dropped && ReferenceEquals(dropped.Transform, target))
        {
            SettleBehindTarget();
        }
    }

    /// <summary>Takes up a settle asked for since the last follow: the yaw that looks along the target's facing, and no easing.</summary>
    private void TakeUpSettle()
    {
        if (!_settleBehind || target is null)
        {
            return;
        }

        _settleBehind = false;
        var facing = target.Forward;
        if ((facing.X * facing.X) + (facing.Z * facing.Z) > 1e-6f)
        {
            // The camera's look on the ground is (sin yaw, 0, −cos yaw).
            yaw = Platform.Maths.Euler.Wrap360(MathF.Atan2(facing.X, -facing.Z) * (180f / MathF.PI));
        }

        _hasFollowed = false;
        _clearDistance = -1f;
        _groundY = float.NaN;
    }

    /// <summary>
    /// Notes the ground under the target, and whether the target has dropped so far below the ground it last
    /// stood on that the camera should hold and watch.
    /// </summary>
    private bool TargetFallingAway(Vector3 feet)
    {
        if (_physics is not null &&
            _physics.Raycast(feet + new Vector3(0f, ProbeLift, 0f), -Vector3.UnitY, ProbeLift + GroundProbe, PhysicsLayers.DefaultRaycastLayers, out var ground) &&
            ground.Rigidbody is not { IsKinematic: false })
        {
            _groundY = ground.Point.Y;
        }
        else if (float.IsNaN(_groundY))
        {
            _groundY = feet.Y;
        }

        WatchingFall = _hasFollowed && fallHoldDepth > 0f && feet.Y < _groundY - fallHoldDepth;
        return WatchingFall;
    }

    /// <summary>
    /// The distance the camera can be from <paramref name="pivot"/> along −<paramref name="forward"/>, at
    /// most <paramref name="wanted"/>, eased in quickly and out slowly.
    /// </summary>
    private float ClearDistance(Vector3 pivot, Vector3 forward, float wanted, float deltaTime)
    {
        var allowed = wanted;
        Obstructed = false;
        if (avoidGeometry && _physics is not null && target is not null)
        {
            var head = target.Position + new Vector3(0f, headHeight, 0f);
            var ray = pivot - (forward * wanted) - head;
            var length = ray.Length();
            if (length > 1e-3f && _physics.SphereCastStatic(head, clearanceRadius, ray / length, length, PhysicsLayers.DefaultRaycastLayers, out var hit))
            {
                // Both rays end at the wanted spot; coming in by the same share keeps the camera on the clear side.
                allowed = MathF.Min(wanted, MathF.Max(minClearDistance, wanted * (hit.Distance / length)));
                Obstructed = allowed < wanted;
            }
        }

        if (_clearDistance < 0f || deltaTime <= 0f)
        {
            _clearDistance = allowed;
        }
        else
        {
            var speed = allowed < _clearDistance ? pullInSpeed : easeOutSpeed;
            _clearDistance += (allowed - _clearDistance) * (speed <= 0f ? 1f : 1f - MathF.Exp(-speed * deltaTime));
        }

        return MathF.Min(_clearDistance, wanted);
    }
}
