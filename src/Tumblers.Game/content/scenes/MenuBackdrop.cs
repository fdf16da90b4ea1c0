using System.Numerics;
using Tumblers.Platform;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.UI;

namespace Tumblers.Content;

/// <summary>The 3D scenery behind the menu: a sky, a meadow, the character's podium and a few cheerful toys.</summary>
public static class MenuBackdrop
{
    public const string CameraName = "MenuCamera";

    /// <summary>Where the menu character stands (on top of the podium), in world units.</summary>
    public static readonly Vector3 CharacterSpot = new(-0.6f, 0.9f, 0f);

    /// <summary>Builds the scenery and returns the menu character standing on the podium.</summary>
    public static Transform Build(Scene scene)
    {
        var root = new GameObject("MenuBackdrop", scene);

        var camera = new GameObject(CameraName, root.Transform);
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 3.4f, 9.5f);
        camera.Transform.LookAt(new Vector3(0f, 1.4f, 0f));
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = 50f;
        lens.ClearFlags = CameraClearFlags.Sky;
        lens.SkyTopColor = Color.FromRgba(92, 170, 255);
        lens.SkyBottomColor = Color.FromRgba(255, 214, 236);
        camera.AddComponent<CameraMainSceneActivator>();

        var sun = new GameObject("Sun", root.Transform);
        sun.Transform.LookAt(new Vector3(-0.4f, -1f, -0.6f));
        sun.AddComponent<DirectionalLight>().Intensity = 1.1f;

        Part(root, "Meadow", Primitives.Plane(80f, 80f), Color.FromRgba(70, 150, 72), Vector3.Zero);
        Part(root, "HillLeft", Primitives.Sphere(9f, 24, 14), Color.FromRgba(96, 196, 90), new Vector3(-16f, -5f, -22f));
        Part(root, "HillRight", Primitives.Sphere(11f, 24, 14), Color.FromRgba(84, 184, 96), new Vector3(18f, -6f, -28f));

        // The podium: a fat gold drum on a pink base, with a white rim where the character stands.
        Part(root, "PodiumBase", Primitives.Cylinder(1.7f, 0.35f, 32), Color.FromRgba(255, 92, 168), new Vector3(CharacterSpot.X, 0.175f, 0f));
        Part(root, "Podium", Primitives.Cylinder(1.35f, 0.5f, 32), Color.FromRgba(255, 208, 40), new Vector3(CharacterSpot.X, 0.6f, 0f));
        Part(root, "PodiumTop", Primitives.Cylinder(1.1f, 0.06f, 32), Color.White, new Vector3(CharacterSpot.X, 0.87f, 0f));

        Part(root, "Ball", Primitives.Sphere(0.6f), Color.FromRgba(60, 170, 255), new Vector3(2.6f, 0.6f, 1.2f));
        Part(root, "Hex", Primitives.HexagonPrism(0.9f, 0.4f), Color.FromRgba(150, 96, 255), new Vector3(-4.2f, 0.2f, -1.5f));
        Part(root, "Block", Primitives.RoundedBox(new Vector3(1.2f, 1.2f, 1.2f), 0.2f), Color.FromRgba(255, 140, 60), new Vector3(4.4f, 0.6f, -2.5f));
        Part(root, "Ramp", Primitives.Ramp(2f, 0.8f, 2.5f), Color.FromRgba(255, 92, 168), new Vector3(-3.2f, 0f, 2.2f));
        Part(root, "FloatBall", Primitives.Sphere(0.35f), Color.FromRgba(255, 208, 40), new Vector3(3.6f, 2.6f, -1.5f));
        Part(root, "FloatHex", Primitives.HexagonPrism(0.5f, 0.25f), Color.FromRgba(60, 210, 200), new Vector3(-5.6f, 1.8f, -4f));

        // The figure looks down −Z; turned about, it faces the camera, a little towards the menu's buttons.
        var character = new GameObject("MenuCharacter", root.Transform);
        character.Transform.Position = CharacterSpot;
        character.Transform.EulerAngles = new Vector3(0f, 165f, 0f);
        var menu = MenuCharacter.Build(character.Transform, scale: 1.25f);
        // The skins window leaves the podium in view between its info card and its list; the battle pass's
        // track runs across the whole screen, so there too the character waits on the podium behind it.
        menu.SkinPos = MenuCharacter.Spot(character.Transform, "MenuCharacterSkinPos", CharacterSpot);
        menu.SkinShopPos = MenuCharacter.Spot(character.Transform, "MenuCharacterSkinShopPos", CharacterSpot);
        menu.BattlepassPos = MenuCharacter.Spot(character.Transform, "MenuCharacterBattlepassPos", CharacterSpot);
        return character.Transform;
    }

    private static void Part(GameObject root, string name, Mesh mesh, Color color, Vector3 position)
    {
        var part = new GameObject(name, root.Transform);
        part.Transform.Position = position;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(Shader.DefaultLit, name) { Color = color };
        renderer.IsStatic = true;
    }
}
