using Tumblers.Platform.Desktop;
using Raylib = Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Tumblers.Platform.Rendering;

/// <summary>
/// The window's world stage: draws the <see cref="Renderer3D"/>'s cameras. It owns the frame's clear, so
/// when no camera drew to the screen (a menu without a 3D scene) it paints a plain sky instead.
/// </summary>
public sealed class WorldRenderPass(Renderer3D renderer) : IRenderPass
{
    private static readonly Rl.Color SkyTop = new(86, 170, 255, 255);
    private static readonly Rl.Color SkyBottom = new(200, 236, 255, 255);

    public void Draw(int width, int height)
    {
        if (renderer.MainCamera is not { TargetTexture: null })
        {
            Raylib.ClearBackground(SkyBottom);
            Raylib.DrawRectangleGradientV(0, 0, width, height, SkyTop, SkyBottom);
        }

        renderer.Render();
    }
}
