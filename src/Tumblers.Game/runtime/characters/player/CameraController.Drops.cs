using System.Numerics;
using Tumblers.Platform.Core;
using Tumblers.Platform.Physics;

namespace Tumblers.Character;

/// <summary>
/// Looking down over a hole: each frame two rays go down, one under the target and one a little ahead of it
/// along the way the camera looks. When either finds no ground within <see cref="dropDepth"/> of the target's
/// feet, the camera eases towards <see cref="dropLookPitch"/> more degrees of pitch and comes
/// <see cref="dropLookPull"/> of its distance closer, so the floor below shows through the hole; with ground
/// under both again it eases back. The player's own pitch is left as it is, so the tilt always returns to it.
/// </summary>
public sealed partial class CameraController
{
    /// <summary>Probe for holes and tilt down over them; off unless a level asks for it.</summary>
    public bool lookOverDrops;

    /// <summary>Metres below the target's feet within which a probe counts as finding ground.</summary>
    public float dropDepth = 3f;

    /// <summary>How far ahead of the target, in metres along the camera's look, the second probe goes down.</summary>
    public float dropProbeAhead = 3f;

    /// <summary>Degrees of pitch added over a drop.</summary>
    public float dropLookPitch = 30f;

    /// <summary>The share of the distance the camera comes closer over a drop.</summary>
    public float dropLookPull = 0.2f;

    /// <summary>How quickly the tilt eases in and out, per second.</summary>
    public float dropLookSpeed = 4f;

    // The probes start this far above the target's origin: inside its own body, which a ray starting there does not hit.
    private const float ProbeLift = 0.5f;

    [Inject(Optional = true)] private PhysicsWorld? _physics = null;

    // 0 with ground around, 1 fully tilted over a drop.
    private float _dropShare;

    /// <summary>Whether the last probe found no ground under or just ahead of the target.</summary>
    public bool OverDrop { get; private set; }

    private void EaseDropLook(float deltaTime)
    {
        OverDrop = lookOverDrops && target is not null && _physics is not null && ProbesFindDrop(target.Position);
        var goal = OverDrop ? 1f : 0f;
        if (_dropShare == goal)
        {
            return;
        }

        var ease = dropLookSpeed <= 0f ? 1f : 1f - MathF.Exp(-dropLookSpeed * deltaTime);
        _dropShare += (goal - _dropShare) * ease;
        // The exponential ease never lands exactly; close enough is there, so a settled camera stops easing.
        if (MathF.Abs(goal - _dropShare) < 1e-3f)
        {
            _dropShare = goal;
        }
    }

    private bool ProbesFindDrop(Vector3 feet)
    {
        var origin = feet + new Vector3(0f, ProbeLift, 0f);
        if (!HasGroundBelow(origin))
        {
            return true;
        }

        var radians = yaw * (MathF.PI / 180f);
        // The camera's look on the ground: yaw 0 looks along −Z, and positive yaw turns right (towards +X).
        var ahead = new Vector3(MathF.Sin(radians), 0f, -MathF.Cos(radians));
        return !HasGroundBelow(origin + (ahead * dropProbeAhead));
    }

    private bool HasGroundBelow(Vector3 origin) =>
        _physics!.Raycast(origin, -Vector3.UnitY, ProbeLift + dropDepth, PhysicsLayers.DefaultRaycastLayers, out _);
}
