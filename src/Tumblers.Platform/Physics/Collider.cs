using System.Numerics;
using Jitter2.Collision.Shapes;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;

namespace Tumblers.Platform.Physics;

/// <summary>
/// A solid or trigger shape on an object. With a <see cref="Rigidbody"/> on the same object it is part of
/// that body; without one it is a static body that follows its transform (moving it teleports, so it
/// does not push). Sizes are in the object's local units, scaled by its world scale when the collider joins
/// the world or one of its values changes. The collider is in the world while it is enabled and its object
/// active; the world comes by injection. Main thread only.
/// </summary>
public abstract class Collider : Component
{
    [Inject(Optional = true)]
    private PhysicsWorld? _world = null;

    private bool _isTrigger;
    private PhysicMaterial? _material;
    private Vector3 _center;

    /// <summary>
    /// A trigger reports overlaps to <see cref="ITriggerEnterHandler"/> and its kin and never pushes.
    /// Queries pass through triggers unless <see cref="PhysicsWorld.QueriesHitTriggers"/> is set.
    /// </summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                Refresh();
            }
        }
    }

    /// <summary>Friction and bounciness; null uses friction 0.2 and no bounce.</summary>
    public PhysicMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            Refresh();
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center != value)
            {
                _center = value;
                Refresh();
            }
        }
    }

    /// <summary>
    /// How many bodies this collider is expected to touch at once (a floor tile: the characters that may
    /// stand on it). Its body's contact storage is sized for them as it joins the world, so first touches
    /// in the middle of play allocate nothing; 0 (the default) lets the storage grow as touches come.
    /// </summary>
    public int ExpectedContacts { get; set; }

    /// <summary>The rigid body this collider is part of, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Link?.Owner;

    /// <summary>The world this collider is in while it is enabled; null before or without one.</summary>
    public PhysicsWorld? World => Link is null ? null : _world;

    /// <summary>The shape's centre in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(_center);

    internal BodyLink? Link { get; set; }

    /// <summary>The emptied static body kept while the collider is switched off, for its return.</summary>
    internal BodyLink? ParkedLink { get; set; }

    internal List<RigidBodyShape> Shapes { get; set; } = [];

    /// <summary>The world scale <see cref="Shapes"/> were made for.</summary>
    internal Vector3 ShapesScale { get; set; }

    /// <summary>
    /// The shapes of the collider's last time in the world, made for <see cref="SpareScale"/>: a collider
    /// switched on again unchanged (a pooled object coming back) takes them instead of making new ones.
    /// </summary>
    internal List<RigidBodyShape> SpareShapes { get; set; } = [];

    internal Vector3 SpareScale { get; set; }

    internal override void ForgetRuntimeState()
    {
        // A copy shares nothing of its original's presence in the world.
        Link = null;
        ParkedLink = null;
        Shapes = [];
        SpareShapes = [];
    }

    /// <summary>Order of joining the world; pairs are reported in this order.</summary>
    internal long Id { get; set; }

    /// <summary>Adds the Jitter shapes for this collider at <paramref name="scale"/> (the world scale, made positive).</summary>
    internal abstract void CreateShapes(Vector3 scale, List<RigidBodyShape> shapes);

    protected override void OnEnable()
    {
        if (_world is null)
        {
            Log.Warning($"'{GameObject.Name}' has a {GetType().Name} but no physics world was injected; it does not collide.");
            return;
        }

        _world.AddCollider(this);
    }

    protected override void OnDisable() => _world?.RemoveCollider(this);

    protected override void OnDestroy() => _world?.ReleaseParked(this);

    /// <summary>Rebuilds the shapes after a size or setting changed, while in the world.</summary>
    protected void Refresh()
    {
        // Shapes kept from an earlier time in the world no longer fit.
        SpareShapes.Clear();
        if (Link is not null)
        {
            _world?.RefreshCollider(this);
        }
    }

    /// <summary>A shape placed at <see cref="Center"/> (scaled) inside its body.</summary>
    internal RigidBodyShape Placed(RigidBodyShape shape, Vector3 scale)
    {
        var offset = _center * scale;
        return offset == Vector3.Zero ? shape : new TransformedShape(shape, offset.ToJ());
    }

    internal static float Positive(float value) => MathF.Max(MathF.Abs(value), 1e-4f);
}
