/*
 * Draws two coloured boxes side by side in a real window, one with a texture applied as no longer
 * readable and one with a plain texture. The pixels prove that both are drawn in their own colour;
 * the calls after the shot prove that only the released texture refuses access to its texels. The
 * frames must be drawn before those checks, since the texels go only once the GPU has its copy.
 */
using System.Numerics;
using Tumblers.Platform;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Raylib = Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Tumblers.Tests.Platform.Rendering;

/// <summary>A texture that lets its texels go once the GPU has them keeps being drawn from the GPU copy.</summary>
[Collection(WindowCollection.Name)]
public class TextureReleaseRenderTests
{
    private const int Width = 320;
    private const int Height = 180;

    [DisplayFact]
    public void A_texture_applied_unreadable_is_drawn_from_its_gpu_copy_and_refuses_reads_while_a_plain_one_stays_readable()
    {
        var released = Texture2D.Filled(4, 4, new Color(0.9f, 0.1f, 0.1f));
        released.Apply(makeNoLongerReadable: true);
        var kept = Texture2D.Filled(4, 4, new Color(0.1f, 0.1f, 0.9f));
        // Apply with makeNoLongerReadable only marks the texture here: no window exists yet, so
        // nothing has been uploaded and the texels are still held.
        Assert.True(released.IsReadable);

        Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Tumblers texture release check");
        try
        {
            // Declared inside the try, so it is disposed before the finally block closes the
            // window its GPU resources depend on.
            using var backend = new RaylibRenderBackend();
            Camera camera = null!;
            var world = new RenderWorld(w =>
            {
                camera = w.Camera("Eye", new Vector3(0f, 6f, 0.01f), Vector3.Zero);
                var sun = new GameObject("Sun", w.Scene).AddComponent<DirectionalLight>();
                sun.Transform.LookAt(new Vector3(0f, -1f, 0f));
                var left = new Material(Shader.DefaultLit, "Released") { MainTexture = released };
                var right = new Material(Shader.DefaultLit, "Kept") { MainTexture = kept };
                w.Part("Left", Primitives.Box(new Vector3(2f, 0.2f, 2f)), left, new Vector3(-1.5f, 0f, 0f));
                w.Part("Right", Primitives.Box(new Vector3(2f, 0.2f, 2f)), right, new Vector3(1.5f, 0f, 0f));
            });
            world.Screen.Resize(Width, Height);
            world.Renderer.Backend = backend;

            var shot = world.Shoot(frames: 3);

            // The boxes span X -2.5 to -0.5 and 0.5 to 2.5, so columns 100 and 220 on the middle
            // row fall on either side of the gap.
            var leftPixel = Raylib.GetImageColor(shot, Width / 2 - 60, Height / 2);
            var rightPixel = Raylib.GetImageColor(shot, Width / 2 + 60, Height / 2);
            Raylib.UnloadImage(shot);

            Assert.True(leftPixel.R > 2 * leftPixel.B && leftPixel.R > 60, $"the released texture drew {leftPixel.R},{leftPixel.G},{leftPixel.B}");
            Assert.True(rightPixel.B > 2 * rightPixel.R && rightPixel.B > 60, $"the kept texture drew {rightPixel.R},{rightPixel.G},{rightPixel.B}");
            Assert.False(released.IsReadable);
            Assert.True(kept.IsReadable);
            Assert.Equal(new Color(0.1f, 0.1f, 0.9f).ToRgba32(), kept.GetPixel(1, 1).ToRgba32());
            var refused = Assert.Throws<InvalidOperationException>(() => released.GetPixel(1, 1));
            Assert.Equal("The texture's texels were let go once it went to the GPU; it can no longer be read or changed.", refused.Message);
            // Uploading again would need the texels, so a second Apply is refused just like a
            // read.
            Assert.Throws<InvalidOperationException>(() => released.Apply());
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
