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

    // The character sound groups' pools of SoundSettings together: jump, step, voice and body fall.
    private const int SoundsCarried = 6 + 8 + 4 + 4;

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
        // The floor pieces and characters a character may touch at once in a crowd.
        capsule.ExpectedContacts = 16;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = Mass;
        body.NeverSleep = true;
        // No interpolation: the movement turns the body by setting its rotation, which places the body where
        // its transform is drawn, and an interpolated transform lags behind the body.
        body.Interpolate = false;
        if (isPlayer)
        {
            root.AddComponent<CharacterPlayer>();
            // A ring and a chevron that show where the player is in a crowd, through the crowd.
            root.AddComponent<PlayerMarker>();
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
        // The sounds a character makes follow it as its children, as many at once as its sound pools hold.
        root.Transform.ReserveChildren(SoundsCarried);
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// The figure alone (no body or movement) under <paramref name="parent"/>, standing on the parent's origin:
    /// one renderer with the shared character material, tinted <paramref name="bodyColor"/>, and its animator.
    /// Level figures play baked clips in the shader; display figures (<paramref name="animatorType"/>
    /// <see cref="CharacterAnimator.AnimatorType.ClipAnimation"/>) pose their own mesh on the processor.
    /// </summary>
    public static GameObject AddFigure(Transform parent, Color bodyColor, CharacterAnimator.AnimatorType animatorType = CharacterAnimator.AnimatorType.TextureSlice)
    {
        var rig = FigureRig.Figure;
        var model = new GameObject(ModelName, parent);
        model.Transform.LocalPosition = new Vector3(0f, CentreAboveFeet, 0f);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = rig.Mesh;
        renderer.SharedMaterial = CharacterShader.SharedMaterial();
        renderer.CastBlobShadow = true;
        var tint = new MaterialPropertyBlock();
        tint.SetColor(Material.ColorId, bodyColor);
        renderer.SetPropertyBlock(tint);
        // The one renderer carries both atlas parts: the body band and the face.
        var atlas = model.AddComponent<FigureAtlas>();
        atlas.Body = AtlasPart(model, renderer, FigureParts.BodyAtlasParameter);
        atlas.Face = AtlasPart(model, renderer, FigureParts.FaceAtlasParameter);

        if (animatorType == CharacterAnimator.AnimatorType.ClipAnimation)
        {
            model.AddComponent<FigureClipPlayer>();
        }

        var animator = model.AddComponent<CharacterAnimator>();
        animator.animatorType = animatorType;
        animator.animations = CharacterAnimations.Clips();

        return model;
    }

    private static AtlasSkin AtlasPart(GameObject model, MeshRenderer renderer, string parameter)
    {
        var part = model.AddComponent<AtlasSkin>();
        part.MeshRenderer = renderer;
        part.ShaderUVParameterName = parameter;
        return part;
    }

    /// <summary>How many triangles the figure draws.</summary>
    public static int TriangleCount => FigureRig.Figure.Mesh.TriangleCount;
}
