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

    private static readonly Color[] Confetti = [UiKit.Pink, UiKit.Yellow, UiKit.Blue, UiKit.Green, UiKit.White];

    private const int ConfettiPieces = 48;

    private const int ArmJoints = 6;

    /// <summary>The champion drawn in the game's shapes: an outlined bean with its arms up, eyes, cheeks and a grin.</summary>
    private static Transform CheeringFigure(Transform parent)
    {
        var figure = UiKit.Stretched("Figure", parent);
        // Arms up in a V: rectangles are not drawn turned, so each arm is a row of round joints from the
        // shoulder out to the hand, all their ink laid before any face so no seam shows. Drawn before the
        // body, the shoulders tuck in behind it.
        foreach (var side in new[] { -1f, 1f })
        {
            var arm = UiKit.Stretched(side < 0f ? "ArmLeft" : "ArmRight", figure.Transform);
            var shoulder = new Vector2(0.5f + (side * 0.4f), 0.44f);
            var hand = new Vector2(0.5f + (side * 0.84f), -0.04f);
            for (var layer = 0; layer < 2; layer++)
            {
                for (var joint = 0; joint <= ArmJoints; joint++)
                {
                    var at = Vector2.Lerp(shoulder, hand, joint / (float)ArmJoints);
                    var size = joint == ArmJoints ? 78f : 60f;
                    var inset = layer == 0 ? 0f : 6f;
                    var dot = UiKit.Placed($"Joint{layer}{joint}", arm.Transform, at, new Vector2(size - (2f * inset), size - (2f * inset)));
                    UiKit.Fill(dot, layer == 0 ? UiKit.Ink : joint == ArmJoints ? UiKit.Yellow : UiKit.YellowEdge, (size * 0.5f) - inset);
                }
            }
        }

        UiKit.Fill(UiKit.Stretched("Outline", figure.Transform, -8f), UiKit.Ink, 138f);
        var body = UiKit.Stretched("Body", figure.Transform);
        UiKit.Fill(body, UiKit.Yellow, 130f);
        UiKit.Fill(UiKit.Placed("Shine", body.Transform, new Vector2(0.3f, 0.16f), new Vector2(54f, 90f)), Color.FromRgba(255, 255, 255, 80), 27f);
        foreach (var (name, x) in new[] { ("EyeLeft", 0.37f), ("EyeRight", 0.63f) })
        {
            var eye = UiKit.Placed(name, body.Transform, new Vector2(x, 0.27f), new Vector2(56f, 64f));
            UiKit.Fill(eye, UiKit.White, 28f);
            UiKit.Fill(UiKit.Placed("Pupil", eye.Transform, new Vector2(0.55f, 0.55f), new Vector2(28f, 32f)), UiKit.Ink, 14f);
        }

        foreach (var (name, x) in new[] { ("CheekLeft", 0.2f), ("CheekRight", 0.8f) })
        {
            UiKit.Fill(UiKit.Placed(name, body.Transform, new Vector2(x, 0.42f), new Vector2(40f, 24f)), Color.FromRgba(255, 92, 168, 120), 12f);
        }

        var grin = UiKit.Placed("Grin", body.Transform, new Vector2(0.5f, 0.45f), new Vector2(86f, 40f));
        UiKit.Fill(grin, UiKit.Ink, 20f);
        UiKit.Fill(UiKit.Placed("Tongue", grin.Transform, new Vector2(0.5f, 0.78f), new Vector2(40f, 14f)), UiKit.Pink, 7f);
        return figure.Transform;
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

        var character = UiKit.Placed("CharacterObject", win.Transform, new Vector2(0.5f, 1f), new Vector2(260f, 340f), new Vector2(0f, -70f));
        controller.CharacterObject = character.GameObject;
        controller.Cheer = CheeringFigure(character.Transform);
        var rack = UiKit.Placed("CharacterRack", character.Transform, new Vector2(0.5f, 1f), new Vector2(360f, 60f), new Vector2(0f, 30f));
        UiKit.Fill(rack, UiKit.PinkEdge, 30f);
        controller.CharacterRack = rack.GameObject;

        var finish = UiKit.Stretched("FinishPanel", canvasObject.Transform);
        controller.FinishPanel = finish.GameObject;
        finish.GameObject.SetActive(false);

        DropoutShowBuilder.Build(scene);
    }
}
