/*
 * Renders small scenes of primitives through the Raylib backend and judges them by single pixels.
 * Each test opens a window, builds a RenderWorld, matches its screen to the window, attaches the
 * backend and shoots three frames. World points are then projected through the scene's camera to
 * find the pixels to read. The window must stay open until the images have been read, and the
 * finally block closes it even when an assertion fails. The images are also exported beside the
 * test binaries for viewing.
 */
using System.Numerics;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Raylib = Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Tumblers.Tests.Platform.Rendering;

/// <summary>Draws a small scene of primitives in a real window and reads pixels back from the screen.</summary>
[Collection(WindowCollection.Name)]
public class VisibleRenderTests
{
    private const int Width = 640;
    private const int Height = 360;

    [DisplayFact]
    public void Primitives_appear_lit_in_their_colours_over_the_sky_with_a_shadow_under_the_runner()
    {
        Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Tumblers render check");
        try
        {
            using var backend = new RaylibRenderBackend();
            Camera camera = null!;
            Camera previewCamera = null!;
            var preview = new RenderTexture(96, 96);
            // BuildStage hands back both cameras through the captured locals, because the main one
            // is needed later to project points and the preview one to check its target.
            var world = new RenderWorld(w => camera = BuildStage(w, preview, out previewCamera));
            world.Screen.Resize(Width, Height);
            world.Renderer.Backend = backend;

            var shot = world.Shoot(frames: 3);

            var file = Path.Combine(AppContext.BaseDirectory, "render-check.png");
            Raylib.ExportImage(shot, file);
            var stats = world.Renderer.Stats;

            var sky = Pixel(shot, new Vector2(Width / 2f, 4f));
            // A bare patch of grass away from the other parts, used as the lit reference that the
            // shadowed pixel is compared with.
            var floor = Pixel(shot, At(camera, new Vector3(-3.5f, 0f, 2.5f)));
            // The runner is placed at height 1.4 above this spot, so the camera sees the floor
            // under it instead of the body.
            var underRunner = Pixel(shot, At(camera, new Vector3(1.2f, 0f, 1.55f)));
            // This point lies inside the crate, as do the next two in their solids. The pixel it
            // projects to shows whatever surface the camera meets first on the way there.
            var redBox = Pixel(shot, At(camera, new Vector3(-2f, 0.6f, 0.3f)));
            var blueSphere = Pixel(shot, At(camera, new Vector3(0f, 0.7f, -1.5f)));
            var yellowHex = Pixel(shot, At(camera, new Vector3(2.8f, 0.5f, -0.8f)));
            Raylib.UnloadImage(shot);

            // The preview lives only on the GPU, so its handle is wrapped in a Raylib texture
            // struct by hand for the read back. Size and format must agree with the 96 by 96
            // RenderTexture, and the format carries the alpha channel that the corner check relies
            // on.
            var previewImage = Raylib.LoadImageFromTexture(new Rl.Texture2D { Id = (uint)preview.UiTexture.Handle, Width = 96, Height = 96, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 });
            Raylib.ExportImage(previewImage, Path.Combine(AppContext.BaseDirectory, "render-check-preview.png"));
            var previewCentre = Raylib.GetImageColor(previewImage, 48, 48);
            var previewCorner = Raylib.GetImageColor(previewImage, 2, 2);
            Raylib.UnloadImage(previewImage);

            Assert.True(sky.B > 180 && sky.B > sky.R, $"sky {sky}");
            // Channels are compared by margin, since lighting shifts the exact values. Unlit grass
            // is about 89, 204, 77, so green leads red by 115; at half that brightness it still
            // leads by about 57, above the 40 asked for.
            Assert.True(floor.G > floor.R + 40 && floor.G > floor.B + 40, $"floor {floor}");
            Assert.True(underRunner.G + 30 < floor.G, $"shadow {underRunner} against floor {floor}");
            Assert.True(redBox.R > 120 && redBox.R > redBox.G + 60 && redBox.R > redBox.B + 60, $"red box {redBox}");
            Assert.True(blueSphere.B > 120 && blueSphere.B > blueSphere.R + 60, $"blue sphere {blueSphere}");
            Assert.True(yellowHex.R > 120 && yellowHex.G > 120 && yellowHex.B < yellowHex.R - 60, $"yellow hexagon {yellowHex}");
            Assert.True(preview.UiTexture.IsValid);
            Assert.True(previewCentre.B > 120 && previewCentre.A == 255, $"preview centre {previewCentre}");
            // The ball fills about two thirds of the preview's half height, so pixel 2,2 shows
            // only the transparent background, while the centre is opaque.
            Assert.Equal(0, previewCorner.A);
            // The runner is the one part with CastBlobShadow set, and the two cameras counted next
            // are the main and the preview one.
            Assert.Equal(1, stats.BlobShadows);
            Assert.Equal(2, stats.Cameras);
            Assert.True(previewCamera.TargetTexture!.HasContent);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [DisplayFact]
    public void An_outlined_ball_has_a_dark_rim_a_plain_one_none_and_the_sky_has_hills_on_its_horizon()
    {
        Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Tumblers outline check");
        try
        {
            using var backend = new RaylibRenderBackend();
            Camera camera = null!;
            var world = new RenderWorld(w =>
            {
                // Eye and target share height 0, so the camera looks level and the horizon falls
                // on the middle row of the image.
                camera = w.Camera("Eye", new Vector3(0f, 0f, 5f), Vector3.Zero);
                camera.FieldOfView = 50f;
                camera.SkyHillsColor = new(0.3f, 0.75f, 0.35f);
                var sun = new GameObject("Sun", w.Scene).AddComponent<DirectionalLight>();
                sun.Transform.LookAt(new Vector3(-0.4f, -1f, -0.6f));
                var red = new Material(Shader.DefaultLit, "Red") { Color = new(0.95f, 0.2f, 0.2f) };
                // Made as a copy of the red material, so the two balls differ only in the outline;
                // the width is set on the copy and leaves the plain ball's material as it was.
                var outlined = new Material(red) { OutlineWidth = 0.08f };
                w.Part("Outlined", Primitives.Sphere(0.5f, 24, 14), outlined, new Vector3(-1f, 0.9f, 0f), isStatic: false);
                w.Part("Plain", Primitives.Sphere(0.5f, 24, 14), red, new Vector3(1f, 0.9f, 0f), isStatic: false);
            });
            world.Screen.Resize(Width, Height);
            world.Renderer.Backend = backend;

            var shot = world.Shoot(frames: 3);

            Raylib.ExportImage(shot, Path.Combine(AppContext.BaseDirectory, "outline-check.png"));

            // From each ball's centre outwards along its row, away from the other ball: red, then the rim or not, then sky.
            var outlinedRim = DarkRun(shot, At(camera, new Vector3(-1f, 0.9f, 0f)), -1);
            var plainRim = DarkRun(shot, At(camera, new Vector3(1f, 0.9f, 0f)), 1);
            // Two rows below the middle is just under the horizon, where the hills colour has to
            // show; the next sample, near the top edge, has to be plain sky.
            var hills = Pixel(shot, new Vector2(Width / 2f, (Height / 2f) + 2f));
            var high = Pixel(shot, new Vector2(Width / 2f, 2f));
            Raylib.UnloadImage(shot);

            Assert.InRange(outlinedRim, 2, 12);
            Assert.Equal(0, plainRim);
            Assert.True(hills.G > hills.R + 30 && hills.G > hills.B + 20, $"hills {hills}");
            Assert.True(high.B > high.G && high.B > high.R, $"sky overhead {high}");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // The longest run of dark pixels met going sideways from a point until the colour becomes neither red nor dark.
    private static int DarkRun(Rl.Image image, Vector2 from, int step)
    {
        // Starting on red, the pixels red, dark, red, dark, dark, sky give 2: red resets the run,
        // and sky ends the walk. A start that is neither red nor dark gives 0. Only the column is
        // checked against the image, so the starting row must lie within it.
        var run = 0;
        var longest = 0;
        for (var x = (int)from.X; x >= 0 && x < Width; x += step)
        {
            var pixel = Raylib.GetImageColor(image, x, (int)from.Y);
            // A deep red such as 80, 10, 10 meets both tests, and it counts as dark because the
            // run looks at dark first.
            var dark = pixel.R < 90 && pixel.G < 90 && pixel.B < 90;
            var red = pixel.R > pixel.G + 60 && pixel.R > pixel.B + 60;
            if (!dark && !red)
            {
                break;
            }

            run = dark ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }

        return longest;
    }

    /// <summary>
    /// Fills the world with the main stage and, 30 units above it, a lone ball for the preview
    /// camera. The pixel checks depend on these positions and colours, so moving a part means
    /// moving its sample point too.
    /// </summary>
    private static Camera BuildStage(RenderWorld w, RenderTexture preview, out Camera previewCamera)
    {
        var camera = w.Camera("Eye", new Vector3(0f, 4.5f, 8f), new Vector3(0f, 0.3f, 0f));
        camera.FieldOfView = 50f;
        var sun = new GameObject("Sun", w.Scene).AddComponent<DirectionalLight>();
        sun.Transform.LookAt(new Vector3(-0.4f, -1f, -0.6f));
        sun.Intensity = 0.8f;

        var grass = new Material(Shader.DefaultLit, "Grass") { Color = new(0.35f, 0.8f, 0.3f) };
        var red = new Material(Shader.DefaultLit, "Red") { Color = new(0.95f, 0.2f, 0.2f) };
        var blue = new Material(Shader.DefaultLit, "Blue") { Color = new(0.2f, 0.4f, 1f) };
        var yellow = new Material(Shader.DefaultLit, "Yellow") { Color = new(1f, 0.85f, 0.2f) };
        var white = new Material(Shader.DefaultLit, "Runner") { Color = new(0.95f, 0.95f, 0.95f) };

        // Half a unit thick and centred at -0.25, so its top is at height 0. The other parts are
        // lifted by half their height to stand on it, such as the 1.2 crate at 0.6.
        w.Part("Floor", Primitives.Box(new Vector3(12f, 0.5f, 8f)), grass, new Vector3(0f, -0.25f, 0f));
        w.Part("Crate", Primitives.RoundedBox(new Vector3(1.2f, 1.2f, 1.2f), 0.15f), red, new Vector3(-2f, 0.6f, 0f));
        w.Part("Ball", Primitives.Sphere(0.7f, 24, 14), blue, new Vector3(0f, 0.7f, -1.5f), isStatic: false);
        w.Part("Tile", Primitives.HexagonPrism(1f, 1f), yellow, new Vector3(2.8f, 0.5f, -1f));
        w.Part("Ramp", Primitives.Ramp(1.5f, 0.8f, 2f), red, new Vector3(-4f, 0.4f, -2f));
        w.Part("Pillar", Primitives.Cylinder(0.3f, 2f), yellow, new Vector3(4.5f, 1f, -2.5f));
        var runner = w.Part("Runner", Primitives.Capsule(0.35f, 1.4f), white, new Vector3(1.2f, 1.4f, 1.5f), isStatic: false);
        runner.CastBlobShadow = true;

        // The preview sees only its own layer, like the result window's character.
        const int PreviewLayer = 9;
        // Layer 9 is bit 512. The main camera sees every layer but that one, and the preview
        // camera below uses the same bit alone, so neither picture contains the other's objects.
        camera.CullingMask = ~(1 << PreviewLayer);
        w.Part("Model", Primitives.Sphere(0.7f, 24, 14), blue, new Vector3(0f, 30f, 0f), isStatic: false).GameObject.Layer = PreviewLayer;
        previewCamera = w.Camera("Preview", new Vector3(0f, 30f, 3f), new Vector3(0f, 30f, 0f), depth: -1f);
        previewCamera.CullingMask = 1 << PreviewLayer;
        previewCamera.TargetTexture = preview;
        previewCamera.ClearFlags = CameraClearFlags.SolidColor;
        // The clear colour leaves alpha at 0 wherever the ball does not cover the target, which
        // the corner check reads back.
        previewCamera.BackgroundColor = Tumblers.Platform.Color.Clear;
        previewCamera.FieldOfView = 40f;
        return camera;
    }

    /// <summary>
    /// Projects a world point to image coordinates and drops the depth. The result is used without
    /// flipping Y, so it counts rows from the top, and it fits the shot only because the world's
    /// screen was resized to the window's size.
    /// </summary>
    private static Vector2 At(Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>
    /// Truncates to whole pixels and clamps to the image, so a point projected to column 700 reads
    /// column 639 instead of falling outside.
    /// </summary>
    private static Rl.Color Pixel(Rl.Image image, Vector2 at) =>
        Raylib.GetImageColor(image, Math.Clamp((int)at.X, 0, Width - 1), Math.Clamp((int)at.Y, 0, Height - 1));
}
