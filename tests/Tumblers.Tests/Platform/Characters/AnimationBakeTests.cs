/*
 * Follows baked animation from clip lengths to the texture that materials read. Layout gives each
 * clip its rows, BakeAtlas fills position and normal textures from a vertex source, Pack sets
 * several bakes into one square atlas and stores its bytes, and Load or LoadAsync decodes those
 * bytes and hands the result to the materials. Most bakes sample the nested TimeStamps source,
 * whose positions spell out time, clip and vertex, so a texel read through Texel tells which
 * sample landed there.
 */
using System.Numerics;
using GameWorld.Characters;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Rendering;

namespace Tumblers.Tests.Platform.Characters;

public class AnimationBakeTests
{
    private static readonly CharacterAnimationType Walk = new("Walk");
    private static readonly CharacterAnimationType Jump = new("Jump");

    /// <summary>
    /// Frames lie 0.05 s apart and each clip takes two more rows for the copies of its ends. In the
    /// first case 1 s gives 20 frames and 22 rows: the first clip spans 1/64 to 21/64, the second
    /// begins at row 22 and spans 23/64 to 43/64, and the 44 rows round up to 64. The last case
    /// shows the lower limit: 0.01 s still gets one frame, so three rows in a height of 4.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 1f }, 64, new[] { 1f / 64, 21f / 64, 23f / 64, 43f / 64 })]
    [InlineData(new[] { 0.5f }, 16, new[] { 1f / 16, 11f / 16 })]
    [InlineData(new[] { 0.25f, 2f, 0.3f }, 64, new[] { 1f / 64, 6f / 64, 8f / 64, 48f / 64, 50f / 64, 56f / 64 })]
    [InlineData(new[] { 0.01f }, 4, new[] { 1f / 4, 2f / 4 })]
    public void Clips_stack_their_frames_between_copies_of_their_ends_in_a_power_of_two_height(float[] lengths, int height, float[] startsAndEnds)
    {
        var clips = lengths.Select((length, i) => new BakeClip(Walk, "clip" + i, length, Loop: true)).ToArray();

        var (bakedHeight, slices) = AnimationClipTextureBaker.Layout(clips);

        Assert.Equal(height, bakedHeight);
        Assert.Equal(startsAndEnds, slices.SelectMany(s => new[] { s.startFrame, s.endFrame }));
        Assert.Equal(lengths, slices.Select(s => s.duration));
        // The clips ask to loop, yet the slices that Layout returns have the flag off.
        Assert.All(slices, s => Assert.False(s.loop));
        Assert.All(slices, s => Assert.Equal(0f, s.atlasStartFrame + s.atlasEndFrame + s.atlasVertexOffset));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 4)]
    [InlineData(252, 256)]
    [InlineData(256, 256)]
    [InlineData(257, 512)]
    public void The_width_is_the_smallest_power_of_two_not_below_the_vertex_count(int vertices, int width) =>
        Assert.Equal(width, AnimationClipTextureBaker.WidthFor(vertices));

    [Fact]
    public void Each_clip_bakes_its_last_frame_its_frames_sampled_evenly_and_its_first_frame()
    {
        var model = new TimeStamps();
        var baker = new AnimationClipTextureBaker(model, [new BakeClip(Walk, "walk", 0.2f, Loop: true), new BakeClip(Jump, "jump", 0.1f, Loop: false)]);

        var baked = baker.BakeAtlas();

        // 4 frames of the walk at 0.05 s apart, 2 of the jump; rows: walk 0–5, jump 6–9, height 16.
        Assert.Equal(16, baked.height);
        Assert.Equal(4, baked.texture.Width);
        // The vertex count stays 3 although the texture is widened to 4 columns.
        Assert.Equal(3, baked.vertices);
        // The walk's samples are 0, 0.05, 0.1 and 0.15; the row before them repeats the last and
        // the row after them repeats the first. The jump's two samples are framed likewise, with
        // the 1 that TimeStamps adds for that clip.
        float[] walkRows = [0.15f, 0f, 0.05f, 0.1f, 0.15f, 0f];
        float[] jumpRows = [1.05f, 1f, 1.05f, 1f];
        Assert.Equal([.. walkRows, .. jumpRows], Enumerable.Range(0, 10).Select(row => Texel(baked.texture, 0, row).X));
        // Column 2 of row 2 is vertex 2 at the walk's second sample, 0.05 s. Positions carry 1 in
        // their fourth channel, normals 0.
        Assert.Equal(new Vector4(0.05f, 2f, 0f, 1f), Texel(baked.texture, 2, 2));
        // The rest mesh's normals point along +z, so -1 here shows that the sampled normals were
        // baked.
        Assert.Equal(new Vector4(0f, 0f, -1f, 0f), Texel(baked.normals, 1, 3));
        Assert.Equal(["walk", "jump"], baked.animations.Select(a => a.clip));
        Assert.Equal([Walk, Jump], baked.animations.Select(a => a.type));

        // The baked mesh is the first clip's time 0.
        Assert.Equal([new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(0f, 2f, 0f)], baker.bakedMesh!.Positions.ToArray());
    }

    /// <summary>
    /// The first bake is 4 columns by 64 rows and the second 4 by 4, so the second starts at column
    /// 4 of the atlas. Packing restates the row fractions over the atlas height, turning the walk's
    /// 21/64 into 21/128, while startFrame and endFrame still refer to the clip's own texture.
    /// </summary>
    [Fact]
    public void Packing_places_the_textures_side_by_side_with_their_normals_in_the_right_half()
    {
        var first = new AnimationClipTextureBaker(new TimeStamps(), [new BakeClip(Walk, "walk", 1f, Loop: true), new BakeClip(Jump, "jump", 1f, Loop: false)]).BakeAtlas();
        var second = new AnimationClipTextureBaker(new TimeStamps(), [new BakeClip(Jump, "jump", 0.1f, Loop: false)]).BakeAtlas();
        var atlas = new AnimationsAtlas { atlasSize = 128 };

        atlas.Pack([first, second]);

        var walk = first.animations[0].slice;
        Assert.Equal((1f / 64, 21f / 64), (walk.startFrame, walk.endFrame));
        Assert.Equal((1f / 128, 21f / 128, 0f), (walk.atlasStartFrame, walk.atlasEndFrame, walk.atlasVertexOffset));
        // For a packed slice the played range is the one in the atlas: the jump's rows 23 to 43
        // over 128, not over 64.
        Assert.Equal((23f / 128, 43f / 128), first.animations[1].slice.PlayedRange);
        Assert.Equal((1f / 128, 3f / 128, 4f), (second.animations[0].slice.atlasStartFrame, second.animations[0].slice.atlasEndFrame, second.animations[0].slice.atlasVertexOffset));
        Assert.Equal(new AnimationsAtlas.AtlasRect(4, 0, 4, 4), second.atlasRect);
        Assert.Equal(64, atlas.NormalOffset);
        Assert.Equal(Texel(first.texture, 2, 5), Texel(atlas.atlas!, 2, 5));
        Assert.Equal(Texel(second.texture, 1, 2), Texel(atlas.atlas!, 5, 2));
        // Normals start at half the atlas width, 64, so column 1 of the second bake is found at 64
        // + 4 + 1.
        Assert.Equal(Texel(second.normals, 1, 2), Texel(atlas.atlas!, 64 + 5, 2));
    }

    /// <summary>
    /// Two clips of 1 s need 44 rows, rounded up to 64, which is more than the 32 the atlas has;
    /// the 4 columns alone would fit.
    /// </summary>
    [Fact]
    public void Textures_that_do_not_fit_the_atlas_are_refused()
    {
        var baked = new AnimationClipTextureBaker(new TimeStamps(), [new BakeClip(Walk, "walk", 1f, Loop: true), new BakeClip(Jump, "jump", 1f, Loop: false)]).BakeAtlas();
        var atlas = new AnimationsAtlas { atlasSize = 32 };

        var error = Assert.Throws<InvalidOperationException>(() => atlas.Pack([baked]));
        Assert.Equal("Baked textures of 4 columns and 64 rows do not fit an atlas of 32.", error.Message);
    }

    [Fact]
    public void The_stored_bytes_decode_to_the_same_texels_bit_for_bit()
    {
        var texture = new Texture2D(8, 8, TextureFormat.RgbaFloat);
        var random = new Random(5);
        var floats = texture.Floats;
        for (var i = 0; i < floats.Length; i++)
        {
            floats[i] = (float)(random.NextDouble() - 0.5) * 1e3f;
        }

        // Two values that a careless encoding could lose: the smallest subnormal, and negative
        // zero, which equals plain zero as a float. For the latter's sake the comparison below is
        // made on raw bits.
        floats[3] = float.Epsilon;
        floats[7] = -0f;
        var bytes = AnimationsAtlas.Encode(texture);
        var decoded = new Texture2D(8, 8, TextureFormat.RgbaFloat);

        Assert.Equal(8, AnimationsAtlas.SizeOf(bytes));
        Assert.True(AnimationsAtlas.TryDecodeInto(bytes, decoded));
        Assert.Equal(texture.Floats.ToArray().Select(BitConverter.SingleToUInt32Bits), decoded.Floats.ToArray().Select(BitConverter.SingleToUInt32Bits));
    }

    /// <summary>
    /// The load is stepped by hand, one MoveNext standing for one frame. Four steps wait and the
    /// fifth ends the load, hence four waits for five frames. The normal offset of 8 is half of the
    /// 16-texel atlas.
    /// </summary>
    [Fact]
    public void Loading_gives_the_atlas_and_its_normal_offset_to_every_material_over_five_frames()
    {
        var source = new AnimationsAtlas { atlasSize = 16 };
        source.Pack([new AnimationClipTextureBaker(new TimeStamps(), [new BakeClip(Walk, "walk", 0.2f, Loop: true)]).BakeAtlas()]);
        var materials = new[] { new Material(Shader.DefaultLit), new Material(Shader.DefaultLit) };
        var atlas = new AnimationsAtlas { atlasSize = 16, atlasBin = source.atlasBin, materials = [.. materials] };

        var load = atlas.LoadAsync();
        var waits = 0;
        while (load.MoveNext())
        {
            waits++;
            // The first material has no texture after the first two waits and must have it from
            // the third on.
            Assert.Equal(waits >= 3, materials[0].GetTexture(AnimationsAtlas.PositionTextureName) is not null);
        }

        Assert.Equal(4, waits);
        Assert.All(materials, m => Assert.Same(atlas.atlas, m.GetTexture(AnimationsAtlas.PositionTextureName)));
        Assert.All(materials, m => Assert.Equal(8f, m.GetFloat(AnimationsAtlas.NormalOffsetName)));
        Assert.Equal(source.atlas!.Floats.ToArray(), atlas.atlas!.Floats.ToArray());
    }

    /// <summary>
    /// Each case spoils valid bytes in one way: cut to half their length, encoded from a 16-texel
    /// texture for a 32-texel atlas, or with the first byte inverted, after which the size reads as
    /// 0. Each must log exactly one error and leave the material without a texture.
    /// </summary>
    [Theory]
    [InlineData("damaged", "Animation atlas bytes are damaged; the characters stay unanimated.")]
    [InlineData("other-size", "Animation atlas bytes hold a 16-texel atlas, not 32; the characters stay unanimated.")]
    [InlineData("not-an-atlas", "Animation atlas bytes hold a 0-texel atlas, not 32; the characters stay unanimated.")]
    public void Bad_atlas_bytes_are_reported_and_leave_the_materials_alone(string fault, string message)
    {
        var bytes = AnimationsAtlas.Encode(new Texture2D(fault == "other-size" ? 16 : 32, fault == "other-size" ? 16 : 32, TextureFormat.RgbaFloat));
        if (fault == "damaged")
        {
            bytes = bytes[..(bytes.Length / 2)];
        }
        else if (fault == "not-an-atlas")
        {
            bytes[0] ^= 0xFF;
        }

        var material = new Material(Shader.DefaultLit);
        var atlas = new AnimationsAtlas { atlasSize = 32, atlasBin = bytes, materials = [material] };
        using var log = Log.Capture();

        atlas.Load();

        Assert.Equal([message], log.Messages(LogLevel.Error));
        Assert.Null(material.GetTexture(AnimationsAtlas.PositionTextureName));
    }

    [Fact]
    public void Without_bytes_loading_does_nothing()
    {
        var material = new Material(Shader.DefaultLit);
        var atlas = new AnimationsAtlas { materials = [material] };

        // A first MoveNext that returns false means the load ended without waiting for a single
        // frame.
        Assert.False(atlas.LoadAsync().MoveNext());
        Assert.Null(atlas.atlas);
        Assert.Null(material.GetTexture(AnimationsAtlas.PositionTextureName));
    }

    private static Vector4 Texel(Texture2D texture, int x, int y)
    {
        // Floats run row by row, four to a texel: in a texture 4 wide, texel (2, 5) starts at (5 *
        // 4 + 2) * 4 = 88.
        var i = ((y * texture.Width) + x) * 4;
        var f = texture.Floats;
        return new Vector4(f[i], f[i + 1], f[i + 2], f[i + 3]);
    }

    /// <summary>Three vertices whose x is the sampled time, y their index, z the clip's number (walk 0, jump 1, as x's whole part).</summary>
    private sealed class TimeStamps : IVertexAnimationSource
    {
        public Mesh RestMesh { get; } = Rest();

        public void Sample(string clip, float seconds, Span<Vector3> positions, Span<Vector3> normals)
        {
            // The clip shows only in x: jump at 0.05 s gives 1.05 where walk gives 0.05, and z
            // stays 0 for both.
            var offset = clip == "jump" ? 1f : 0f;
            for (var v = 0; v < positions.Length; v++)
            {
                positions[v] = new Vector3(seconds + offset, v, 0f);
                normals[v] = -Vector3.UnitZ;
            }
        }

        private static Mesh Rest()
        {
            // Three vertices here are what make the bakes 3 vertices and 4 columns wide.
            var mesh = new Mesh("Stamps");
            mesh.SetData([Vector3.Zero, Vector3.UnitY, Vector3.UnitX], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [Vector2.Zero, Vector2.Zero, Vector2.Zero], [0, 1, 2]);
            return mesh;
        }
    }

    [Fact]
    public void Reset_takes_back_the_default_output_path_and_every_clip_the_figure_plays_in_its_order()
    {
        // The baker starts with another path and no clips, so whatever is found afterwards came
        // from Reset.
        var baker = new AnimationClipTextureBaker(Tumblers.Content.FigurePoser.Figure(), []) { assetsPath = "elsewhere" };

        baker.Reset();

        Assert.Equal(AnimationClipTextureBaker.DefaultAssetsPath, baker.assetsPath);
        Assert.Equal(Tumblers.Content.FigureClips.BakeClips(), baker.clips);
        Assert.Equal(Tumblers.Content.FigureClips.All.Count, baker.clips.Length);
    }
}
