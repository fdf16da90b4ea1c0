using System.Numerics;
using Tumblers.Platform.Core;
using Tumblers.Platform.Maths;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Updates;

/// <summary>
/// A turntable: turns by <see cref="angularVelocity"/> (Euler degrees per second, in its own frame) and
/// carries whoever stands on it round with it. A kinematic body on the same object is turned by the
/// physics step, so it pushes what it meets; without one the transform turns.
/// </summary>
public sealed class RotatingPlatform : Component, IPlatform, IUpdatable
{
    public Vector3 angularVelocity;

    private Rigidbody? _rigidbody;
    private float _frameTime = 1f / 60f;

    [Inject] private UpdateDispatcher _updates = null!;

    public Vector3 GetPointVelocity(Vector3 point)
    {
        // The platform turns once per frame, so a point on it moves by the frame's turn; a paused frame
        // says nothing about speed and the last real frame stands in for it.
        var r = point - Transform.Position;
        var turn = Euler.ToQuaternion(angularVelocity * _frameTime);
        var worldTurn = Transform.Rotation * turn * Quaternion.Inverse(Transform.Rotation);
        return (Vector3.Transform(r, worldTurn) - r) / _frameTime;
    }

    public void OnUpdate(float deltaTime)
    {
        if (deltaTime > 0f)
        {
            _frameTime = deltaTime;
        }

        var turn = angularVelocity * deltaTime;
        if (_rigidbody is { IsKinematic: true } body)
        {
            body.MoveRotation(body.Rotation * Euler.ToQuaternion(turn));
        }
        else
        {
            Transform.Rotate(turn);
        }
    }

    protected override void Awake() => _rigidbody = GameObject.GetComponent<Rigidbody>();

    protected override void OnEnable() => _updates.Subscribe(this);

    protected override void OnDisable() => _updates.Unsubscribe(this);
}
