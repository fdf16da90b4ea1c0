using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>A candy bridge of spinning pads, sliding bumpers and hammers over a long drop.</summary>
public static class BumperBridge
{
    public static void Build(Scene scene) => new CourseBuilder(scene, "BumperBridge", Palettes.Candy)
        .Start(rows: 6, columns: 10)
        .Straight(length: 14)
        .Turntable(size: 9, degreesPerSecond: 40)
        .Turntable(size: 9, degreesPerSecond: -55)
        .Checkpoint()
        .SlidingWalls(length: 22, count: 4, seconds: 1.5f)
        .Gap(width: 1.8f)
        .Hammers(length: 24, count: 4, swingSeconds: 1.5f)
        .Checkpoint()
        .Ramp(length: 12, rise: 2)
        .RotatingBar(length: 16, degreesPerSecond: 75)
        .Turntable(size: 10, degreesPerSecond: 65)
        .Checkpoint()
        .SlidingWalls(length: 18, count: 3, seconds: 1.2f)
        .Gap(width: 2.2f)
        .Straight(length: 14)
        .Finish();
}
