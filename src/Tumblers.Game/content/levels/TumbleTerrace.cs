/*
 * Sets up a party arena through PartyArenaBuilder, whose Finish call hands the collected starts,
 * path, obstacle kinds and pace to the level controller.
 */
using Tumblers.Platform.Scenes;
using static Tumblers.Content.Landmark;

namespace Tumblers.Content;

/// <summary>A candy terrace round which rolling drums and big pushers run a loop, ever faster, over a long drop.</summary>
public static class TumbleTerrace
{
    /// <summary>
    /// The first path point must sit on the floor's edge, x = -28 / 2 = -14, for the rim to open
    /// there. Its z of -10.5 is 3.5 from the corner, so the 6-wide opening runs from 0.5 to 6.5;
    /// under 3 from the corner, no opening would be cut.
    /// </summary>
    public static void Build(Scene scene) => new PartyArenaBuilder(scene, scene.Name, Palettes.Dusk)
        .Arena(width: 28, depth: 28)
        .Starts(rows: 6, columns: 10)
        .Path(gate: 8, (-14f, -10.5f), (10.5f, -10.5f), (10.5f, 10.5f), (-10.5f, 10.5f), (-10.5f, -3f), (3f, -3f), (3f, 10.5f))
        .Drum(speed: 4.5f, radius: 1.2f, length: 6f)
        .Pusher(speed: 5f, width: 4f)
        .Pace((0f, 11f), (45f, 7.5f), (90f, 4.5f), (130f, 2.8f))
        .Finish(Scenery);

    private static readonly Landmark[] Scenery =
    [
        Bumper(x: -22, z: -16, size: 2.2f), Bumper(x: 24, z: 12, size: 2.6f), Bumper(x: -8, z: 40, size: 3f),
        Balloon(x: 18, z: -20, radius: 2.4f), Balloon(x: -20, z: 18, radius: 2.6f), Balloon(x: 30, z: 34, radius: 3f),
        Balloon(x: -34, z: -4, radius: 2.2f),
    ];
}
