using System.Numerics;
using Tumblers.Platform.Maths;

namespace Tumblers.Platform.Scenes;

/// <summary>
/// The position, rotation and scale of one <see cref="GameObject"/>, relative to its parent, and its place
/// in the hierarchy. Angles are in degrees; the world is right-handed with Y up and an object looks along −Z.
/// Main thread only.
/// </summary>
/// <remarks>
/// World values are cached and recomputed only after this transform or one of its ancestors changed, so
/// reading the position of a deep child every frame costs nothing while nothing moves.
/// </remarks>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;

    // A dirty transform always has dirty descendants: a child is only ever cleaned after its parent.
    private bool _worldDirty = true;
    private bool _inverseDirty = true;
    private Matrix4x4 _localToWorld;
    private Matrix4x4 _worldToLocal;
    private Quaternion _worldRotation;
    private Vector3 _lossyScale;
    private long _version;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    /// <summary>The object this transform belongs to.</summary>
    public GameObject GameObject { get; }

    /// <summary>The parent, or null for a root of a scene or a template.</summary>
    public Transform? Parent => _parent;

    /// <summary>The topmost ancestor (this transform when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            var root = this;
            while (root._parent is not null)
            {
                root = root._parent;
            }

            return root;
        }
    }

    /// <summary>Direct children, including those destroyed this frame that leave at the end of the frame.</summary>
    public int ChildCount => _children.Count;

    /// <summary>
    /// Makes room for <paramref name="count"/> more children than it has now, so children attached and detached
    /// later within that room (sounds that follow an object, say) allocate nothing.
    /// </summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(_children.Count + Math.Max(0, count));

    /// <summary>
    /// A number that changes whenever the world matrix changes (this transform or an ancestor moved).
    /// Reading it brings the cached world values up to date, so renderers can poll it each frame.
    /// </summary>
    public long Version
    {
        get
        {
            UpdateWorld();
            return _version;
        }
    }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition != value)
            {
                _localPosition = value;
                MarkDirty();
            }
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            if (_localRotation != value)
            {
                _localRotation = value;
                MarkDirty();
            }
        }
    }

    /// <summary>Scale relative to the parent, per local axis.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale != value)
            {
                _localScale = value;
                MarkDirty();
            }
        }
    }

    /// <summary>The local rotation as Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    /// <summary>Position in world space.</summary>
    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _localToWorld.Translation;
        }
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
    }

    /// <summary>Rotation in world space.</summary>
    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }
        set => LocalRotation = _parent is null
            ? Quaternion.Normalize(value)
            : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    /// <summary>The world rotation as Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>
    /// The world scale as the product of the scales up the chain; exact unless a rotated parent is scaled
    /// unevenly, which skews its children in a way one vector cannot hold.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            UpdateWorld();
            return _lossyScale;
        }
    }

    /// <summary>
    /// The object's forward (−Z) in world space. Setting it turns the object to face that way, keeping
    /// world up as up where it can.
    /// </summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(-Vector3.UnitZ, Rotation);
        set
        {
            if (TryLookRotation(value, Vector3.UnitY, out var rotation))
            {
                Rotation = rotation;
            }
        }
    }

    /// <summary>The object's right (+X) in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The object's up (+Y) in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Maps local points to world points (row vectors: <c>Vector3.Transform(p, m)</c>).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return _localToWorld;
        }
    }

    /// <summary>Maps world points to local points; the inverse of <see cref="LocalToWorldMatrix"/>.</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            UpdateWorld();
            if (_inverseDirty)
            {
                // A zero scale has no inverse; identity keeps callers finite rather than NaN.
                _worldToLocal = Matrix4x4.Invert(_localToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
                _inverseDirty = false;
            }

            return _worldToLocal;
        }
    }

    /// <summary>The child at <paramref name="index"/> in sibling order.</summary>
    public Transform GetChild(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _children.Count);
        return _children[index];
    }

    /// <summary>
    /// The first living direct child with that name, or a descendant for a path such as "Arm/Hand";
    /// null when there is none.
    /// </summary>
    public Transform? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var current = this;
        var start = 0;
        while (true)
        {
            var slash = name.IndexOf('/', start);
            var part = slash < 0 ? name.AsSpan(start) : name.AsSpan(start, slash - start);
            current = current.FindChild(part);
            if (current is null || slash < 0)
            {
                return current;
            }

            start = slash + 1;
        }
    }

    /// <summary>Whether this transform is <paramref name="ancestor"/> itself or lies anywhere below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        ArgumentNullException.ThrowIfNull(ancestor);
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: a root of the scene it is in). With a
    /// parent the object and its children join the parent's scene. With <paramref name="worldPositionStays"/>
    /// the world position, rotation and scale are kept and the local values change; without it the local
    /// values are kept. Moving into or out of a loaded scene or an inactive parent runs OnEnable/OnDisable.
    /// </summary>
    /// <exception cref="ArgumentException">The parent is this transform or one of its descendants.</exception>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new ArgumentException($"'{GameObject.Name}' cannot be parented to itself or its own child.", nameof(parent));
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var oldScene = GameObject.Scene;

        Detach();
        if (parent is null)
        {
            oldScene?.AddRoot(GameObject);
        }
        else
        {
            _parent = parent;
            parent._children.Add(this);
            if (parent.GameObject.Scene != oldScene)
            {
                GameObject.SetSceneOfHierarchy(parent.GameObject.Scene);
            }
        }

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Ratio(scale.X, parentScale.X), Ratio(scale.Y, parentScale.Y), Ratio(scale.Z, parentScale.Z));
            _localRotation = parent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            _localPosition = parent is null ? position : Vector3.Transform(position, parent.WorldToLocalMatrix);
        }

        MarkDirty();
        (GameObject.Scene ?? oldScene)?.Manager.SyncHierarchy(GameObject);
    }

    /// <summary>The index of this transform among its siblings (the scene's roots for a root).</summary>
    public int GetSiblingIndex() =>
        _parent is not null ? _parent._children.IndexOf(this) : GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings, clamped to the valid range.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is not null)
        {
            Move(_parent._children, this, index);
        }
        else
        {
            GameObject.Scene?.MoveRoot(GameObject, index);
        }
    }

    /// <summary>A local point in world space.</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    /// <summary>A world point in local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>A local direction in world space, rotated only (its length is kept).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    /// <summary>A world direction in local space, rotated only (its length is kept).</summary>
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>A local vector in world space, rotated and scaled but not moved.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    /// <summary>A world vector in local space, rotated and scaled but not moved.</summary>
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    /// <summary>Moves by <paramref name="translation"/>, along the object's own axes unless <paramref name="world"/>.</summary>
    public void Translate(Vector3 translation, bool world = false) =>
        Position += world ? translation : TransformDirection(translation);

    /// <summary>
    /// Turns by Euler angles in degrees, about the object's own axes unless <paramref name="world"/>.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees, bool world = false)
    {
        var turn = Euler.ToQuaternion(eulerDegrees);
        if (world)
        {
            Rotation = turn * Rotation;
        }
        else
        {
            LocalRotation = Quaternion.Normalize(_localRotation * turn);
        }
    }

    /// <summary>
    /// Turns the object so its forward points at <paramref name="target"/> (a world point), with its up as
    /// close to <paramref name="up"/> (world up by default) as it can be. Nothing happens when the target is
    /// at the object's position.
    /// </summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        if (TryLookRotation(target - Position, up ?? Vector3.UnitY, out var rotation))
        {
            Rotation = rotation;
        }
    }

    /// <summary>The rotation whose forward (−Z) is <paramref name="forward"/> and whose up leans to <paramref name="up"/>.</summary>
    internal static bool TryLookRotation(Vector3 forward, Vector3 up, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        if (forward.LengthSquared() < 1e-12f)
        {
            return false;
        }

        var back = Vector3.Normalize(-forward);
        var right = Vector3.Cross(up, back);
        if (right.LengthSquared() < 1e-12f)
        {
            // Looking straight along up: any right will do, so take the one the current up would give.
            right = Vector3.Cross(MathF.Abs(back.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, back);
        }

        right = Vector3.Normalize(right);
        var trueUp = Vector3.Cross(back, right);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            trueUp.X, trueUp.Y, trueUp.Z, 0f,
            back.X, back.Y, back.Z, 0f,
            0f, 0f, 0f, 1f);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
        return true;
    }

    internal List<Transform> Children => _children;

    /// <summary>Leaves the parent's children or the scene's roots, without touching scene membership.</summary>
    internal void Detach()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
        else
        {
            GameObject.Scene?.RemoveRoot(GameObject);
        }
    }

    private void MarkDirty()
    {
        if (_worldDirty)
        {
            return;
        }

        _worldDirty = true;
        _inverseDirty = true;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    private void UpdateWorld()
    {
        if (!_worldDirty)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(_localScale)
            * Matrix4x4.CreateFromQuaternion(_localRotation)
            * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
        }

        _worldDirty = false;
        _inverseDirty = true;
        _version++;
    }

    private Transform? FindChild(ReadOnlySpan<char> name)
    {
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (child.GameObject.IsAlive && name.SequenceEqual(child.GameObject.Name))
            {
                return child;
            }
        }

        return null;
    }

    private static void Move(List<Transform> list, Transform item, int index)
    {
        list.Remove(item);
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    private static float Ratio(float value, float by) => by == 0f ? value : value / by;
}
