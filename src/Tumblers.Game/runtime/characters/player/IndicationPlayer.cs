using System.Numerics;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tweens;
using Tumblers.Platform.Updates;
using Tumblers.Utils;

namespace Tumblers.Character;

/// <summary>
/// The bobbing marker over the player's character: shown at a level load, following the character on every
/// physics step, and hidden <see cref="TimeTernOff"/> seconds after the start.
/// </summary>
public sealed class IndicationPlayer : Component, IFixedUpdatable
{
    public Transform? ObservableRot;
    public Transform? ObservablePos;

    /// <summary>The bobbing element (a child).</summary>
    public Transform? Indicator;

    public Vector3 MaxPos = new(0f, 0.15f, 0f);
    public Vector3 MinPos = Vector3.Zero;

    /// <summary>Seconds per half bob.</summary>
    public float Time = 0.5f;

    /// <summary>Seconds after the start until the marker hides.</summary>
    public float TimeTernOff = 7f;

    private Vector3 _distance = new(0f, 0.74f, 0f);
    private bool _useRot;
    private Sequence? _seq;
    private Sequence? _seqTernOff;
    private Action? _onStart;
    private Action? _onLoad;
    private Action<CompleteLevelEvent>? _onComplete;

    [Inject] private EventManager _eventManager = null!;
    [Inject] private TweenRunner _tweens = null!;
    [Inject] private UpdateDispatcher _updates = null!;
    [Inject(Optional = true)] private ISessionLevels? _levelManager = null;

    public bool IsFollowing => _updates.IsSubscribed(this);

    public void OnFixedUpdate(float fixedDeltaTime)
    {
        if (_useRot && ObservableRot is not null)
        {
            Transform.Rotation = ObservableRot.Rotation;
        }

        if (ObservablePos is not null)
        {
            Transform.Position = ObservablePos.Position + _distance;
        }
    }

    /// <summary>Shows the marker and bobs its indicator between the two points for ever.</summary>
    public void AnimIndicator()
    {
        GameObject.SetActive(true);
        var indicator = Indicator ?? Transform;
        indicator.LocalPosition = MaxPos;
        _seq = SequenceHelper.ReplaceSequence(_seq, this)
            .Append(_tweens.MoveLocal(indicator, MinPos, Time))
            .SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Hides the marker after <see cref="TimeTernOff"/> seconds.</summary>
    public void AutoTernOff() =>
        _seqTernOff = SequenceHelper.ReplaceSequence(_seqTernOff, this)
            .AppendInterval(TimeTernOff)
            .AppendCallback(() => GameObject.SetActive(false));

    // Subscribed as soon as the services arrive: the marker may wait hidden for its first level load.
    private void OnInject()
    {
        _onStart = AutoTernOff;
        _onLoad = OnLevelLoad;
        _onComplete = OnCompleteLevel;
        _eventManager.Subscribe<StartLevel>(_onStart);
        _eventManager.Subscribe<LevelLoad>(_onLoad);
        _eventManager.Subscribe<CompleteLevelEvent>(_onComplete);
    }

    protected override void OnDisable()
    {
        SequenceHelper.ResetSequence(_seq);
        SequenceHelper.ResetSequence(_seqTernOff);
        _seq = null;
        _seqTernOff = null;
        _updates.Unsubscribe(this);
    }

    protected override void OnDestroy()
    {
        _eventManager.Unsubscribe<StartLevel>(_onStart!);
        _eventManager.Unsubscribe<LevelLoad>(_onLoad!);
        _eventManager.Unsubscribe<CompleteLevelEvent>(_onComplete!);
    }

    private void OnLevelLoad()
    {
        AnimIndicator();
        _useRot = true;
        _distance = new Vector3(0f, 0.74f, 0f);
        _updates.Subscribe(this);
    }

    private void OnCompleteLevel(CompleteLevelEvent complete)
    {
        if (complete.IsWin && _levelManager is { IsLastLevel: true })
        {
            return;
        }

        Transform.Rotation = Quaternion.Identity;
        AutoTernOff();
        AnimIndicator();
        _useRot = false;
        _distance = new Vector3(0f, 0.65f, -0.4f);
        _updates.Subscribe(this);
    }
}
