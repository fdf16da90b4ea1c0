using GameWorld.Characters;
using Tumblers.Platform.Core;
using Tumblers.Platform.Loop;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Updates;

namespace Tumblers.Character;

/// <summary>
/// Footsteps of a running character: two a run cycle, each a "step" sound and a puff of dust at the foot
/// that lands, feet taking turns. In the air the feet keep taking turns without a sound or a puff. A character
/// reuses its own few puffs: one that has had its time is hidden and shown again at a later step.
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

    // The puffs out, oldest first, each with the unscaled time it goes at; the hidden ones wait for a step.
    private readonly Queue<(GameObject Puff, double Until)> _shownPuffs = new();
    private readonly Stack<GameObject> _hiddenPuffs = new();

    protected override void OnEnable() => _updates.Subscribe(this);

    protected override void OnDisable()
    {
        _updates.Unsubscribe(this);
        HidePuffs(until: double.PositiveInfinity);
    }

    protected override void OnDestroy()
    {
        while (_shownPuffs.TryDequeue(out var shown))
        {
            shown.Puff.Destroy();
        }

        while (_hiddenPuffs.TryPop(out var hidden))
        {
            hidden.Destroy();
        }
    }

    public void OnUpdate(float deltaTime)
    {
        HidePuffs(until: _clock.UnscaledTime);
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
                var puff = HiddenPuff(scene) ?? _scenes.Instantiate(stepParticles, scene);
                puff.Transform.Position = foot.Position;
                puff.SetActive(true);
                _shownPuffs.Enqueue((puff, _clock.UnscaledTime + PuffSeconds));
            }
        }

        variator = !variator;
    }

    // Hides the puffs whose time ends by until; one a level has since unloaded is dropped.
    private void HidePuffs(double until)
    {
        while (_shownPuffs.TryPeek(out var shown) && shown.Until <= until)
        {
            _shownPuffs.Dequeue();
            if (shown.Puff.IsAlive)
            {
                shown.Puff.SetActive(false);
                _hiddenPuffs.Push(shown.Puff);
            }
        }
    }

    private GameObject? HiddenPuff(Scene scene)
    {
        while (_hiddenPuffs.TryPop(out var puff))
        {
            if (puff.IsAlive && puff.Scene == scene)
            {
                return puff;
            }
        }

        return null;
    }
}
