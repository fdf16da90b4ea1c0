/*
 * Renders small scenes with Renderer3D and compares the recorded backend requests and the frame's
 * Stats with what each scene should cost. RenderWorld builds the scene and supplies the recorder;
 * static parts arrive there in the Instanced list, grouped by mesh and material, while a moving
 * part goes to Single unless it can share a draw. The recorder keeps adding from one Render to the
 * next, whereas Stats describes the latest frame, so tests that render more than once either clear
 * the list or index into it.
 */
using System.Numerics;
using Tumblers.Platform;
using Tumblers.Platform.Rendering;
using Tumblers.Tests.Support;

namespace Tumblers.Tests.Platform.Rendering;

public class Renderer3DTests
{
    /// <summary>
    /// Shared by the tests because batches are grouped by mesh: parts must refer to the same Mesh
    /// object to fall into one batch.
    /// </summary>
    private static readonly Mesh Cube = Primitives.Box(Vector3.One);
    private static readonly Mesh Tile = Primitives.HexagonPrism(1f, 0.5f);

    [Fact]
    public void Static_parts_batch_by_mesh_and_material_into_one_instanced_draw_each()
    {
        var grass = new Material(Shader.DefaultLit, "Grass");
        var stone = new Material(Shader.DefaultLit, "Stone");
        var world = new RenderWorld(w =>
        {
            w.Camera("Eye", new Vector3(0f, 40f, 60f), Vector3.Zero);
            for (var i = 0; i < 300; i++)
            {
                var position = new Vector3((i % 20) - 10f, 0f, (i / 20) - 7f);
                // Every third part is a tile, giving 100 tiles and 200 cubes, and the materials
                // alternate. All four pairs of mesh and material occur, for instance tile with
                // grass at 0, 6, 12, so four batches are expected.
                w.Part("Part" + i, i % 3 == 0 ? Tile : Cube, i % 2 == 0 ? grass : stone, position);
            }
        });

        world.Renderer.Render();

        var stats = world.Renderer.Stats;
        Assert.Equal(4, stats.StaticBatches);
        Assert.Equal(4, stats.DrawCalls);
        Assert.Equal(300, stats.Instances);
        Assert.Equal(0, stats.CulledRenderers);
        Assert.Equal((200L * Cube.TriangleCount) + (100L * Tile.TriangleCount), stats.Triangles);
        Assert.Equal(300, world.Backend.Instanced.Sum(draw => draw.Instances.Length));
    }

    /// <summary>
    /// The columns are static or moving, outline width, outlines enabled, expected draw calls and
    /// expected copies of the mesh's triangles. A width of zero or below counts as no outline, and
    /// switching outlines off removes the extra cost whatever the width.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, true, 1, 1)]
    [InlineData(false, 0.05f, true, 2, 2)]
    [InlineData(true, 0.05f, true, 2, 2)]
    [InlineData(true, -0.05f, true, 1, 1)]
    [InlineData(false, 0.05f, false, 1, 1)] // outlines switched off (the low picture quality)
    [InlineData(true, 0.05f, false, 1, 1)]
    public void An_outlined_material_costs_its_mesh_a_second_draw_in_the_counts(bool isStatic, float outline, bool outlines, int drawCalls, int copies)
    {
        var hazard = new Material(Shader.DefaultLit, "Hazard") { OutlineWidth = outline };
        var world = new RenderWorld(w =>
        {
            w.Camera("Eye", new Vector3(0f, 10f, 20f), Vector3.Zero);
            w.Part("Hammer", Cube, hazard, Vector3.Zero, isStatic);
        });
        world.Renderer.Settings.Outlines = outlines;

        world.Renderer.Render();

        Assert.Equal(outlines, Assert.Single(world.Backend.Views).Outlines);

        // The backend is asked once and draws the outline itself; the counts say what the frame really costs.
        Assert.Equal((drawCalls, copies * (long)Cube.TriangleCount), (world.Renderer.Stats.DrawCalls, world.Renderer.Stats.Triangles));
        // A static part is recorded in Instanced and a moving one in Single, so the sum covers
        // both cases with one check.
        Assert.Equal(1, world.Backend.Single.Count + world.Backend.Instanced.Count);
    }

    [Fact]
    public void A_static_part_that_moves_or_changes_its_tint_updates_its_own_instance_without_regrouping_or_allocating()
    {
        var floor = new Material(Shader.DefaultLit, "Floor");
        var parts = new List<MeshRenderer>();
        var world = new RenderWorld(w =>
        {
            w.Camera("Eye", new Vector3(0f, 40f, 60f), Vector3.Zero);
            for (var i = 0; i < 50; i++)
            {
                parts.Add(w.Part("Tile" + i, Tile, floor, new Vector3((i % 10) - 5f, 0f, (i / 10) - 2f)));
            }
        });
        // The first render forms the batch that the later frame has to keep.
        world.Renderer.Render();
        var batch = Assert.Single(world.Renderer.StaticBatches);
        var tile = parts[7];
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.ColorId, new Color(1f, 0f, 0f));

        tile.SetPropertyBlock(block);
        tile.Transform.Position += new Vector3(0f, -0.15f, 0f);
        // Drops the first frame's draw, so the single entry found below is the one made after the
        // change.
        world.Backend.Instanced.Clear();
        world.Renderer.Render();

        // Being the same object shows that the batch was updated in place and not built anew.
        Assert.Same(batch, Assert.Single(world.Renderer.StaticBatches));
        var instance = Assert.Single(world.Backend.Instanced).Instances[7];
        // The instance matrix has its translation in M41 to M43, which leaves the fourth column
        // (M14 to M44) free to carry the tint as red, green, blue and alpha. Alpha is 1 because
        // the colour was given without one.
        Assert.Equal((1f, 0f, 0f, 1f), (instance.M14, instance.M24, instance.M34, instance.M44));
        Assert.Equal(-0.15f, instance.M42, 5);

        // The recorder allocates strings and arrays for each call, which would drown the
        // renderer's own figure, so it is detached before measuring.
        world.Renderer.Backend = null;
        var tint = 0f;
        var allocated = Allocations.Fewest(() =>
        {
            // Flips between 1 and 0, so each run brings a colour that differs from the last and
            // the update cannot be skipped as unchanged.
            tint = 1f - tint;
            block.SetColor(Material.ColorId, new Color(1f, tint, 1f));
            tile.SetPropertyBlock(block);
            tile.Transform.Position += new Vector3(0f, 0.01f, 0f);
            world.Renderer.Render();
        });
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(1, 0f, 1, 0)]     // a lone part draws as it is
    [InlineData(3, 0f, 1, 1)]     // three of a kind go in one instanced draw
    [InlineData(3, 0.05f, 2, 1)]  // outlined: the outline is the second draw of the batch
    public void Moving_parts_of_one_mesh_and_material_without_values_of_their_own_draw_together(int parts, float outline, int drawCalls, int instancedDraws)
    {
        var ears = new Material(Shader.DefaultLit, "Ears") { OutlineWidth = outline };
        var world = new RenderWorld(w =>
        {
            w.Camera("Eye", new Vector3(0f, 2f, 10f), Vector3.Zero);
            for (var i = 0; i < parts; i++)
            {
                w.Part("Ear" + i, Cube, ears, new Vector3(i - 1f, 0f, 0f), isStatic: false);
            }
        });

        world.Renderer.Render();

        // Three outlined parts come to 3 x 2 = 6 times the cube's triangles in two draw calls: the
        // instanced draw and its outline.
        Assert.Equal((drawCalls, (long)Cube.TriangleCount * parts * (outline > 0f ? 2 : 1)), (world.Renderer.Stats.DrawCalls, world.Renderer.Stats.Triangles));
        Assert.Equal(instancedDraws, world.Backend.Instanced.Count);
        // Exactly one request is expected in total, so Single holds one entry when nothing was
        // instanced and none otherwise.
        Assert.Equal(1 - instancedDraws, world.Backend.Single.Count);
        if (instancedDraws == 1)
        {
            var instances = world.Backend.Instanced[0].Instances;
            Assert.Equal([-1f, 0f, 1f], instances.Select(matrix => matrix.M41));
            // Untinted: white in the spare column, as a static part without a colour of its own.
            Assert.All(instances, matrix => Assert.Equal(Vector4.One, new Vector4(matrix.M14, matrix.M24, matrix.M34, matrix.M44)));
        }
    }

    [Fact]
    public void Dynamic_renderers_draw_one_by_one_with_their_property_blocks()
    {
        var body = new Material(Shader.DefaultLit, "Body");
        MeshRenderer first = null!;
        var world = new RenderWorld(w =>
        {
            w.Camera("Eye", new Vector3(0f, 2f, 10f), Vector3.Zero);
            first = w.Part("Runner1", Cube, body, new Vector3(-1f, 0f, 0f), isStatic: false);
            w.Part("Runner2", Cube, body, new Vector3(1f, 0f, 0f), isStatic: false);
        });
        var block = new MaterialPropertyBlock();
        block.SetColor("_MaskColor", Color.Red);
        first.SetPropertyBlock(block);
        // The block is changed after it was handed over. The runner must still draw red, which
        // shows that SetPropertyBlock takes a copy of the values.
        block.SetColor("_MaskColor", Color.Blue);

        world.Renderer.Render();

        Assert.Equal(2, world.Renderer.Stats.DrawCalls);
        Assert.Equal(0, world.Renderer.Stats.StaticBatches);
        Assert.Equal(Color.Red, world.Backend.Single[0].Block!.GetColor("_MaskColor"));
        // The second runner has no block, so the first one's values must not leak into its draw.
        Assert.Null(world.Backend.Single[1].Block);
    }

    [Fact]
    public void A_static_part_carries_its_colour_in_the_spare_column_of_its_instance()
    {
        var world = new RenderWorld(w =>
        {
            w.Camera("Eye", new Vector3(0f, 2f, 10f), Vector3.Zero);
            var tinted = w.Part("Tinted", Cube, new Material(Shader.DefaultLit), new Vector3(2f, 0f, 0f));
            var block = new MaterialPropertyBlock();
            block.SetColor("_Color", new Color(0.5f, 0.25f, 1f, 0.75f));
            // The tint is set while the scene is being built, before any render, so this covers a
            // batch's first grouping and not a later update.
            tinted.SetPropertyBlock(block);
        });

        world.Renderer.Render();

        var instance = Assert.Single(Assert.Single(world.Backend.Instanced).Instances);
        Assert.Equal(new Vector4(0.5f, 0.25f, 1f, 0.75f), new Vector4(instance.M14, instance.M24, instance.M34, instance.M44));
        Assert.Equal(new Vector3(2f, 0f, 0f), instance.Translation);
    }

    [Fact]
    public void Moving_a_static_part_regroups_the_batches_at_its_new_place()
    {
        MeshRenderer part = null!;
        var world = new RenderWorld(w =>
        {
            w.Camera("Eye", new Vector3(0f, 2f, 10f), Vector3.Zero);
            part = w.Part("Platform", Cube, new Material(Shader.DefaultLit), Vector3.Zero);
        });
        world.Renderer.Render();

        part.Transform.Position = new Vector3(0f, 1f, 0f);
        world.Renderer.Render();

        // The recorder still holds the first frame's draw, so the last entry is the one that shows
        // the new place.
        Assert.Equal(new Vector3(0f, 1f, 0f), world.Backend.Instanced[^1].Instances[0].Translation);
    }

    [Fact]
    public void Parts_outside_the_view_and_disabled_or_unmaterialled_ones_are_not_drawn()
    {
        var material = new Material(Shader.DefaultLit);
        var world = new RenderWorld(w =>
        {
            w.Camera("Eye", new Vector3(0f, 0f, 10f), Vector3.Zero);
            w.Part("InFront", Cube, material, Vector3.Zero, isStatic: false);
            // The camera is at z 10 looking towards the origin, so z 30 lies behind it.
            w.Part("Behind", Cube, material, new Vector3(0f, 0f, 30f), isStatic: false);
            w.Part("FarLeft", Cube, material, new Vector3(-200f, 0f, 0f));
            w.Part("Disabled", Cube, material, Vector3.Zero).Enabled = false;
            w.Part("NoMaterial", Cube, null!, Vector3.Zero);
        });

        world.Renderer.Render();

        var stats = world.Renderer.Stats;
        Assert.Equal(1, stats.VisibleRenderers);
        // Only the part behind and the one far to the left count as culled. The disabled part and
        // the one without a material are in neither count, which is why five parts give one
        // visible and two culled.
        Assert.Equal(2, stats.CulledRenderers);
        Assert.Equal(1, stats.DrawCalls);
        Assert.Equal(Cube.TriangleCount, stats.Triangles);
    }

    [Fact]
    public void Cameras_draw_in_order_of_depth_and_only_their_layers()
    {
        var material = new Material(Shader.DefaultLit, "Any");
        var world = new RenderWorld(w =>
        {
            // This camera is created first but has the greater depth, so it must draw second. Its
            // mask has only bit 8 set, which admits the preview on layer 8 and leaves out the
            // level.
            w.Camera("Overlay", new Vector3(0f, 0f, 10f), Vector3.Zero, depth: 5f).CullingMask = 1 << 8;
            w.Camera("World", new Vector3(0f, 0f, 10f), Vector3.Zero, depth: -1f);
            w.Part("Level", Cube, material, Vector3.Zero);
            w.Part("Preview", Cube, material, Vector3.Zero, isStatic: false).GameObject.Layer = 8;
        });

        world.Renderer.Render();

        // The world camera keeps its default mask and sees both parts. The static level goes
        // through the instanced call even as a lone instance, while the moving preview is drawn
        // singly.
        Assert.Equal(
            ["BeginFrame", "BeginView World", "DrawMeshInstanced Any x1", "DrawMesh Any", "EndView", "BeginView Overlay", "DrawMesh Any", "EndView", "EndFrame"],
            world.Backend.Calls);
        Assert.Equal(2, world.Renderer.Stats.Cameras);
    }

    [Fact]
    public void A_camera_with_a_target_texture_draws_at_the_texture_size()
    {
        var target = new RenderTexture(384, 384);
        var world = new RenderWorld(w =>
        {
            var camera = w.Camera("Preview", new Vector3(0f, 0f, 5f), Vector3.Zero);
            camera.TargetTexture = target;
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.Clear;
        });

        world.Renderer.Render();

        var view = Assert.Single(world.Backend.Views);
        Assert.Same(target, view.Target);
        // The world's screen is 1280 by 720, so a square view and an aspect of 1 can only come
        // from the texture.
        Assert.Equal((384, 384), (view.Width, view.Height));
        Assert.Equal(1f, view.Camera.Aspect);
        Assert.True(target.HasContent);
    }

    [Fact]
    public void A_character_casts_a_blob_shadow_on_the_static_floor_below_it_fading_with_height()
    {
        MeshRenderer runner = null!;
        var world = new RenderWorld(w =>
        {
            w.Camera("Eye", new Vector3(0f, 5f, 10f), Vector3.Zero);
            // One unit thick and centred at y -0.5, the floor has its top at y 0 and reaches to x
            // 10 on the right.
            w.Part("Floor", Primitives.Box(new Vector3(20f, 1f, 20f)), new Material(Shader.DefaultLit), new Vector3(0f, -0.5f, 0f));
            runner = w.Part("Runner", Primitives.Capsule(0.5f, 2f), new Material(Shader.DefaultLit), new Vector3(3f, 1f, 0f), isStatic: false);
            runner.CastBlobShadow = true;
        });

        world.Renderer.Render();
        runner.Transform.Position = new Vector3(3f, 5f, 0f);
        world.Renderer.Render();
        // At x 30 the runner is past the edge of the floor, so this frame adds no shadow. Three
        // renders therefore leave two recorded shadows, and Stats, describing the last frame,
        // reports none.
        runner.Transform.Position = new Vector3(30f, 1f, 0f);
        world.Renderer.Render();

        Assert.Equal(2, world.Backend.Shadows.Count);
        var onFloor = world.Backend.Shadows[0];
        Assert.Equal(3f, onFloor.Center.X, 3);
        // The shadow sits 0.02 above the floor's top, and its radius of 0.55 is slightly wider
        // than the capsule's 0.5.
        Assert.Equal(0.02f, onFloor.Center.Y, 3);
        Assert.Equal(0.55f, onFloor.Radius, 3);
        Assert.Equal(1f, onFloor.Opacity, 3);
        // Raising the runner by four units takes the opacity from 1 down to one half.
        Assert.Equal(0.5f, world.Backend.Shadows[1].Opacity, 3);
        Assert.Equal(0, world.Renderer.Stats.BlobShadows);
    }

    [Fact]
    public void A_game_supplied_ground_probe_places_the_shadows()
    {
        var world = new RenderWorld(w =>
        {
            w.Camera("Eye", new Vector3(0f, 5f, 10f), Vector3.Zero);
            w.Part("Runner", Cube, new Material(Shader.DefaultLit), new Vector3(0f, 2f, 0f), isStatic: false).CastBlobShadow = true;
        });
        // Answers each query with ground at y -1. The scene has no floor, so a shadow can only
        // come from this probe, and the usual lift of 0.02 puts it at -0.98.
        world.Renderer.GroundProbe = (Vector3 from, float max, out float ground) =>
        {
            ground = -1f;
            return true;
        };

        world.Renderer.Render();

        Assert.Equal(-0.98f, Assert.Single(world.Backend.Shadows).Center.Y, 3);
        Assert.Equal(1, world.Renderer.Stats.BlobShadows);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_first_screen_camera()
    {
        Camera preview = null!;
        Camera world1 = null!;
        var world = new RenderWorld(w =>
        {
            preview = w.Camera("Preview", Vector3.One, Vector3.Zero, depth: -5f);
            // The preview has the lowest depth and would come first, but drawing into a texture
            // keeps it from being a screen camera.
            preview.TargetTexture = new RenderTexture(64, 64);
            world1 = w.Camera("World", Vector3.One, Vector3.Zero, depth: 0f);
        });

        Assert.Same(world1, world.Renderer.MainCamera);
        // The tag outweighs both depth and the target texture. MainCamera reflects it at once,
        // with no render or frame in between.
        preview.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(preview, world.Renderer.MainCamera);
    }

    [Fact]
    public void Light_and_fog_reach_the_view()
    {
        var world = new RenderWorld(w =>
        {
            w.Camera("Eye", Vector3.One, Vector3.Zero);
            var sun = new Tumblers.Platform.Scenes.GameObject("Sun", w.Scene).AddComponent<DirectionalLight>();
            // The light stays at the origin and looks at a point straight below, which gives a
            // direction of y -1.
            sun.Transform.LookAt(new Vector3(0f, -1f, 0f));
            sun.Intensity = 0.5f;
        });
        // Set here and not in the build callback, because the renderer does not exist until the
        // scene has been loaded.
        world.Renderer.Settings.FogEnabled = true;

        world.Renderer.Render();

        var view = Assert.Single(world.Backend.Views);
        Assert.Equal(-1f, view.LightDirection.Y, 4);
        // Half intensity on the light's default colour comes out as 0.5 in each channel.
        Assert.Equal(new Vector3(0.5f), view.LightColor);
        Assert.True(view.FogEnabled);
    }
}
