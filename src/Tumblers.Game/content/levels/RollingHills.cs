/*
 * Describes an obstacle course as one chain of CourseBuilder calls, section after section in
 * running order, and hands Finish a fixed landmark array whose coordinates are written by hand,
 * not derived from the sections.
 */
using Tumblers.Platform.Scenes;
using static Tumblers.Content.Landmark;

namespace Tumblers.Content;

/// <summary>
/// The gentle first course: wide meadow floors over rolling green hills and woods, two slow bars, a lazy
/// turntable, two easy gaps and a belt that helps along.
/// </summary>
public static class RollingHills
{
    /// <summary>
    /// The rises cancel out: 2.5 + 2 - 4.5 = 0, so a change to one ramp needs a matching change in
    /// another if the ramps are still to sum to zero. At 35 and 40 degrees per second the bars take
    /// about 10.3 and 9 seconds a turn.
    /// </summary>
    public static void Build(Scene scene) => new CourseBuilder(scene, scene.Name, Palettes.Meadow, width: 18f)
        .Start(rows: 6, columns: 10)
        .Straight(length: 30)
        .RotatingBar(length: 16, degreesPerSecond: 35)
        .Straight(length: 22)
        .Checkpoint()
        .Ramp(length: 16, rise: 2.5f)
        .Straight(length: 26)
        .Gap(width: 1.5f)
        .Straight(length: 26)
        .Checkpoint()
        .Conveyor(length: 24, speed: 2)
        .Straight(length: 20)
        .Turntable(size: 8, degreesPerSecond: 25)
        .Straight(length: 26)
        .Checkpoint()
        .Ramp(length: 14, rise: 2)
        .Straight(length: 28)
        .RotatingBar(length: 16, degreesPerSecond: 40)
        .Straight(length: 24)
        .Checkpoint()
        .Straight(length: 8)
        .Gap(width: 1.5f)
        .Straight(length: 12)
        .Ramp(length: 16, rise: -4.5f)
        .Straight(length: 30)
        .Finish(Scenery);

    /// <summary>
    /// The nearest trees stand at x 20 or -20, clear of the half-width 18 / 2 = 9. Widening the
    /// course or lengthening sections does not move them.
    /// </summary>
    private static readonly Landmark[] Scenery =
    [
        Hill(x: -46, z: 20, radius: 30), Hill(x: 52, z: 70, radius: 34), Hill(x: -58, z: 150, radius: 38),
        Hill(x: 48, z: 200, radius: 30), Hill(x: -44, z: 270, radius: 28), Hill(x: 60, z: 330, radius: 40),
        Hill(x: -52, z: 390, radius: 34), Hill(x: 30, z: 450, radius: 36),
        Tree(x: -20, z: 34, size: 1.5f), Tree(x: -25, z: 44, size: 1.2f), Tree(x: 21, z: 110, size: 1.6f),
        Tree(x: 26, z: 122, size: 1.3f), Tree(x: -22, z: 186, size: 1.7f), Tree(x: -28, z: 197, size: 1.3f),
        Tree(x: 22, z: 250, size: 1.5f), Tree(x: -21, z: 300, size: 1.4f), Tree(x: 24, z: 362, size: 1.7f),
        Tree(x: 30, z: 372, size: 1.2f), Tree(x: -23, z: 408, size: 1.5f), Tree(x: 20, z: 14, size: 1.3f),
    ];
}
