using System.Numerics;
using Tumblers.Dropout;
using Tumblers.Platform;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;

namespace Tumblers.Content;

/// <summary>
/// The dropout show's objects in "LevelFinishScene": a stage of cells in rows, one per character of the
/// largest session, each with a trapdoor floor, the show's camera and its counter banner.
/// </summary>
public static class DropoutShowBuilder
{
    public const string CanvasName = "DropoutCanvas";
    public const int Columns = 10;
    public const float Spacing = 1.7f;

    /// <summary>
    /// Where the stage stands: the level stays loaded behind the show, and its courses start at the world's
    /// origin, so the stage keeps well to one side of them.
    /// </summary>
    public static readonly Vector3 Place = new(-1000f, 0f, 0f);

    /// <summary>Builds the show into <paramref name="scene"/>: <paramref name="cells"/> cells, hidden until a level completes.</summary>
    public static DropoutController Build(Scene scene, int cells = 60)
    {
        var controllerObject = new GameObject("DropoutController", scene);
        var show = new GameObject("DropObj", scene);
        show.Transform.Position = Place;
        var controller = controllerObject.AddComponent<DropoutController>();
        controller.DropObj = show;
        controller.NormalMaterial = new Material(Shader.DefaultLit, "CellNormal") { Color = Color.FromRgba(150, 96, 255) };
        controller.WinMaterial = new Material(Shader.DefaultLit, "CellWin") { Color = Color.FromRgba(255, 208, 40) };
        // Deep enough to leave the picture: the stage floats, and a faller hanging under it would still be seen.
        controller.CharDisc = new Vector3(0f, -40f, 0f);

        var rows = (cells + Columns - 1) / Columns;
        var width = (Columns - 1) * Spacing;
        var depth = (rows - 1) * Spacing;
        var stage = Part(show.Transform, "Stage", Primitives.RoundedBox(new Vector3(width + 3f, 0.6f, depth + 3f), 0.25f),
            Color.FromRgba(255, 92, 168), new Vector3(0f, -0.45f, -depth * 0.5f));
        stage.IsStatic = true;

        for (var i = 0; i < cells; i++)
        {
            var position = new Vector3((i % Columns) * Spacing - width * 0.5f, 0f, -(i / Columns) * Spacing);
            controller.DropoutElements.Add(Cell(show.Transform, i, position, controller.NormalMaterial));
        }

        var camera = new GameObject("DropoutCamera", show.Transform);
        var lens = camera.AddComponent<Camera>();
        lens.Depth = 10f;
        lens.FieldOfView = 50f;
        lens.SkyTopColor = Color.FromRgba(92, 170, 255);
        lens.SkyBottomColor = Color.FromRgba(255, 214, 236);
        camera.Transform.LocalPosition = new Vector3(0f, 4f, 8f);
        camera.Transform.Rotation = LookDown(32f);
        controller.Camera = lens;
        // High enough that the sight line clears the heads on the row in front: from lower, the neighbour in
        // front filled the bottom of the opening shot and hid the player down to the shoulders.
        controller.DistanceToChar = new Vector3(0f, 3.2f, 3.4f);
        var end = new GameObject("EndPosCamera", show.Transform);
        end.Transform.LocalPosition = new Vector3(0f, 9.5f, 7.5f);
        controller.EndPosCamera = end.Transform;

        var sun = new GameObject("Sun", show.Transform);
        sun.Transform.Forward = new Vector3(-0.3f, -1f, -0.5f);
        sun.AddComponent<DirectionalLight>().Intensity = 1.1f;

        BuildCounter(show, controller);
        return controller;
    }

    private static DropoutElement Cell(Transform parent, int index, Vector3 position, Material normal)
    {
        var root = new GameObject("Cell" + index, parent);
        root.Transform.LocalPosition = position;
        var cell = root.AddComponent<DropoutElement>();
        Part(root.Transform, "Rim", Primitives.RoundedBox(new Vector3(1.5f, 0.3f, 1.5f), 0.1f), Color.FromRgba(255, 250, 244), new Vector3(0f, -0.2f, 0f));

        var open = new GameObject("PosOpen", root.Transform);
        open.Transform.LocalPosition = new Vector3(0f, -0.02f, 0f);
        var close = new GameObject("PosClose", root.Transform);
        // Out of sight below the floating stage once dropped.
        close.Transform.LocalPosition = new Vector3(0f, -14f, 0f);
        var stand = new GameObject("PosChar", root.Transform);
        stand.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        // Characters face the camera at the front of the stage.
        stand.Transform.Forward = Vector3.UnitZ;

        var floor = Part(root.Transform, "Floor", Primitives.RoundedBox(new Vector3(1.2f, 0.12f, 1.2f), 0.05f), Color.White, open.Transform.LocalPosition);
        floor.SharedMaterial = normal;
        cell.PosOpen = open.Transform;
        cell.PosClose = close.Transform;
        cell.PosChar = stand.Transform;
        cell.Trans = floor.Transform;
        cell.Mesh = floor;
        return cell;
    }

    private static void BuildCounter(GameObject show, DropoutController controller)
    {
        var canvasObject = new GameObject(CanvasName, show.Transform);
        canvasObject.AddComponent<Canvas>();
        var safeArea = UiKit.Stretched("SafeArea", canvasObject.Transform);
        safeArea.GameObject.AddComponent<SafeArea>();
        var banner = UiKit.Placed("LostBack", safeArea.Transform, new Vector2(0.5f, 0f), new Vector2(820f, 140f), new Vector2(0f, 50f));
        var shadow = UiKit.Stretched("Shadow", banner.Transform);
        shadow.AnchoredPosition = new Vector2(0f, 12f);
        UiKit.Fill(shadow, UiKit.InkShadow, 70f);
        controller.LostBack = UiKit.Fill(UiKit.Stretched("Back", banner.Transform), controller.NormalBackColor, 70f);
        controller.LostText = UiKit.Label(UiKit.Stretched("LostText", banner.Transform, 14f), string.Empty, 76f, UiKit.White, UiFonts.Title, 6f);

        var post = UiKit.Stretched("PostGameBack", safeArea.Transform);
        UiKit.Fill(post, Color.FromRgba(30, 20, 70, 90));
        controller.PostGameBack = post.GameObject;
    }

    private static MeshRenderer Part(Transform parent, string name, Mesh mesh, Color color, Vector3 localPosition)
    {
        var part = new GameObject(name, parent);
        part.Transform.LocalPosition = localPosition;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(Shader.DefaultLit, name) { Color = color };
        return renderer;
    }

    private static Quaternion LookDown(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180f);
}
