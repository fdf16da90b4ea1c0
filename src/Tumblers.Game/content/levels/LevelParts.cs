using System.Numerics;
using Tumblers.Level;
using Tumblers.Platform;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>
/// Makes the drawn parts and the solids of one course or arena, each in its colour's material from the level's
/// surfaces, and the look every level shares: its camera under the palette's sky, the sun and the water far below. A level whose colours wear patterns says how with <paramref name="materialOf"/> (plain by default).
/// A static part is one the renderer batches with the level's other still parts; a part that moves is not.
/// </summary>
internal sealed class LevelParts(GameObject root, CourseSurfaces surfaces, Func<Color, Material>? materialOf = null)
{
    private readonly Func<Color, Material> _materialOf = materialOf ?? (color => surfaces.Of(color));

    /// <summary>The material a part of <paramref name="color"/> wears in this level.</summary>
    public Material MaterialOf(Color color) => _materialOf(color);

    /// <summary>A drawn part under the level's root, at <paramref name="position"/> in world terms.</summary>
    public GameObject Visual(string name, Mesh mesh, Color color, Vector3 position, bool isStatic = false)
    {
        var part = new GameObject(name, root.Transform);
        part.Transform.Position = position;
        return Drawn(part, mesh, color, isStatic);
    }

    /// <summary>A drawn part of a piece (a hammer, an obstacle, a crown) at <paramref name="localPosition"/> in the piece's own terms, so it moves with the piece.</summary>
    public GameObject Visual(Transform piece, string name, Mesh mesh, Color color, Vector3 localPosition, bool isStatic = false)
    {
        var part = new GameObject(name, piece);
        part.Transform.LocalPosition = localPosition;
        return Drawn(part, mesh, color, isStatic);
    }

    /// <summary>A drawn part under the level's root that stops whoever meets it: a box of <paramref name="size"/> round <paramref name="centre"/>.</summary>
    public GameObject Solid(string name, Mesh mesh, Color color, Vector3 centre, Vector3 size, bool isStatic = false)
    {
        var part = Visual(name, mesh, color, centre, isStatic);
        part.AddComponent<BoxCollider>().Size = size;
        return part;
    }

    /// <summary>Gives a part the hazard look of its colour: plain, with a dark outline, so it stands out of the crowd.</summary>
    public GameObject Outline(GameObject hazard, Color color)
    {
        hazard.GetComponent<MeshRenderer>()!.SharedMaterial = surfaces.Hazard(color);
        return hazard;
    }

    /// <summary>The water far below a level, <paramref name="size"/> a side round <paramref name="centre"/>.</summary>
    public void Water(Color water, float size, Vector3 centre)
    {
        var ground = new GameObject("Ground", root.Transform);
        ground.Transform.Position = centre;
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Plane(size, size);
        renderer.SharedMaterial = surfaces.Of(water, SurfacePattern.Waves);
        renderer.IsStatic = true;
    }

    /// <summary>
    /// The level's main camera, <paramref name="name"/>, at <paramref name="position"/> looking at
    /// <paramref name="target"/> under the palette's sky and fog, and the sun.
    /// </summary>
    public void CameraAndSun(string name, Vector3 position, Vector3 target, CoursePalette palette)
    {
        var camera = new GameObject(name, root.Transform);
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = position;
        camera.Transform.LookAt(target);
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = 55f;
        CourseSurfaces.Sky(lens, camera.AddComponent<CourseCamera>(), palette);

        var sun = new GameObject("Sun", root.Transform);
        sun.Transform.LookAt(new Vector3(-0.4f, -1f, 0.5f));
        sun.AddComponent<DirectionalLight>().Intensity = 1.1f;
    }

    private GameObject Drawn(GameObject part, Mesh mesh, Color color, bool isStatic)
    {
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = _materialOf(color);
        renderer.IsStatic = isStatic;
        return part;
    }
}
