using System.Numerics;
using Tumblers.Level.Move;
using Tumblers.Platform;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>
/// Builds a course's landmarks from their descriptions: a few shapes each, cut from a handful of low-poly
/// meshes shared by every landmark of the course (so the renderer draws them in batches), scaled to size.
/// </summary>
internal sealed class CourseScenery
{
    private static readonly Color Bark = Color.FromRgba(150, 98, 62);
    private static readonly Color Leaves = Color.FromRgba(66, 176, 80);
    private static readonly Color LightLeaves = Color.FromRgba(120, 206, 86);
    private static readonly Color Grass = Color.FromRgba(104, 196, 92);
    private static readonly Color Stone = Color.FromRgba(226, 132, 86);
    private static readonly Color Sandstone = Color.FromRgba(246, 178, 116);
    private static readonly Color RockTop = Color.FromRgba(252, 214, 150);
    private static readonly Color AppleRed = Color.FromRgba(232, 52, 58);
    private static readonly Color OrangePeel = Color.FromRgba(255, 150, 32);
    private static readonly Color CherryRed = Color.FromRgba(196, 24, 60);
    private static readonly Color String = Color.FromRgba(250, 250, 250);

    /// <summary>The name of the object every landmark hangs under.</summary>
    public const string RootName = "Scenery";

    private readonly Transform _root;
    private readonly Transform _landmarks;
    private readonly CoursePalette _palette;
    private readonly Func<Color, Material> _materialOf;
    private readonly Func<float, float> _courseTopAt;
    private readonly float _ground;
    private readonly Dictionary<string, Mesh> _meshes = [];
    private int _count;

    /// <param name="root">The course's root object; landmarks hang under it.</param>
    /// <param name="palette">The course's colours, for the painted landmarks.</param>
    /// <param name="materialOf">The course's shared material of a colour.</param>
    /// <param name="courseTopAt">The height of the running surface at a distance along the course.</param>
    /// <param name="ground">The height of the ground far below the course.</param>
    public CourseScenery(Transform root, CoursePalette palette, Func<Color, Material> materialOf, Func<float, float> courseTopAt, float ground)
    {
        _root = root;
        _landmarks = new GameObject(RootName, root).Transform;
        _palette = palette;
        _materialOf = materialOf;
        _courseTopAt = courseTopAt;
        _ground = ground;
    }

    public void Add(in Landmark landmark)
    {
        var at = new Vector3(landmark.X, _ground, landmark.Z);
        var s = landmark.Size;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, landmark.Turn * MathF.PI / 180f);
        var reach = _courseTopAt(landmark.Z) - _ground;
        switch (landmark.Kind)
        {
            case LandmarkKind.Tree:
                Part("Trunk", Cylinder(), Bark, at + new Vector3(0f, 2.6f * s, 0f), new Vector3(0.5f * s, 5.2f * s, 0.5f * s));
                Part("Crown", Sphere(), _count % 2 == 0 ? Leaves : LightLeaves, at + new Vector3(0f, 6.6f * s, 0f), new Vector3(2.8f * s, 2.5f * s, 2.8f * s));
                break;
            case LandmarkKind.Hill:
                Part("Hill", Dome(), Grass, at, new Vector3(s, s * 0.45f, s));
                break;
            case LandmarkKind.Windmill:
                Windmill(at, s, reach);
                break;
            case LandmarkKind.Rock:
                Part("Rock", Prism(), _count % 2 == 0 ? Stone : Sandstone, at + new Vector3(0f, 0.15f * s, 0f), new Vector3(0.5f * s, 0.4f * s, 0.45f * s), turn);
                break;
            case LandmarkKind.Mesa:
                // The top stays a little below the running surface, so it never reads as part of the course.
                var height = MathF.Max(reach - 2.5f, 4f);
                Part("Mesa", Prism(), Stone, at + new Vector3(0f, height * 0.5f, 0f), new Vector3(s, height, s), turn);
                Part("MesaTop", Prism(), RockTop, at + new Vector3(0f, height + 0.4f, 0f), new Vector3(s * 1.08f, 0.8f, s * 1.08f), turn);
                break;
            case LandmarkKind.CanyonWall:
                var cliff = reach + 6f;
                // A cliff on the +x side shows the course its shaded face: a lighter rock keeps it warm.
                Part("Cliff", Box(), landmark.X > 0f ? Sandstone : Stone, at + new Vector3(0f, cliff * 0.5f, 0f), new Vector3(9f, cliff, s), turn);
                Part("CliffBand", Box(), landmark.X > 0f ? RockTop : Sandstone, at + new Vector3(0f, cliff * 0.62f, 0f), new Vector3(9.4f, cliff * 0.12f, s * 1.01f), turn);
                Part("CliffCrest", Box(), RockTop, at + new Vector3(0f, cliff + 1.2f, 0f), new Vector3(6.5f, 2.4f, s * 0.85f), turn);
                break;
            case LandmarkKind.Bumper:
                // A squat drum on the ground, well below the bridge: a pinball table seen from above.
                var drum = 3f * s;
                Part("BumperDrum", Cylinder(), _palette.Accent, at + new Vector3(0f, drum * 0.5f, 0f), new Vector3(2f * s, drum, 2f * s));
                Part("BumperRing", Cylinder(), _palette.Hazard, at + new Vector3(0f, drum * 0.7f, 0f), new Vector3(2.5f * s, 0.8f * s, 2.5f * s));
                Part("BumperCap", Sphere(), _palette.Trim, at + new Vector3(0f, drum, 0f), new Vector3(1.8f * s, 0.9f * s, 1.8f * s));
                break;
            case LandmarkKind.Balloon:
                var rise = reach + 5f + s;
                Part("Balloon", Sphere(), BalloonColour(), at + new Vector3(0f, rise, 0f), new Vector3(s, s * 1.15f, s));
                Part("Tether", Cylinder(), String, at + new Vector3(0f, (rise - s) * 0.5f, 0f), new Vector3(0.05f, rise - s, 0.05f));
                break;
            case LandmarkKind.Apple:
                Part("Apple", Sphere(), AppleRed, at + new Vector3(0f, 0.85f * s, 0f), new Vector3(s, 0.92f * s, s));
                Part("Stalk", Cylinder(), Bark, at + new Vector3(0f, 1.85f * s, 0f), new Vector3(0.1f * s, 0.5f * s, 0.1f * s));
                // The leaf springs from the stalk and tilts up, so it does not read as a lid.
                var leaf = turn * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f);
                Part("Leaf", Sphere(), Leaves, at + Vector3.Transform(new Vector3(0.4f * s, 2.05f * s, 0f), turn), new Vector3(0.42f * s, 0.07f * s, 0.2f * s), leaf);
                break;
            case LandmarkKind.Orange:
                Part("Orange", Sphere(), OrangePeel, at + new Vector3(0f, 0.9f * s, 0f), new Vector3(s, 0.95f * s, s));
                Part("OrangeNub", Sphere(), Leaves, at + new Vector3(0f, 1.85f * s, 0f), new Vector3(0.22f * s, 0.1f * s, 0.22f * s));
                break;
            case LandmarkKind.Cherries:
                for (var side = -1; side <= 1; side += 2)
                {
                    var cherry = at + Vector3.Transform(new Vector3(side * 1.05f * s, 0.95f * s, 0f), turn);
                    Part("Cherry", Sphere(), CherryRed, cherry, new Vector3(s, 0.95f * s, s));
                    // Each stalk leans in from its cherry to the knot above them both.
                    var knot = at + new Vector3(0f, 3.4f * s, 0f);
                    var top = cherry + new Vector3(0f, 0.9f * s, 0f);
                    var along = knot - top;
                    var lean = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along)), MathF.Acos(Vector3.Normalize(along).Y));
                    Part("CherryStalk", Cylinder(), Leaves, (top + knot) * 0.5f, new Vector3(0.1f * s, along.Length(), 0.1f * s), lean);
                }

                Part("CherryLeaf", Sphere(), LightLeaves, at + Vector3.Transform(new Vector3(0.6f * s, 3.4f * s, 0f), turn), new Vector3(0.7f * s, 0.1f * s, 0.35f * s), turn);
                break;
        }

        _count++;
    }

    /// <summary>A plain support under the course from the ground, so no floor hangs in the air.</summary>
    public void Pillar(Vector3 top, float radius) =>
        Part("Pillar", Cylinder(), _palette.Trim, new Vector3(top.X, (top.Y + _ground) * 0.5f, top.Z), new Vector3(radius, top.Y - _ground, radius), parent: _root);

    private void Windmill(Vector3 at, float s, float reach)
    {
        var tower = reach + (8f * s);
        Part("MillTower", Cylinder(), _palette.Trim, at + new Vector3(0f, tower * 0.5f, 0f), new Vector3(3f * s, tower, 3f * s));
        Part("MillRoof", Sphere(), _palette.Hazard, at + new Vector3(0f, tower, 0f), new Vector3(3.5f * s, 3f * s, 3.5f * s));

        // The sails face the course and turn on a hub on the tower's course side.
        var facing = at.X > 0f ? -1f : 1f;
        var hub = new GameObject("MillHub", _landmarks);
        hub.Transform.Position = at + new Vector3(facing * 3.6f * s, tower - (1.2f * s), 0f);
        var spin = hub.AddComponent<RotationObject>();
        spin.VectorRotation = Vector3.UnitX;
        spin.Speed = 24f + (_count % 3 * 6f);
        var cap = Part("MillCap", Sphere(), _palette.Accent, Vector3.Zero, new Vector3(1f * s, 1f * s, 1f * s), parent: hub.Transform);
        cap.GetComponent<MeshRenderer>()!.IsStatic = false;
        for (var i = 0; i < 4; i++)
        {
            var arm = Quaternion.CreateFromAxisAngle(Vector3.UnitX, i * MathF.PI * 0.5f);
            var sail = Part("MillSail", Box(), i % 2 == 0 ? _palette.Trim : _palette.Prop, Vector3.Transform(new Vector3(0f, 5.2f * s, 0f), arm),
                new Vector3(0.3f * s, 9f * s, 1.8f * s), arm, hub.Transform);
            sail.GetComponent<MeshRenderer>()!.IsStatic = false;
        }
    }

    private Color BalloonColour() => (_count % 4) switch
    {
        0 => _palette.Hazard,
        1 => _palette.Accent,
        2 => _palette.Prop,
        _ => _palette.FloorA,
    };

    /// <summary>A shape of a landmark, placed in the world; under <paramref name="parent"/> its place is in the parent's frame.</summary>
    private GameObject Part(string name, Mesh mesh, Color color, Vector3 position, Vector3 scale, Quaternion? rotation = null, Transform? parent = null)
    {
        var part = new GameObject(name, parent ?? _landmarks);
        if (parent is null || parent == _root)
        {
            part.Transform.Position = position;
            part.Transform.Rotation = rotation ?? Quaternion.Identity;
        }
        else
        {
            part.Transform.LocalPosition = position;
            part.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        }

        part.Transform.LocalScale = scale;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = _materialOf(color);
        renderer.IsStatic = true;
        return part;
    }

    private Mesh Shared(string key, Func<Mesh> make)
    {
        if (!_meshes.TryGetValue(key, out var mesh))
        {
            mesh = make();
            _meshes[key] = mesh;
        }

        return mesh;
    }

    // Unit shapes, scaled per part; few sides, because the software renderer pays for every triangle.
    private Mesh Cylinder() => Shared("Cylinder", static () => Primitives.Cylinder(1f, 1f, 8));

    private Mesh Sphere() => Shared("Sphere", static () => Primitives.Sphere(1f, 10, 7));

    private Mesh Dome() => Shared("Dome", static () => Primitives.Sphere(1f, 14, 8));

    private Mesh Prism() => Shared("Prism", static () => Primitives.HexagonPrism(1f, 1f));

    private Mesh Box() => Shared("Box", static () => Primitives.Box(Vector3.One));
}
