/*
 * Checks that moving renderers sharing a mesh and an instancing-enabled material are drawn in one
 * call that still carries each renderer's own property values.
 */
using System.Numerics;
using Tumblers.Platform.Rendering;

namespace Tumblers.Tests.Platform.Rendering;

public class InstancedDrawTests
{
    [Fact]
    public void Moving_renderers_of_an_instanced_material_draw_in_one_call_per_mesh_with_their_own_values()
    {
        var crowd = new Material(Shader.DefaultLit, "Crowd") { EnableInstancing = true };
        var plain = new Material(Shader.DefaultLit, "Plain");
        var bean = Primitives.Capsule(0.4f, 1.6f, segments: 6, rings: 2);
        var ball = Primitives.Sphere(0.3f, segments: 6, rings: 3);
        MeshRenderer[] runners = [];
        var world = new RenderWorld(w =>
        {
            w.Camera("Eye", new Vector3(0f, 3f, 10f), Vector3.Zero);
            runners = [.. Enumerable.Range(0, 3).Select(i => w.Part("Runner" + i, bean, crowd, new Vector3(i - 1f, 0f, 0f), isStatic: false))];
            w.Part("Ball", ball, crowd, new Vector3(0f, 2f, 0f), isStatic: false);
            w.Part("Lamp", ball, plain, new Vector3(2f, 2f, 0f), isStatic: false);
            // The camera stands at z 10 and looks towards the origin, so a part at z 50 is behind
            // it and must not join the runners' batch.
            w.Part("Hidden", bean, crowd, new Vector3(0f, 0f, 50f), isStatic: false);
        });
        var tint = new MaterialPropertyBlock();
        tint.SetVector("_Clip", new Vector4(1f, 2f, 3f, 4f));
        // Only the middle runner gets values, so the batch must report null, the vector, null, in
        // step with its instances.
        runners[1].SetPropertyBlock(tint);

        world.Renderer.Render();

        var calls = world.Backend.InstancedWithProperties;
        Assert.Equal(["Crowd x3", "Crowd x1"], calls.Select(c => $"{c.Material.Name} x{c.Instances.Length}"));
        Assert.Equal([bean, ball], calls.Select(c => c.Mesh));
        Assert.Equal([null, new Vector4(1f, 2f, 3f, 4f), null], calls[0].Properties.Select(p => p?.GetVector("_Clip")));
        Assert.Equal([new Vector3(-1f, 0f, 0f), Vector3.Zero, new Vector3(1f, 0f, 0f)], calls[0].Instances.Select(m => m.Translation));
        Assert.Equal(["DrawMesh Plain"], world.Backend.Calls.Where(c => c.StartsWith("DrawMesh ", StringComparison.Ordinal)));
        var stats = world.Renderer.Stats;
        // Three draws are the runners, the crowd ball and the plain lamp. Four instances are the
        // three runners plus the ball; the lamp is drawn singly, so it counts only among the five
        // visible renderers.
        Assert.Equal((3, 4, 5), (stats.DrawCalls, stats.Instances, stats.VisibleRenderers));
        Assert.Equal((3L * bean.TriangleCount) + (2L * ball.TriangleCount), stats.Triangles);
    }
}
