using Tumblers.Platform.Logging;
using Tumblers.Platform.Rendering;

namespace Tumblers.Skins;

/// <summary>
/// The skin textures the game ships (atlases and menu textures, painted by the developers' skin tool and
/// built into the game), decoded once per game on first use. Main thread only.
/// </summary>
public sealed class SkinTextures
{
    private readonly Dictionary<string, Texture2D?> _loaded = new(StringComparer.Ordinal);

    /// <summary>The texture of asset <paramref name="name"/> ("skins/atlas_bodies.png"), or null with a log line when the game has none.</summary>
    public Texture2D? Get(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        if (!_loaded.TryGetValue(name, out var texture))
        {
            texture = Load(name);
            _loaded.Add(name, texture);
        }

        return texture;
    }

    /// <summary>Whether the game ships the texture <paramref name="name"/>.</summary>
    public static bool Exists(string name) => typeof(SkinTextures).Assembly.GetManifestResourceInfo(name) is not null;

    private static Texture2D? Load(string name)
    {
        using var stream = typeof(SkinTextures).Assembly.GetManifestResourceStream(name);
        if (stream is null)
        {
            Log.Warning($"Skin texture {name} isn't in the game");
            return null;
        }

        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        try
        {
            // Only the shaders read a skin texture's texels, so its memory copy goes once the GPU has them.
            var texture = PngCodec.Decode(bytes.GetBuffer().AsSpan(0, (int)bytes.Length));
            texture.Apply(makeNoLongerReadable: true);
            return texture;
        }
        catch (InvalidDataException e)
        {
            Log.Warning($"Skin texture {name} can't be read: {e.Message}");
            return null;
        }
    }
}
