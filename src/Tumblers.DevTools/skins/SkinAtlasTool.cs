using System.Drawing;
using Tumblers.Content;
using Tumblers.Platform.Rendering;
using Tumblers.Skins;

namespace Tumblers.DevTools.Skins;

/// <summary>
/// The content tool behind the skin textures the game ships: paints the body and face atlases, packed as the
/// catalogue packs them, and every skin's whole menu textures, from the skins' looks.
/// </summary>
public static class SkinAtlasTool
{
    /// <summary>Where the game keeps the files, relative to the checkout; asset "skins/x.png" is the file "x.png" there.</summary>
    public const string GameFolder = "src/Tumblers.Game/content/skins/textures";

    /// <summary>Every texture as (asset name, image), in a fixed order.</summary>
    public static IEnumerable<(string Asset, Texture2D Image)> Paint()
    {
        var config = SkinCatalogue.Create();
        var order = SkinCatalogue.AtlasOrder(config).ToList();
        var bodies = config.SettingAtlasSkins[0].SkinAtlas!;
        var faces = config.SettingAtlasSkins[1].SkinAtlas!;
        yield return (SkinCatalogue.BodyAtlas, SkinAtlasPainter.PaintAtlas(Cells(order, bodies), bodies.atlasSize, faces: false));
        yield return (SkinCatalogue.FaceAtlas, SkinAtlasPainter.PaintAtlas(Cells(order, faces), faces.atlasSize, faces: true));

        var bodySize = Size(bodies);
        var faceSize = Size(faces);
        foreach (var skin in order)
        {
            var look = LookOf(skin.IdSkin);
            yield return (SkinCatalogue.MenuBodyTexture(skin.IdSkin), SkinAtlasPainter.PaintBody(look, bodySize.Width, bodySize.Height));
            yield return (SkinCatalogue.MenuFaceTexture(skin.IdSkin), SkinAtlasPainter.PaintFace(look, faceSize.Width));
        }
    }

    /// <summary>Writes every texture under <paramref name="directory"/> ("skins/menu/a.png" as "menu/a.png") and returns how many.</summary>
    public static int Write(string directory)
    {
        var count = 0;
        foreach (var (asset, image) in Paint())
        {
            var path = Path.Combine(directory, RelativePath(asset));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, PngCodec.Encode(image));
            count++;
        }

        return count;
    }

    /// <summary>The file of <paramref name="asset"/> inside the textures folder.</summary>
    public static string RelativePath(string asset) => asset.StartsWith("skins/", StringComparison.Ordinal) ? asset["skins/".Length..] : asset;

    private static List<(SkinLook, RectangleF)> Cells(List<BaseSkinData> order, AtlasPacker atlas)
    {
        var cells = new List<(SkinLook, RectangleF)>(order.Count);
        for (var i = 0; i < order.Count; i++)
        {
            cells.Add((LookOf(order[i].IdSkin), atlas.rects[i]));
        }

        return cells;
    }

    private static Size Size(AtlasPacker atlas) =>
        new((int)MathF.Round(atlas.rects[0].Width * atlas.atlasSize), (int)MathF.Round(atlas.rects[0].Height * atlas.atlasSize));

    private static SkinLook LookOf(string id) =>
        SkinLooks.Of(id) ?? throw new InvalidOperationException($"Skin {id} has no look to paint.");
}
