using GameWorld.Characters;
using Tumblers.Platform.Core;
using Tumblers.Platform.Loop;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Updates;

namespace Tumblers.Character;

/// <summary>
/// Footsteps of a running character: two a run cycle, each a "step" sound and a puff of dust at the foot
/// that lands, feet taking turns. In the air the feet keep taking turns without a sound or a puff.
/// </summary>
public sealed class StepClouds : Component, IUpdatable
{
    /// <summary>How long a puff stays, in seconds.</summary>
    public const float PuffSeconds = 1f;

#pragma warning disable IDE1006 // field names follow the scene data
    public CharacterAnimationType? runType;

    public GameObject? stepParticles;

    /// <summary>The feet: the first puffs when <see cref="variator"/> is set, the second when it is not.</summary>
    public Transform?[] stepPoints = new Transform?[2];

    public CharacterAnimator? animator;

    public CharacterMovement? characterMovement;

    public bool variator;

    public float lastStepTime;

    [Inject] private EventManager _event_manager = null!;
#pragma warning restore IDE1006

    [Inject] private UpdateDispatcher _updates = null!;
    [Inject] private GameClock _clock = null!;
    [Inject] private SceneManager _scenes = null!;

    private Game_PlaySound? _stepSound;

    protected override void OnEnable() => _updates.Subscribe(this);

    protected override void OnDisable() => _updates.Unsubscribe(this);

    public void OnUpdate(float deltaTime)
    {
        if (animator is null)
        {
            animator = GameObject.GetComponentInChildren<CharacterAnimator>();
            return;
        }

        if (animator.CurrentAnimation is not { } current)
        {
            return;
        }

        var now = (float)_clock.Time;
        if (current.animation.type != runType)
        {
            lastStepTime = now;
            return;
        }

        if (now <= lastStepTime + (current.animation.slice.duration * 0.5f))
        {
            return;
        }

        lastStepTime = now;
        if (characterMovement is { IsStanding: true, IsGrounded: true })
        {
            _stepSound ??= new Game_PlaySound("step") { Parrent = GameObject };
            _event_manager.Send(_stepSound);
            if (stepParticles is not null && (variator ? stepPoints[0] : stepPoints[1]) is { } foot && GameObject.Scene is { } scene)
            {
                var puff = _scenes.Instantiate(stepParticles, scene);
                puff.Transform.Position = foot.Position;
                puff.Destroy(PuffSeconds);
            }
        }

        variator = !variator;
    }
}
