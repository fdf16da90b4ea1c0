/*
 * Describes one level as a single chain of builder calls, closed by Finish, which receives the
 * static landmark table.
 */
using Tumblers.Platform.Scenes;
using static Tumblers.Content.Landmark;

namespace Tumblers.Content;

/// <summary>An open sunset court: one wide floor, nowhere to hide, the carriers running between its corners.</summary>
public static class CrownCourt
{
    /// <summary>
    /// The spots are fixed coordinates, the corners and side midpoints of a 24-unit square, so they
    /// don't follow a change to the 32-unit arena.
    /// </summary>
    public static void Build(Scene scene) => new CrownArenaBuilder(scene, scene.Name, Palettes.Royal)
        .Arena(width: 32, depth: 32)
        .Starts(rows: 6, columns: 10)
        .Spots((-12f, -12f), (12f, -12f), (12f, 12f), (-12f, 12f), (0f, 12f), (0f, -12f), (-12f, 0f), (12f, 0f))
        .Crowns(count: 10)
        .Clock(seconds: 90)
        .Finish(Scenery);

    /// <summary>
    /// Each landmark has an x or z beyond 16, half the arena's side: the windmill's x is only -6,
    /// but its z is 72.
    /// </summary>
    private static readonly Landmark[] Scenery =
    [
        Balloon(x: -24, z: 22, radius: 2.6f), Balloon(x: 26, z: -18, radius: 2.2f), Balloon(x: 20, z: 30, radius: 3f),
        Hill(x: -60, z: 50, radius: 26), Hill(x: 64, z: 44, radius: 30), Windmill(x: -6, z: 72, size: 1.3f),
        Tree(x: -30, z: -22), Tree(x: 30, z: 6, size: 1.2f),
    ];
}
