/*
 * Places its own object at the target's local position plus a fixed offset on each late update
 * while enabled, leaving rotation alone; without a target the object stays where it is.
 */
using System.Numerics;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Updates;

namespace Tumblers.UI;

/// <summary>The end-of-level camera: keeps <see cref="Distance"/> from its target, never lower than <see cref="DownPointY"/>.</summary>
public sealed class FinishMoveCamera : Component, ILateUpdatable
{
    public Transform? Tartget;
    public Vector3 Distance = new(0f, 3f, 6f);
    public float DownPointY = 1f;

    private Transform _cameraTrans = null!;

    [Inject] private UpdateDispatcher _updates = null!;

    public void OnLateUpdate(float deltaTime)
    {
        if (Tartget is null)
        {
            return;
        }

        var position = Tartget.LocalPosition + Distance;
        // Only the height is clamped: with the defaults, a target at y = -5 gives -2, which is
        // raised to 1.
        _cameraTrans.LocalPosition = position with { Y = MathF.Max(position.Y, DownPointY) };
    }

    protected override void Awake() => _cameraTrans = Transform;

    protected override void OnEnable() => _updates.Subscribe(this);

    protected override void OnDisable() => _updates.Unsubscribe(this);
}
