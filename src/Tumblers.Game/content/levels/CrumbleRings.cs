using Tumblers.Platform;
using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>
/// Two wide mint and violet floors in candy light. The outer rings of the top floor crumble as the round
/// starts, crowding everybody into the middle; the floor below is a ring round an open hole. Touched tiles
/// hold for sixteen seconds, so the crowded middle lasts about as long as a round should.
/// </summary>
public static class CrumbleRings
{
    public static void Build(Scene scene) => new HexArenaBuilder(scene, scene.Name, Palettes.Lagoon, tileRadius: 2.6f, crumbleSeconds: 16f)
        .Layer(rings: 13, Color.FromRgba(80, 226, 190), crumbleFrom: 8)
        .Layer(rings: 13, Color.FromRgba(150, 100, 255), hole: 1)
        .Finish();
}
