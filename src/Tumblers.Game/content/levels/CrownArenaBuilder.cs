using System.Numerics;
using Tumblers.Level;
using Tumblers.Level.Checkpoint;
using Tumblers.Platform;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>The side of a raised platform a ramp climbs from.</summary>
public enum RampSide
{
    North,
    South,
    East,
    West,
}

/// <summary>
/// Lays a crown arena out so it reads as its description: a floor with a low rim, raised platforms with
/// ramps up to them, the crowd's start points, the spots a carrier runs between, the crowns, the drop volume
/// that brings fallers back, the crown controller with its HUD, and the look. The floor's top is at y = 0.
/// </summary>
public sealed class CrownArenaBuilder
{
    private const float Thickness = 1f;
    private const float Spacing = 1.5f;
    private const float DropVolumeY = -8f;
    private const float GroundY = -22f;
    private const float RimHeight = 0.6f;
    private const float RimWidth = 0.4f;
    // The shaft of light over a carrier, seen from across the arena.
    private const float BeamHeight = 7f;

    private static readonly Color Gold = Color.FromRgba(255, 200, 30);
    private static readonly Color Jewel = Color.FromRgba(230, 40, 90);
    private static readonly Color Glow = Color.FromRgba(255, 244, 150);

    private readonly Scene _scene;
    private readonly CoursePalette _palette;
    private readonly CourseSurfaces _surfaces = new();
    private readonly LevelParts _parts;
    private readonly GameObject _root;
    private readonly List<Transform> _starts = [];
    private readonly List<Transform> _spots = [];
    private readonly List<(Vector2 Min, Vector2 Max, float Height)> _platforms = [];
    private int _crowns = 1;
    private int _gameTime = CrownSoloLevelController.DefaultGameTime;
    private float _width = 30f;
    private float _depth = 30f;

    public CrownArenaBuilder(Scene scene, string name, CoursePalette palette)
    {
        _scene = scene;
        _palette = palette;
        _root = new GameObject(name, scene);
        // The floors wear the arena's pattern; trim, props and landmarks stay plain.
        _parts = new LevelParts(_root, _surfaces, color =>
            _surfaces.Of(color, color == palette.FloorA || color == palette.FloorB ? palette.Floor : SurfacePattern.Plain));
        new GameObject("Navigation", _root.Transform).AddComponent<Character.Bots.LevelNavMesh>();
    }

    /// <summary>The floor, <paramref name="width"/> across (x) and <paramref name="depth"/> deep (z), chequered in two tones, with a low rim.</summary>
    public CrownArenaBuilder Arena(float width, float depth)
    {
        _width = width;
        _depth = depth;
        var size = new Vector3(width, Thickness, depth);
        _parts.Solid("Floor", Primitives.Box(size), _palette.FloorA, new Vector3(0f, -Thickness * 0.5f, 0f), size, isStatic: true);
        const float Tile = 3f;
        var tile = Primitives.Box(new Vector3(Tile, 0.02f, Tile));
        for (var x = 0; x < (int)(width / Tile); x++)
        {
            for (var z = x % 2; z < (int)(depth / Tile); z += 2)
            {
                var at = new Vector3((-width * 0.5f) + ((x + 0.5f) * Tile), 0.01f, (-depth * 0.5f) + ((z + 0.5f) * Tile));
                _parts.Visual("FloorTile", tile, _palette.FloorB, at, isStatic: true);
            }
        }

        for (var side = -1; side <= 1; side += 2)
        {
            var alongX = new Vector3(width, RimHeight, RimWidth);
            _parts.Solid("Rim", Primitives.RoundedBox(alongX, 0.12f, 1), _palette.Trim, new Vector3(0f, RimHeight * 0.5f, side * (depth - RimWidth) * 0.5f), alongX, isStatic: true);
            var alongZ = new Vector3(RimWidth, RimHeight, depth);
            _parts.Solid("Rim", Primitives.RoundedBox(alongZ, 0.12f, 1), _palette.Trim, new Vector3(side * (width - RimWidth) * 0.5f, RimHeight * 0.5f, 0f), alongZ, isStatic: true);
        }

        return this;
    }

    /// <summary>
    /// A platform <paramref name="height"/> up, centred on (<paramref name="x"/>, <paramref name="z"/>), with a
    /// ramp of <paramref name="rampLength"/> up each of <paramref name="ramps"/> sides, as wide as that side.
    /// </summary>
    public CrownArenaBuilder Platform(float x, float z, float width, float depth, float height, float rampLength, params RampSide[] ramps)
    {
        var size = new Vector3(width, height, depth);
        _parts.Solid("Platform", Primitives.RoundedBox(size, 0.1f, 1), _palette.FloorB, new Vector3(x, height * 0.5f, z), size, isStatic: true);
        _parts.Visual("PlatformTop", Primitives.Box(new Vector3(width - 0.6f, 0.02f, depth - 0.6f)), _palette.FloorA, new Vector3(x, height + 0.01f, z), isStatic: true);
        _platforms.Add((new Vector2(x - (width * 0.5f), z - (depth * 0.5f)), new Vector2(x + (width * 0.5f), z + (depth * 0.5f)), height));
        foreach (var side in ramps)
        {
            var (centre, yaw, rampWidth) = side switch
            {
                // Primitives.Ramp climbs towards its own −z; the yaw turns that towards the platform.
                RampSide.North => (new Vector3(x, 0f, z + (depth * 0.5f) + (rampLength * 0.5f)), 0f, width),
                RampSide.South => (new Vector3(x, 0f, z - (depth * 0.5f) - (rampLength * 0.5f)), MathF.PI, width),
                RampSide.East => (new Vector3(x + (width * 0.5f) + (rampLength * 0.5f), 0f, z), MathF.PI * 0.5f, depth),
                _ => (new Vector3(x - (width * 0.5f) - (rampLength * 0.5f), 0f, z), -MathF.PI * 0.5f, depth),
            };
            Ramp(centre, yaw, rampWidth, height, rampLength);
        }

        return this;
    }

    /// <summary><paramref name="rows"/> × <paramref name="columns"/> start points on the floor round (<paramref name="x"/>, <paramref name="z"/>).</summary>
    public CrownArenaBuilder Starts(int rows, int columns, float x = 0f, float z = 0f)
    {
        var starts = new GameObject("StartPositions", _root.Transform);
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                var point = new GameObject($"Start{_starts.Count}", starts.Transform);
                point.Transform.Position = new Vector3(x + ((column - ((columns - 1) * 0.5f)) * Spacing), 0f, z + ((row - ((rows - 1) * 0.5f)) * Spacing));
                _starts.Add(point.Transform);
            }
        }

        return this;
    }

    /// <summary>The spots a carrier runs between, (x, z) on the floor or on a platform top there.</summary>
    public CrownArenaBuilder Spots(params (float X, float Z)[] spots)
    {
        var parent = new GameObject("CrownSpots", _root.Transform);
        foreach (var (x, z) in spots)
        {
            var point = new GameObject($"Spot{_spots.Count}", parent.Transform);
            point.Transform.Position = new Vector3(x, HeightAt(x, z), z);
            _spots.Add(point.Transform);
        }

        return this;
    }

    /// <summary>The crowns the arena holds; a round plays with as many as its quota, up to this many.</summary>
    public CrownArenaBuilder Crowns(int count)
    {
        _crowns = count;
        return this;
    }

    /// <summary>The match length in seconds.</summary>
    public CrownArenaBuilder Clock(int seconds)
    {
        _gameTime = seconds;
        return this;
    }

    /// <summary>The drop volume, the crowns, the crown controller with its HUD, the sky, the sun, the ground and <paramref name="landmarks"/>.</summary>
    public CrownSoloLevelController Finish(params ReadOnlySpan<Landmark> landmarks)
    {
        var drop = new GameObject("DropVolume", _root.Transform);
        drop.Transform.Position = new Vector3(0f, DropVolumeY, 0f);
        var volume = drop.AddComponent<BoxCollider>();
        volume.Size = new Vector3(_width + 120f, 4f, _depth + 120f);
        volume.IsTrigger = true;
        drop.AddComponent<DropTrigger>();

        var controller = new GameObject("CrownSoloLevelController", _root.Transform).AddComponent<CrownSoloLevelController>();
        controller.startPositions.AddRange(_starts);
        controller.gameTime = _gameTime;
        var crowns = new GameObject("Crowns", _root.Transform);
        for (var i = 0; i < _crowns; i++)
        {
            controller.crowns.Add(Crown(crowns.Transform, i));
        }

        controller.LevelUI = LevelHudBuilder.Build(_scene);
        Scenery(landmarks);
        return controller;
    }

    /// <summary>
    /// A gold crown with a jewel (its band just over the head of a character 1.6 tall, whose root is at its feet), a glowing orb floating over it and a shaft of light above, so a carrier shows
    /// across the arena; its burst waits, switched off, beside it.
    /// </summary>
    private CrownSolo Crown(Transform parent, int index)
    {
        var crown = new GameObject($"Crown{index}", parent);
        _parts.Visual(crown.Transform, "CrownBand", Primitives.Cylinder(0.32f, 0.22f, 14), Gold, new Vector3(0f, 0.7f, 0f));
        for (var point = 0; point < 5; point++)
        {
            var angle = point * MathF.Tau / 5f;
            var spike = _parts.Visual(crown.Transform, "CrownPoint", Primitives.Box(new Vector3(0.12f, 0.24f, 0.12f)), Gold,
                new Vector3(MathF.Sin(angle) * 0.27f, 0.9f, MathF.Cos(angle) * 0.27f));
            spike.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle + (MathF.PI * 0.25f));
        }

        _parts.Visual(crown.Transform, "CrownJewel", Primitives.Sphere(0.09f, 8, 6), Jewel, new Vector3(0f, 0.7f, 0.32f));
        _parts.Visual(crown.Transform, "CrownOrb", Primitives.Sphere(0.24f, 12, 8), Glow, new Vector3(0f, 1.7f, 0f));
        _parts.Visual(crown.Transform, "CrownBeam", Primitives.Cylinder(0.05f, BeamHeight, 8), Glow, new Vector3(0f, 1.9f + (BeamHeight * 0.5f), 0f));

        var burst = new GameObject($"CrownBurst{index}", parent);
        _parts.Visual(burst.Transform, "BurstRing", Primitives.Cylinder(StunRingRadius, 0.08f, 24), Glow, new Vector3(0f, 0.1f, 0f));
        _parts.Visual(burst.Transform, "BurstCore", Primitives.Sphere(0.35f, 12, 8), Gold, new Vector3(0f, 1f, 0f));
        burst.SetActive(false);

        var solo = crown.AddComponent<CrownSolo>();
        solo.changeOwnerFx = burst;
        solo.wayPoints.AddRange(_spots);
        return solo;
    }

    // Twice this (the burst's doubled size) is the reach of the shock wave.
    private const float StunRingRadius = CrownSolo.StunRadius * 0.5f;

    private float HeightAt(float x, float z)
    {
        foreach (var (min, max, height) in _platforms)
        {
            if (x >= min.X && x <= max.X && z >= min.Y && z <= max.Y)
            {
                return height;
            }
        }

        return 0f;
    }

    /// <summary>
    /// A wedge drawn from the ramp mesh, and under its slope a thin tilted box to walk on: a box meets the crowd's
    /// capsules more cheaply than the wedge's triangles would.
    /// </summary>
    private void Ramp(Vector3 foot, float yaw, float width, float height, float length)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var ramp = new GameObject("Ramp", _root.Transform);
        ramp.Transform.Position = foot + new Vector3(0f, height * 0.5f, 0f);
        ramp.Transform.Rotation = turn;
        var renderer = ramp.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Ramp(width, height, length);
        renderer.SharedMaterial = _parts.MaterialOf(_palette.Trim);
        renderer.IsStatic = true;

        // The slope climbs towards the ramp's own −z; the box lies along it, its top on the slope.
        const float SlabThickness = 0.3f;
        var slope = MathF.Atan2(height, length);
        var slab = new GameObject("RampSlope", _root.Transform);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, slope);
        slab.Transform.Rotation = turn * tilt;
        slab.Transform.Position = ramp.Transform.Position - Vector3.Transform(new Vector3(0f, SlabThickness * 0.5f, 0f), turn * tilt);
        slab.AddComponent<BoxCollider>().Size = new Vector3(width, SlabThickness, MathF.Sqrt((height * height) + (length * length)));
    }

    private void Scenery(ReadOnlySpan<Landmark> landmarks)
    {
        _parts.CameraAndSun("CourseCamera", new Vector3(0f, 18f, -(_depth * 0.5f) - 12f), Vector3.Zero, _palette);

        _parts.Water(_palette.Water, 400f, new Vector3(0f, GroundY, 0f));
        var scenery = new CourseScenery(_root.Transform, _palette, _parts.MaterialOf, _ => 0f, GroundY);
        scenery.Pillar(new Vector3(0f, -Thickness, 0f), MathF.Min(_width, _depth) * 0.2f);
        foreach (var landmark in landmarks)
        {
            scenery.Add(landmark);
        }
    }
}
