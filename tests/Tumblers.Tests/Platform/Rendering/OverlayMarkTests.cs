/*
 * Checks how overlay marks placed in a scene reach the render backend: active marks are collected
 * into a single batch that closes the camera's view, inactive ones are left out, and a scene
 * without marks causes no call at all.
 */
using System.Numerics;
using Tumblers.Platform;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;

namespace Tumblers.Tests.Platform.Rendering;

public class OverlayMarkTests
{
    /// <summary>
    /// Creates the mark in the world's current scene, so the world must be constructed first.
    /// </summary>
    private static OverlayMark Mark(RenderWorld world, string name, OverlayShape shape, Vector3 at, float size, Color color)
    {
        var gameObject = new GameObject(name, world.Scene);
        gameObject.Transform.Position = at;
        var mark = gameObject.AddComponent<OverlayMark>();
        mark.Shape = shape;
        mark.Size = size;
        mark.Color = color;
        return mark;
    }

    [Fact]
    public void The_marks_a_camera_sees_go_to_the_backend_in_one_batch_after_its_world_and_its_shadows()
    {
        var world = new RenderWorld();
        world.Camera("Main", new Vector3(0f, 3f, 8f), Vector3.Zero);
        world.Part("Crowd", Primitives.Box(Vector3.One), new Material(Shader.DefaultLit, "Crowd"), Vector3.Zero, isStatic: false);
        Mark(world, "Ring", OverlayShape.Ring, new Vector3(1f, 0.03f, 2f), 0.6f, Color.Yellow);
        Mark(world, "Chevron", OverlayShape.Chevron, new Vector3(1f, 2.2f, 2f), 0.5f, Color.Yellow);
        var hidden = Mark(world, "Hidden", OverlayShape.Ring, Vector3.Zero, 1f, Color.Red);
        hidden.GameObject.SetActive(false);
        // The marks were added after the frame run by the constructor, so the scene gets another
        // frame with them before drawing.
        world.Frame();

        world.Renderer.Render();

        // Cuts the log down to what lies between this camera's BeginView and its EndView. The last
        // entry left is then the final thing drawn in the view, which has to be the marks.
        var view = world.Backend.Calls.SkipWhile(call => call != "BeginView Main").TakeWhile(call => call != "EndView").ToList();
        Assert.Equal("DrawOverlayMarks x2", view[^1]);
        Assert.Equal(1, world.Backend.Calls.Count(call => call.StartsWith("DrawOverlayMarks", StringComparison.Ordinal)));
        Assert.Equal(
            [
                new OverlayMarkDraw(OverlayShape.Ring, new Vector3(1f, 0.03f, 2f), 0.6f, Color.Yellow),
                new OverlayMarkDraw(OverlayShape.Chevron, new Vector3(1f, 2.2f, 2f), 0.5f, Color.Yellow),
            ],
            world.Backend.Marks);
        Assert.Equal(2, world.Renderer.Stats.OverlayMarks);
    }

    [Fact]
    public void Without_marks_nothing_extra_is_drawn()
    {
        var world = new RenderWorld();
        world.Camera("Main", new Vector3(0f, 3f, 8f), Vector3.Zero);
        world.Frame();

        world.Renderer.Render();

        // Even an empty batch, logged as x0, would fail here.
        Assert.DoesNotContain(world.Backend.Calls, call => call.StartsWith("DrawOverlayMarks", StringComparison.Ordinal));
    }
}
