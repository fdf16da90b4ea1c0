using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>An orchard run under cannon fire: fruit flies across every stretch between the hazards.</summary>
public static class FruitFrenzy
{
    public static void Build(Scene scene) => new CourseBuilder(scene, "FruitFrenzy", Palettes.Orchard)
        .Start(rows: 6, columns: 10)
        .Straight(length: 12)
        .Cannons(length: 28, count: 4)
        .Checkpoint()
        .RotatingBar(length: 16, degreesPerSecond: 60)
        .Cannons(length: 24, count: 4)
        .Gap(width: 1.8f)
        .Checkpoint()
        .Ramp(length: 14, rise: 2.5f)
        .Conveyor(length: 18, speed: -1.5f)
        .Cannons(length: 28, count: 6)
        .Checkpoint()
        .Hammers(length: 20, count: 3, swingSeconds: 1.6f)
        .Straight(length: 12)
        .Finish();
}
