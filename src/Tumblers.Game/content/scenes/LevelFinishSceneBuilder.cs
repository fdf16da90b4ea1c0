using System.Numerics;
using Tumblers.Platform;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.WinSesion;

namespace Tumblers.Content;

/// <summary>
/// The after-level scene, loaded afresh for every level: the session-win screen, hidden until the last
/// level of a session is won, and the dropout show.
/// </summary>
public static class LevelFinishSceneBuilder
{
    public const string CanvasName = "LevelFinishCanvas";

    // Taller than the screen by both swings of the backdrop, and wider than any window shape, so nothing
    // of the level shows at its edges while it moves.
    private static readonly Vector2 BackSize = new(3200f, 1900f);

    private static readonly Color[] Confetti = [UiKit.Pink, UiKit.Yellow, UiKit.Blue, UiKit.Green, UiKit.White];

    private const int ConfettiPieces = 48;

    // The champion is drawn far from every stage, by its own camera, on its own layer (the result window's is 29).
    private static readonly Vector3 ChampionStage = new(-1000f, 0f, 0f);
    private const int ChampionLayer = 28;

    /// <summary>
    /// The champion: the player's own character in the equipped skin (the menu character's make), on a stage of
    /// its own that a camera draws into the picture under the panel. It faces the camera, so its hop and cheer
    /// read from the front.
    /// </summary>
    private static void BuildChampion(Scene scene, WinSesionController controller, RectTransform picture)
    {
        var stage = new GameObject("ChampionStage", scene);
        stage.Transform.Position = ChampionStage;
        var target = new RenderTexture(384, 512);
        var cameraObject = new GameObject("ChampionCamera", stage.Transform);
        // Framed with room over the head for the hop of a won session and the win clip's own bounce and
        // stretch, which lift the head by well over a metre.
        cameraObject.Transform.LocalPosition = new Vector3(0f, 1.9f, 6.4f);
        cameraObject.Transform.LookAt(ChampionStage + new Vector3(0f, 1.75f, 0f), Vector3.UnitY);
        var camera = cameraObject.AddComponent<Camera>();
        camera.TargetTexture = target;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Clear;
        camera.CullingMask = 1 << ChampionLayer;
        camera.FieldOfView = 40f;
        var light = new GameObject("ChampionLight", stage.Transform);
        light.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, -0.8f, 0f);
        light.AddComponent<DirectionalLight>().Intensity = 1.1f;

        // The figure looks down -Z; turned about, it faces the camera.
        var character = new GameObject("ChampionCharacter", stage.Transform);
        character.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var champion = MenuCharacter.Build(character.Transform, scale: 1.2f);
        champion.WinAnimation = CharacterAnimations.Win.Name;
        OnLayer(character, ChampionLayer);
        controller.CharacterMenuController = champion;

        UiKit.Fill(picture, Color.Clear);
        var image = picture.GameObject.AddComponent<Tumblers.UI.RenderTargetImage>();
        image.Target = target;
        image.Stage = stage;
        stage.SetActive(false);
    }

    private static void OnLayer(GameObject root, int layer)
    {
        root.Layer = layer;
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            OnLayer(root.Transform.GetChild(i).GameObject, layer);
        }
    }

    public static void Build(Scene scene)
    {
        var root = new GameObject("LevelFinish", scene);
        var canvasObject = new GameObject(CanvasName, scene);
        canvasObject.AddComponent<Canvas>().SortOrder = 50;
        var controller = root.AddComponent<WinSesionController>();

        var win = UiKit.Stretched("WinSesion", canvasObject.Transform);
        controller.WinObject = win.GameObject;
        var back = UiKit.Placed("Back", win.Transform, new Vector2(0.5f, 0.5f), BackSize, new Vector2(0f, 260f));
        UiKit.Fill(back, UiKit.Purple);
        controller.BackTrans = back;
        controller.DownPosBack = UiKit.Placed("DownPosBack", win.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, 260f));
        controller.UpPosBack = UiKit.Placed("UpPosBack", win.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, 120f));

        var particle = UiKit.Stretched("Particle", win.Transform);
        var rain = particle.GameObject.AddComponent<ConfettiRain>();
        for (var i = 0; i < ConfettiPieces; i++)
        {
            // Even steps across the width, shuffled by a stride, so neighbours in the list fall apart.
            var x = 0.02f + (0.96f * ((i * 17) % ConfettiPieces) / (ConfettiPieces - 1f));
            var piece = UiKit.Placed($"Confetti{i}", particle.Transform, new Vector2(x, 0f), new Vector2(22f + (i % 3 * 8f), 34f + (i % 4 * 6f)));
            UiKit.Fill(piece, Confetti[i % Confetti.Length], 5f);
            rain.Pieces.Add(piece);
        }

        controller.Particle = particle.GameObject;

        var panel = UiKit.CardPanel("WinPanel", win.Transform, new Vector2(0.5f, 0.5f), new Vector2(1100f, 360f), new Vector2(0f, -120f));
        UiKit.Title(UiKit.Stretched("WinTitle", panel.Transform.Find("Face")!, 20f), "WinSesion.Title", 120f, UiKit.Yellow);
        controller.WinPanel = panel;

        var character = UiKit.Placed("CharacterObject", win.Transform, new Vector2(0.5f, 1f), new Vector2(480f, 640f), new Vector2(0f, -10f));
        controller.CharacterObject = character.GameObject;
        BuildChampion(scene, controller, UiKit.Stretched("Champion", character.Transform));
        // Under the champion's feet and inside the screen's bottom edge.
        var rack = UiKit.Placed("CharacterRack", character.Transform, new Vector2(0.5f, 1f), new Vector2(360f, 60f), new Vector2(0f, -20f));
        UiKit.Fill(rack, UiKit.PinkEdge, 30f);
        controller.CharacterRack = rack.GameObject;

        var finish = UiKit.Stretched("FinishPanel", canvasObject.Transform);
        controller.FinishPanel = finish.GameObject;
        finish.GameObject.SetActive(false);

        DropoutShowBuilder.Build(scene);
    }
}
