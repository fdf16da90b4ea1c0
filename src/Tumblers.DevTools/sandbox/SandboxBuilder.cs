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
using Tumblers.Platform.Tweens;
using P = Tumblers.Content.SandboxPalette;

namespace Tumblers.Content;

/// <summary>
/// The developer sandbox: a start pad for 60 characters, then, running away from the camera along −Z, a gap,
/// a rotating bar, a swinging hammer, sliding walls, a conveyor belt, a turntable beside a fruit cannon and
/// the goal pad; ramps up to a lookout beside the start; a drop volume under it all puts fallers back on the
/// pad. The course carries what the bots run it by: its navigation mesh, a link over the gap, a jump volume
/// at the gap's edge and waypoint volumes from piece to piece.
/// </summary>
public static class SandboxBuilder
{
    public const string SceneName = "Sandbox";

    /// <summary>Where the goal pad begins: a character past this z has run the whole course.</summary>
    public const float GoalZ = -77f;

    /// <summary>The start pad's front edge; the bar floor begins <see cref="GapWidth"/> beyond it.</summary>
    public const float GapEdgeZ = -5f;

    public const float GapWidth = 2f;

    public static void Build(Scene scene)
    {
        var course = new GameObject("SandboxCourse", scene);
        Sky(course);

        // The start pad, with the spots the level puts the characters on.
        Block(course, "StartPad", new Vector3(0f, -0.5f, 2f), new Vector3(20f, 1f, 14f), P.StartPad);
        Block(course, "StartRim", new Vector3(0f, -0.55f, 2f), new Vector3(21f, 0.9f, 15f), P.PadRim, collide: false);
        var level = course.AddComponent<SandboxLevel>();
        level.StartSpots = DevArenaBuilder.StartSpots();
        // Fallers come back at the start of the stretch they fell from, on the firm floors of the bar, the
        // hammer and the walls (the gap's fallers go back to the start pad; the belt and turntable move).
        level.Checkpoints = [new(0f, 0f, -9f), new(0f, 0f, -22.5f), new(0f, 0f, -34.5f)];
        var navigation = new GameObject("Navigation", course.Transform).AddComponent<LevelNavMesh>();

        // The whole pad sends bots over the gap, fallers put back on it too; a jump volume at its edge lifts
        // them off, and links over the gap let their guides plan across it.
        Waypoints(course, at: 2f, depth: 14f, aimZ: -9f, -5f, -2f, 2f, 5f);
        Gap(course, navigation, lanes: 4, laneSpan: 14f);

        // Ramps up both sides of the pad to a lookout.
        Ramp(course, "RampLeft", new Vector3(-13.5f, 0f, 4f), width: 3f, height: 2f, length: 6f, yaw: 90f);
        Block(course, "Lookout", new Vector3(-18f, 1.5f, 4f), new Vector3(4f, 1f, 6f), P.FloorAlt);
        Ramp(course, "RampRight", new Vector3(13.5f, 0f, 4f), width: 3f, height: 2f, length: 6f, yaw: -90f);
        Block(course, "LookoutRight", new Vector3(18f, 1.5f, 4f), new Vector3(4f, 1f, 6f), P.FloorAlt);

        // A rotating bar sweeping a round floor.
        Block(course, "BarFloor", new Vector3(0f, -0.5f, -14f), new Vector3(16f, 1f, 14f), P.Floor);
        Block(course, "BarPost", new Vector3(0f, 0.6f, -14f), new Vector3(0.8f, 1.2f, 0.8f), P.Post);
        var bar = Mover(course, "RotatingBar", new Vector3(0f, 0.55f, -14f), Primitives.RoundedBox(new Vector3(13f, 0.5f, 0.5f), 0.2f),
            new Vector3(13f, 0.5f, 0.5f), P.Bar);
        bar.GetComponent<MeshRenderer>()!.CastBlobShadow = false;
        var spinner = bar.AddComponent<RotationObject>();
        spinner.VectorRotation = Vector3.UnitY;

        // Fast enough that its outer metre (about 10 m/s) knocks a character over; nearer the post it pushes.
        spinner.Speed = 100f;
        Waypoints(course, at: -8f, depth: 1f, aimZ: -20.5f, -3.5f, -1.2f, 1.2f, 3.5f);

        // A hammer swinging across the path from a gantry.
        Block(course, "HammerFloor", new Vector3(0f, -0.5f, -27f), new Vector3(10f, 1f, 12f), P.FloorAlt);
        Block(course, "GantryLeft", new Vector3(-4.6f, 2.5f, -27f), new Vector3(0.6f, 5f, 0.6f), P.Post, collide: false);
        Block(course, "GantryRight", new Vector3(4.6f, 2.5f, -27f), new Vector3(0.6f, 5f, 0.6f), P.Post, collide: false);
        Block(course, "GantryTop", new Vector3(0f, 5.2f, -27f), new Vector3(9.8f, 0.6f, 0.6f), P.Post, collide: false);
        var hammer = Hammer(course, new Vector3(0f, 5f, -27f));
        var swing = hammer.AddComponent<RotationAngleObject>();
        swing.StartAngle = new Vector3(0f, 0f, -65f);
        swing.EndAngle = new Vector3(0f, 0f, 65f);
        swing.EaseFunc = Ease.InOutSine;
        swing.RotateMode = RotateMode.Fast;
        swing.TimeRotation = 1.6f;
        swing.UsePhysics = true;
        Waypoints(course, at: -21.5f, depth: 1f, aimZ: -32.5f, -3f, -1f, 1f, 3f);

        // Two walls sliding across in turn.
        Block(course, "WallFloor", new Vector3(0f, -0.5f, -39f), new Vector3(10f, 1f, 12f), P.Floor);

        // Kerbs along the narrow floors: a wall or a hammer knocks characters over, not into the sea.
        Block(course, "KerbLeft", new Vector3(-4.75f, 0.3f, -33f), new Vector3(0.5f, 0.6f, 24f), P.Post);
        Block(course, "KerbRight", new Vector3(4.75f, 0.3f, -33f), new Vector3(0.5f, 0.6f, 24f), P.Post);
        SlidingWall(course, "SlidingWallA", new Vector3(-2.4f, 1f, -36.5f), new Vector3(2.4f, 1f, -36.5f), delay: 0f);
        SlidingWall(course, "SlidingWallB", new Vector3(2.4f, 1f, -41.5f), new Vector3(-2.4f, 1f, -41.5f), delay: 0.9f);
        Waypoints(course, at: -33.5f, depth: 1f, aimZ: -44.5f, -3f, -1f, 1f, 3f);

        // A conveyor belt running back towards the start.
        var belt = Block(course, "ConveyorBelt", new Vector3(0f, -0.5f, -53f), new Vector3(6f, 1f, 16f), Color.White, texture: BeltTexture());
        var conveyor = belt.AddComponent<MovePlatform>();
        conveyor.moveVelocity = new Vector3(0f, 0f, 150f);
        conveyor.meshRenderer = belt.GetComponent<MeshRenderer>();
        Block(course, "BeltRailLeft", new Vector3(-3.3f, 0.25f, -53f), new Vector3(0.6f, 0.5f, 16f), P.Post);
        Block(course, "BeltRailRight", new Vector3(3.3f, 0.25f, -53f), new Vector3(0.6f, 0.5f, 16f), P.Post);
        Waypoints(course, at: -45.5f, depth: 1f, aimZ: -61.5f, -1.8f, -0.6f, 0.6f, 1.8f);

        // A turntable, and a cannon on a tower beside it lobbing fruit across.
        Block(course, "TurntableDeck", new Vector3(0f, -0.5f, -69f), new Vector3(18f, 1f, 16f), P.FloorAlt);
        Turntable(course, new Vector3(0f, 0.1f, -69f));
        Block(course, "CannonTower", new Vector3(11f, 1.5f, -69f), new Vector3(3f, 3f, 3f), P.Wall);
        Cannon(course, new Vector3(11f, 3.6f, -69f));
        Waypoints(course, at: -62f, depth: 1f, aimZ: -81f, -6f, -3.6f, -1.2f, 1.2f, 3.6f, 6f);

        // The goal: a green pad under a banner, where the bots stop.
        Block(course, "GoalPad", new Vector3(0f, -0.5f, GoalZ - 4f), new Vector3(18f, 1f, 8f), P.GoalPad);
        Block(course, "GoalPostLeft", new Vector3(-8.6f, 2f, GoalZ), new Vector3(0.6f, 4f, 0.6f), P.Post, collide: false);
        Block(course, "GoalPostRight", new Vector3(8.6f, 2f, GoalZ), new Vector3(0.6f, 4f, 0.6f), P.Post, collide: false);
        Block(course, "GoalBanner", new Vector3(0f, 4.2f, GoalZ), new Vector3(18f, 0.9f, 0.4f), P.GoalBanner, collide: false);
        Trigger(course, "Goal", new Vector3(0f, 1.5f, GoalZ - 4f), new Vector3(18f, 3f, 8f)).AddComponent<SandboxGoal>().Level = level;

        Drop(course);
    }

    /// <summary>
    /// A waypoint volume across the course centred on z <paramref name="at"/>: a bot entering it heads for the
    /// nearest of the points at z <paramref name="aimZ"/> and x <paramref name="aimXs"/>.
    /// </summary>
    private static void Waypoints(GameObject parent, float at, float depth, float aimZ, params float[] aimXs)
    {
        var volume = Trigger(parent, "Waypoints", new Vector3(0f, 1.5f, at), new Vector3(20f, 3f, depth));
        var cloud = volume.AddComponent<BotPointsCloud>();
        cloud.points = new Vector3[aimXs.Length];
        for (var i = 0; i < aimXs.Length; i++)
        {
            cloud.points[i] = new Vector3(aimXs[i], 0f, aimZ);
        }
    }

    /// <summary>
    /// The gap between the start pad and the bar floor: one-way links in <paramref name="lanes"/> lanes across
    /// <paramref name="laneSpan"/> metres (the bar floor is narrower than the pad), starting a little before
    /// the edge and landing well onto the far side, and a jump volume just before the links start.
    /// </summary>
    private static void Gap(GameObject parent, LevelNavMesh navigation, int lanes, float laneSpan)
    {
        var lane = laneSpan / lanes;
        for (var i = 0; i < lanes; i++)
        {
            var x = -(laneSpan * 0.5f) + ((i + 0.5f) * lane);
            navigation.OffMeshLinks.Add(new OffMeshLinkDefinition(
                new Vector3(x, 0f, GapEdgeZ + 0.6f), new Vector3(x, 0f, GapEdgeZ - GapWidth - 0.8f), Width: lane, Bidirectional: false));
        }

        // Only as wide as the links: beyond them a jump straight ahead misses the narrower far side.
        Trigger(parent, "JumpVolume", new Vector3(0f, 1f, GapEdgeZ + 0.9f), new Vector3(laneSpan, 2f, 0.6f)).AddComponent<BotJumpCollider>();
    }

    private static GameObject Trigger(GameObject parent, string name, Vector3 centre, Vector3 size)
    {
        var volume = new GameObject(name, parent.Transform);
        volume.Transform.Position = centre;
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.Size = size;
        trigger.IsTrigger = true;
        return volume;
    }

    private static void Sky(GameObject course)
    {
        var sun = new GameObject("Sun", course.Transform);
        sun.Transform.LookAt(new Vector3(-0.35f, -1f, -0.5f));
        sun.AddComponent<DirectionalLight>().Intensity = 0.95f;
        Visual(course, "Sea", Primitives.Plane(400f, 400f), new Vector3(0f, -9f, -30f), P.Sea);
    }

    private static GameObject Block(GameObject parent, string name, Vector3 centre, Vector3 size, Color color, bool collide = true, Texture? texture = null)
    {
        var block = Visual(parent, name, Primitives.RoundedBox(size, 0.12f, 2), centre, color, texture);
        if (collide)
        {
            block.AddComponent<BoxCollider>().Size = size;
        }

        return block;
    }

    private static GameObject Visual(GameObject parent, string name, Mesh mesh, Vector3 position, Color color, Texture? texture = null)
    {
        var part = new GameObject(name, parent.Transform);
        part.Transform.Position = position;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(Shader.DefaultLit, name) { Color = color, MainTexture = texture };
        renderer.IsStatic = texture is null;
        return part;
    }

    /// <summary>A moving solid: a kinematic body the hazard component drives.</summary>
    private static GameObject Mover(GameObject parent, string name, Vector3 position, Mesh mesh, Vector3 size, Color color)
    {
        var part = new GameObject(name, parent.Transform);
        part.SetActive(false);
        part.Transform.Position = position;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(Shader.DefaultLit, name) { Color = color };
        renderer.CastBlobShadow = true;
        part.AddComponent<BoxCollider>().Size = size;
        var body = part.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Interpolate = true;
        part.SetActive(true);
        return part;
    }

    private static GameObject Hammer(GameObject parent, Vector3 pivot)
    {
        // The pivot sits at the gantry; the shaft and head hang below it, so a roll swings the head sideways.
        var hammer = new GameObject("SwingingHammer", parent.Transform);
        hammer.SetActive(false);
        hammer.Transform.Position = pivot;
        var shaft = Visual(hammer, "Shaft", Primitives.Cylinder(0.15f, 3.2f, 12), pivot + new Vector3(0f, -1.6f, 0f), P.Post);
        shaft.Transform.SetParent(hammer.Transform);
        var head = Visual(hammer, "Head", Primitives.RoundedBox(new Vector3(1.2f, 1.2f, 2.6f), 0.3f), pivot + new Vector3(0f, -3.7f, 0f), P.Hammer);
        head.Transform.SetParent(hammer.Transform);
        head.GetComponent<MeshRenderer>()!.IsStatic = false;
        head.GetComponent<MeshRenderer>()!.CastBlobShadow = true;
        shaft.GetComponent<MeshRenderer>()!.IsStatic = false;
        var collider = hammer.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1.2f, 1.2f, 2.6f);
        collider.Center = new Vector3(0f, -3.7f, 0f);
        var body = hammer.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Interpolate = true;
        hammer.SetActive(true);
        return hammer;
    }

    private static void SlidingWall(GameObject parent, string name, Vector3 from, Vector3 to, float delay)
    {
        var wall = Mover(parent, name, from, Primitives.RoundedBox(new Vector3(4f, 2f, 0.8f), 0.25f), new Vector3(4f, 2f, 0.8f), P.Wall);
        wall.SetActive(false);
        var slide = wall.AddComponent<MovePoints>();
        slide.StartPoint = from;
        slide.EndPoint = to;
        slide.Time = 1.4f;
        slide.TimePause = 0.4f;
        slide.TimeExpectations = delay;
        wall.SetActive(true);
    }

    private static void Turntable(GameObject parent, Vector3 centre)
    {
        var table = new GameObject("Turntable", parent.Transform);
        table.SetActive(false);
        table.Transform.Position = centre;
        var disc = Primitives.Cylinder(6f, 0.4f, 40);
        var renderer = table.AddComponent<MeshRenderer>();
        renderer.Mesh = disc;
        renderer.SharedMaterial = new Material(Shader.DefaultLit, "Turntable") { Color = P.Turntable };
        var stripe = Visual(table, "TurntableStripe", Primitives.Box(new Vector3(11.5f, 0.42f, 1.2f)), centre, P.TurntableTop);
        stripe.Transform.SetParent(table.Transform);
        stripe.GetComponent<MeshRenderer>()!.IsStatic = false;
        var collider = table.AddComponent<MeshCollider>();
        collider.SetMesh(disc.Positions.ToArray(), disc.Indices.ToArray());
        collider.Convex = true;
        var body = table.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var turn = table.AddComponent<RotatingPlatform>();
        turn.angularVelocity = new Vector3(0f, 40f, 0f);
        table.SetActive(true);
    }

    private static void Cannon(GameObject parent, Vector3 position)
    {
        var cannon = new GameObject("Cannon", parent.Transform);
        cannon.SetActive(false);
        cannon.Transform.Position = position;
        cannon.Transform.Rotation = Euler.ToQuaternion(new Vector3(0f, 90f, 0f));
        var barrel = Visual(cannon, "Barrel", Primitives.Cylinder(0.45f, 2.2f, 16), position, P.Cannon);
        barrel.Transform.SetParent(cannon.Transform);
        barrel.Transform.LocalPosition = new Vector3(0f, 0.3f, -0.6f);
        barrel.Transform.LocalRotation = Euler.ToQuaternion(new Vector3(-75f, 0f, 0f));
        barrel.GetComponent<MeshRenderer>()!.IsStatic = false;
        var muzzle = new GameObject("Muzzle", cannon.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0.7f, -1.8f);
        muzzle.Transform.LocalRotation = Euler.ToQuaternion(new Vector3(18f, 0f, 0f));

        var gun = cannon.AddComponent<Cannon>();
        gun.fruitSpawnPoint = muzzle.Transform;
        gun.minAngle = 60f;
        gun.maxAngle = 120f;
        gun.rotateSpeed = 0.4f * Euler.DegToRad;
        gun.force = 11f;
        gun.minSpawnPeriod = 1.2f;
        gun.maxSpawnPeriod = 3f;
        var settings = new global::Cannon.Settings();
        for (var i = 0; i < P.Fruits.Length; i++)
        {
            settings.Fruits.Add(FruitTemplate(i));
        }

        gun.FruitSettings = settings;
        cannon.SetActive(true);
    }

    private static GameObject FruitTemplate(int kind)
    {
        var fruit = GameObject.CreateTemplate("Fruit" + kind);
        var renderer = fruit.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Sphere(0.45f, 14, 10);
        renderer.SharedMaterial = new Material(Shader.DefaultLit, "Fruit" + kind) { Color = P.Fruits[kind] };
        renderer.CastBlobShadow = true;
        fruit.AddComponent<SphereCollider>().Radius = 0.45f;
        var body = fruit.AddComponent<Rigidbody>();
        body.Mass = 3f;
        body.Interpolate = true;
        fruit.AddComponent<CannonFruit>();
        return fruit;
    }

    private static void Ramp(GameObject parent, string name, Vector3 foot, float width, float height, float length, float yaw)
    {
        var mesh = Primitives.Ramp(width, height, length);
        var ramp = new GameObject(name, parent.Transform);
        ramp.Transform.Position = foot + new Vector3(0f, height * 0.5f, 0f);
        ramp.Transform.Rotation = Euler.ToQuaternion(new Vector3(0f, yaw, 0f));
        var renderer = ramp.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(Shader.DefaultLit, name) { Color = P.Ramp };
        renderer.IsStatic = true;
        ramp.AddComponent<MeshCollider>().SetMesh(mesh.Positions.ToArray(), mesh.Indices.ToArray());
    }

    private static void Drop(GameObject parent)
    {
        var drop = new GameObject("DropVolume", parent.Transform);
        drop.Transform.Position = new Vector3(0f, -8f, -30f);
        var volume = drop.AddComponent<BoxCollider>();
        volume.Size = new Vector3(300f, 2f, 300f);
        volume.IsTrigger = true;
        drop.AddComponent<DropTrigger>();
    }

    /// <summary>Green stripes across the belt, twelve to a texture repeat, so its run shows as it scrolls.</summary>
    private static Texture2D BeltTexture()
    {
        const int Height = 96;
        var texture = new Texture2D(4, Height);
        for (var y = 0; y < Height; y++)
        {
            var color = y / 4 % 2 == 0 ? P.BeltLight : P.BeltDark;
            for (var x = 0; x < 4; x++)
            {
                texture.SetPixel(x, y, color);
            }
        }

        texture.Apply();
        return texture;
    }
}
