/*
 * Describes a climbing obstacle course as one chain of CourseBuilder calls in running order,
 * closed by Finish with a hand-placed landmark array.
 */
using Tumblers.Platform.Scenes;
using static Tumblers.Content.Landmark;

namespace Tumblers.Content;

/// <summary>A sunset climb past turning windmills: spinning bars, swinging hammers and a turntable near the top.</summary>
public static class WindmillWay
{
    /// <summary>
    /// Both ramps go up, 3 + 2.5 = 5.5 in all, and none comes back down. The second bar's negative
    /// speed turns it against the other two. The later hammers are tighter and quicker: 24 / 4 = 6
    /// of length each at 1.8 down to 1.5 seconds, against 30 / 4 = 7.5 before.
    /// </summary>
    public static void Build(Scene scene) => new CourseBuilder(scene, scene.Name, Palettes.Sunset)
        .Start(rows: 6, columns: 10)
        .Straight(length: 20)
        .RotatingBar(length: 16, degreesPerSecond: 50)
        .Checkpoint()
        .Straight(length: 10)
        .RotatingBar(length: 16, degreesPerSecond: -55)
        .Checkpoint()
        .Ramp(length: 16, rise: 3)
        .Straight(length: 12)
        .Hammers(length: 30, count: 4, swingSeconds: 1.8f)
        .Checkpoint()
        .Straight(length: 12)
        .Gap(width: 1.8f)
        .Straight(length: 14)
        .RotatingBar(length: 16, degreesPerSecond: 60)
        .Checkpoint()
        .Ramp(length: 14, rise: 2.5f)
        .Straight(length: 14)
        .Hammers(length: 24, count: 4, swingSeconds: 1.5f)
        .Checkpoint()
        .Turntable(size: 9, degreesPerSecond: -40)
        .Straight(length: 24)
        .Finish(Scenery);

    /// <summary>
    /// Windmills alternate between negative and positive x as z grows, so they line both sides of
    /// the climb.
    /// </summary>
    private static readonly Landmark[] Scenery =
    [
        Windmill(x: -26, z: 40), Windmill(x: 30, z: 96, size: 1.2f), Windmill(x: -30, z: 160, size: 1.1f),
        Windmill(x: 28, z: 226), Windmill(x: -27, z: 290, size: 1.3f), Windmill(x: 34, z: 330, size: 0.9f),
        Hill(x: 60, z: 30, radius: 34), Hill(x: -64, z: 120, radius: 36), Hill(x: 58, z: 180, radius: 30),
        Hill(x: -60, z: 260, radius: 34), Hill(x: 62, z: 300, radius: 36),
        Tree(x: 22, z: 20, size: 1.2f), Tree(x: -21, z: 128, size: 1.4f), Tree(x: 23, z: 270, size: 1.3f),
    ];
}
