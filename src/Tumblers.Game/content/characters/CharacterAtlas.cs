using System.Collections;
using GameWorld.Characters;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Rendering;
using Tumblers.Skins;

namespace Tumblers.Content;

/// <summary>
/// The figure's clips baked into one animation atlas. The atlas is committed content
/// ("CharacterAnimations.atlas" beside this file, rebuilt with <c>--bake-animations DIR</c> and kept equal to a
/// fresh bake by a test); the clips' slices follow from the clip table alone, so characters know their
/// frames before the atlas has loaded.
/// </summary>
public static class CharacterAtlas
{
    /// <summary>Edge of the square atlas: the figure's columns and their normals side by side, and every clip's rows.</summary>
    public const int AtlasSize = 512;

    public const string FileName = "CharacterAnimations.atlas";

    private const string ResourceName = "Tumblers.content.characters.CharacterAnimations.atlas";

    private static readonly Lazy<CharacterAnimation.AnimationTextureSlice[]> PackedSlices = new(PackedLayout);
    private static readonly Lazy<byte[]> Stored = new(ReadStored);

    /// <summary>The atlas a game loads through the skin service, found on the running game when it loads.</summary>
    public static IAnimationsAtlas Loader { get; } = new GameAtlas();

    /// <summary>Each clip's slice in the packed atlas, in <see cref="FigureClips.All"/> order (a copy).</summary>
    public static CharacterAnimation.AnimationTextureSlice[] Slices => [.. PackedSlices.Value];

    /// <summary>The committed atlas bytes.</summary>
    public static byte[] StoredBytes => Stored.Value;

    /// <summary>Samples every clip and packs the result: the atlas (with its bytes) and the baked texture.</summary>
    public static (AnimationsAtlas Atlas, AnimationsAtlas.BakeTexture Baked) Bake()
    {
        var baker = new AnimationClipTextureBaker(FigurePoser.Figure(), FigureClips.BakeClips());
        var baked = baker.BakeAtlas();
        for (var i = 0; i < baked.animations.Count; i++)
        {
            baked.animations[i].slice.loop = FigureClips.All[i].Loop;
        }

        var atlas = new AnimationsAtlas { atlasSize = AtlasSize };
        atlas.Pack([baked]);
        return (atlas, baked);
    }

    /// <summary>Bakes the atlas and writes it as <see cref="FileName"/> into <paramref name="directory"/>; gives the file's path.</summary>
    public static string WriteBaked(string directory)
    {
        Directory.CreateDirectory(directory);
        var path = Path.Combine(directory, FileName);
        File.WriteAllBytes(path, Bake().Atlas.atlasBin!);
        return path;
    }

    /// <summary>An unloaded atlas over the committed bytes that feeds <paramref name="materials"/> when it loads.</summary>
    public static AnimationsAtlas Create(params Material[] materials) =>
        new() { atlasSize = AtlasSize, atlasBin = StoredBytes, materials = [.. materials] };

    private static CharacterAnimation.AnimationTextureSlice[] PackedLayout()
    {
        var (height, slices) = AnimationClipTextureBaker.Layout(FigureClips.BakeClips());
        var scale = height / (float)AtlasSize;
        for (var i = 0; i < slices.Length; i++)
        {
            slices[i].loop = FigureClips.All[i].Loop;
            slices[i].atlasStartFrame = slices[i].startFrame * scale;
            slices[i].atlasEndFrame = slices[i].endFrame * scale;
            slices[i].atlasVertexOffset = 0f;
        }

        return slices;
    }

    private static byte[] ReadStored()
    {
        using var stream = typeof(CharacterAtlas).Assembly.GetManifestResourceStream(ResourceName);
        if (stream is null)
        {
            return [];
        }

        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private sealed class GameAtlas : IAnimationsAtlas
    {
        public IEnumerator LoadAsync() => CharacterShader.SharedAtlas().LoadAsync();
    }
}
