using System.Numerics;
using Tumblers.Platform;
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

    private static readonly Color[] Confetti = [UiKit.Pink, UiKit.Yellow, UiKit.Blue, UiKit.Green, UiKit.Purple];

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
        for (var i = 0; i < 24; i++)
        {
            var x = 0.04f + (0.92f * ((i * 7) % 24) / 23f);
            var y = 0.08f + (0.5f * ((i * 5) % 11) / 10f);
            var piece = UiKit.Placed($"Confetti{i}", particle.Transform, new Vector2(x, y), new Vector2(26f + (i % 3 * 8f), 40f));
            UiKit.Fill(piece, Confetti[i % Confetti.Length], 6f);
        }

        controller.Particle = particle.GameObject;

        var panel = UiKit.CardPanel("WinPanel", win.Transform, new Vector2(0.5f, 0.5f), new Vector2(1100f, 360f), new Vector2(0f, -120f));
        UiKit.Title(UiKit.Stretched("WinTitle", panel.Transform.Find("Face")!, 20f), "WinSesion.Title", 120f, UiKit.Yellow);
        controller.WinPanel = panel;

        var character = UiKit.Placed("CharacterObject", win.Transform, new Vector2(0.5f, 1f), new Vector2(260f, 360f), new Vector2(0f, -120f));
        controller.CharacterObject = character.GameObject;
        var figure = UiKit.Stretched("Figure", character.Transform);
        UiKit.Fill(figure, UiKit.Yellow, 130f);
        UiKit.Fill(UiKit.Placed("EyeLeft", figure.Transform, new Vector2(0.38f, 0.25f), new Vector2(34f, 34f)), UiKit.Ink, 17f);
        UiKit.Fill(UiKit.Placed("EyeRight", figure.Transform, new Vector2(0.62f, 0.25f), new Vector2(34f, 34f)), UiKit.Ink, 17f);
        controller.Cheer = figure.Transform;
        var rack = UiKit.Placed("CharacterRack", character.Transform, new Vector2(0.5f, 1f), new Vector2(360f, 60f), new Vector2(0f, 30f));
        UiKit.Fill(rack, UiKit.PinkEdge, 30f);
        controller.CharacterRack = rack.GameObject;

        var finish = UiKit.Stretched("FinishPanel", canvasObject.Transform);
        controller.FinishPanel = finish.GameObject;
        finish.GameObject.SetActive(false);

        DropoutShowBuilder.Build(scene);
    }
}
