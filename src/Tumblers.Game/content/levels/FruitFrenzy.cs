/*
 * Lays out one race course as a single chain of builder calls, which take the stretches in running
 * order from the start grid to the finish, and hands the builder a fixed table of roadside scenery
 * at the end.
 */
using Tumblers.Platform.Scenes;
using static Tumblers.Content.Landmark;

namespace Tumblers.Content;

/// <summary>An orchard run under cannon fire, past giant fruit: fruit flies across every stretch between the hazards.</summary>
public static class FruitFrenzy
{
    /// <summary>
    /// The start grid's 6 × 10 places match the crowd of 60 in LevelRegistry.SeriesCrowd, so change
    /// them together. The third cannon stretch is the densest: 28 m for 6 cannons is about 4.7 m
    /// each, against 7 m in the first.
    /// </summary>
    public static void Build(Scene scene) => new CourseBuilder(scene, scene.Name, Palettes.Orchard)
        .Start(rows: 6, columns: 10)
        .Straight(length: 14)
        .Cannons(length: 28, count: 4)
        .Checkpoint()
        .Straight(length: 10)
        .RotatingBar(length: 16, degreesPerSecond: 50)
        .Checkpoint()
        .Cannons(length: 24, count: 4)
        .Straight(length: 8)
        .Gap(width: 1.8f)
        .Straight(length: 10)
        .Checkpoint()
        .Ramp(length: 14, rise: 2.5f)
        .Conveyor(length: 18, speed: -1.5f)
        .Straight(length: 8)
        .Cannons(length: 28, count: 6)
        .Checkpoint()
        .Straight(length: 12)
        .Hammers(length: 20, count: 3, swingSeconds: 1.7f)
        .Checkpoint()
        .Straight(length: 10)
        .Turntable(size: 9, degreesPerSecond: 35)
        .Straight(length: 10)
        .Cannons(length: 24, count: 4)
        .Checkpoint()
        .Ramp(length: 12, rise: 2)
        .Conveyor(length: 16, speed: -1.5f)
        .Straight(length: 12)
        .RotatingBar(length: 16, degreesPerSecond: 45)
        .Straight(length: 16)
        .Finish(Scenery);

    /// <summary>
    /// Positions are metres from the start, not tied to the stretches above, so changing a
    /// stretch's length leaves the scenery where it was. Keep x beyond the radius: the apple at x =
    /// -26 with radius 7 comes within 19 m of the centre line.
    /// </summary>
    private static readonly Landmark[] Scenery =
    [
        Apple(x: -26, z: 30, radius: 7, turn: 30), Orange(x: 28, z: 70, radius: 7.5f), Cherries(x: -27, z: 112, radius: 4.5f, turn: 60),
        Apple(x: 27, z: 150, radius: 8, turn: -40), Orange(x: -28, z: 190, radius: 6.5f), Apple(x: 26, z: 236, radius: 6.5f, turn: 110),
        Cherries(x: 30, z: 275, radius: 5, turn: -20), Orange(x: -30, z: 260, radius: 8),
        Tree(x: -19, z: 54, size: 1.3f), Tree(x: 20, z: 100, size: 1.4f), Tree(x: -20, z: 150, size: 1.5f),
        Tree(x: 21, z: 196, size: 1.3f), Tree(x: -21, z: 230, size: 1.4f), Tree(x: 19, z: 14, size: 1.2f),
        Hill(x: -60, z: 80, radius: 34), Hill(x: 62, z: 200, radius: 36),
    ];
}
