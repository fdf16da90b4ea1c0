using System.Numerics;
using Tumblers.Platform.Core;
using Tumblers.Platform.Physics;

namespace Tumblers.Character;

/// <summary>
/// Probes the ground under every registered character once per frame, as one batch of downward sphere casts
/// finished within the tick (on the main thread unless <see cref="UseWorkerThreads"/>); each movement then
/// reads its stored result.
/// Ticked by the container; main thread apart from the batch itself. The steady state allocates nothing.
/// </summary>
public sealed class CharacterMovementSystem : ITickable
{
    /// <summary>Probe sphere radius and probe length, as fractions of the capsule's radius and height.</summary>
    public const float ProbeRadiusFactor = 0.6f;

    public const float ProbeLengthFactor = 0.6f;

    [Inject] private PhysicsWorld _physics = null!;

    private readonly List<CharacterMovement> _characters = [];
    private SphereCastCommand[] _commands = [];
    private RaycastHit[] _results = [];

    public CharacterMovementSystem()
    {
    }

    internal CharacterMovementSystem(PhysicsWorld physics) => _physics = physics;

    /// <summary>
    /// Whether the batch is shared among worker threads; off unless set, which runs it on the main thread. With
    /// 60 characters the workers save a few microseconds of the batch but cost more than that elsewhere: their
    /// threads take the cores a window's software renderer draws on, and a headless autoplay ran a quarter
    /// slower with them. Either way every result goes to its character's slot, so the outcome is the same.
    /// </summary>
    public bool UseWorkerThreads { get; set; }

    /// <summary>The registered movements, in registration order.</summary>
    public IReadOnlyList<CharacterMovement> Characters => _characters;

    public void AddCharacter(CharacterMovement movement)
    {
        ArgumentNullException.ThrowIfNull(movement);
        if (!_characters.Contains(movement))
        {
            _characters.Add(movement);
        }
    }

    public void RemoveCharacter(CharacterMovement movement) => _characters.Remove(movement);

    public void Tick()
    {
        var count = _characters.Count;
        if (count == 0)
        {
            return;
        }

        if (_commands.Length < count)
        {
            var size = Math.Max(count, _commands.Length * 2);
            _commands = new SphereCastCommand[size];
            _results = new RaycastHit[size];
        }

        for (var i = 0; i < count; i++)
        {
            var movement = _characters[i];
            var capsule = movement.CapsuleCollider;

            // A hidden character is out of the world; a probe of no length reports a miss for it.
            var distance = movement.IsActiveAndEnabled ? capsule.Height * ProbeLengthFactor : 0f;
            // The probe starts inside the character's own capsule, which a sweep would only find overlapping and discard.
            _commands[i] = new SphereCastCommand(capsule.WorldCenter, capsule.Radius * ProbeRadiusFactor, -Vector3.UnitY, distance,
                ignore: movement.Rigidbody);
        }

        _physics.SphereCastBatch(_commands, _results, count, UseWorkerThreads);
        for (var i = 0; i < count; i++)
        {
            _characters[i].SetProbeResult(in _results[i]);
            _results[i] = default;
        }
    }
}
