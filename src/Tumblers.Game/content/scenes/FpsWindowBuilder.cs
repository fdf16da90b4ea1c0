using System.Numerics;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.UI;

namespace Tumblers.Content;

/// <summary>The frame-rate window the menu and every level's HUD carry, shown when the settings ask for it.</summary>
public static class FpsWindowBuilder
{
    public const string Name = "FpsCounter";

    /// <summary>
    /// Builds the window into <paramref name="root"/> with its upper left corner at <paramref name="offset"/>;
    /// it shows each time <paramref name="root"/> does, exactly when the setting is on.
    /// </summary>
    public static GameObject Build(Transform root, Vector2 offset)
    {
        var box = UiKit.Placed(Name, root, Vector2.Zero, new Vector2(210f, 86f), offset);
        UiKit.Fill(box, UiKit.Ink, 20f);
        var row = UiKit.Stretched("Row", box.Transform, 8f);
        Widgets.Row(row, 8f);
        var label = UiKit.Element("Label", row.Transform);
        Widgets.Sized(label, 80f, 60f);
        UiKit.Label(label, "FPS", 34f, UiKit.Yellow, UiFonts.Title);
        var value = UiKit.Element("Value", row.Transform);
        Widgets.Sized(value, 100f, 60f);
        var counter = value.GameObject.AddComponent<FPSCounter>();
        counter.text = UiKit.Label(value, "-", 44f, UiKit.White, UiFonts.Title);
        root.GameObject.AddComponent<FpsCounterSwitch>().Counter = box.GameObject;
        return box.GameObject;
    }
}
