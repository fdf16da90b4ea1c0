using Tumblers.Platform.Scenes;
using static Tumblers.Content.Landmark;

namespace Tumblers.Content;

/// <summary>A meadow plaza crossed by low sweepers and rolling drums on a zigzag path, the pace picking up all round.</summary>
public static class PartyPlaza
{
    public static void Build(Scene scene) => new PartyArenaBuilder(scene, scene.Name, Palettes.Plaza)
        .Arena(width: 30, depth: 30)
        .Starts(rows: 6, columns: 10)
        .Path(gate: 8, (-15f, -11f), (11f, -11f), (11f, 11f), (-11f, 11f), (-11f, 0f), (11f, 0f))
        .Sweeper(speed: 3.2f, width: 8f)
        .Drum(speed: 4f, radius: 1.1f, length: 5f)
        .Pace((0f, 7f), (45f, 5f), (90f, 3f), (130f, 2f))
        .Finish(Scenery);

    private static readonly Landmark[] Scenery =
    [
        Tree(x: -30, z: -20), Tree(x: 28, z: -24, size: 1.2f), Tree(x: -34, z: 18, size: 0.9f), Tree(x: 32, z: 22),
        Hill(x: -60, z: 50, radius: 24), Hill(x: 64, z: 40, radius: 28), Windmill(x: 0, z: 70, size: 1.2f),
        Balloon(x: -20, z: 26, radius: 2.2f), Balloon(x: 22, z: -18, radius: 2.4f),
    ];
}
