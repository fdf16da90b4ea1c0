using System.Numerics;
using Tumblers.Level;
using Tumblers.Platform;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>
/// Lays a party arena out so it reads as its description: a floor with the crowd's start points, the path the
/// obstacles travel (from a bright spawn gate off one edge, across the floor and off again), the obstacle kinds,
/// the spawn pace, the fall-out volume below, the party controller and the look. The floor's top is at y = 0.
/// </summary>
public sealed class PartyArenaBuilder
{
    private const float Thickness = 1f;
    private const float Spacing = 1.5f;
    // The ground lies well below the fall-out volume, so a faller is out before it could seem to land.
    private const float FallVolumeY = -7f;
    private const float GroundY = -22f;
    // Obstacles leave the path this far below the floor, out of sight.
    private const float SinkDepth = 14f;
    // The rim is low enough for a thrown character to fly over, high enough to stop one that walks into it.
    private const float RimHeight = 0.6f;
    private const float RimWidth = 0.4f;
    private const float GateWidth = 6f;
    private const float SkinDepth = 0.2f;

    private readonly Scene _scene;
    private readonly CoursePalette _palette;
    private readonly GameObject _root;
    private readonly CourseSurfaces _surfaces = new();
    private readonly LevelParts _parts;
    private readonly List<Transform> _starts = [];
    private readonly List<Transform> _path = [];
    private readonly List<GameObject> _kinds = [];
    private readonly List<Vector3> _openings = [];
    private SpawnCurve _pace = new((0f, 30f));
    private float _width = 24f;
    private float _depth = 24f;

    public PartyArenaBuilder(Scene scene, string name, CoursePalette palette)
    {
        _scene = scene;
        _palette = palette;
        _root = new GameObject(name, scene);
        _parts = new LevelParts(_root, _surfaces);
        new GameObject("Navigation", _root.Transform).AddComponent<Character.Bots.LevelNavMesh>();
    }

    /// <summary>The floor, <paramref name="width"/> across (x) and <paramref name="depth"/> deep (z), in two tones like a board.</summary>
    public PartyArenaBuilder Arena(float width, float depth)
    {
        _width = width;
        _depth = depth;
        var size = new Vector3(width, Thickness, depth);
        var floor = _parts.Solid("Floor", Primitives.Box(size), _palette.FloorA, new Vector3(0f, -Thickness * 0.5f, 0f), size, isStatic: true);
        floor.GetComponent<MeshRenderer>()!.SharedMaterial = _surfaces.Of(_palette.FloorA, _palette.Floor);
        // A chequer of the second tone, drawn only, a hair above the floor.
        const float Tile = 4f;
        var tile = Primitives.Box(new Vector3(Tile, 0.02f, Tile));
        for (var x = 0; x < (int)(width / Tile); x++)
        {
            for (var z = (x % 2); z < (int)(depth / Tile); z += 2)
            {
                var at = new Vector3((-width * 0.5f) + ((x + 0.5f) * Tile), 0.01f, (-depth * 0.5f) + ((z + 0.5f) * Tile));
                _parts.Visual("FloorTile", tile, _palette.FloorB, at, isStatic: true);
            }
        }

        // The edge trim shows where the floor ends.
        for (var side = -1; side <= 1; side += 2)
        {
            _parts.Visual("Edge", Primitives.Box(new Vector3(0.3f, 0.12f, depth)), _palette.Trim, new Vector3(side * (width - 0.3f) * 0.5f, 0.06f, 0f));
            _parts.Visual("Edge", Primitives.Box(new Vector3(width, 0.12f, 0.3f)), _palette.Trim, new Vector3(0f, 0.06f, side * (depth - 0.3f) * 0.5f));
        }

        return this;
    }

    /// <summary><paramref name="rows"/> × <paramref name="columns"/> start points in the middle of the floor.</summary>
    public PartyArenaBuilder Starts(int rows, int columns)
    {
        var starts = new GameObject("StartPositions", _root.Transform);
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                var point = new GameObject($"Start{_starts.Count}", starts.Transform);
                point.Transform.Position = new Vector3((column - ((columns - 1) * 0.5f)) * Spacing, 0f, (row - ((rows - 1) * 0.5f)) * Spacing);
                _starts.Add(point.Transform);
            }
        }

        return this;
    }

    /// <summary>
    /// The obstacles' path through (x, z) floor points: it starts on a spawn gate <paramref name="gate"/> metres
    /// out beyond the first point (on the floor's edge), and after the last it sinks through the floor out of
    /// sight. Each point faces along the leg that reaches it, so obstacles turn at the corners.
    /// </summary>
    public PartyArenaBuilder Path(float gate, params (float X, float Z)[] points)
    {
        var floorPoints = new List<Vector3>(points.Length + 3);
        foreach (var (x, z) in points)
        {
            floorPoints.Add(new Vector3(x, 0f, z));
        }

        var firstLeg = Vector3.Normalize(floorPoints[1] - floorPoints[0]);
        var spawn = floorPoints[0] - (firstLeg * gate);
        var lastLeg = Vector3.Normalize(floorPoints[^1] - floorPoints[^2]);
        var all = new List<Vector3>(floorPoints.Count + 2) { spawn };
        all.AddRange(floorPoints);
        all.Add(floorPoints[^1] + (lastLeg * 4f) - new Vector3(0f, SinkDepth, 0f));

        var path = new GameObject("WayPoints", _root.Transform);
        for (var i = 0; i < all.Count; i++)
        {
            var leg = i == 0 ? all[1] - all[0] : all[i] - all[i - 1];
            leg.Y = 0f;
            var point = new GameObject($"WayPoint{i}", path.Transform);
            point.Transform.Position = all[i];
            point.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(leg.X, leg.Z));
            _path.Add(point.Transform);
        }

        SpawnGate(spawn, firstLeg, gate);
        _openings.Add(floorPoints[0]);
        return this;
    }

    /// <summary>A low bar across the path that sweeps the floor at <paramref name="speed"/> m/s; jump it or be swept.</summary>
    public PartyArenaBuilder Sweeper(float speed, float width)
    {
        var size = new Vector3(width, 0.7f, 0.7f);
        var template = Obstacle("Sweeper", speed, rotateSpeed: 90f, knock: 4f, lift: 7f);
        Part(template.Transform, "Bar", Primitives.RoundedBox(size, 0.3f, 1), _palette.Hazard, new Vector3(0f, 0.55f, 0f), size);
        _parts.Visual(template.Transform, "Hub", Primitives.Cylinder(0.5f, 1.6f, 10), _palette.Accent, new Vector3(0f, 0.8f, 0f));
        _kinds.Add(template);
        return this;
    }

    /// <summary>A drum lying across the path that rolls along it at <paramref name="speed"/> m/s.</summary>
    public PartyArenaBuilder Drum(float speed, float radius, float length)
    {
        var template = Obstacle("Drum", speed, rotateSpeed: 60f, knock: 4.5f, lift: 7f);
        var size = new Vector3(length, radius * 2f, radius * 2f);
        Shape(template.Transform, new Vector3(0f, radius, 0f), size);
        var roll = new GameObject("Roll", template.Transform);
        roll.Transform.LocalPosition = new Vector3(0f, radius, 0f);
        var drum = _parts.Visual(roll.Transform, "DrumBody", Primitives.Cylinder(radius, length, 18), _palette.Hazard, Vector3.Zero);
        drum.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f);
        _parts.Outline(drum, _palette.Hazard);
        for (var band = -1; band <= 1; band += 2)
        {
            var ring = _parts.Visual(roll.Transform, "DrumBand", Primitives.Cylinder(radius * 1.04f, length * 0.12f, 18), _palette.Accent, new Vector3(band * length * 0.3f, 0f, 0f));
            ring.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f);
        }

        var obstacle = template.GetComponent<PartyObstacle>()!;
        obstacle.RollingPart = roll.Transform;
        obstacle.RollRadius = radius;
        _kinds.Add(template);
        return this;
    }

    /// <summary>A big bumper block that slides along the path at <paramref name="speed"/> m/s and throws whoever it meets.</summary>
    public PartyArenaBuilder Pusher(float speed, float width)
    {
        var size = new Vector3(width, 2.2f, 1.4f);
        var template = Obstacle("Pusher", speed, rotateSpeed: 70f, knock: 4.5f, lift: 7f);
        Part(template.Transform, "Block", Primitives.RoundedBox(size, 0.4f, 1), _palette.Accent, new Vector3(0f, 1.1f, 0f), size);
        _parts.Visual(template.Transform, "Face", Primitives.RoundedBox(new Vector3(width * 0.8f, 1.2f, 0.2f), 0.1f, 1), _palette.Hazard, new Vector3(0f, 1.1f, 0.75f));
        _kinds.Add(template);
        return this;
    }

    /// <summary>The spawn pace: (seconds since the start, seconds between spawns) keys, straight between them.</summary>
    public PartyArenaBuilder Pace(params (float Seconds, float Pause)[] keys)
    {
        var tenfold = new (float, float)[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            tenfold[i] = (keys[i].Seconds, keys[i].Pause * 10f);
        }

        _pace = new SpawnCurve(tenfold);
        return this;
    }

    /// <summary>The fall-out volume, the party controller with its HUD, the sky, the sun, the ground and <paramref name="landmarks"/>.</summary>
    public PartyLevelController Finish(params ReadOnlySpan<Landmark> landmarks)
    {
        Rim();
        var fall = new GameObject("FallCollider", _root.Transform);
        fall.Transform.Position = new Vector3(0f, FallVolumeY, 0f);
        var volume = fall.AddComponent<BoxCollider>();
        volume.Size = new Vector3(_width + 120f, 4f, _depth + 120f);
        volume.IsTrigger = true;
        var fallCollider = fall.AddComponent<FallCollider>();

        var obstacles = new GameObject("Obstacles", _root.Transform);
        var controller = new GameObject("PartyLevelController", _root.Transform).AddComponent<PartyLevelController>();
        controller.fallCollider = fallCollider;
        controller.startPositions.AddRange(_starts);
        controller.wayPoints.AddRange(_path);
        controller.obstacleTemplates.AddRange(_kinds);
        controller.obstacleParrent = obstacles.Transform;
        controller.spawnTimeDifficly = _pace;
        controller.LevelUI = LevelHudBuilder.Build(_scene);
        Scenery(landmarks);
        return controller;
    }

    /// <summary>A low rim round the floor, open where the obstacles' path comes in.</summary>
    private void Rim()
    {
        for (var side = -1; side <= 1; side += 2)
        {
            RimAlong(new Vector3(-_width * 0.5f, 0f, side * (_depth - RimWidth) * 0.5f), Vector3.UnitX, _width);
            RimAlong(new Vector3(side * (_width - RimWidth) * 0.5f, 0f, -_depth * 0.5f), Vector3.UnitZ, _depth);
        }
    }

    /// <summary>Rim pieces from <paramref name="from"/> along <paramref name="along"/> for <paramref name="length"/>, skipping the gates.</summary>
    private void RimAlong(Vector3 from, Vector3 along, float length)
    {
        var start = 0f;
        while (start < length)
        {
            var end = length;
            var resume = length;
            foreach (var opening in _openings)
            {
                var offset = opening - from;
                var across = offset - (along * Vector3.Dot(offset, along));
                var at = Vector3.Dot(offset, along);
                if (across.Length() < 1f && at - (GateWidth * 0.5f) >= start && at - (GateWidth * 0.5f) < end)
                {
                    end = at - (GateWidth * 0.5f);
                    resume = at + (GateWidth * 0.5f);
                }
            }

            if (end - start > 0.1f)
            {
                var piece = along == Vector3.UnitX ? new Vector3(end - start, RimHeight, RimWidth) : new Vector3(RimWidth, RimHeight, end - start);
                var centre = from + (along * ((start + end) * 0.5f)) + new Vector3(0f, RimHeight * 0.5f, 0f);
                _parts.Solid("Rim", Primitives.RoundedBox(piece, 0.12f, 1), _palette.Trim, centre, piece, isStatic: true);
            }

            start = resume;
        }
    }

    private GameObject Obstacle(string name, float speed, float rotateSpeed, float knock, float lift)
    {
        var template = GameObject.CreateTemplate(name);
        var body = template.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var obstacle = template.AddComponent<PartyObstacle>();
        obstacle.moveSpeed = speed;
        obstacle.rotateSpeed = rotateSpeed;
        obstacle.KnockSpeed = knock;
        obstacle.KnockLift = lift;
        return template;
    }

    /// <summary>The pad obstacles come from, striped in the hazard colour, with an arch over it: the warning.</summary>
    private void SpawnGate(Vector3 spawn, Vector3 leg, float length)
    {
        var across = new Vector3(leg.Z, 0f, -leg.X);
        var centre = spawn + (leg * (length * 0.5f));
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(leg.X, leg.Z));
        var padSize = new Vector3(10f, Thickness, length);
        var pad = _parts.Solid("SpawnPad", Primitives.Box(padSize), _palette.Trim, centre - new Vector3(0f, Thickness * 0.5f + 0.02f, 0f), padSize, isStatic: true);
        pad.Transform.Rotation = yaw;
        for (var i = 0; i < (int)length; i += 2)
        {
            var stripe = _parts.Visual("GateStripe", Primitives.Box(new Vector3(10f, 0.03f, 0.8f)), _palette.Hazard, spawn + (leg * (i + 0.5f)) + new Vector3(0f, 0.01f, 0f));
            stripe.Transform.Rotation = yaw;
        }

        // Railed along its sides and walled behind the spawn point, so nobody walks off the pad.
        for (var side = -1; side <= 1; side += 2)
        {
            var rail = _parts.Solid("GateRail", Primitives.Box(new Vector3(RimWidth, RimHeight, length)), _palette.Trim, centre + (across * (side * (5f - (RimWidth * 0.5f)))) + new Vector3(0f, RimHeight * 0.5f, 0f), new Vector3(RimWidth, RimHeight, length));
            rail.Transform.Rotation = yaw;
        }

        var back = new Vector3(10f, 2.4f, 0.6f);
        var wall = _parts.Solid("GateWall", Primitives.RoundedBox(back, 0.2f, 1), _palette.Hazard, spawn - (leg * 1.8f) + new Vector3(0f, back.Y * 0.5f, 0f), back);
        wall.Transform.Rotation = yaw;

        for (var side = -1; side <= 1; side += 2)
        {
            _parts.Visual("GatePost", Primitives.Cylinder(0.4f, 5f, 10), _palette.Hazard, spawn + (across * (side * 5.4f)) + new Vector3(0f, 2.5f, 0f));
            _parts.Visual("GateLamp", Primitives.Sphere(0.7f, 12, 8), _palette.Accent, spawn + (across * (side * 5.4f)) + new Vector3(0f, 5.4f, 0f));
        }

        var banner = _parts.Visual("GateBanner", Primitives.RoundedBox(new Vector3(11.6f, 1f, 0.4f), 0.2f, 1), _palette.Accent, spawn + new Vector3(0f, 4.8f, 0f));
        banner.Transform.Rotation = yaw;
    }

    private void Scenery(ReadOnlySpan<Landmark> landmarks)
    {
        _parts.CameraAndSun("CourseCamera", new Vector3(0f, 16f, -(_depth * 0.5f) - 12f), Vector3.Zero, _palette);

        _parts.Water(_palette.Water, 400f, new Vector3(0f, GroundY, 0f));
        var scenery = new CourseScenery(_root.Transform, _palette, _parts.MaterialOf, _ => 0f, GroundY);
        scenery.Pillar(new Vector3(0f, -Thickness, 0f), MathF.Min(_width, _depth) * 0.2f);
        foreach (var landmark in landmarks)
        {
            scenery.Add(landmark);
        }
    }

    /// <summary>The solid body of an obstacle, outlined so it stands out of the crowd.</summary>
    private void Part(Transform obstacle, string name, Mesh mesh, Color color, Vector3 centre, Vector3 size)
    {
        _parts.Outline(_parts.Visual(obstacle, name, mesh, color, centre), color);
        Shape(obstacle, centre, size);
    }

    /// <summary>A solid box of an obstacle and, a little larger round it, the trigger skin that throws whoever touches it.</summary>
    private static void Shape(Transform obstacle, Vector3 centre, Vector3 size)
    {
        var solid = obstacle.GameObject.AddComponent<BoxCollider>();
        solid.Center = centre;
        solid.Size = size;
        var skin = obstacle.GameObject.AddComponent<BoxCollider>();
        skin.Center = centre;
        skin.Size = size + new Vector3(SkinDepth * 2f);
        skin.IsTrigger = true;
    }
}
