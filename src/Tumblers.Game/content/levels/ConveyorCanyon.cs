using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>Red-rock belts that push back, gaps between mesas and sliding walls in the narrows.</summary>
public static class ConveyorCanyon
{
    public static void Build(Scene scene) => new CourseBuilder(scene, "ConveyorCanyon", Palettes.Canyon)
        .Start(rows: 6, columns: 10)
        .Straight(length: 14)
        .Conveyor(length: 22, speed: -1.5f)
        .Gap(width: 2)
        .Straight(length: 10)
        .Checkpoint()
        .SlidingWalls(length: 24, count: 4, seconds: 1.8f)
        .Conveyor(length: 18, speed: 2.5f)
        .Gap(width: 2.2f)
        .Checkpoint()
        .Ramp(length: 16, rise: 3)
        .Conveyor(length: 24, speed: -2)
        .SlidingWalls(length: 20, count: 3, seconds: 1.4f)
        .Checkpoint()
        .Gap(width: 2.4f)
        .RotatingBar(length: 16, degreesPerSecond: 80)
        .Straight(length: 14)
        .Finish();
}
