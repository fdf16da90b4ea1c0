/*
 * Checks the figure's mesh, its animation clips and the atlas baked from them. The mesh tests look
 * at vertex order, texture regions, winding and whether the painted face can be seen, for which
 * RayHit finds the nearest triangle and Barycentric the texture point on it. The clip tests sample
 * poses through Pose and compare them at chosen times, with VectorsClose where rounding must be
 * allowed for. The atlas tests bake afresh and compare the result with the stored data and with
 * poses sampled directly.
 */
using System.Numerics;
using GameWorld.Characters;
using Tumblers.Content;
using Tumblers.Platform.Rendering;

namespace Tumblers.Tests.Platform.Characters;

public class FigureTests
{
    /// <summary>
    /// One figure shared by the tests here, which only read it.
    /// </summary>
    private static readonly FigureRig Rig = FigureRig.Figure;

    [Fact]
    public void The_figure_is_one_low_poly_mesh_whose_parts_own_consecutive_vertices()
    {
        Assert.InRange(Rig.Mesh.TriangleCount, 150, 300);
        Assert.InRange(Rig.VertexCount, 1, 256);
        // The first vertex not yet claimed. Each part must start just where the one before it
        // ended, in the order of the enum, so a gap, an overlap or a changed order fails. Root is
        // left out, as it is not expected to own vertices.
        var next = 0;
        foreach (var part in Enum.GetValues<FigurePart>().Where(p => p != FigurePart.Root))
        {
            var (offset, length) = Rig.VerticesOf(part).GetOffsetAndLength(Rig.VertexCount);
            Assert.Equal(next, offset);
            Assert.True(length > 0, $"{part} has no vertices");
            next = offset + length;
        }

        // The last part must end at the mesh's last vertex, so no vertex is left without a part.
        Assert.Equal(Rig.VertexCount, next);
    }

    [Theory]
    [InlineData(FigurePart.Body, 1f)]
    [InlineData(FigurePart.HandL, 1f)]
    [InlineData(FigurePart.FootR, 1f)]
    [InlineData(FigurePart.EyeL, 0f)]
    [InlineData(FigurePart.EyeR, 0f)]
    [InlineData(FigurePart.FacePlate, 0f)]
    public void Body_parts_map_into_the_body_region_and_the_eyes_into_the_face_region(FigurePart part, float region)
    {
        var (offset, length) = Rig.VerticesOf(part).GetOffsetAndLength(Rig.VertexCount);
        for (var v = offset; v < offset + length; v++)
        {
            // The vertex colour's alpha names the texture region: 1 for the body, 0 for the face.
            Assert.Equal(region, Rig.Mesh.Colors[v].A);
            var uv = Rig.Mesh.Uvs[v];
            Assert.InRange(uv.X, 0f, 1f);
            Assert.InRange(uv.Y, 0f, 1f);
            // Hands and feet are held to the strip up to LimbStripV, a tighter limit than the
            // whole region allowed above.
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
        // The front is towards negative Z, which is also the side the face test looks from.
        var front = body.MinBy(v => Rig.Mesh.Positions[v].Z);
        var top = body.MaxBy(v => Rig.Mesh.Positions[v].Y);

        // Going round from the back, u is a quarter at the left side (lowest X), about a half at
        // the front and three quarters at the right. In height, v runs from 0 at the lowest vertex
        // to 1 at the topmost.
        Assert.Equal(0.25f, Rig.Mesh.Uvs[left].X, 3);
        Assert.Equal(0.75f, Rig.Mesh.Uvs[right].X, 3);
        Assert.InRange(Rig.Mesh.Uvs[front].X, 0.45f, 0.55f);
        Assert.Equal(1f, Rig.Mesh.Uvs[top].Y, 3);
        Assert.Equal(0f, Rig.Mesh.Uvs[body.MinBy(v => Rig.Mesh.Positions[v].Y)].Y, 3);
    }

    // Points of the painted face (u, v as the figure samples them) and what the painter puts there.
    [Theory]
    [InlineData(0.5f, 0.22f)] // the mouth
    [InlineData(0.5f, 0.12f)] // a grin's lower lip, a beard
    [InlineData(0.12f, 0.28f)] // a cheek
    [InlineData(0.88f, 0.28f)]
    [InlineData(0.2f, 0.72f)] // a brow
    [InlineData(0.27f, 0.5f)] // an eye's middle
    [InlineData(0.27f, 0.66f)] // an eye's top
    [InlineData(0.73f, 0.36f)] // an eye's bottom
    [InlineData(0.5f, 0.5f)] // a mask between the eyes
    public void Seen_from_the_front_every_painted_feature_of_the_face_shows_on_the_figure(float u, float v)
    {
        var mesh = Rig.Mesh;
        // Turns a point of the painting into a place before the figure, with the face 0.7 wide and
        // high around the eye centre. For the brow at u = 0.2, v = 0.72 this gives x = -0.21 and a
        // height 0.154 above the eyes.
        var x = (u - 0.5f) * 0.7f;
        var y = FigureRig.EyeCentre.Y + ((v - 0.5f) * 0.7f);
        var origin = new Vector3(x, y, -5f);
        // Keeps the closest triangle, because a ray through the figure also meets surfaces behind
        // the one that is seen. If two are equally near, the first in index order stays.
        var nearest = float.MaxValue;
        var hit = -1;
        var indices = mesh.Indices;
        for (var t = 0; t < indices.Length; t += 3)
        {
            if (RayHit(origin, mesh.Positions[indices[t]], mesh.Positions[indices[t + 1]], mesh.Positions[indices[t + 2]]) is { } distance && distance < nearest)
            {
                nearest = distance;
                hit = t;
            }
        }

        Assert.True(hit >= 0, "nothing in front");
        for (var k = 0; k < 3; k++)
        {
            // All three corners must belong to the face region. One body corner would blend the
            // two regions across the triangle.
            Assert.Equal(0f, mesh.Colors[indices[hit + k]].A);
        }

        // The face region is projected straight from the front, so the feature is painted where it is seen.
        var (wa, wb, wc) = Barycentric(origin with { Z = 0f }, mesh.Positions[indices[hit]], mesh.Positions[indices[hit + 1]], mesh.Positions[indices[hit + 2]]);
        // Interpolates the corners' texture coordinates with the weights, giving the point of the
        // painting that is seen at the hit.
        var seen = (mesh.Uvs[indices[hit]] * wa) + (mesh.Uvs[indices[hit + 1]] * wb) + (mesh.Uvs[indices[hit + 2]] * wc);
        Assert.Equal(u, seen.X, 0.01f);
        Assert.Equal(v, seen.Y, 0.01f);
    }

    [Fact]
    public void Every_triangle_of_the_figure_faces_the_way_its_normals_point()
    {
        var mesh = Rig.Mesh;
        var indices = mesh.Indices;
        for (var t = 0; t < indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Positions[indices[t]], mesh.Positions[indices[t + 1]], mesh.Positions[indices[t + 2]]);
            // The cross product points to the side from which the corners run in winding order.
            // Its length is twice the triangle's area.
            var facing = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no dependable direction, so it is skipped.
            if (facing.LengthSquared() < 1e-12f)
            {
                continue;
            }

            var normal = mesh.Normals[indices[t]] + mesh.Normals[indices[t + 1]] + mesh.Normals[indices[t + 2]];
            Assert.True(Vector3.Dot(facing, normal) > 0f, $"triangle {t / 3} faces inwards");
        }
    }

    // Weights of a point seen along Z inside a triangle.
    private static (float A, float B, float C) Barycentric(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        // Depth is dropped and the weights are solved in the XY plane. With a = (0, 0), b = (1,
        // 0), c = (0, 1) and p = (0.25, 0.5), det is 1 and the weights are 0.25, 0.25 and 0.5.
        var v0 = new Vector2(b.X - a.X, b.Y - a.Y);
        var v1 = new Vector2(c.X - a.X, c.Y - a.Y);
        var v2 = new Vector2(p.X - a.X, p.Y - a.Y);
        var det = (v0.X * v1.Y) - (v1.X * v0.Y);
        // Divides by det, which is zero for a triangle seen edge-on. RayHit rejects those, so the
        // caller passes only triangles that it has hit.
        var wb = ((v2.X * v1.Y) - (v1.X * v2.Y)) / det;
        var wc = ((v0.X * v2.Y) - (v2.X * v0.Y)) / det;
        return (1f - wb - wc, wb, wc);
    }

    // Möller–Trumbore along +Z.
    private static float? RayHit(Vector3 origin, Vector3 a, Vector3 b, Vector3 c)
    {
        var direction = Vector3.UnitZ;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(direction, e2);
        var det = Vector3.Dot(e1, p);
        // The ray runs along the triangle's plane, or the triangle has no area. The absolute value
        // lets triangles of either winding be hit.
        if (MathF.Abs(det) < 1e-9f)
        {
            return null;
        }

        var s = origin - a;
        var bu = Vector3.Dot(s, p) / det;
        var q = Vector3.Cross(s, e1);
        var bv = Vector3.Dot(direction, q) / det;
        // Outside the triangle. Points right on an edge count as hits, so a ray between two
        // neighbouring triangles does not slip through.
        if (bu < 0f || bv < 0f || bu + bv > 1f)
        {
            return null;
        }

        var distance = Vector3.Dot(e2, q) / det;
        // The direction has length 1, so this is a true distance: from z = -5 to a surface at z =
        // -0.4 it is 4.6. Triangles behind the origin give null.
        return distance > 0f ? distance : null;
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

        // The order of the clip list matters: idle must come first.
        Assert.Same(CharacterAnimations.Idle, clips[0].type);
        // Exactly one clip per role, so both a missing clip and a duplicate fail.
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
        // The second pair checks that time wraps beyond the end and does not stop at the last
        // pose.
        Assert.Equal(Pose(poser, clip, 0.1f), Pose(poser, clip, length + 0.1f), new VectorsClose(1e-4f));
    }

    public static TheoryData<string> LoopingClips()
    {
        var data = new TheoryData<string>();
        // Takes the cases from the clips themselves, so a new looping clip is tested without a
        // change here.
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
        // Height is measured on the body's vertices alone, so raised hands or lifted feet do not
        // count as stretching.
        var (offset, length) = Rig.VerticesOf(FigurePart.Body).GetOffsetAndLength(Rig.VertexCount);
        var rest = Rig.Mesh.Positions.Slice(offset, length).ToArray();
        var posed = Pose(poser, clip, seconds).AsSpan(offset, length).ToArray();

        var restHeight = rest.Max(p => p.Y) - rest.Min(p => p.Y);
        var height = posed.Max(p => p.Y) - posed.Min(p => p.Y);
        // Rounding to three decimals comes before the sign, so a difference below about half a
        // millimetre counts as none and fails against the expected 1 or -1.
        Assert.Equal(taller, Math.Sign(MathF.Round(height - restHeight, 3)));
        // The ground check applies to the jump clips only. The run clip is tested for its change
        // of height alone.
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

        // Compared without a tolerance: past the end the very same pose must come back. The next
        // line makes sure that the clip moves at all, or holding would prove nothing.
        Assert.Equal(Pose(poser, "Dive", 0.5f), Pose(poser, "Dive", 3f));
        Assert.NotEqual(Pose(poser, "Dive", 0f), Pose(poser, "Dive", 0.5f));
    }

    [Fact]
    public void The_committed_atlas_is_a_fresh_bake_and_the_clips_know_their_places_in_it()
    {
        var (atlas, baked) = CharacterAtlas.Bake();

        // A change to the figure or a clip that alters the bake fails here until the stored atlas
        // is baked again.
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
        // The time of the clip's fourth frame: its duration split into equal frames, times 3. The
        // row below is offset by the same 3, and the two must change together.
        var expected = Pose(FigurePoser.Figure(), "Run", run.slice.duration / frames * 3);
        // startFrame is a fraction of the atlas height. With a start of 0.25 and a height of 64,
        // the clip begins at row 16 and this frame is row 19.
        var row = (int)(run.slice.startFrame * baked.height) + 3;

        for (var v = 0; v < Rig.VertexCount; v++)
        {
            // Each row is one frame and each column one vertex, with four floats per texel, of
            // which the first three are the position. In a texture 256 wide, row 19 and vertex 2
            // start at (19 * 256 + 2) * 4 = 19464.
            var i = ((row * baked.texture.Width) + v) * 4;
            Assert.Equal(expected[v], new Vector3(baked.texture.Floats[i], baked.texture.Floats[i + 1], baked.texture.Floats[i + 2]));
        }
    }

    /// <summary>
    /// Returns a new array on each call, so two poses can be compared side by side. The normals are
    /// sampled into an array that is thrown away.
    /// </summary>
    private static Vector3[] Pose(FigurePoser poser, string clip, float seconds)
    {
        var positions = new Vector3[Rig.VertexCount];
        poser.Sample(clip, seconds, positions, new Vector3[Rig.VertexCount]);
        return positions;
    }

    /// <summary>
    /// Treats two points as equal if they lie no further apart than the tolerance, which xUnit then
    /// applies element by element.
    /// </summary>
    private sealed class VectorsClose(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Points that count as equal must share a hash code, and nearby points would hash
        /// differently by value. A constant keeps that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
