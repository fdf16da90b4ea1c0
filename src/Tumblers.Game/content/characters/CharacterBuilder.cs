using System.Numerics;
using GameWorld.Characters;
using Tumblers.Character;
using Tumblers.Platform;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>
/// Builds a character: a rounded bean with big eyes, small hands and feet, on an upright capsule body.
/// The root object, and with it the body's centre of mass, sits at the feet: like a roly-poly toy the
/// character rocks back upright from small knocks, and it stands exactly on the points it is placed at.
/// </summary>
public static class CharacterBuilder
{
    public const float CapsuleRadius = 0.4f;
    public const float CapsuleHeight = 1.6f;
    public const float CentreAboveFeet = CapsuleHeight / 2f;

    /// <summary>Kilograms; heavy enough that a stun's blast throws a character a few metres, not across the level.</summary>
    public const float Mass = 20f;

    /// <summary>The name of the child that carries the figure, its animator and its pose.</summary>
    public const string ModelName = "Model";

    private static readonly Lazy<FigureMeshes> Meshes = new(FigureMeshes.Build);

    /// <summary>Cheerful body colours, picked round-robin by callers that have no skin for a character.</summary>
    public static readonly Color[] BodyColors =
    [
        Color.FromRgba(255, 92, 168), Color.FromRgba(60, 170, 255), Color.FromRgba(255, 196, 40),
        Color.FromRgba(120, 220, 90), Color.FromRgba(160, 110, 255), Color.FromRgba(255, 132, 60),
        Color.FromRgba(60, 210, 200), Color.FromRgba(255, 110, 110),
    ];

    /// <summary>
    /// A character root in <paramref name="scene"/> whose feet stand at <paramref name="feet"/>. Its components
    /// wake when the scene runs them: a player enrols as the player, any other as a bot.
    /// </summary>
    public static GameObject Create(Scene scene, string name, bool isPlayer, Vector3 feet, Color bodyColor)
    {
        var root = new GameObject(name, scene);
        root.SetActive(false);
        root.Transform.Position = feet;
        // Finish lines count only colliders with this tag, player and bots alike.
        root.Tag = Tumblers.Level.FinishLine.CharacterTag;

        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, CentreAboveFeet, 0f);
        capsule.Radius = CapsuleRadius;
        capsule.Height = CapsuleHeight;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = Mass;
        body.NeverSleep = true;
        // No interpolation: the movement turns the body by setting its rotation, which places the body where
        // its transform is drawn, and an interpolated transform lags behind the body.
        body.Interpolate = false;
        if (isPlayer)
        {
            root.AddComponent<CharacterPlayer>();
        }
        else
        {
            root.AddComponent<CharacterBot>();
        }

        root.AddComponent<CharacterMovement>();
        if (!isPlayer)
        {
            root.AddComponent<Tumblers.Character.Bots.BotController>();
        }

        AddFigure(root.Transform, bodyColor);
        root.SetActive(true);
        return root;
    }

    /// <summary>The figure alone (no body or movement) under <paramref name="parent"/>, standing on the parent's origin.</summary>
    public static GameObject AddFigure(Transform parent, Color bodyColor)
    {
        var meshes = Meshes.Value;
        var model = new GameObject(ModelName, parent);
        model.Transform.LocalPosition = new Vector3(0f, CentreAboveFeet, 0f);
        var limbColor = new Color(bodyColor.R * 0.8f, bodyColor.G * 0.8f, bodyColor.B * 0.8f);
        var bodyMaterial = new Material(FigureShaders.Body, "CharacterBody") { Color = bodyColor };
        var limbMaterial = new Material(Shader.DefaultLit, "CharacterLimbs") { Color = limbColor };
        var faceMaterial = new Material(FigureShaders.Face, "CharacterFace") { Color = Color.White };

        var bodyRenderer = Part(model.Transform, "Body", meshes.Body, bodyMaterial, Vector3.Zero);
        bodyRenderer.CastBlobShadow = true;
        var faceRenderer = Part(model.Transform, "Face", meshes.Face, faceMaterial, Vector3.Zero);
        var atlas = model.AddComponent<FigureAtlas>();
        atlas.Body = AtlasPart(bodyRenderer, FigureParts.BodyAtlasParameter);
        atlas.Face = AtlasPart(faceRenderer, FigureParts.FaceAtlasParameter);
        var leftHand = Part(model.Transform, "HandL", meshes.Hand, limbMaterial, CharacterPose.HandRest(-1f)).Transform;
        var rightHand = Part(model.Transform, "HandR", meshes.Hand, limbMaterial, CharacterPose.HandRest(1f)).Transform;
        var leftFoot = Part(model.Transform, "FootL", meshes.Foot, limbMaterial, CharacterPose.FootRest(-1f)).Transform;
        var rightFoot = Part(model.Transform, "FootR", meshes.Foot, limbMaterial, CharacterPose.FootRest(1f)).Transform;
        foreach (var limb in (ReadOnlySpan<Transform>)[leftHand, rightHand, leftFoot, rightFoot])
        {
            atlas.Limbs.Add(limb.GameObject.GetComponent<MeshRenderer>()!);
        }

        var animator = model.AddComponent<CharacterAnimator>();
        animator.animations = CharacterAnimations.Clips();
        var pose = model.AddComponent<CharacterPose>();
        pose.Rig(animator, leftHand, rightHand, leftFoot, rightFoot);
        return model;
    }

    /// <summary>How many triangles the figure draws.</summary>
    public static int TriangleCount
    {
        get
        {
            var m = Meshes.Value;
            return m.Body.TriangleCount + m.Face.TriangleCount + 2 * (m.Hand.TriangleCount + m.Foot.TriangleCount);
        }
    }

    private static AtlasSkin AtlasPart(MeshRenderer renderer, string parameter)
    {
        var part = renderer.GameObject.AddComponent<AtlasSkin>();
        part.MeshRenderer = renderer;
        part.ShaderUVParameterName = parameter;
        return part;
    }

    private static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var part = new GameObject(name, parent);
        part.Transform.LocalPosition = position;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

    private sealed record FigureMeshes(Mesh Body, Mesh Face, Mesh Hand, Mesh Foot)
    {
        public static FigureMeshes Build()
        {
            // The bean stops a little above the capsule's bottom so the feet show beneath it.
            // The bean stops a little above the capsule's bottom so the feet show beneath it. Turned so the
            // middle of its texture band faces the front (−Z) and its seam runs down the back.
            var body = Primitives.Capsule(CapsuleRadius, CapsuleHeight - 0.12f, segments: 10, rings: 3);
            var bodyBuilder = new MeshBuilder();
            bodyBuilder.AddMesh(body, Matrix4x4.CreateRotationY(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.06f, 0f));
            var face = FacePatch(BodyTop: 0.06f + ((CapsuleHeight - 0.12f) / 2f) - CapsuleRadius);

            var hand = Primitives.Sphere(0.11f, segments: 5, rings: 3);
            var foot = new MeshBuilder();
            foot.AddMesh(Primitives.Sphere(0.12f, segments: 5, rings: 3), Matrix4x4.CreateScale(1f, 0.6f, 1.45f));
            return new FigureMeshes(bodyBuilder.Build("CharacterBody"), face.Build("CharacterFace"), hand, foot.Build("CharacterFoot"));
        }

        // An oval on the front of the bean, just off its surface, whose texture is the whole face region
        // (its top row at the brow). BodyTop is where the bean's straight side meets its round top.
        private static MeshBuilder FacePatch(float BodyTop)
        {
            const float CentreY = 0.3f, HalfHeight = 0.26f, HalfAngle = 0.9f, Lift = 0.012f;
            const int Rings = 4, Segments = 16;
            var face = new MeshBuilder();
            face.AddVertex(Surface(0f, CentreY, out var centreNormal), centreNormal, new Vector2(0.5f, 0.5f));
            for (var ring = 1; ring <= Rings; ring++)
            {
                var r = ring / (float)Rings;
                for (var j = 0; j < Segments; j++)
                {
                    var (sin, cos) = MathF.SinCos(MathF.Tau * j / Segments);
                    var position = Surface(-r * cos * HalfAngle, CentreY - (r * sin * HalfHeight), out var normal);
                    face.AddVertex(position, normal, new Vector2(0.5f + (0.5f * r * cos), 0.5f + (0.5f * r * sin)));
                }
            }

            for (var j = 0; j < Segments; j++)
            {
                var next = (j + 1) % Segments;
                face.AddTriangle(0, 1 + next, 1 + j);
                for (var ring = 1; ring < Rings; ring++)
                {
                    var inner = 1 + ((ring - 1) * Segments);
                    var outer = inner + Segments;
                    face.AddQuad(inner + j, inner + next, outer + next, outer + j);
                }
            }

            return face;

            // A point of the bean's front at an angle round from −Z (towards +X) and a height, lifted off the
            // surface; +X is the viewer's left, so the texture's right runs towards −X.
            Vector3 Surface(float angle, float y, out Vector3 normal)
            {
                var above = MathF.Max(0f, y - BodyTop);
                var radius = MathF.Sqrt(MathF.Max(0f, (CapsuleRadius * CapsuleRadius) - (above * above)));
                var (sin, cos) = MathF.SinCos(angle);
                var onSurface = new Vector3(sin * radius, y, -cos * radius);
                normal = Vector3.Normalize(onSurface - new Vector3(0f, MathF.Min(y, BodyTop), 0f));
                return onSurface + (normal * Lift);
            }
        }
    }
}
