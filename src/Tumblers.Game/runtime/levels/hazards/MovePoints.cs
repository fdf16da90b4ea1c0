using System.Numerics;
using Tumblers.Platform.Core;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tweens;
using Tumblers.Utils;

namespace Tumblers.Level.Move;

/// <summary>
/// Slides back and forth between two local positions: out to <see cref="EndPoint"/> in <see cref="Time"/>
/// seconds, a pause, back to <see cref="StartPoint"/>, and a short rest there when <see cref="IntervalIdle"/>.
/// It moves from the moment it is enabled. A kinematic body on the same object is moved by the physics
/// step, so it pushes what it meets; otherwise the transform moves.
/// </summary>
public sealed class MovePoints : Component
{
    /// <summary>The rest at the start point after each return, in seconds.</summary>
    public const float IdleSeconds = 0.65f;

    public Vector3 StartPoint;
    public Vector3 EndPoint;
    public bool IsRandomPause;
    public float MinTimePause;
    public float MaxTimePause;

    /// <summary>Seconds of each of the two legs.</summary>
    public float Time;

    /// <summary>The pause at the far end when <see cref="IsRandomPause"/> is off.</summary>
    public float TimePause;

    /// <summary>Seconds before the first cycle.</summary>
    public float TimeExpectations;

    public bool IntervalIdle = true;

    private Sequence? _seq;
    private Sequence? _wait;
    private Rigidbody? _rigidbody;
    private Vector3 _localTarget;
    private Func<Vector3>? _getTarget;
    private Action<Vector3>? _setTarget;

    [Inject] private TweenRunner _tweens = null!;

    /// <summary>The pause at the far end that the running cycle repeats.</summary>
    public float CurrentPause { get; private set; }

    /// <summary>Starts a fresh cycle from wherever the object is now; the one before is dropped.</summary>
    public void CreateAnim()
    {
        SequenceHelper.ResetSequence(_seq, complete: true);
        _seq = SequenceHelper.CreateSequence(this);

        // Drawn once per cycle: every loop of this cycle repeats the same pause.
        CurrentPause = IsRandomPause ? RandUtils.Range(MinTimePause, MaxTimePause) : TimePause;
        _seq.Append(_tweens.To(_getTarget!, _setTarget!, EndPoint, Time))
            .AppendInterval(CurrentPause)
            .Append(_tweens.To(_getTarget!, _setTarget!, StartPoint, Time));
        if (IntervalIdle)
        {
            _seq.AppendInterval(IdleSeconds);
        }

        _seq.SetLoops(-1);
    }

    protected override void Awake()
    {
        _rigidbody = GameObject.GetComponent<Rigidbody>();
        _getTarget = () => _localTarget;
        _setTarget = MoveTo;
    }

    protected override void OnEnable()
    {
        _localTarget = StartPoint;
        Transform.LocalPosition = StartPoint;
        if (_rigidbody is not null)
        {
            _rigidbody.Position = Transform.Position;
        }

        _wait = SequenceHelper.CreateSequence(this).AppendInterval(TimeExpectations).AppendCallback(CreateAnim);
    }

    protected override void OnDisable()
    {
        SequenceHelper.ResetSequence(_wait);
        _wait = null;
        SequenceHelper.ResetSequence(_seq, complete: true);
        _seq = null;
    }

    private void MoveTo(Vector3 localPosition)
    {
        _localTarget = localPosition;
        if (_rigidbody is { IsKinematic: true } body)
        {
            var parent = Transform.Parent;
            body.MovePosition(parent is null ? localPosition : parent.TransformPoint(localPosition));
        }
        else
        {
            Transform.LocalPosition = localPosition;
        }
    }
}
