using System.Numerics;
using Tumblers.Platform.Rendering;

namespace GameWorld.Characters;

/// <summary>
/// Bakes a model's clips into one float texture, one column per vertex and one row per frame: clips are
/// sampled every <see cref="FrameSeconds"/> and stacked in order, each as a copy of its last frame, its
/// frames, then a copy of its first frame, so that interpolation past either end stays inside the clip.
/// Width and height are powers of two. A second texture of the same layout holds the normals.
/// </summary>
public sealed class AnimationClipTextureBaker
{
    public const float FrameSeconds = 0.05f;
    public const string DefaultAssetsPath = "Content\\GameWorld\\Characters";

    /// <summary>Where authoring writes the baked output.</summary>
    public string assetsPath = DefaultAssetsPath;

    public BakeClip[] clips;

    /// <summary>The combined mesh at the first clip's time 0, left by <see cref="BakeAtlas"/>; its vertex order defines the columns.</summary>
    public Mesh? bakedMesh;

    private readonly IVertexAnimationSource _model;

    public AnimationClipTextureBaker(IVertexAnimationSource model, BakeClip[] clips)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(clips);
        _model = model;
        this.clips = clips;
    }

    /// <summary>
    /// Back to the authoring defaults: output under <see cref="DefaultAssetsPath"/>, and every clip the model
    /// plays, in its order.
    /// </summary>
    public void Reset()
    {
        assetsPath = DefaultAssetsPath;
        clips = [.. _model.Clips];
    }

    /// <summary>Frames a clip of <paramref name="length"/> seconds bakes: the whole number of frame intervals in it.</summary>
    public static int FramesOf(float length) => Math.Max(1, (int)(length / FrameSeconds));

    /// <summary>The baked width for a model of <paramref name="vertexCount"/> vertices.</summary>
    public static int WidthFor(int vertexCount) => (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, vertexCount));

    /// <summary>
    /// The texture height for <paramref name="clips"/> and each clip's slice in it: its first frame's V, the V one
    /// frame past its last (the repeated first frame) and its length. Loop and atlas fields stay unset.
    /// </summary>
    public static (int Height, CharacterAnimation.AnimationTextureSlice[] Slices) Layout(IReadOnlyList<BakeClip> clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        var rows = 0;
        for (var i = 0; i < clips.Count; i++)
        {
            rows += FramesOf(clips[i].Length) + 2;
        }

        var height = WidthFor(rows);
        var slices = new CharacterAnimation.AnimationTextureSlice[clips.Count];
        var start = 0;
        for (var i = 0; i < clips.Count; i++)
        {
            var frames = FramesOf(clips[i].Length);
            slices[i] = new CharacterAnimation.AnimationTextureSlice
            {
                startFrame = (start + 1) / (float)height,
                endFrame = (start + frames + 1) / (float)height,
                duration = clips[i].Length,
            };
            start += frames + 2;
        }

        return (height, slices);
    }

    /// <summary>Samples every clip at every frame into the position and normal textures and makes one animation per clip, named after it.</summary>
    public AnimationsAtlas.BakeTexture BakeAtlas()
    {
        var rest = _model.RestMesh;
        var vertices = rest.VertexCount;
        var width = WidthFor(vertices);
        var (height, slices) = Layout(clips);
        var positions = new Texture2D(width, height, TextureFormat.RgbaFloat) { Filter = TextureFilter.Point, Wrap = TextureWrap.Clamp };
        var normals = new Texture2D(width, height, TextureFormat.RgbaFloat) { Filter = TextureFilter.Point, Wrap = TextureWrap.Clamp };
        var framePositions = new Vector3[vertices];
        var frameNormals = new Vector3[vertices];
        var animations = new List<CharacterAnimation>(clips.Length);
        var row = 0;
        for (var c = 0; c < clips.Length; c++)
        {
            var clip = clips[c];
            var frames = FramesOf(clip.Length);
            for (var k = 0; k < frames; k++)
            {
                _model.Sample(clip.Name, clip.Length / frames * k, framePositions, frameNormals);
                Write(row + 1 + k);
                if (k == frames - 1)
                {
                    Write(row);
                }

                if (k == 0)
                {
                    Write(row + frames + 1);
                    if (c == 0)
                    {
                        bakedMesh = Posed(rest, framePositions, frameNormals);
                    }
                }
            }

            animations.Add(new CharacterAnimation(clip.Type, clip.Name, slices[c]));
            row += frames + 2;
        }

        positions.Apply();
        normals.Apply();
        return new AnimationsAtlas.BakeTexture(vertices, height, positions, normals, animations);

        void Write(int y)
        {
            for (var v = 0; v < vertices; v++)
            {
                positions.SetTexel(v, y, new Vector4(framePositions[v], 1f));
                normals.SetTexel(v, y, new Vector4(frameNormals[v], 0f));
            }
        }
    }

    private static Mesh Posed(Mesh rest, Vector3[] positions, Vector3[] normals)
    {
        var mesh = new Mesh(rest.Name + "Baked");
        mesh.SetData([.. positions], [.. normals], rest.Uvs.ToArray(), rest.Indices.ToArray(), rest.HasColors ? rest.Colors.ToArray() : null);
        return mesh;
    }
}
