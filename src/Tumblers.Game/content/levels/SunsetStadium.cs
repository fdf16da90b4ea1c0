/*
 * Declares a one-ball football level through a chain of builder calls, with the landmarks kept in
 * a static array that Finish takes last.
 */
using Tumblers.Platform;
using Tumblers.Platform.Scenes;
using static Tumblers.Content.Landmark;

namespace Tumblers.Content;

/// <summary>A longer pitch under an evening sky with one big ball: the whole crowd chases it end to end.</summary>
public static class SunsetStadium
{
    /// <summary>
    /// Ball is given no z here, so the builder's default places it. The goal mouth takes 11 of the
    /// 26 width.
    /// </summary>
    public static void Build(Scene scene) => new FootballPitchBuilder(scene, scene.Name, Palettes.Floodlit)
        .Pitch(length: 42, width: 26, turf: Color.FromRgba(70, 176, 96), stripe: Color.FromRgba(58, 156, 84))
        .Teams(left: Color.FromRgba(255, 150, 30), right: Color.FromRgba(150, 70, 240), ballOffset: 1f, fallBack: 1.5f)
        .Starts(rows: 6, columns: 5)
        .Goals(mouth: 11, height: 3f)
        .Ball(radius: 1f)
        .Finish(Scenery);

    /// <summary>
    /// Coordinates are fixed numbers, so a larger pitch would need them checked again.
    /// </summary>
    private static readonly Landmark[] Scenery =
    [
        Balloon(x: -20, z: 30, radius: 2.8f), Balloon(x: 24, z: -28, radius: 2.6f), Balloon(x: 36, z: 26, radius: 3f),
        Bumper(x: -40, z: -20, size: 2.4f), Bumper(x: 42, z: -6, size: 2.8f), Hill(x: -80, z: -40, radius: 30), Hill(x: 76, z: 60, radius: 26),
    ];
}
