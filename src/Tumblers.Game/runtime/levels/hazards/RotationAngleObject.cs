using System.Numerics;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Maths;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tweens;
using Tumblers.Utils;

namespace Tumblers.Level.Move;

/// <summary>
/// Swings between two orientations (a hammer, a pendulum): to <see cref="EndAngle"/> and back to
/// <see cref="StartAngle"/>, <see cref="TimeRotation"/> seconds each way, for ever. With
/// <see cref="UsePhysics"/> the object's kinematic body is turned by the physics step, so it pushes what
/// it hits; otherwise the transform turns. It moves from the moment it is enabled.
/// </summary>
public sealed class RotationAngleObject : Component
{
    public const string NoRigidbodyMessage = "Rigidbody isn't find for Physics mode!!!";

    /// <summary>Euler degrees at the start of each swing.</summary>
    public Vector3 StartAngle;

    /// <summary>Euler degrees at the far end of the swing.</summary>
    public Vector3 EndAngle;

    public Ease EaseFunc = Ease.InOutSine;

    public RotateMode RotateMode = RotateMode.Fast;

    /// <summary>Seconds of each swing.</summary>
    public float TimeRotation = 1f;

    /// <summary>Seconds before the first cycle; 0 or less starts at once.</summary>
    public float TimeExpectations;

    public bool UsePhysics;

    private Sequence? _seq;
    private Sequence? _wait;
    private Rigidbody? _rigidbody;
    private bool _rigidbodyLooked;
    private Quaternion _bodyTarget = Quaternion.Identity;
    private Func<Quaternion>? _getBody;
    private Action<Quaternion>? _setBody;
    private Func<Quaternion>? _getLocal;
    private Action<Quaternion>? _setLocal;

    [Inject] private TweenRunner _tweens = null!;

    /// <summary>Whether the running cycle drives the rigid body (false: the transform).</summary>
    public bool IsPhysicsCycle { get; private set; }

    /// <summary>Starts the swing now, or after <see cref="TimeExpectations"/> seconds.</summary>
    public void StartAnim()
    {
        if (TimeExpectations <= 0f)
        {
            CreateAnim();
            return;
        }

        _wait = SequenceHelper.CreateSequence(this).AppendInterval(TimeExpectations).AppendCallback(CreateAnim);
    }

    /// <summary>Puts the object at <see cref="StartAngle"/> and builds the physics or the transform cycle.</summary>
    public void CreateAnim()
    {
        if (!_rigidbodyLooked)
        {
            _rigidbody = GameObject.GetComponent<Rigidbody>();
            _rigidbodyLooked = true;
        }

        if (UsePhysics && _rigidbody is null)
        {
            Log.Error(NoRigidbodyMessage);
        }

        if (UsePhysics && _rigidbody is not null)
        {
            _bodyTarget = Euler.ToQuaternion(StartAngle);
            _rigidbody.Rotation = _bodyTarget;
            CreateAnimePhysics();
        }
        else
        {
            Transform.Rotation = Euler.ToQuaternion(StartAngle);
            CreateAnimTransform();
        }
    }

    /// <summary>The swing cycle on the rigid body, turned by kinematic moves.</summary>
    public void CreateAnimePhysics()
    {
        IsPhysicsCycle = true;
        BuildCycle(_getBody!, _setBody!);
    }

    /// <summary>The swing cycle on the transform's local rotation.</summary>
    public void CreateAnimTransform()
    {
        IsPhysicsCycle = false;
        BuildCycle(_getLocal!, _setLocal!);
    }

    protected override void Awake()
    {
        _getBody = () => _bodyTarget;
        _setBody = TurnBody;
        _getLocal = () => Transform.LocalRotation;
        _setLocal = rotation => Transform.LocalRotation = rotation;
    }

    protected override void OnEnable() => StartAnim();

    protected override void OnDisable()
    {
        SequenceHelper.ResetSequence(_wait);
        _wait = null;
        SequenceHelper.ResetSequence(_seq, complete: true);
        _seq = null;
    }

    private void BuildCycle(Func<Quaternion> get, Action<Quaternion> set)
    {
        SequenceHelper.ResetSequence(_seq, complete: true);
        _seq = SequenceHelper.CreateSequence(this)
            .Append(_tweens.Rotate(get, set, EndAngle, TimeRotation, RotateMode).SetEase(EaseFunc))
            .Append(_tweens.Rotate(get, set, StartAngle, TimeRotation, RotateMode).SetEase(EaseFunc))
            .SetLoops(-1);
    }

    private void TurnBody(Quaternion rotation)
    {
        _bodyTarget = rotation;
        _rigidbody!.MoveRotation(rotation);
    }
}
