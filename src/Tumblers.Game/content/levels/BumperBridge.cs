/*
 * Lays out one race course as a single chain of builder calls, run once per call to Build. Each
 * piece starts where the previous one ended, so the order of the calls is the order along +z, and
 * Finish has to come last because it sizes the drop volume from the total length and lowest floor.
 */
using Tumblers.Platform.Scenes;
using static Tumblers.Content.Landmark;

namespace Tumblers.Content;

/// <summary>A candy bridge of spinning pads, sliding bumpers and hammers, high among giant bumpers and balloons.</summary>
public static class BumperBridge
{
    /// <summary>
    /// A turntable takes its size plus 4 m, so the first one runs from z 26.8 to 39.8. The straight
    /// between a checkpoint and a gap is the run-up a respawned bot needs.
    /// </summary>
    public static void Build(Scene scene) => new CourseBuilder(scene, scene.Name, Palettes.Candy)
        .Start(rows: 6, columns: 10)
        .Straight(length: 16)
        .Turntable(size: 9, degreesPerSecond: 35)
        .Turntable(size: 9, degreesPerSecond: -45)
        .Checkpoint()
        .Straight(length: 10)
        .SlidingWalls(length: 22, count: 4, seconds: 1.6f)
        .Checkpoint()
        .Straight(length: 6)
        .Gap(width: 1.8f)
        .Straight(length: 8)
        .Hammers(length: 24, count: 4, swingSeconds: 1.6f)
        .Checkpoint()
        .Ramp(length: 12, rise: 2)
        .Straight(length: 10)
        .RotatingBar(length: 16, degreesPerSecond: 60)
        .Turntable(size: 10, degreesPerSecond: 50)
        .Checkpoint()
        .Straight(length: 12)
        .SlidingWalls(length: 18, count: 3, seconds: 1.3f)
        .Checkpoint()
        .Straight(length: 6)
        .Gap(width: 2)
        .Straight(length: 10)
        .Turntable(size: 9, degreesPerSecond: -45)
        .Checkpoint()
        .Straight(length: 10)
        .RotatingBar(length: 16, degreesPerSecond: 45)
        .Straight(length: 16)
        .Finish(Scenery);

    /// <summary>
    /// These z values are fixed numbers, so lengthening a piece shifts the course but not its
    /// landmarks; the finish platform now ends at z 311.6.
    /// </summary>
    private static readonly Landmark[] Scenery =
    [
        Bumper(x: -14, z: 30, size: 2f), Bumper(x: 12, z: 58, size: 2.4f), Bumper(x: -4, z: 96, size: 2.2f),
        Bumper(x: 16, z: 120, size: 2.6f), Bumper(x: -18, z: 160, size: 2.4f), Bumper(x: 6, z: 200, size: 2f),
        Bumper(x: -12, z: 240, size: 2.6f), Bumper(x: 15, z: 280, size: 2.2f), Bumper(x: -26, z: 70, size: 3f),
        Bumper(x: 28, z: 190, size: 3f),
        Balloon(x: 18, z: 20, radius: 2.2f), Balloon(x: -17, z: 66), Balloon(x: 20, z: 120, radius: 2.6f),
        Balloon(x: -18, z: 170, radius: 2.2f), Balloon(x: 17, z: 214), Balloon(x: -20, z: 262, radius: 2.5f),
        Balloon(x: 19, z: 306, radius: 2.2f), Balloon(x: -34, z: 100, radius: 3f), Balloon(x: 36, z: 250, radius: 3f),
    ];
}
