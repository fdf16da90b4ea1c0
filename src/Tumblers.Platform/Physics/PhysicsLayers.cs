namespace Tumblers.Platform.Physics;

/// <summary>
/// The 32 layers of a <see cref="PhysicsWorld"/>: their names and which pairs collide. Every pair
/// collides unless told otherwise. A collider's layer is its object's <see cref="Scenes.GameObject.Layer"/>.
/// The matrix is read during steps (on worker threads when the step is multithreaded): change it between steps.
/// </summary>
public sealed class PhysicsLayers
{
    /// <summary>The layer objects are on unless set otherwise.</summary>
    public const int Default = 0;

    /// <summary>Layer for objects that ray and sphere casts with the default mask do not see.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>A mask of every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>Every layer except <see cref="IgnoreRaycast"/>: the mask queries use when given none.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    private readonly string[] _names = new string[32];
    private readonly int[] _collidesWith = new int[32];

    internal PhysicsLayers()
    {
        Array.Fill(_names, string.Empty);
        Array.Fill(_collidesWith, AllLayers);
        _names[Default] = "Default";
        _names[1] = "TransparentFX";
        _names[IgnoreRaycast] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    /// <summary>Names a layer (8 and above are free for the game).</summary>
    public void SetName(int layer, string name)
    {
        CheckLayer(layer);
        ArgumentNullException.ThrowIfNull(name);
        _names[layer] = name;
    }

    /// <summary>The layer's name, or an empty string for an unnamed one.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] : string.Empty;

    /// <summary>The layer with that name, or −1.</summary>
    public int NameToLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name.Length == 0 ? -1 : Array.IndexOf(_names, name);
    }

    /// <summary>The mask of the named layers; names no layer has are left out.</summary>
    public int GetMask(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    /// <summary>Stops (or, with <paramref name="ignore"/> false, restores) collisions between two layers, both ways.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _collidesWith[layerA] &= ~(1 << layerB);
            _collidesWith[layerB] &= ~(1 << layerA);
        }
        else
        {
            _collidesWith[layerA] |= 1 << layerB;
            _collidesWith[layerB] |= 1 << layerA;
        }
    }

    /// <summary>Whether collisions between the two layers are switched off.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !Collide(layerA, layerB);

    /// <summary>The layers that <paramref name="layer"/> collides with.</summary>
    public int CollisionMaskOf(int layer) => layer is >= 0 and < 32 ? _collidesWith[layer] : 0;

    internal bool Collide(int layerA, int layerB) =>
        (uint)layerA < 32 && (uint)layerB < 32 && (_collidesWith[layerA] & (1 << layerB)) != 0;

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
        }
    }
}
