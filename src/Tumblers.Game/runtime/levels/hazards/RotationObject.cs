using System.Collections;
using System.Numerics;
using Tumblers.Platform.Core;
using Tumblers.Platform.Maths;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tasks;
using Tumblers.Platform.Updates;

namespace Tumblers.Level.Move;

/// <summary>
/// Spins steadily about <see cref="VectorRotation"/> (its own frame) at <see cref="Speed"/> degrees per
/// second, one kinematic turn per physics step so it sweeps what it meets; without a rigid body the
/// transform turns instead. Starts <see cref="TimeExpectations"/> seconds after it is enabled.
/// </summary>
public sealed class RotationObject : Component, IFixedUpdatable
{
    private Vector3 _vectorRotation = Vector3.UnitY;

    /// <summary>Degrees per second.</summary>
    public float Speed;

    /// <summary>Seconds before spinning starts; 0 or less starts at once.</summary>
    public float TimeExpectations;

    private Rigidbody? _rigidbody;
    private bool _rigidbodyLooked;
    private FrameTask? _expectation;

    [Inject] private UpdateDispatcher _updates = null!;
    [Inject] private FrameTaskRunner _tasks = null!;

    /// <summary>The spin axis in the body's own frame, kept unit length.</summary>
    public Vector3 VectorRotation
    {
        get => _vectorRotation;
        set => _vectorRotation = value.LengthSquared() > 0f ? Vector3.Normalize(value) : Vector3.Zero;
    }

    /// <summary>Whether it is spinning (the initial delay is over).</summary>
    public bool IsSpinning => _updates.IsSubscribed(this);

    public void OnFixedUpdate(float fixedDeltaTime)
    {
        var step = Quaternion.CreateFromAxisAngle(VectorRotation, Speed * fixedDeltaTime * Euler.DegToRad);
        if (_rigidbody is not null)
        {
            _rigidbody.MoveRotation(_rigidbody.Rotation * step);
        }
        else
        {
            Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * step);
        }
    }

    /// <summary>The initial delay: waits, then starts spinning.</summary>
    public IEnumerator Expectation()
    {
        yield return Wait.Seconds(TimeExpectations);
        _expectation = null;
        _updates.Subscribe(this);
    }

    protected override void OnEnable()
    {
        if (!_rigidbodyLooked)
        {
            _rigidbody = GameObject.GetComponent<Rigidbody>();
            _rigidbodyLooked = true;
        }

        if (TimeExpectations > 0f)
        {
            _expectation = _tasks.Start(Expectation(), this);
        }
        else
        {
            _updates.Subscribe(this);
        }
    }

    protected override void OnDisable()
    {
        _expectation?.Stop();
        _expectation = null;
        _updates.Unsubscribe(this);
    }
}
