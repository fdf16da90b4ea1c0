/*
 * Builds a race course by chaining pieces onto a builder that tracks the current z and floor
 * height, then hands the landmark list to Finish. The single ramp lifts everything after it by 3
 * m, while the drop volume is still placed from the lowest floor, at height 0.
 */
using Tumblers.Platform.Scenes;
using static Tumblers.Content.Landmark;

namespace Tumblers.Content;

/// <summary>Red-rock belts that push back, gaps between the ledges and sliding walls, down a canyon between cliffs.</summary>
public static class ConveyorCanyon
{
    /// <summary>
    /// The sign of a belt's speed sets its direction: the two at -1.5 work against the runners,
    /// while the one at 2.5 carries them on towards the second gap.
    /// </summary>
    public static void Build(Scene scene) => new CourseBuilder(scene, scene.Name, Palettes.Canyon)
        .Start(rows: 6, columns: 10)
        .Straight(length: 10)
        .Conveyor(length: 16, speed: -1.5f)
        .Checkpoint()
        .Straight(length: 8)
        .Gap(width: 1.8f)
        .Straight(length: 12)
        .SlidingWalls(length: 24, count: 4, seconds: 1.8f)
        .Checkpoint()
        .Conveyor(length: 20, speed: 2.5f)
        .Straight(length: 8)
        .Gap(width: 2)
        .Straight(length: 10)
        .Checkpoint()
        .Ramp(length: 16, rise: 3)
        .Conveyor(length: 24, speed: -1.5f)
        .SlidingWalls(length: 20, count: 3, seconds: 1.5f)
        .Checkpoint()
        .Straight(length: 10)
        .Gap(width: 2)
        .Straight(length: 12)
        .RotatingBar(length: 16, degreesPerSecond: 65)
        .Checkpoint()
        .Straight(length: 16)
        .Finish(Scenery);

    /// <summary>
    /// The course is 14 m wide, so its edges lie at x 7 and -7; landmark centres keep at least 14 m
    /// from the middle. Some stand past z 267.6, where the finish platform ends.
    /// </summary>
    private static readonly Landmark[] Scenery =
    [
        CanyonWall(x: -30, z: 20, length: 60, turn: 4), CanyonWall(x: 31, z: 60, length: 70, turn: -3),
        CanyonWall(x: -33, z: 100, length: 66, turn: -5), CanyonWall(x: 29, z: 150, length: 60, turn: 5),
        CanyonWall(x: -29, z: 180, length: 64, turn: 3), CanyonWall(x: 32, z: 230, length: 66, turn: -4),
        CanyonWall(x: -32, z: 265, length: 60, turn: -3), CanyonWall(x: 30, z: 310, length: 60, turn: 2),
        Mesa(x: -20, z: 60, radius: 4), Mesa(x: 19, z: 120, radius: 5), Mesa(x: -19, z: 215, radius: 4.5f), Mesa(x: 20, z: 280, radius: 4),
        Rock(x: -15, z: 30, width: 6, turn: 20), Rock(x: 14, z: 88, width: 7, turn: -35), Rock(x: -14, z: 160, width: 8, turn: 50),
        Rock(x: 16, z: 200, width: 6, turn: 10), Rock(x: -15, z: 300, width: 7, turn: -15), Rock(x: 14, z: 250, width: 5, turn: 70),
    ];
}
