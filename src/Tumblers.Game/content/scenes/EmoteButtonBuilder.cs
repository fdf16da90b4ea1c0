using System.Numerics;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.UI;

namespace Tumblers.Content;

/// <summary>The level HUD's emote: a round smiling button at the right edge, with the key that does the same.</summary>
public static class EmoteButtonBuilder
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static EmoteSender Build(Transform hud)
    {
        var button = UiKit.ChunkyButton(EmoteSender.ButtonName, hud, new Vector2(1f, 0.5f), new Vector2(140f, 140f), UiKit.Yellow, UiKit.YellowEdge, new Vector2(-40f, 60f));
        // Like the jump button it is a touch control with a key of its own: the keys' focus passes it by.
        button.Navigable = false;
        var face = UiKit.FaceOf(button);
        UiKit.Fill(UiKit.Placed("EyeLeft", face, Centre, new Vector2(18f, 26f), new Vector2(-22f, -14f)), UiKit.Ink, 9f);
        UiKit.Fill(UiKit.Placed("EyeRight", face, Centre, new Vector2(18f, 26f), new Vector2(22f, -14f)), UiKit.Ink, 9f);
        UiKit.Fill(UiKit.Placed("Smile", face, Centre, new Vector2(60f, 22f), new Vector2(0f, 22f)), UiKit.Ink, 11f);
        var key = UiKit.Placed("Key", button.Transform, new Vector2(0f, 1f), new Vector2(50f, 50f), new Vector2(-10f, 10f));
        UiKit.Fill(key, UiKit.Ink, 12f);
        UiKit.Label(UiKit.Stretched("Text", key.Transform), "T", 34f, UiKit.White, UiFonts.Title);

        var sender = button.GameObject.AddComponent<EmoteSender>();
        sender.EmoteKey = Platform.Input.Key.T;
        sender.Emote = CharacterAnimations.Wave;
        sender.EmoteButton = button;
        return sender;
    }
}
