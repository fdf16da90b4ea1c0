/*
 * Turns the components found in the loaded scenes into one frame of draw submissions. Render
 * resets the counts, gathers the components, brings the static batches up to date, works out the
 * blob shadows and then draws camera by camera. That order matters: the built-in ground probe
 * reads the batches, and every camera reuses the gathered lists and shadows. Static batches
 * persist between frames and are rebuilt only when the static set changes, while moving renderers
 * are sorted into groups anew for each camera. Lists, groups and scratch arrays are fields reused
 * from view to view, so nothing here may be entered twice at once.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Tumblers.Platform.Display;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;

namespace Tumblers.Platform.Rendering;

/// <summary>
/// Draws the loaded scenes: every enabled <see cref="Camera"/> in order of depth, each with the
/// <see cref="MeshRenderer"/>s it can see, static ones in instanced batches, then the blob shadows. One per
/// engine, main thread only. The window host calls <see cref="Render"/> in its 3D pass with a
/// <see cref="Backend"/> set; without a backend (headless) it makes the same decisions and counts them in
/// <see cref="Stats"/> but draws nothing.
/// </summary>
public sealed class Renderer3D
{
    /// <summary>
    /// Raises a shadow's centre, in world units, above the ground height found, so the two surfaces
    /// do not lie at the same depth and flicker.
    /// </summary>
    private const float ShadowLift = 0.02f;

    private readonly SceneManager _scenes;
    private readonly Screen _screen;
    private readonly List<Camera> _cameras = [];
    /// <summary>
    /// Kept apart from _cameras so that reading MainCamera while Render walks that list does not
    /// disturb the walk.
    /// </summary>
    private readonly List<Camera> _mainCandidates = [];
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<MeshRenderer> _dynamic = [];
    private readonly List<MeshRenderer> _static = [];
    /// <summary>
    /// The static renderers in the order they were batched; StaticSetChanged compares it with
    /// _static position by position.
    /// </summary>
    private readonly List<MeshRenderer> _batched = [];
    private readonly List<DirectionalLight> _lights = [];
    private readonly List<StaticBatch> _batches = [];
    /// <summary>
    /// Finds the batch for a mesh, material and layer during a rebuild; _batches holds the same
    /// batches in the order they are drawn.
    /// </summary>
    private readonly Dictionary<(Mesh, Material, int), StaticBatch> _batchIndex = [];
    private readonly List<BlobShadow> _shadows = [];
    /// <summary>
    /// Groups stay here from frame to frame, and only their contents are emptied after a draw, so
    /// their lists keep their capacity.
    /// </summary>
    private readonly Dictionary<(Mesh, Material), InstancedGroup> _instancedIndex = [];
    private readonly List<InstancedGroup> _instanced = [];
    private readonly Dictionary<(Mesh, Material), MovingGroup> _movingIndex = [];
    private readonly List<MovingGroup> _moving = [];
    private readonly List<OverlayMark> _marks = [];
    private OverlayMarkDraw[] _markScratch = new OverlayMarkDraw[4];
    /// <summary>
    /// Runs parallel to _shadows: entry i is the box used to cull shadow i.
    /// </summary>
    private readonly List<Bounds> _shadowBounds = [];
    /// <summary>
    /// Scratch space for one batch's visible instances. It doubles when full, and only the entries
    /// up to the current count mean anything.
    /// </summary>
    private Matrix4x4[] _visible = new Matrix4x4[64];
    private BlobShadow[] _shadowScratch = new BlobShadow[16];
    /// <summary>
    /// Holds the delegate once, because converting the method to a delegate each frame would
    /// allocate.
    /// </summary>
    private readonly GroundProbe _staticGround;

    public Renderer3D(SceneManager scenes, Screen screen)
    {
        _scenes = scenes;
        _screen = screen;
        _staticGround = ProbeStaticGeometry;
    }

    public RenderSettings Settings { get; } = new();

    /// <summary>The last frame's counts (reset at the start of each <see cref="Render"/>).</summary>
    public RenderStats Stats { get; } = new();

    /// <summary>The GPU side; null draws nothing (headless runs).</summary>
    public IRenderBackend? Backend { get; set; }

    /// <summary>How blob shadows find the ground; null uses the tops of static geometry.</summary>
    public GroundProbe? GroundProbe { get; set; }

    /// <summary>
    /// The enabled camera tagged <see cref="Camera.MainCameraTag"/> with the lowest depth, else the
    /// lowest-depth camera that draws to the screen; null when there is none.
    /// </summary>
    public Camera? MainCamera
    {
        // Searches the scenes on each read, so keep the result when it is needed repeatedly. The
        // strict depth comparison lets the first camera found win a tie. A tagged camera at depth
        // 5 beats an untagged one at depth 0, and may itself draw to a texture.
        get
        {
            _scenes.FindObjectsOfType(_mainCandidates);
            Camera? tagged = null;
            Camera? screen = null;
            foreach (var camera in _mainCandidates)
            {
                if (!camera.IsActiveAndEnabled)
                {
                    continue;
                }

                if (camera.GameObject.Tag == Camera.MainCameraTag && (tagged is null || camera.Depth < tagged.Depth))
                {
                    tagged = camera;
                }

                if (camera.TargetTexture is null && (screen is null || camera.Depth < screen.Depth))
                {
                    screen = camera;
                }
            }

            return tagged ?? screen;
        }
    }

    internal IReadOnlyList<StaticBatch> StaticBatches => _batches;

    /// <summary>Draws one frame of every camera.</summary>
    public void Render()
    {
        Stats.Reset();
        Gather();
        RefreshBatches();
        Stats.StaticBatches = _batches.Count;
        // Without a camera the backend gets no BeginFrame or EndFrame, but the batches above have
        // still been kept current.
        if (_cameras.Count == 0)
        {
            return;
        }

        // Must follow RefreshBatches, since the default probe looks for ground in the batches'
        // bounds.
        GatherShadows();
        // Read once, so BeginFrame, the views and EndFrame go to the same backend even if the
        // property is set meanwhile.
        var backend = Backend;
        backend?.BeginFrame();
        foreach (var camera in _cameras)
        {
            try
            {
                DrawCamera(camera, backend);
            }
            catch (Exception exception)
            {
                // One broken view (a shader that failed to compile) must not blank the others.
                Log.Exception(exception, $"Camera '{camera.GameObject.Name}' failed to draw: {exception.Message}");
            }
        }

        backend?.EndFrame();
    }

    private void Gather()
    {
        _scenes.FindObjectsOfType(_cameras);
        // Walks backwards because RemoveAt shifts the later entries down; going forwards would
        // skip the one after each removal.
        for (var i = _cameras.Count - 1; i >= 0; i--)
        {
            if (!_cameras[i].IsActiveAndEnabled)
            {
                _cameras.RemoveAt(i);
            }
        }

        // Insertion sort: stable for equal depths, and no delegate per frame.
        for (var i = 1; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            var j = i - 1;
            // Shifts deeper cameras up until the slot for this one is free: depths 2, 0, 1 become
            // 0, 2, 1 and then 0, 1, 2. Using >= here would swap cameras of equal depth.
            while (j >= 0 && _cameras[j].Depth > camera.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }

            _cameras[j + 1] = camera;
        }

        _scenes.FindObjectsOfType(_renderers);
        _dynamic.Clear();
        _static.Clear();
        foreach (var renderer in _renderers)
        {
            // Whatever passes has a material and a mesh with at least one triangle, which is what
            // lets the later steps use both without null checks. The pattern also rejects a null
            // mesh.
            if (!renderer.IsActiveAndEnabled || renderer.SharedMaterial is null || renderer.Mesh is not { TriangleCount: > 0 })
            {
                continue;
            }

            (renderer.IsStatic ? _static : _dynamic).Add(renderer);
        }

        // Lights and marks are not filtered here; MakeView and DrawOverlayMarks check whether each
        // is enabled when they use it.
        _scenes.FindObjectsOfType(_lights);
        _scenes.FindObjectsOfType(_marks);
    }

    /// <summary>
    /// Keeps the instanced batches in step with _static. While the set is unchanged it rewrites
    /// only the instances whose versions moved on; otherwise it throws the batches away and builds
    /// them again.
    /// </summary>
    private void RefreshBatches()
    {
        if (!StaticSetChanged())
        {
            // Same groups: a moved or re-tinted renderer updates its own instance (a crumbling floor tile).
            foreach (var renderer in _batched)
            {
                // The versions stored at the last write show whether this instance is out of date,
                // so a static renderer that stays still costs two comparisons.
                if (renderer.Transform.Version != renderer.BatchedTransformVersion || renderer.ValuesVersion != renderer.BatchedValuesVersion)
                {
                    renderer.Batch!.Set(renderer.BatchIndex, renderer);
                    renderer.BatchedTransformVersion = renderer.Transform.Version;
                    renderer.BatchedValuesVersion = renderer.ValuesVersion;
                }
            }

            return;
        }

        // All three are cleared together: a batch left in the index would be filled without being
        // drawn, and _batched must list just what the new batches hold.
        _batches.Clear();
        _batchIndex.Clear();
        _batched.Clear();
        foreach (var renderer in _static)
        {
            var key = (renderer.Mesh!, renderer.SharedMaterial!, renderer.GameObject.Layer);
            if (!_batchIndex.TryGetValue(key, out var batch))
            {
                batch = new StaticBatch(key.Item1, key.Item2, key.Item3);
                _batchIndex.Add(key, batch);
                _batches.Add(batch);
            }

            batch.Add(renderer);
            // Records the state being batched, so that next frame's checks find a difference only
            // if something changes after this point.
            renderer.BatchedStateVersion = renderer.StateVersion;
            renderer.BatchedTransformVersion = renderer.Transform.Version;
            renderer.BatchedValuesVersion = renderer.ValuesVersion;
            renderer.BatchedLayer = renderer.GameObject.Layer;
            _batched.Add(renderer);
        }
    }

    /// <summary>
    /// Tells whether the grouping itself may be out of date. Moves and new values are left out
    /// because RefreshBatches handles those in place. Order counts: the same renderers found in
    /// another order also cause a rebuild.
    /// </summary>
    private bool StaticSetChanged()
    {
        // Equal counts also make it valid to index _batched with positions from _static below.
        if (_static.Count != _batched.Count)
        {
            return true;
        }

        for (var i = 0; i < _static.Count; i++)
        {
            var renderer = _static[i];
            if (renderer != _batched[i]
                || renderer.StateVersion != renderer.BatchedStateVersion
                || renderer.GameObject.Layer != renderer.BatchedLayer)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Draws one view: static batches, then moving renderers, shadows and overlay marks. The
    /// counting runs whether or not there is a backend, so each backend call is conditional while
    /// the decisions around it are not.
    /// </summary>
    private void DrawCamera(Camera camera, IRenderBackend? backend)
    {
        var target = camera.TargetTexture;
        var width = target?.Width ?? _screen.Width;
        var height = target?.Height ?? _screen.Height;
        // Set before the matrices are read, so the camera knows the size of this view's target by
        // then.
        camera.PixelSize = new Vector2(width, height);
        var view = camera.WorldToCameraMatrix;
        var projection = camera.ProjectionMatrix;
        // With row vectors the product applies view first and projection second; swapping them
        // would give wrong culling planes.
        var frustum = new Frustum(view * projection);
        Stats.Cameras++;

        backend?.BeginView(MakeView(camera, target, width, height, view, projection));
        foreach (var batch in _batches)
        {
            if (!camera.SeesLayer(batch.Layer))
            {
                continue;
            }

            var count = 0;
            for (var i = 0; i < batch.Instances.Count; i++)
            {
                // Counted per camera, so a renderer outside two cameras' views adds two. Renderers
                // on a layer the camera does not see are not counted as culled.
                if (!frustum.Intersects(batch.WorldBounds[i]))
                {
                    Stats.CulledRenderers++;
                    continue;
                }

                if (count == _visible.Length)
                {
                    Array.Resize(ref _visible, count * 2);
                }

                _visible[count++] = batch.Instances[i];
            }

            if (count > 0)
            {
                // The span covers _visible, which the next batch overwrites, so its contents hold
                // only for the length of this call.
                backend?.DrawMeshInstanced(batch.Mesh, batch.Material, _visible.AsSpan(0, count));
                var passes = PassesOf(batch.Material);
                Stats.DrawCalls += passes;
                Stats.Instances += count;
                Stats.VisibleRenderers += count;
                // The cast makes the whole product long, so large batches do not overflow an int.
                // Ten visible instances of a 12-triangle outlined mesh give 2 draw calls, 10
                // instances and 240 triangles.
                Stats.Triangles += (long)batch.Mesh.TriangleCount * count * passes;
            }
        }

        foreach (var renderer in _dynamic)
        {
            if (!camera.SeesLayer(renderer.GameObject.Layer))
            {
                continue;
            }

            var mesh = renderer.Mesh!;
            var world = renderer.Transform.LocalToWorldMatrix;
            if (!frustum.Intersects(mesh.Bounds.Transformed(world)))
            {
                Stats.CulledRenderers++;
                continue;
            }

            var material = renderer.SharedMaterial!;
            Stats.VisibleRenderers++;
            // Tested first, so an instancing material takes this route whatever its shader, and
            // its renderers may carry property blocks.
            if (material.EnableInstancing)
            {
                InstancedGroupOf(mesh, material).Add(world, renderer.PropertyBlock);
                continue;
            }

            // A moving group stores matrices alone, so a renderer with its own property block must
            // not join one; its values would be lost.
            if (renderer.PropertyBlock is null && material.Shader == Shader.DefaultLit)
            {
                // Moving parts of one mesh and material (a costume's ears, a row of sweepers) go in one draw.
                MovingGroupOf(mesh, material).Matrices.Add(world);
                continue;
            }

            backend?.DrawMesh(mesh, material, world, renderer.PropertyBlock);
            var passes = PassesOf(material);
            Stats.DrawCalls += passes;
            Stats.Triangles += mesh.TriangleCount * passes;
        }

        // The groups are complete only once the loop has ended. Both calls empty the groups they
        // draw, so the next camera starts without this one's renderers.
        DrawMovingGroups(backend);
        DrawInstancedGroups(backend);

        DrawShadows(camera, frustum, backend);
        DrawOverlayMarks(camera, backend);
        backend?.EndView();
        // Reached only when nothing above threw, so a camera that fails leaves the flag as it was.
        if (target is not null)
        {
            target.HasContent = true;
        }
    }

    /// <summary>
    /// Finds or creates the group for the pair. A new group goes into the index for lookup and into
    /// _instanced, which fixes the drawing order as first seen.
    /// </summary>
    private InstancedGroup InstancedGroupOf(Mesh mesh, Material material)
    {
        if (!_instancedIndex.TryGetValue((mesh, material), out var group))
        {
            group = new InstancedGroup(mesh, material);
            _instancedIndex.Add((mesh, material), group);
            _instanced.Add(group);
        }

        return group;
    }

    private MovingGroup MovingGroupOf(Mesh mesh, Material material)
    {
        if (!_movingIndex.TryGetValue((mesh, material), out var group))
        {
            group = new MovingGroup(mesh, material);
            _movingIndex.Add((mesh, material), group);
            _moving.Add(group);
        }

        return group;
    }

    // A lone part draws as before; several go instanced, untinted (white in the instance's spare column).
    private void DrawMovingGroups(IRenderBackend? backend)
    {
        foreach (var group in _moving)
        {
            var matrices = group.Matrices;
            var count = matrices.Count;
            // A group filled for an earlier camera or frame stays in the list and may have no
            // members in this view.
            if (count == 0)
            {
                continue;
            }

            if (count == 1)
            {
                backend?.DrawMesh(group.Mesh, group.Material, matrices[0], null);
            }
            else
            {
                // The span is the list's own storage, so the loop below edits the matrices in
                // place. Nothing may be added to the list while the span is in use.
                var instances = CollectionsMarshal.AsSpan(matrices);
                // In a row-vector affine matrix the fourth column is 0, 0, 0, 1 and carries no
                // placement, which frees it for a colour. Left unset, it would read as black
                // rather than white.
                for (var i = 0; i < count; i++)
                {
                    instances[i].M14 = 1f;
                    instances[i].M24 = 1f;
                    instances[i].M34 = 1f;
                    instances[i].M44 = 1f;
                }

                backend?.DrawMeshInstanced(group.Mesh, group.Material, instances);
                Stats.Instances += count;
            }

            var passes = PassesOf(group.Material);
            Stats.DrawCalls += passes;
            Stats.Triangles += (long)group.Mesh.TriangleCount * count * passes;
            // Comes after the draw and the counts, because the backend's span looks into this
            // list.
            matrices.Clear();
        }
    }

    /// <summary>
    /// Draws and empties the instanced groups of the current view. Unlike a moving group, one with
    /// a single member still goes through the instanced call and counts as an instance.
    /// </summary>
    private void DrawInstancedGroups(IRenderBackend? backend)
    {
        foreach (var group in _instanced)
        {
            var count = group.Matrices.Count;
            if (count == 0)
            {
                continue;
            }

            // The two spans match by index: properties entry i belongs to matrix i and is null
            // where that renderer has no block.
            backend?.DrawMeshInstanced(group.Mesh, group.Material, CollectionsMarshal.AsSpan(group.Matrices), CollectionsMarshal.AsSpan(group.Properties));
            Stats.DrawCalls++;
            Stats.Instances += count;
            Stats.Triangles += (long)group.Mesh.TriangleCount * count;
            group.Matrices.Clear();
            group.Properties.Clear();
        }
    }

    // An outlined material draws its mesh once more, inside out (the backend does it), unless outlines are off.
    private int PassesOf(Material material) => Settings.Outlines && material.OutlineWidth > 0f ? 2 : 1;

    /// <summary>
    /// Copies camera, light and settings into one value for the backend. The first enabled light
    /// found is used and further ones are ignored; without one the colour is black and the
    /// direction points straight down, which keeps it unit length.
    /// </summary>
    private RenderView MakeView(Camera camera, RenderTexture? target, int width, int height, in Matrix4x4 view, in Matrix4x4 projection)
    {
        DirectionalLight? light = null;
        foreach (var candidate in _lights)
        {
            if (candidate.IsActiveAndEnabled)
            {
                light = candidate;
                break;
            }
        }

        var lightColor = light is null
            ? Vector3.Zero
            : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        return new RenderView
        {
            Camera = camera,
            Target = target,
            Width = width,
            Height = height,
            View = view,
            Projection = projection,
            Position = camera.Transform.Position,
            Forward = camera.Transform.Forward,
            Up = camera.Transform.Up,
            FieldOfView = camera.FieldOfView,
            Near = camera.NearClipPlane,
            Far = camera.FarClipPlane,
            ClearFlags = camera.ClearFlags,
            Background = camera.BackgroundColor,
            SkyTop = camera.SkyTopColor,
            SkyBottom = camera.SkyBottomColor,
            SkyHills = camera.SkyHillsColor,
            LightDirection = light?.Direction ?? -Vector3.UnitY,
            LightColor = lightColor,
            Ambient = Settings.AmbientColor,
            FogEnabled = Settings.FogEnabled,
            FogColor = Settings.FogColor,
            FogStart = Settings.FogStart,
            FogEnd = Settings.FogEnd,
            Outlines = Settings.Outlines,
        };
    }

    // Shadows are found once per frame; each camera then keeps the ones it can see.
    private void GatherShadows()
    {
        _shadows.Clear();
        _shadowBounds.Clear();
        // Chosen anew each frame, so a change to GroundProbe takes effect at the next Render.
        var probe = GroundProbe ?? _staticGround;
        var reach = Settings.ShadowMaxDistance;
        AddShadows(_dynamic, probe, reach);
        AddShadows(_static, probe, reach);
    }

    /// <summary>
    /// Adds a shadow for each caster with ground within reach, from its world bounds and the
    /// probe's answer.
    /// </summary>
    private void AddShadows(List<MeshRenderer> renderers, GroundProbe probe, float reach)
    {
        foreach (var renderer in renderers)
        {
            if (!renderer.CastBlobShadow)
            {
                continue;
            }

            var bounds = renderer.WorldBounds;
            // Starts slightly above the bottom of the bounds, so a floor the object touches, or
            // sinks into by up to 0.05, still lies below the probe's starting point.
            var foot = new Vector3(bounds.Center.X, bounds.Min.Y + 0.05f, bounds.Center.Z);
            // The second test guards against a custom probe that reports ground above the foot;
            // the built-in one does not return such a height.
            if (!probe(foot, reach, out var ground) || ground > foot.Y + 0.01f)
            {
                continue;
            }

            // Accepted ground may be up to 0.06 above the bottom of the bounds, which would make
            // the height negative.
            var height = MathF.Max(0f, bounds.Min.Y - ground);
            // Falls in a straight line from 1 on the ground to 0 at full reach: with a reach of 8,
            // an object 2 above the ground gets 0.75. A reach of zero or less skips the division
            // and gives full strength.
            var fade = reach > 0f ? 1f - Math.Clamp(height / reach, 0f, 1f) : 1f;
            if (fade <= 0f)
            {
                continue;
            }

            // Takes the wider horizontal half-extent, so the circle suits the longer side:
            // half-extents 0.5 and 0.3 at scale 1.1 give 0.55.
            var radius = MathF.Max(bounds.Extents.X, bounds.Extents.Z) * Settings.ShadowSizeScale;
            var center = new Vector3(foot.X, ground + ShadowLift, foot.Z);
            _shadows.Add(new BlobShadow(center, radius, fade));
            // Added right after the shadow itself to keep the two lists aligned by index.
            _shadowBounds.Add(new Bounds(center, new Vector3(radius, 0.01f, radius)));
        }
    }

    /// <summary>
    /// Collects the marks this camera should show and sends them in one call. There is no view
    /// test, so a mark outside the view is still submitted and counted.
    /// </summary>
    private void DrawOverlayMarks(Camera camera, IRenderBackend? backend)
    {
        var count = 0;
        foreach (var mark in _marks)
        {
            // Written as a negated comparison so that a NaN size is rejected too; Size <= 0 would
            // let it through.
            if (!mark.IsActiveAndEnabled || !camera.SeesLayer(mark.GameObject.Layer) || !(mark.Size > 0f))
            {
                continue;
            }

            if (count == _markScratch.Length)
            {
                Array.Resize(ref _markScratch, count * 2);
            }

            _markScratch[count++] = new OverlayMarkDraw(mark.Shape, mark.Transform.Position, mark.Size, mark.Color);
        }

        if (count > 0)
        {
            backend?.DrawOverlayMarks(_markScratch.AsSpan(0, count));
            Stats.DrawCalls++;
            Stats.OverlayMarks += count;
        }
    }

    /// <summary>
    /// Copies the shadows inside this camera's view to the scratch array and draws them together.
    /// Those left out do not add to the culled count, which covers renderers only.
    /// </summary>
    private void DrawShadows(Camera camera, in Frustum frustum, IRenderBackend? backend)
    {
        var count = 0;
        for (var i = 0; i < _shadows.Count; i++)
        {
            if (!frustum.Intersects(_shadowBounds[i]))
            {
                continue;
            }

            if (count == _shadowScratch.Length)
            {
                Array.Resize(ref _shadowScratch, count * 2);
            }

            _shadowScratch[count++] = _shadows[i];
        }

        if (count == 0)
        {
            return;
        }

        backend?.DrawBlobShadows(_shadowScratch.AsSpan(0, count), Settings.ShadowColor);
        Stats.DrawCalls++;
        Stats.BlobShadows += count;
        // Each shadow counts as two triangles, so three visible shadows add one draw call and six
        // triangles.
        Stats.Triangles += count * 2L;
    }

    // The highest top of static geometry under the point: good enough for floors, platforms and tiles.
    private bool ProbeStaticGeometry(Vector3 from, float maxDistance, out float groundHeight)
    {
        // Stands for no ground found: any finite top is higher, and the return value tests for it
        // at the end.
        groundHeight = float.NegativeInfinity;
        foreach (var batch in _batches)
        {
            var bounds = batch.WorldBounds;
            for (var i = 0; i < bounds.Count; i++)
            {
                var b = bounds[i];
                var min = b.Min;
                var max = b.Max;
                // Checks the point against the box's footprint, edges included, so a point exactly
                // on the seam between two tiles matches both.
                if (from.X < min.X || from.X > max.X || from.Z < min.Z || from.Z > max.Z)
                {
                    continue;
                }

                // Keeps the highest top between the start and maxDistance below it. From height 5
                // with a distance of 8, tops at 0, 3 and 6 give 3, because 6 is above the start.
                // The box stands in for the mesh, so a slope counts as its highest point.
                if (max.Y <= from.Y && max.Y >= from.Y - maxDistance && max.Y > groundHeight)
                {
                    groundHeight = max.Y;
                }
            }
        }

        return !float.IsNegativeInfinity(groundHeight);
    }

    /// <summary>The moving renderers of one mesh and lit material, without values of their own, a camera sees this frame.</summary>
    private sealed class MovingGroup(Mesh mesh, Material material)
    {
        public Mesh Mesh { get; } = mesh;

        public Material Material { get; } = material;

        /// <summary>
        /// World matrices for the view being drawn. DrawMovingGroups overwrites their fourth column
        /// before an instanced draw and then empties the list.
        /// </summary>
        public List<Matrix4x4> Matrices { get; } = [];
    }

    /// <summary>The moving renderers of one mesh and instanced material a camera sees this frame.</summary>
    private sealed class InstancedGroup(Mesh mesh, Material material)
    {
        public Mesh Mesh { get; } = mesh;

        public Material Material { get; } = material;

        public List<Matrix4x4> Matrices { get; } = [];

        public List<MaterialPropertyBlock?> Properties { get; } = [];

        /// <summary>
        /// Adds to both lists, even when the block is null, because the draw pairs them by index.
        /// </summary>
        public void Add(in Matrix4x4 world, MaterialPropertyBlock? properties)
        {
            Matrices.Add(world);
            Properties.Add(properties);
        }
    }
}
