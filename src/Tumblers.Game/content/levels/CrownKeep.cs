using Tumblers.Platform.Scenes;
using static Tumblers.Content.Landmark;

namespace Tumblers.Content;

/// <summary>
/// A canyon keep on two levels: a high tower ahead of the start with ramps up its north and south faces, and a
/// low terrace on each side of it reached from the floor; the carriers run between the tops and the corners below.
/// </summary>
public static class CrownKeep
{
    public static void Build(Scene scene) => new CrownArenaBuilder(scene, scene.Name, Palettes.Fortress)
        .Arena(width: 40, depth: 40)
        .Platform(x: 0, z: -4, width: 8, depth: 8, height: 2.2f, rampLength: 6, RampSide.North, RampSide.South)
        .Platform(x: -14, z: -6, width: 8, depth: 10, height: 1.2f, rampLength: 4, RampSide.East)
        .Platform(x: 14, z: -6, width: 8, depth: 10, height: 1.2f, rampLength: 4, RampSide.West)
        .Starts(rows: 6, columns: 10, z: 12)
        .Spots((0f, -4f), (-14f, -8f), (14f, -8f), (-16f, -17f), (16f, -17f), (-16f, 16f), (16f, 16f), (0f, -17f))
        .Crowns(count: 10)
        .Clock(seconds: 90)
        .Finish(Scenery);

    private static readonly Landmark[] Scenery =
    [
        Mesa(x: -50, z: 40, radius: 14), Mesa(x: 56, z: 30, radius: 18), Mesa(x: 10, z: 80, radius: 22),
        Rock(x: -30, z: -20, width: 4, turn: 30), Rock(x: 32, z: -26, width: 5, turn: 70),
        CanyonWall(x: -70, z: 0, length: 60, turn: 90), CanyonWall(x: 72, z: -10, length: 60, turn: 90),
    ];
}
