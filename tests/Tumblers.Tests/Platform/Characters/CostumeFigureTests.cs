/*
 * Checks that costumes stay cheap to draw and move rightly with the figure. The first test counts
 * the draw calls of a crowd in mixed costumes, and the last holds each costume to a triangle
 * budget. The one between recomputes on the CPU how four frame vertices carry a costume's parts,
 * using Axes to turn them into a matrix, and compares that with what FigurePoser gives. It relies
 * on a costume mesh starting with the bare figure's vertices and adding its own after them.
 */
using System.Numerics;
using Tumblers.Content;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Skins;
using Tumblers.Tests.Platform.Rendering;

namespace Tumblers.Tests.Platform.Characters;

public class CostumeFigureTests
{
    private static readonly FigureRig Rig = FigureRig.Figure;

    [Fact]
    public void Sixty_figures_in_mixed_costumes_draw_in_one_instanced_call_per_costume()
    {
        var costumes = SkinCatalogue.ModelSkinIds();
        var figures = new List<GameObject>();
        var world = new RenderWorld(w =>
        {
            w.Camera("Eye", new Vector3(0f, 8f, -30f), new Vector3(0f, 0f, 0f));
            for (var i = 0; i < 60; i++)
            {
                var holder = new GameObject("Character" + i, w.Scene);
                // Ten columns from x = -5 to 4 and six rows 1.5 apart. The division i / 10 is a
                // whole-number one: figure 37 stands at x = 2, z = 4.5.
                holder.Transform.Position = new Vector3((i % 10) - 5f, 0f, (i / 10) * 1.5f);
                var figure = CharacterBuilder.AddFigure(holder.Transform, CharacterBuilder.BodyColors[i % 8]);
                // Every other character in a costume, the six in turn; the rest in atlas skins.
                if (i % 2 == 0)
                {
                    // Only even numbers get here, so i / 2 counts the costumed figures: with six
                    // costumes, figure 14 is the seventh and wears costume 1 again.
                    Costumes.Build(costumes[(i / 2) % costumes.Count], new CharacterSkin(), new CharacterSkin(), figure.Transform);
                }

                figures.Add(figure);
            }
        });
        world.Frame();
        var renderers = new List<MeshRenderer>();
        world.Scenes.FindObjectsOfType(renderers);
        // Still one renderer per figure: a costume replaces the figure's mesh and adds no renderer
        // of its own.
        Assert.Equal(60, renderers.Count);
        Assert.All(renderers, r => Assert.Equal(CharacterShader.MaterialName, r.SharedMaterial!.Name));
        // Outside a game each figure gets a character material of its own; a game shares one.
        var shared = CharacterShader.CreateMaterial();
        renderers.ForEach(r => r.SharedMaterial = shared);

        // Rendered again because the materials were swapped after the first frame, and the counts
        // read below must come from the shared one.
        world.Renderer.Render();

        var stats = world.Renderer.Stats;
        // One call for all the bare figures and one for each costume mesh.
        Assert.Equal((1 + costumes.Count, 60), (stats.DrawCalls, stats.Instances));
        Assert.Same(Costumes.FigureOf(costumes[0]), figures[0].GetComponent<MeshRenderer>()!.Mesh);
    }

    [Theory]
    [InlineData("Dragon")]
    [InlineData("Astronaut")]
    [InlineData("Unicorn")]
    public void A_costume_s_parts_ride_on_the_bean_as_its_four_frame_vertices_carry_them(string idSkin)
    {
        var outfit = Costumes.FigureOf(idSkin)!;
        var poser = new FigurePoser(Rig, FigureClips.All, outfit);
        var rest = outfit.Positions.ToArray();
        var frame = Rig.BodyFrame;
        var restAxes = Axes(rest, frame);
        Assert.True(Matrix4x4.Invert(restAxes, out var inverse), "the frame vertices lie in one plane");
        var moved = 0f;
        foreach (var clip in FigureClips.All)
        {
            foreach (var seconds in (ReadOnlySpan<float>)[0f, clip.Length * 0.37f, clip.Length * 0.8f])
            {
                var positions = new Vector3[outfit.VertexCount];
                poser.Sample(clip, seconds, positions, new Vector3[outfit.VertexCount]);
                // What the shader does: the affine map that carries the frame from rest to its pose.
                var pose = inverse * Axes(positions, frame);
                // Starts after the bare figure's vertices, so only the costume's own parts are
                // checked.
                for (var v = Rig.VertexCount; v < outfit.VertexCount; v++)
                {
                    var carried = positions[frame[0]] + Vector3.Transform(rest[v] - rest[frame[0]], pose);
                    Assert.True(Vector3.Distance(carried, positions[v]) < 1e-4f, $"{clip.Name} at {seconds}: vertex {v}");
                    moved = MathF.Max(moved, Vector3.Distance(rest[v], positions[v]));
                }
            }
        }

        // Without this the comparison would also pass if nothing moved at all.
        Assert.True(moved > 0.1f, $"the parts moved at most {moved} m");
        // The costume must leave the figure's leading vertices as they are, since vertex numbers
        // are shared with the bare mesh.
        Assert.Equal(Rig.Mesh.Positions.ToArray(), rest[..Rig.VertexCount]);
        Assert.All(Enumerable.Range(Rig.VertexCount, outfit.VertexCount - Rig.VertexCount), v => Assert.Equal(FigureRig.OwnColourRegion, outfit.Colors[v].A));
    }

    [Fact]
    public void Every_costume_keeps_its_figure_low_poly()
    {
        // The software renderer's cost follows the triangles: a figure in costume stays within the budget of two bare ones.
        foreach (var idSkin in SkinCatalogue.ModelSkinIds())
        {
            // Both ends are inclusive: no fewer triangles than the bare figure and no more than
            // 500.
            Assert.InRange(Costumes.FigureOf(idSkin)!.TriangleCount, Rig.Mesh.TriangleCount, 2 * 250);
        }
    }

    // The frame's three edges from its first vertex, as the rows of a matrix (row vectors, as System.Numerics transforms).
    private static Matrix4x4 Axes(Vector3[] positions, IReadOnlyList<int> frame)
    {
        // The matrix has no translation, so the first vertex is subtracted here and must be added
        // back by the caller. It can be inverted only if the four vertices do not lie in one
        // plane.
        var origin = positions[frame[0]];
        var (x, y, z) = (positions[frame[1]] - origin, positions[frame[2]] - origin, positions[frame[3]] - origin);
        return new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
    }
}
