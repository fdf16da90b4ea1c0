using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>A sunset run past spinning windmill bars and swinging hammers, climbing all the way.</summary>
public static class WindmillWay
{
    public static void Build(Scene scene) => new CourseBuilder(scene, "WindmillWay", Palettes.Sunset)
        .Start(rows: 6, columns: 10)
        .Straight(length: 16)
        .RotatingBar(length: 16, degreesPerSecond: 70)
        .RotatingBar(length: 16, degreesPerSecond: -85)
        .Checkpoint()
        .Ramp(length: 16, rise: 3)
        .Hammers(length: 30, count: 5, swingSeconds: 1.6f)
        .Checkpoint()
        .Gap(width: 2)
        .Straight(length: 12)
        .RotatingBar(length: 16, degreesPerSecond: 95)
        .Ramp(length: 14, rise: 2.5f)
        .Checkpoint()
        .Hammers(length: 24, count: 4, swingSeconds: 1.3f)
        .Turntable(size: 9, degreesPerSecond: -45)
        .Straight(length: 14)
        .Finish();
}
