using Tumblers.Platform.Desktop;

namespace Tumblers.Content;

/// <summary>The fonts the game ships for its three faces, each with the Thai and the sign-and-Chinese fonts that fill its gaps.</summary>
public static class GameFonts
{
    private const string ResourcePrefix = "Tumblers.content.fonts.";

    /// <summary>Reads the shipped fonts; null, with a warning, when one is missing from the build.</summary>
    public static BundledFonts? Load()
    {
        var signs = Read("NotoSansSC_700Bold_Subset.ttf");
        var faces = new[]
        {
            (Read("Nunito_600SemiBold.ttf"), Read("NotoSansThai_600SemiBold.ttf")),
            (Read("Nunito_700Bold.ttf"), Read("NotoSansThai_700Bold.ttf")),
            (Read("Nunito_900Black.ttf"), Read("NotoSansThai_800ExtraBold.ttf")),
        };
        if (signs is null || Array.Exists(faces, face => face.Item1 is null || face.Item2 is null))
        {
            return null;
        }

        BundledFont[] Face(int i) => [faces[i].Item1!, faces[i].Item2!, signs];
        return new BundledFonts(Face(0), Face(1), Face(2));
    }

    private static BundledFont? Read(string file)
    {
        using var stream = typeof(GameFonts).Assembly.GetManifestResourceStream(ResourcePrefix + file);
        if (stream is null)
        {
            Tumblers.Platform.Logging.Log.Warning($"The font {file} is missing from the build; text falls back to the system's fonts");
            return null;
        }

        var data = new byte[stream.Length];
        stream.ReadExactly(data);
        return new BundledFont(file, data);
    }
}
