using Tumblers.Platform;
using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>
/// Three round honeycomb floors stacked under an evening sky: lemon on top, then tangerine, then raspberry.
/// Whoever drops through a hole lands on the floor below, until there is none. Broad tiles that hold for
/// eight seconds after the first touch give a crowd of 60 about a minute before half of it has dropped out.
/// </summary>
public static class HoneycombHeights
{
    public static void Build(Scene scene) => new HexArenaBuilder(scene, scene.Name, Palettes.Honey, tileRadius: 4f, crumbleSeconds: 8f)
        .Layer(rings: 14, Color.FromRgba(255, 226, 60))
        .Layer(rings: 14, Color.FromRgba(255, 140, 40))
        .Layer(rings: 14, Color.FromRgba(236, 64, 122))
        .Finish();
}
