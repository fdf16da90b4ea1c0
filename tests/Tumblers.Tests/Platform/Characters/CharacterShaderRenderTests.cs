/*
 * Draws two figures in a real window with one shared mesh and material, and checks by pixel colour
 * that each stands in its own pose. One figure gets animation values in its property block, the
 * other only a tint. The expected hand positions are computed on the CPU by FigurePoser and from
 * the rest mesh, then projected through the camera to choose the pixels to read. Centre finds a
 * body part's middle, Pixel reads the picture there and IsFigure tells the red figure from what
 * surrounds it.
 */
using System.Numerics;
using GameWorld.Characters;
using Tumblers.Content;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Tests.Platform.Rendering;
using Raylib = Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Tumblers.Tests.Platform.Characters;

/// <summary>The character shader in a real window: figures drawn from the loaded animation atlas.</summary>
[Collection(WindowCollection.Name)]
public class CharacterShaderRenderTests
{
    private const int Width = 640;
    private const int Height = 360;
    /// <summary>
    /// The shader's clock is set to this fixed value, so the pose drawn does not depend on how long
    /// the test takes.
    /// </summary>
    private const float Now = 10f;

    [DisplayFact]
    public void Instanced_figures_stand_where_their_own_clips_pose_them_and_an_unplayed_one_stays_at_rest()
    {
        // Capturing starts before the material is created, so that errors logged while the shader
        // is set up are caught by the check at the end.
        using var log = Log.Capture();
        Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Tumblers character check");
        try
        {
            // Disposed when the try block is left, which is before the finally block closes the
            // window.
            using var backend = new RaylibRenderBackend();
            var material = CharacterShader.CreateMaterial();
            CharacterAtlas.Create(material).Load();
            Camera camera = null!;
            MeshRenderer posed = null!;
            MeshRenderer resting = null!;
            // The callback fills camera, posed and resting, which are null until it has run.
            var world = new RenderWorld(w =>
            {
                camera = w.Camera("Eye", new Vector3(0f, 1f, -6f), new Vector3(0f, 1f, 0f));
                var sun = new GameObject("Sun", w.Scene).AddComponent<DirectionalLight>();
                sun.Transform.LookAt(new Vector3(0.3f, -1f, 0.5f));
                posed = w.Part("Posed", FigureRig.Figure.Mesh, material, new Vector3(-1.2f, 0.8f, 0f), isStatic: false);
                resting = w.Part("Resting", FigureRig.Figure.Mesh, material, new Vector3(1.2f, 0.8f, 0f), isStatic: false);
            });
            world.Screen.Resize(Width, Height);
            world.Renderer.Backend = backend;

            // The win clip 0.25 s in (a baked frame), hands over the head; started long enough ago that no blend is left.
            var win = CharacterAnimations.Clips().Single(c => c.type == CharacterAnimations.Win).slice;
            var block = new MaterialPropertyBlock();
            // Both pairs of the vector name the same clip, the win clip's first and last atlas
            // frames.
            block.SetVector("_AnimationFrames", new Vector4(win.atlasStartFrame, win.atlasEndFrame, win.atlasStartFrame, win.atlasEndFrame));
            // The clip starts at 10 - 0.25 = 9.75, so with the clock at 10 it is 0.25 s in, the
            // same moment that is sampled on the CPU below.
            block.SetVector("_DT", new Vector4(Now - 0.25f, Now - 0.25f, 1f, 1f));
            block.SetVector("_Length", new Vector4(win.duration, win.duration, 0f, 0f));
            block.SetFloat("_BlendStart", Now - 1f);
            block.SetColor("_Color", new Tumblers.Platform.Color(1f, 0.1f, 0.1f));
            posed.SetPropertyBlock(block);
            // This block carries no animation values, only the colour. That is what makes the
            // second figure the unplayed one.
            var tint = new MaterialPropertyBlock();
            tint.SetColor("_Color", new Tumblers.Platform.Color(1f, 0.1f, 0.1f));
            resting.SetPropertyBlock(tint);
            Shader.SetGlobalFloat("_GTime", Now);

            var shot = world.Shoot(frames: 2);

            Raylib.ExportImage(shot, Path.Combine(AppContext.BaseDirectory, "character-check.png"));
            var positions = new Vector3[FigureRig.Figure.VertexCount];
            FigurePoser.Figure().Sample("Win", 0.25f, positions, new Vector3[positions.Length]);
            // Offsets from the figure's own origin: the right hand as the win clip raises it, and
            // below it the same hand at rest.
            var hand = Centre(positions, FigurePart.HandR);
            var restHand = Centre(FigureRig.Figure.Mesh.Positions.ToArray(), FigurePart.HandR);

            // Each figure is probed at both hand positions. Red must appear at the raised spot
            // only on the posed figure and at the rest spot only on the other, so a pose applied
            // to both or to neither fails.
            var raised = Pixel(shot, camera, posed.Transform.Position + hand);
            var emptyBeside = Pixel(shot, camera, posed.Transform.Position + restHand);
            var restingHand = Pixel(shot, camera, resting.Transform.Position + restHand);
            var overRestingHead = Pixel(shot, camera, resting.Transform.Position + hand);
            // Released after the last pixel is read and before the asserts, so a failed assert
            // does not leave the image loaded.
            Raylib.UnloadImage(shot);

            // Both figures share the material and the mesh: one instanced call, the shader compiled.
            Assert.Equal((1, 2), (world.Renderer.Stats.DrawCalls, world.Renderer.Stats.Instances));
            Assert.Empty(log.Messages(LogLevel.Error));
            Assert.True(IsFigure(raised), $"raised hand {raised}");
            Assert.False(IsFigure(emptyBeside), $"where the hand rests {emptyBeside}");
            Assert.True(IsFigure(restingHand), $"resting figure's hand {restingHand}");
            Assert.False(IsFigure(overRestingHead), $"over the resting figure {overRestingHead}");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Red must lead both other channels by more than 40. A pixel with red 120 and green 80 is
    /// rejected, one with red 121 and green 80 passes if blue is no higher than 80.
    /// </summary>
    private static bool IsFigure(Rl.Color color) => color.R > color.G + 40 && color.R > color.B + 40;

    /// <summary>
    /// Averages the vertices of one part. The range is resolved against the array's length, so the
    /// array must hold the whole figure, not a slice of it.
    /// </summary>
    private static Vector3 Centre(Vector3[] positions, FigurePart part)
    {
        var (offset, length) = FigureRig.Figure.VerticesOf(part).GetOffsetAndLength(positions.Length);
        var sum = Vector3.Zero;
        for (var v = offset; v < offset + length; v++)
        {
            sum += positions[v];
        }

        return sum / length;
    }

    private static Rl.Color Pixel(Rl.Image image, Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        // The coordinates are cut to whole pixels and kept inside the picture: x = 700 reads
        // column 639. A point off screen therefore reads an edge pixel and does not throw.
        return Raylib.GetImageColor(image, Math.Clamp((int)screen.X, 0, Width - 1), Math.Clamp((int)screen.Y, 0, Height - 1));
    }
}
