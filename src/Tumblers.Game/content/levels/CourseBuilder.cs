using System.Numerics;
using Tumblers.Character.Bots;
using Tumblers.Level;
using Tumblers.Level.Checkpoint;
using Tumblers.Level.Move;
using Tumblers.Platform;
using Tumblers.Platform.Maths;
using Tumblers.Platform.Navigation;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>
/// Lays a race course out along +z, one piece after another, so a course reads as its description. The
/// builder follows the pieces with what the race and the bots need: start points, checkpoints with their
/// respawn points, waypoint and jump volumes, links over gaps, the drop volume, the finish and the look.
/// </summary>
public sealed class CourseBuilder
{
    private const float Thickness = 1f;
    // Rails are low enough to hop and to see over, high enough to stop a bot that a hazard shoves sideways.
    private const float RailHeight = 0.6f;
    private const float RailWidth = 0.3f;
    private const float FinishDepth = 14f;
    // A piece's waypoint volume is its first metre; aiming this far into the next piece walks a bot through it.
    private const float NextVolumeReach = 1.8f;
    // Four running lanes fill the middle six-sevenths of the course, clear of the rails.
    private const float LaneWidth = 0.214f;
    // The ground lies below the drop volume, so a faller is caught before it could seem to land.
    private const float GroundBelowLowest = 15f;
    private const float Spacing = 1.3f;
    // Start and respawn points are where a character's feet go, a little above the floor so it lands.
    private const float CentreLift = 0.2f;

    private readonly Scene _scene;
    private readonly CoursePalette _palette;
    private readonly GameObject _root;
    private readonly CourseSurfaces _surfaces = new();
    private readonly LevelParts _parts;
    // Pieces of one size share one mesh, so the renderer draws all of them that share a colour at once.
    private readonly Dictionary<Vector3, Mesh> _boxes = [];
    private Mesh? _archPost;
    private Mesh? _archBanner;
    private readonly List<Transform> _starts = [];
    private readonly CheckpointController.CheckpointInfoCollection _checkpoints = new();
    private readonly LevelNavMesh _navMesh;
    private readonly List<(float Z, float Top)> _tops = [];
    private readonly List<Vector3> _pillars = [];
    private float _z;
    private float _top;
    private float _lowest;
    private int _piece;

    /// <param name="scene">The scene the course is built in.</param>
    /// <param name="name">The course's name (its scene's), given to its root object.</param>
    /// <param name="palette">The course's colours and sky.</param>
    /// <param name="width">The width of the running surface, in metres.</param>
    public CourseBuilder(Scene scene, string name, CoursePalette palette, float width = 14f)
    {
        _scene = scene;
        _palette = palette;
        Width = width;
        _root = new GameObject(name, scene);
        _parts = new LevelParts(_root, _surfaces);
        _navMesh = new GameObject("Navigation", _root.Transform).AddComponent<LevelNavMesh>();
    }

    /// <summary>The width of the running surface, in metres.</summary>
    public float Width { get; }

    /// <summary>The start area: <paramref name="rows"/> × <paramref name="columns"/> start points, the course's first respawn area.</summary>
    public CourseBuilder Start(int rows, int columns)
    {
        var depth = (rows * Spacing) + 3f;
        Floor(depth, _palette.Trim);
        var starts = new GameObject("StartPositions", _root.Transform);
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                var x = (column - ((columns - 1) * 0.5f)) * Spacing;
                var point = new GameObject($"Start{_starts.Count}", starts.Transform);
                point.Transform.Position = new Vector3(x, _top + CentreLift, _z + depth - 1.5f - (row * Spacing));
                _starts.Add(point.Transform);
            }
        }

        CheckpointAt(_z, depth, _z + depth - 1.5f, "StartCheckpoint");

        // Characters are placed inside this volume, so bots know where to run from the first step.
        var volume = Volume("StartWaypoints", new Vector3(0f, _top + 1.5f, _z + (depth * 0.5f)), new Vector3(Width, 3f, depth));
        volume.AddComponent<BotPointsCloud>().points = Lanes(_top, _z + depth + 2f);
        Advance(depth);
        return this;
    }

    /// <summary>Plain running floor.</summary>
    public CourseBuilder Straight(float length)
    {
        Waypoints(length);
        Floor(length);
        Advance(length);
        return this;
    }

    /// <summary>A floor swept by a bar spinning round a post in its middle.</summary>
    public CourseBuilder RotatingBar(float length, float degreesPerSecond)
    {
        // Bots cross on the half where the bar sweeps the way they run: a hit there shoves them on. On the
        // other half each hit throws them back against the bar's next pass, and some never get through.
        var withTheBar = degreesPerSecond > 0f ? -1f : 1f;
        var volume = Volume("Waypoints", new Vector3(0f, _top + 1.5f, _z + 0.5f), new Vector3(Width, 3f, 1f));
        var lane = Width * LaneWidth;
        var aim = _z + length + NextVolumeReach;
        volume.AddComponent<BotPointsCloud>().points =
            [new Vector3(withTheBar * 0.5f * lane, _top, aim), new Vector3(withTheBar * 1.5f * lane, _top, aim)];
        Floor(length, railed: true);
        var centre = new Vector3(0f, _top, _z + (length * 0.5f));
        _parts.Solid("Post", Primitives.Cylinder(0.5f, 1.4f, 10), _palette.Trim, centre + new Vector3(0f, 0.7f, 0f), new Vector3(1f, 1.4f, 1f));
        var reach = Width - (2f * RailWidth) - 0.4f;
        var bar = Moving("RotatingBar", Primitives.RoundedBox(new Vector3(reach, 0.45f, 0.45f), 0.15f, 1), _palette.Hazard, centre + new Vector3(0f, 0.75f, 0f), new Vector3(reach, 0.45f, 0.45f));
        _parts.Outline(bar, _palette.Hazard);
        var spin = bar.AddComponent<RotationObject>();
        spin.VectorRotation = Vector3.UnitY;
        spin.Speed = degreesPerSecond;
        Advance(length);
        return this;
    }

    /// <summary>Hammers hanging over the floor that swing across it, each a little out of step with the last.</summary>
    public CourseBuilder Hammers(float length, int count, float swingSeconds)
    {
        Waypoints(length);
        Floor(length, railed: true);
        for (var i = 0; i < count; i++)
        {
            var z = _z + ((i + 0.5f) * length / count);
            var x = ((i % 3) - 1) * Width * 0.28f;
            var pivot = new GameObject("Hammer", _root.Transform);
            pivot.Transform.Position = new Vector3(x, _top + 5.5f, z);
            pivot.SetActive(false);
            var head = pivot.AddComponent<BoxCollider>();
            head.Size = new Vector3(1.8f, 1.3f, 1.3f);
            head.Center = new Vector3(0f, -4.6f, 0f);
            pivot.AddComponent<Rigidbody>().IsKinematic = true;
            _parts.Visual(pivot.Transform, "Arm", Primitives.Cylinder(0.15f, 4f, 6), _palette.Trim, new Vector3(0f, -2f, 0f));
            _parts.Outline(_parts.Visual(pivot.Transform, "Head", Primitives.RoundedBox(head.Size, 0.25f, 1), _palette.Hazard, head.Center), _palette.Hazard);
            var swing = pivot.AddComponent<RotationAngleObject>();
            swing.StartAngle = new Vector3(0f, 0f, -65f);
            swing.EndAngle = new Vector3(0f, 0f, 65f);
            swing.TimeRotation = swingSeconds;
            swing.TimeExpectations = i * swingSeconds * 0.37f;
            swing.UsePhysics = true;
            pivot.SetActive(true);
        }

        Advance(length);
        return this;
    }

    /// <summary>Walls that slide across the floor and back, staggered so a gap always opens somewhere.</summary>
    public CourseBuilder SlidingWalls(float length, int count, float seconds)
    {
        Waypoints(length);
        Floor(length, railed: true);
        var size = new Vector3(Width * 0.45f, 1.5f, 0.7f);
        // At either end of its run a wall stops against a rail, leaving the far side open.
        var travel = (Width * 0.5f) - RailWidth - (size.X * 0.5f);
        for (var i = 0; i < count; i++)
        {
            var z = _z + ((i + 0.5f) * length / count);
            var from = new Vector3(-travel, _top + 0.75f, z);
            var to = new Vector3(travel, _top + 0.75f, z);
            var wall = Moving("SlidingWall", Primitives.RoundedBox(size, 0.2f, 1), i % 2 == 0 ? _palette.Hazard : _palette.Accent, i % 2 == 0 ? from : to, size, active: false);
            _parts.Outline(wall, i % 2 == 0 ? _palette.Hazard : _palette.Accent);
            var slide = wall.AddComponent<MovePoints>();
            slide.StartPoint = i % 2 == 0 ? from : to;
            slide.EndPoint = i % 2 == 0 ? to : from;
            slide.Time = seconds;
            slide.TimePause = 0.4f;
            slide.TimeExpectations = i * 0.3f;
            wall.SetActive(true);
        }

        Advance(length);
        return this;
    }

    /// <summary>A belt that carries whoever stands on it at <paramref name="speed"/> m/s along the course (negative: backwards).</summary>
    public CourseBuilder Conveyor(float length, float speed)
    {
        Waypoints(length);
        var belt = new GameObject("Conveyor", _root.Transform);
        belt.Transform.Position = new Vector3(0f, _top - (Thickness * 0.5f), _z + (length * 0.5f));
        belt.AddComponent<BoxCollider>().Size = new Vector3(Width, Thickness, length);
        var renderer = belt.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Box(new Vector3(Width, Thickness, length));
        renderer.SharedMaterial = _surfaces.Of(_palette.Accent, SurfacePattern.Stripes);
        _pillars.Add(new Vector3(0f, _top - Thickness, _z + (length * 0.5f)));
        var platform = belt.AddComponent<MovePlatform>();
        // The belt's authored velocity is sixty times what it carries.
        platform.moveVelocity = new Vector3(0f, 0f, speed * 60f);
        platform.meshRenderer = renderer;
        for (var z = 1.5f; z < length; z += 3f)
        {
            _parts.Visual("BeltStripe", Box(new Vector3(Width, 0.04f, 0.5f)), _palette.Trim, new Vector3(0f, _top + 0.02f, _z + z), isStatic: true);
        }

        Advance(length);
        return this;
    }

    /// <summary>A spinning pad in the middle of the floor that turns whoever crosses it.</summary>
    public CourseBuilder Turntable(float size, float degreesPerSecond)
    {
        var length = size + 4f;
        Waypoints(length);
        Floor(length, railed: true);
        var extent = new Vector3(size, 0.3f, size);
        var pad = Moving("Turntable", Primitives.RoundedBox(extent, 0.12f, 1), _palette.Accent, new Vector3(0f, _top + 0.05f, _z + (length * 0.5f)), extent, active: false);
        pad.AddComponent<RotatingPlatform>().angularVelocity = new Vector3(0f, degreesPerSecond, 0f);
        pad.SetActive(true);
        Advance(length);
        return this;
    }

    /// <summary>A gap to jump over, with a jump volume before it and <paramref name="links"/> lanes of links across for the bots.</summary>
    public CourseBuilder Gap(float width, int links = 3)
    {
        var lane = (Width - 2f) / links;
        for (var i = 0; i < links; i++)
        {
            var x = -((Width - 2f) * 0.5f) + ((i + 0.5f) * lane);
            _navMesh.OffMeshLinks.Add(new OffMeshLinkDefinition(
                new Vector3(x, _top, _z - 0.6f), new Vector3(x, _top, _z + width + 0.8f), Width: lane * 0.9f, Bidirectional: false));
        }

        var jump = Volume("JumpVolume", new Vector3(0f, _top + 1f, _z - 0.9f), new Vector3(Width, 2f, 0.6f));
        jump.AddComponent<BotJumpCollider>();
        // After the volume of a piece as short as a checkpoint, which takes the first metre of it.
        WaypointsAt(_z - 2f, _z + width + 2.5f, _top);
        Advance(width);
        return this;
    }

    /// <summary>A slope up (or down, with a negative rise) to a new floor height.</summary>
    public CourseBuilder Ramp(float length, float rise)
    {
        Waypoints(length, rise);
        var slope = MathF.Sqrt((length * length) + (rise * rise));
        var angle = MathF.Atan2(rise, length);
        var ramp = new GameObject("Ramp", _root.Transform);
        var up = new Vector3(0f, MathF.Cos(angle), -MathF.Sin(angle));
        ramp.Transform.Position = new Vector3(0f, _top + (rise * 0.5f), _z + (length * 0.5f)) - (up * (Thickness * 0.5f));
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        ramp.AddComponent<BoxCollider>().Size = new Vector3(Width, Thickness, slope);
        var renderer = ramp.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Box(new Vector3(Width, Thickness, slope));
        renderer.SharedMaterial = _parts.MaterialOf(NextFloor());
        renderer.IsStatic = true;
        _pillars.Add(new Vector3(0f, _top + (rise * 0.5f) - Thickness, _z + (length * 0.5f)));
        Advance(length);
        _top += rise;
        _lowest = MathF.Min(_lowest, _top);
        return this;
    }

    /// <summary>A floor with cannons on both sides that fire fruit across it.</summary>
    public CourseBuilder Cannons(float length, int count)
    {
        Waypoints(length);
        // No rails here: a fruit that lands on the floor rolls on over the far edge into the drop volume,
        // which hands it back to its cannon; rails would keep every one of them on the course.
        Floor(length);
        var fruits = new Cannon.Settings { Fruits = { Fruit("Apple", 0.35f, _palette.Hazard), Fruit("Melon", 0.55f, _palette.Accent) } };
        for (var i = 0; i < count; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var z = _z + ((i + 0.5f) * length / count);
            var mount = new GameObject("CannonMount", _root.Transform);
            // The base is built onto the course's edge, level with the rail: a bot thrown onto it walks back.
            mount.Transform.Position = new Vector3(side * ((Width * 0.5f) + 1.5f), _top + 0.6f, z);
            mount.Transform.Forward = new Vector3(-side, 0f, 0f);
            var baseSize = new Vector3(3f, RailHeight + Thickness, 3f);
            _parts.Solid("CannonBase", Primitives.Box(baseSize), _palette.Trim, new Vector3(mount.Transform.Position.X, _top + RailHeight - (baseSize.Y * 0.5f), z), baseSize);
            var barrel = new GameObject("Cannon", mount.Transform);
            barrel.SetActive(false);
            barrel.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
            _parts.Visual(barrel.Transform, "Barrel", Primitives.Capsule(0.45f, 2f, 8, 2), _palette.Prop, Vector3.Zero).Transform.LocalRotation =
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f);
            var muzzle = new GameObject("Muzzle", barrel.Transform);
            muzzle.Transform.LocalPosition = new Vector3(0f, 0.3f, -1.3f);
            muzzle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f);
            var cannon = barrel.AddComponent<Cannon>();
            cannon.fruitSpawnPoint = muzzle.Transform;
            cannon.minAngle = -30f;
            cannon.maxAngle = 30f;
            cannon.rotateSpeed = 0.6f * Euler.DegToRad;
            cannon.force = 13f;
            cannon.minSpawnPeriod = 1.5f;
            cannon.maxSpawnPeriod = 3.5f;
            cannon.FruitSettings = fruits;
            barrel.SetActive(true);
        }

        Advance(length);
        return this;
    }

    /// <summary>
    /// A checkpoint across the course here; whoever falls after passing it comes back just beyond it. Put a
    /// run-up after it before a gap: a bot put back on the checkpoint jumps from where it stands.
    /// </summary>
    public CourseBuilder Checkpoint()
    {
        CheckpointAt(_z - 0.5f, 1f, _z + 1.5f, $"Checkpoint{_checkpoints.CheckpointInfos.Count}");
        Waypoints(3f);
        Arch(_palette.Accent);
        // Railed, so a bot put back here is not shoved off again by whoever runs past.
        Floor(3f, railed: true);
        Advance(3f);
        return this;
    }

    /// <summary>
    /// The finish platform and line, walled at its far end; then the drop volume, the race controller and the
    /// scenery: the sky and the sun, the ground, the supports under the course and <paramref name="landmarks"/>.
    /// Returns the controller.
    /// </summary>
    public RaceLevelController Finish(params ReadOnlySpan<Landmark> landmarks)
    {
        // Finishers head for the middle of the platform and gather there, clear of the line and the back wall.
        WaypointsAt(_z, _z + (FinishDepth * 0.5f), _top);
        Floor(FinishDepth, _palette.Trim, railed: true);
        Arch(_palette.Hazard);
        var back = new Vector3(Width, 2.4f, 0.6f);
        _parts.Solid("FinishWall", Primitives.Box(back), _palette.Hazard, new Vector3(0f, _top + (back.Y * 0.5f), _z + FinishDepth - (back.Z * 0.5f)), back);
        var line = Volume("FinishLine", new Vector3(0f, _top + 1.5f, _z + 1.5f), new Vector3(Width, 3f, 1f)).AddComponent<FinishLine>();
        FinishChequer();
        Advance(FinishDepth);

        var drop = Volume("DropVolume", new Vector3(0f, _lowest - 10f, _z * 0.5f), new Vector3(Width + 80f, 4f, _z + 80f));
        drop.AddComponent<DropTrigger>();

        var checkpoints = new GameObject("Checkpoints", _root.Transform).AddComponent<CheckpointController>();
        checkpoints.CheckpointInfoCollections.Add(_checkpoints);

        var controller = new GameObject("RaceLevelController", _root.Transform).AddComponent<RaceLevelController>();
        controller.FinishLine = line;
        controller.StartPositions.AddRange(_starts);
        controller.LevelUI = LevelHudBuilder.Build(_scene);
        Scenery(landmarks);
        return controller;
    }

    private void Advance(float length)
    {
        _tops.Add((_z, _top));
        _z += length;
        _piece++;
    }

    private Color NextFloor() => _piece % 2 == 0 ? _palette.FloorA : _palette.FloorB;

    /// <summary>The height of the running surface where a piece begins at or before <paramref name="z"/>.</summary>
    private float TopAt(float z)
    {
        var top = _tops.Count > 0 ? _tops[0].Top : 0f;
        foreach (var (start, height) in _tops)
        {
            if (start > z)
            {
                break;
            }

            top = height;
        }

        return top;
    }

    private void Floor(float length, Color? color = null, bool railed = false)
    {
        var size = new Vector3(Width, Thickness, length);
        // Start and finish platforms (given their colour) are chequered; running pieces wear the course's pattern.
        var tone = color ?? NextFloor();
        _parts.Solid("Floor", Box(size), tone, new Vector3(0f, _top - (Thickness * 0.5f), _z + (length * 0.5f)), size, isStatic: true)
            .GetComponent<MeshRenderer>()!.SharedMaterial = _surfaces.Of(tone, color is null ? _palette.Floor : SurfacePattern.Checkers);
        if (length >= 6f)
        {
            _pillars.Add(new Vector3(0f, _top - Thickness, _z + (length * 0.5f)));
        }

        for (var side = -1; side <= 1; side += 2)
        {
            var x = side * ((Width - RailWidth) * 0.5f);
            if (railed)
            {
                var rail = new Vector3(RailWidth, RailHeight, length);
                _parts.Solid("Rail", Box(rail), _palette.Trim, new Vector3(x, _top + (RailHeight * 0.5f), _z + (length * 0.5f)), rail, isStatic: true);
            }
            else
            {
                // Trim along an open edge, drawn only: the edge is an edge.
                _parts.Visual("Edge", Box(new Vector3(RailWidth, 0.12f, length)), _palette.Trim, new Vector3(x, _top + 0.06f, _z + (length * 0.5f)), isStatic: true);
            }
        }
    }

    private void CheckpointAt(float z, float depth, float respawnZ, string name)
    {
        var volume = Volume(name, new Vector3(0f, _top + 1.5f, z + (depth * 0.5f)), new Vector3(Width, 3f, depth));
        var info = new CheckpointController.CheckpointInfo { Checkpoint = volume.AddComponent<Checkpoint>() };
        for (var i = 0; i < 5; i++)
        {
            var point = new GameObject("Respawn", volume.Transform);
            point.Transform.Position = new Vector3((i - 2) * (Width - 4f) * 0.25f, _top + CentreLift + 0.5f, respawnZ);
            info.SpamPoints.Add(point.Transform);
        }

        _checkpoints.CheckpointInfos.Add(info);
    }

    /// <summary>
    /// Waypoints for a piece: its bots aim a little into the next piece, past the next volume, so a bot that
    /// was slowed or knocked down on the way still walks into that volume instead of stopping short of it.
    /// </summary>
    private void Waypoints(float length, float rise = 0f) => WaypointsAt(_z, _z + length + NextVolumeReach, _top + rise);

    /// <summary>A volume across the course at <paramref name="at"/> that sends bots to points across it at <paramref name="aim"/>.</summary>
    private void WaypointsAt(float at, float aim, float top)
    {
        var volume = Volume("Waypoints", new Vector3(0f, _top + 1.5f, at + 0.5f), new Vector3(Width, 3f, 1f));
        volume.AddComponent<BotPointsCloud>().points = Lanes(top, aim);
    }

    /// <summary>Four points across the course at <paramref name="z"/>, one per running lane, so a crowd spreads out.</summary>
    private Vector3[] Lanes(float top, float z)
    {
        var lane = Width * LaneWidth;
        return [new Vector3(-1.5f * lane, top, z), new Vector3(-0.5f * lane, top, z), new Vector3(0.5f * lane, top, z), new Vector3(1.5f * lane, top, z)];
    }

    private GameObject Volume(string name, Vector3 centre, Vector3 size)
    {
        var volume = new GameObject(name, _root.Transform);
        volume.Transform.Position = centre;
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.Size = size;
        trigger.IsTrigger = true;
        return volume;
    }

    private void Arch(Color banner)
    {
        for (var side = -1; side <= 1; side += 2)
        {
            _archPost ??= Primitives.Cylinder(0.35f, 4f, 8);
            _parts.Visual("ArchPost", _archPost, _palette.Trim, new Vector3(side * ((Width * 0.5f) + 0.4f), _top + 2f, _z), isStatic: true);
        }

        _archBanner ??= Primitives.RoundedBox(new Vector3(Width + 1.6f, 0.9f, 0.4f), 0.2f, 1);
        _parts.Visual("ArchBanner", _archBanner, banner, new Vector3(0f, _top + 4.2f, _z), isStatic: true);
    }

    /// <summary>
    /// The chequered flag's pattern, so the end reads as a finish from far down the course: two rows of
    /// squares across the floor over the line, and two along the front of the arch's banner.
    /// </summary>
    private void FinishChequer()
    {
        var dark = Color.FromRgba(34, 30, 48);
        var light = Color.FromRgba(255, 255, 255);
        var floorWidth = Width - (2f * RailWidth);
        Chequer(new Vector3(0f, _top + 0.015f, _z + 1.5f), new Vector2(floorWidth, 1f), columns: 20, onFloor: true, dark, light);
        // Just in front of the banner (which is 0.4 deep), facing the runners.
        Chequer(new Vector3(0f, _top + 4.2f, _z - 0.22f), new Vector2(Width + 1.2f, 0.7f), columns: 40, onFloor: false, dark, light);
    }

    /// <summary>A dark board of <paramref name="size"/> with light squares on every other cell of two rows.</summary>
    private void Chequer(Vector3 centre, Vector2 size, int columns, bool onFloor, Color dark, Color light)
    {
        const float Thin = 0.03f;
        var board = onFloor ? new Vector3(size.X, Thin, size.Y) : new Vector3(size.X, size.Y, Thin);
        _parts.Visual("FinishChequer", Primitives.Box(board), dark, centre, isStatic: true);
        var cell = new Vector2(size.X / columns, size.Y * 0.5f);
        var square = onFloor ? new Vector3(cell.X, Thin, cell.Y) : new Vector3(cell.X, cell.Y, Thin);
        // The squares stand a hair proud of the board, so the two never fight over the same depth.
        var proud = onFloor ? new Vector3(0f, 0.01f, 0f) : new Vector3(0f, 0f, -0.01f);
        var mesh = Primitives.Box(square);
        for (var row = 0; row < 2; row++)
        {
            for (var column = row; column < columns; column += 2)
            {
                var across = (-size.X * 0.5f) + ((column + 0.5f) * cell.X);
                var along = (row - 0.5f) * cell.Y;
                var at = centre + proud + (onFloor ? new Vector3(across, 0f, along) : new Vector3(across, -along, 0f));
                _parts.Visual("FinishSquare", mesh, light, at, isStatic: true);
            }
        }
    }

    private GameObject Moving(string name, Mesh mesh, Color color, Vector3 centre, Vector3 size, bool active = true)
    {
        var part = new GameObject(name, _root.Transform);
        part.Transform.Position = centre;
        part.SetActive(active);
        part.AddComponent<BoxCollider>().Size = size;
        part.AddComponent<Rigidbody>().IsKinematic = true;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = _parts.MaterialOf(color);
        return part;
    }

    private GameObject Fruit(string name, float radius, Color color)
    {
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<SphereCollider>().Radius = radius;
        template.AddComponent<Rigidbody>().Mass = 2f;
        template.AddComponent<CannonFruit>();
        var renderer = template.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Sphere(radius, 10, 7);
        renderer.SharedMaterial = _surfaces.Hazard(color);
        return template;
    }

    private Mesh Box(Vector3 size)
    {
        if (!_boxes.TryGetValue(size, out var mesh))
        {
            mesh = Primitives.Box(size);
            _boxes[size] = mesh;
        }

        return mesh;
    }

    /// <summary>The sky, the sun, the ground far below, the supports under the course and its landmarks.</summary>
    private void Scenery(ReadOnlySpan<Landmark> landmarks)
    {
        _parts.CameraAndSun("CourseCamera", new Vector3(0f, _starts.Count > 0 ? _starts[0].Position.Y + 7f : 8f, -9f), new Vector3(0f, 0f, 16f), _palette);

        var ground = _lowest - GroundBelowLowest;
        // Water far below, not more floor: whoever falls sinks towards it into the fog.
        _parts.Water(_palette.Water, _z + 300f, new Vector3(0f, ground, _z * 0.5f));
        var scenery = new CourseScenery(_root.Transform, _palette, _parts.MaterialOf, TopAt, ground);
        foreach (var top in _pillars)
        {
            scenery.Pillar(top, MathF.Min(1.6f, Width * 0.1f));
        }

        foreach (var landmark in landmarks)
        {
            scenery.Add(landmark);
        }
    }
}
