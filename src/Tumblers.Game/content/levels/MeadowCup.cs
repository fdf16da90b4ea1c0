/*
 * Declares one football level as a single chain of builder calls, ending when Finish receives the
 * landmark array below.
 */
using Tumblers.Platform;
using Tumblers.Platform.Scenes;
using static Tumblers.Content.Landmark;

namespace Tumblers.Content;

/// <summary>A country pitch with two balls in play: each team's bots split between them, so the match runs on two fronts.</summary>
public static class MeadowCup
{
    /// <summary>
    /// Each Ball call adds one ball; centres at z -5 and 5 with radius 0.8 leave 10 - 1.6 = 8.4
    /// between them.
    /// </summary>
    public static void Build(Scene scene) => new FootballPitchBuilder(scene, scene.Name, Palettes.Pitch)
        .Pitch(length: 44, width: 28, turf: Color.FromRgba(96, 196, 80), stripe: Color.FromRgba(84, 178, 70))
        .Teams(left: Color.FromRgba(240, 64, 72), right: Color.FromRgba(48, 118, 250), ballOffset: 1.5f, fallBack: 1f)
        .Starts(rows: 6, columns: 5)
        .Goals(mouth: 8, height: 2.6f)
        .Ball(radius: 0.8f, z: -5f)
        .Ball(radius: 0.8f, z: 5f)
        .Finish(Scenery);

    /// <summary>
    /// Every entry has x or z at least 30 from zero, more than half the pitch length (44 / 2 = 22).
    /// </summary>
    private static readonly Landmark[] Scenery =
    [
        Tree(x: -30, z: -26), Tree(x: 34, z: -24, size: 1.2f), Tree(x: -36, z: 24, size: 0.9f), Tree(x: 30, z: 28),
        Hill(x: -70, z: 50, radius: 26), Hill(x: 70, z: 46, radius: 30), Windmill(x: 0, z: 60, size: 1.3f),
        Balloon(x: -18, z: 32, radius: 2.4f), Balloon(x: 20, z: -30, radius: 2.2f),
    ];
}
