using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>The gentle first course: wide meadow floors, slow bars, one easy gap and a friendly belt.</summary>
public static class RollingHills
{
    public static void Build(Scene scene) => new CourseBuilder(scene, "RollingHills", Palettes.Meadow)
        .Start(rows: 6, columns: 10)
        .Straight(length: 24)
        .RotatingBar(length: 16, degreesPerSecond: 45)
        .Straight(length: 14)
        .Checkpoint()
        .Ramp(length: 14, rise: 2.5f)
        .Straight(length: 18)
        .Gap(width: 1.6f)
        .Straight(length: 18)
        .Checkpoint()
        .Conveyor(length: 20, speed: 2)
        .Turntable(size: 8, degreesPerSecond: 30)
        .Straight(length: 16)
        .Checkpoint()
        .RotatingBar(length: 16, degreesPerSecond: 60)
        .Ramp(length: 12, rise: -2.5f)
        .Straight(length: 20)
        .Finish();
}
