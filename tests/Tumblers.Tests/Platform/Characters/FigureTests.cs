using System.Numerics;
using GameWorld.Characters;
using Tumblers.Content;
using Tumblers.Platform.Rendering;

namespace Tumblers.Tests.Platform.Characters;

public class FigureTests
{
    private static readonly FigureRig Rig = FigureRig.Figure;

    [Fact]
    public void The_figure_is_one_low_poly_mesh_whose_parts_own_consecutive_vertices()
    {
        Assert.InRange(Rig.Mesh.TriangleCount, 150, 300);
        Assert.InRange(Rig.VertexCount, 1, 256);
        var next = 0;
        foreach (var part in Enum.GetValues<FigurePart>().Where(p => p != FigurePart.Root))
        {
            var (offset, length) = Rig.VerticesOf(part).GetOffsetAndLength(Rig.VertexCount);
            Assert.Equal(next, offset);
            Assert.True(length > 0, $"{part} has no vertices");
            next = offset + length;
        }

        Assert.Equal(Rig.VertexCount, next);
    }

    [Theory]
    [InlineData(FigurePart.Body, 1f)]
    [InlineData(FigurePart.HandL, 1f)]
    [InlineData(FigurePart.FootR, 1f)]
    [InlineData(FigurePart.EyeL, 0f)]
    [InlineData(FigurePart.EyeR, 0f)]
    public void Body_parts_map_into_the_body_region_and_the_eyes_into_the_face_region(FigurePart part, float region)
    {
        var (offset, length) = Rig.VerticesOf(part).GetOffsetAndLength(Rig.VertexCount);
        for (var v = offset; v < offset + length; v++)
        {
            Assert.Equal(region, Rig.Mesh.Colors[v].A);
            var uv = Rig.Mesh.Uvs[v];
            Assert.InRange(uv.X, 0f, 1f);
            Assert.InRange(uv.Y, 0f, 1f);
            if (part is FigurePart.HandL or FigurePart.FootR)
            {
                Assert.InRange(uv.Y, 0f, FigureRig.LimbStripV);
            }
        }
    }

    [Fact]
    public void The_band_wraps_round_the_bean_from_the_back_with_the_front_at_its_middle()
    {
        var (offset, length) = Rig.VerticesOf(FigurePart.Body).GetOffsetAndLength(Rig.VertexCount);
        var body = Enumerable.Range(offset, length).ToArray();
        var left = body.MinBy(v => Rig.Mesh.Positions[v].X);
        var right = body.MaxBy(v => Rig.Mesh.Positions[v].X);
        var front = body.MinBy(v => Rig.Mesh.Positions[v].Z);
        var top = body.MaxBy(v => Rig.Mesh.Positions[v].Y);

        Assert.Equal(0.25f, Rig.Mesh.Uvs[left].X, 3);
        Assert.Equal(0.75f, Rig.Mesh.Uvs[right].X, 3);
        Assert.InRange(Rig.Mesh.Uvs[front].X, 0.45f, 0.55f);
        Assert.Equal(1f, Rig.Mesh.Uvs[top].Y, 3);
        Assert.Equal(0f, Rig.Mesh.Uvs[body.MinBy(v => Rig.Mesh.Positions[v].Y)].Y, 3);
    }

    [Fact]
    public void Every_role_the_movement_requests_has_a_clip_and_so_do_win_lose_and_get_up()
    {
        var movement = CharacterAnimations.Movement();
        CharacterAnimationType?[] roles =
        [
            movement.idleAnimation, movement.walkAnimation, movement.runAnimation, movement.jumpStartAnimation,
            movement.jumpLoopAnimation, movement.jumpEndAnimation, movement.deshAnimation, movement.hitAnimation,
            movement.fallenAnimation, .. movement.idleStartAnimations!,
            CharacterAnimations.Win, CharacterAnimations.Lose, CharacterAnimations.GetUp,
        ];
        var clips = CharacterAnimations.Clips();

        Assert.Same(CharacterAnimations.Idle, clips[0].type);
        Assert.All(roles, role => Assert.Single(clips, c => c.type == role));
        Assert.True(movement.idleStartAnimations!.Length >= 2);
    }

    [Theory]
    [MemberData(nameof(LoopingClips))]
    public void A_looping_clip_ends_where_it_starts(string clip)
    {
        var poser = FigurePoser.Figure();
        var length = poser.ClipNamed(clip)!.Length;

        Assert.Equal(Pose(poser, clip, 0f), Pose(poser, clip, length), new VectorsClose(1e-4f));
        Assert.Equal(Pose(poser, clip, 0.1f), Pose(poser, clip, length + 0.1f), new VectorsClose(1e-4f));
    }

    public static TheoryData<string> LoopingClips()
    {
        var data = new TheoryData<string>();
        foreach (var clip in FigureClips.All.Where(c => c.Loop))
        {
            data.Add(clip.Name);
        }

        return data;
    }

    [Theory]
    [InlineData("JumpStart", 0.08f, -1)]
    [InlineData("JumpStart", 0.25f, 1)]
    [InlineData("JumpEnd", 0.05f, -1)]
    [InlineData("Run", 0.1375f, 1)]
    [InlineData("Run", 0f, -1)]
    public void Clips_squash_and_stretch_the_bean_while_its_feet_stay_on_the_ground(string clip, float seconds, int taller)
    {
        var poser = FigurePoser.Figure();
        var (offset, length) = Rig.VerticesOf(FigurePart.Body).GetOffsetAndLength(Rig.VertexCount);
        var rest = Rig.Mesh.Positions.Slice(offset, length).ToArray();
        var posed = Pose(poser, clip, seconds).AsSpan(offset, length).ToArray();

        var restHeight = rest.Max(p => p.Y) - rest.Min(p => p.Y);
        var height = posed.Max(p => p.Y) - posed.Min(p => p.Y);
        Assert.Equal(taller, Math.Sign(MathF.Round(height - restHeight, 3)));
        if (clip != "Run")
        {
            // Squashed about the ground between the feet: the figure's lowest point stays within a few millimetres.
            var whole = Pose(poser, clip, seconds);
            Assert.InRange(whole.Min(p => p.Y) - Rig.Mesh.Positions.ToArray().Min(p => p.Y), -0.005f, 0.005f);
        }
    }

    [Fact]
    public void A_one_shot_clip_holds_its_last_pose_after_its_end()
    {
        var poser = FigurePoser.Figure();

        Assert.Equal(Pose(poser, "Dive", 0.5f), Pose(poser, "Dive", 3f));
        Assert.NotEqual(Pose(poser, "Dive", 0f), Pose(poser, "Dive", 0.5f));
    }

    [Fact]
    public void The_committed_atlas_is_a_fresh_bake_and_the_clips_know_their_places_in_it()
    {
        var (atlas, baked) = CharacterAtlas.Bake();

        Assert.Equal(atlas.atlasBin, CharacterAtlas.StoredBytes);
        Assert.Equal(baked.animations.Select(a => a.slice), CharacterAnimations.Clips().Select(a => a.slice));
        Assert.Equal(CharacterAtlas.AtlasSize, atlas.atlasSize);
    }

    [Fact]
    public void A_baked_row_holds_the_pose_the_clip_has_at_that_frame()
    {
        var (_, baked) = CharacterAtlas.Bake();
        var run = baked.animations.Single(a => a.type == CharacterAnimations.Run);
        var frames = AnimationClipTextureBaker.FramesOf(run.slice.duration);
        var expected = Pose(FigurePoser.Figure(), "Run", run.slice.duration / frames * 3);
        var row = (int)(run.slice.startFrame * baked.height) + 3;

        for (var v = 0; v < Rig.VertexCount; v++)
        {
            var i = ((row * baked.texture.Width) + v) * 4;
            Assert.Equal(expected[v], new Vector3(baked.texture.Floats[i], baked.texture.Floats[i + 1], baked.texture.Floats[i + 2]));
        }
    }

    private static Vector3[] Pose(FigurePoser poser, string clip, float seconds)
    {
        var positions = new Vector3[Rig.VertexCount];
        poser.Sample(clip, seconds, positions, new Vector3[Rig.VertexCount]);
        return positions;
    }

    private sealed class VectorsClose(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
