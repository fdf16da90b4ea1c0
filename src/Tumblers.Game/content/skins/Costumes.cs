using System.Numerics;
using Tumblers.Character;
using Tumblers.Platform;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Skins;

namespace Tumblers.Content;

/// <summary>
/// The costumes of the model skins: parts a character wears over its figure (ears, horns, hats, tails,
/// wings), placed about the figure's centre with the front towards −Z. The parts are built into a figure of
/// their own per costume, so they follow the figure's clips and a crowd in mixed costumes draws in one
/// instanced call per costume. Each costume also names the body and face regions the figure under it wears.
/// </summary>
public static class Costumes
{
    // Meshes only, read-only once built: every game shares them as it shares the bare figure.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Mesh?> Figures = new(StringComparer.Ordinal);

    /// <summary>
    /// The costume of <paramref name="idSkin"/> (a bare one for a skin without parts): a template, or when
    /// <paramref name="wearer"/> is given, a costume built onto that figure.
    /// </summary>
    public static GameObject Build(string idSkin, CharacterSkin body, CharacterSkin face, Transform? wearer = null)
    {
        var costume = wearer is null ? GameObject.CreateTemplate(idSkin) : new GameObject(idSkin, wearer);
        var atlas = costume.AddComponent<CostumeAtlas>();
        atlas.Body = body;
        atlas.Face = face;
        atlas.Figure = FigureOf(idSkin);
        return costume;
    }

    /// <summary>The figure wearing <paramref name="idSkin"/>'s parts, or null for a skin without parts.</summary>
    public static Mesh? FigureOf(string idSkin) => Figures.GetOrAdd(idSkin, BuildFigure);

    /// <summary>The parts of <paramref name="idSkin"/>'s costume in the figure's model space (none for a skin without parts).</summary>
    public static List<WornPart> PartsOf(string idSkin)
    {
        var costume = new List<WornPart>();
        switch (idSkin)
        {
            case "Dino":
                var green = C(60, 160, 84);
                for (var i = 0; i < 4; i++)
                {
                    var y = 0.7f - (i * 0.32f);
                    Part(costume, Primitives.Box(new Vector3(0.04f, 0.2f, 0.2f)), C(255, 200, 60), new Vector3(0f, y, 0.36f + (0.02f * MathF.Sin(i))), Rotation(45f, 0f, 0f));
                }

                Part(costume, Primitives.Capsule(0.16f, 0.9f, 8, 2), green, new Vector3(0f, -0.5f, 0.55f), Rotation(-60f, 0f, 0f));
                break;
            case "Astronaut":
                Part(costume, Primitives.Cylinder(0.43f, 0.08f, 12), C(200, 210, 225), new Vector3(0f, 0.05f, 0f));
                Part(costume, Primitives.Cylinder(0.02f, 0.3f, 4), C(160, 170, 190), new Vector3(0.15f, 0.92f, 0f));
                Part(costume, Primitives.Sphere(0.06f, 6, 3), C(255, 80, 60), new Vector3(0.15f, 1.08f, 0f));
                Part(costume, Primitives.RoundedBox(new Vector3(0.5f, 0.6f, 0.24f), 0.06f, segments: 1), C(220, 225, 235), new Vector3(0f, 0.05f, 0.42f));
                break;
            case "Mermaid":
                Part(costume, Primitives.Sphere(0.2f, 8, 3), C(40, 160, 170), new Vector3(-0.16f, -0.6f, 0.45f), Rotation(0f, 0f, 35f), new Vector3(1.4f, 0.35f, 0.8f));
                Part(costume, Primitives.Sphere(0.2f, 8, 3), C(40, 160, 170), new Vector3(0.16f, -0.6f, 0.45f), Rotation(0f, 0f, -35f), new Vector3(1.4f, 0.35f, 0.8f));
                for (var i = 0; i < 3; i++)
                {
                    Part(costume, Primitives.Sphere(0.08f, 6, 3), C(255, 170, 200), new Vector3((i - 1) * 0.14f, 0.8f, -0.05f));
                }

                break;
            case "Superhero":
                Part(costume, Primitives.RoundedBox(new Vector3(0.7f, 1.1f, 0.05f), 0.02f, segments: 1), C(230, 40, 50), new Vector3(0f, -0.05f, 0.44f), Rotation(-8f, 0f, 0f));
                Part(costume, Primitives.Cylinder(0.42f, 0.06f, 12), C(230, 40, 50), new Vector3(0f, 0.5f, 0.02f));
                break;
            case "Unicorn":
                Part(costume, Primitives.Capsule(0.06f, 0.45f, 6, 2), C(255, 220, 80), new Vector3(0f, 0.92f, -0.18f), Rotation(-25f, 0f, 0f));
                Part(costume, Primitives.Sphere(0.09f, 6, 3), C(250, 190, 240), new Vector3(-0.22f, 0.82f, 0f), scale: new Vector3(0.7f, 1.4f, 0.5f));
                Part(costume, Primitives.Sphere(0.09f, 6, 3), C(250, 190, 240), new Vector3(0.22f, 0.82f, 0f), scale: new Vector3(0.7f, 1.4f, 0.5f));
                Color[] mane = [C(255, 90, 120), C(255, 200, 60), C(90, 200, 255), C(170, 120, 255)];
                for (var i = 0; i < mane.Length; i++)
                {
                    Part(costume, Primitives.Sphere(0.12f - (0.02f * i), 6, 3), mane[i], new Vector3(0f, -0.35f - (0.1f * i), 0.45f + (0.1f * i)));
                }

                break;
            case "Dragon":
                Part(costume, Primitives.Capsule(0.05f, 0.3f, 6, 2), C(255, 230, 170), new Vector3(-0.18f, 0.85f, 0f), Rotation(0f, 0f, 25f));
                Part(costume, Primitives.Capsule(0.05f, 0.3f, 6, 2), C(255, 230, 170), new Vector3(0.18f, 0.85f, 0f), Rotation(0f, 0f, -25f));
                Part(costume, Primitives.Sphere(0.3f, 8, 3), C(170, 30, 60), new Vector3(-0.35f, 0.25f, 0.35f), Rotation(0f, -30f, 30f), new Vector3(1.2f, 0.8f, 0.12f));
                Part(costume, Primitives.Sphere(0.3f, 8, 3), C(170, 30, 60), new Vector3(0.35f, 0.25f, 0.35f), Rotation(0f, 30f, -30f), new Vector3(1.2f, 0.8f, 0.12f));
                Part(costume, Primitives.Capsule(0.13f, 0.8f, 8, 2), C(220, 50, 80), new Vector3(0f, -0.5f, 0.55f), Rotation(-65f, 0f, 0f));
                break;
        }

        return costume;
    }

    private static Mesh? BuildFigure(string idSkin)
    {
        var parts = PartsOf(idSkin);
        return parts.Count > 0 ? FigureRig.Figure.Wearing("CharacterFigure" + idSkin, parts) : null;
    }

    private static void Part(List<WornPart> costume, Mesh mesh, Color color, Vector3 position, Quaternion? rotation = null, Vector3? scale = null)
    {
        var placement = Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position);
        costume.Add(new WornPart(mesh, placement, color));
    }

    private static Quaternion Rotation(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * MathF.PI / 180f, x * MathF.PI / 180f, z * MathF.PI / 180f);

    private static Color C(byte r, byte g, byte b) => Color.FromRgba(r, g, b);
}
