/*
 * Turns the calls of a render view into raylib draws and keeps the GPU copies they need. BeginView
 * stores the view and opens its target and camera, the draw methods work against that stored view,
 * and EndView adds the sky, closes both and answers a pixel request. A mesh draw gets a compiled
 * shader variant from ProgramOf, has Apply fill its uniforms and textures, and takes its buffers
 * from MeshOf. GPU handles sit in the GpuData of meshes, textures and shaders, while the lists
 * here remember what Dispose has to free.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Tumblers.Platform.Desktop;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Ui;
using Raylib = Raylib_cs.Raylib;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Tumblers.Platform.Rendering;

/// <summary>
/// Draws through raylib (OpenGL 3.3). Create it after the window opened and use it on the main thread
/// inside BeginDrawing/EndDrawing. Meshes, textures, shader variants and render targets are uploaded the
/// first time they are drawn (again after they change) and stay until <see cref="Dispose"/>.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private const int ShadowTextureSize = 64;
    private const int DrawTriangles = 0x0004;
    private const int OverlayRingSegments = 32;
    /// <summary>
    /// Ring and rim sizes are shares of a mark's Size. At size 1 the bright ring runs from 0.72 to
    /// 1, and the dark one under it from 0.64 to 1.08.
    /// </summary>
    private const float OverlayRingInner = 0.72f;
    private const float OverlayRimShare = 0.08f;
    private static readonly Color OverlayRim = new(0f, 0f, 0f, 0.55f);

    // Material map slots a texture property may take; 7–9 are bound as cube maps by raylib.
    private static readonly int[] TextureSlots = [1, 2, 3, 4, 5, 6, 10];

    /// <summary>
    /// A resource joins its list when its first GPU copy is made and not again on a re-upload, so
    /// Dispose meets it once. The lists also keep these objects referenced until then, even if
    /// nothing else does.
    /// </summary>
    private readonly List<Mesh> _meshes = [];
    private readonly List<Texture> _textures = [];
    private readonly List<Shader> _shaders = [];
    /// <summary>
    /// Maps a material's keyword key to the same key with the outline keyword added, so the split,
    /// sort and join in ProgramOf run once per key and not on each draw.
    /// </summary>
    private readonly Dictionary<string, string> _outlineKeys = [];
    private readonly Rl.Texture2D _shadowTexture;
    /// <summary>
    /// Scratch arrays for the instanced draws. They grow when a call needs more and keep their size
    /// after it, so entries past the current count are left over from earlier calls.
    /// </summary>
    private Matrix4x4[] _instances = new Matrix4x4[64];
    private float[] _instanceData = new float[64 * 4];
    /// <summary>
    /// Holds the current view between BeginView and EndView. The lighting in Apply, the outline
    /// switch and the overlay marks read it, so draws belong between those two calls.
    /// </summary>
    private RenderView _view;
    /// <summary>
    /// The frame and view counters are compared with the stamps in each Program. Those start at −1
    /// and these at 0, so a new program's first Apply fills in everything.
    /// </summary>
    private int _frame;
    private int _viewStamp;
    private bool _disposed;

    private readonly RaylibUiPainter? _painter;
    private SkyProgram? _sky;

    /// <param name="painter">The window's UI painter, so render targets can be shown by UI images; null without a UI.</param>
    public RaylibRenderBackend(RaylibUiPainter? painter = null)
    {
        _painter = painter;
        // White throughout, with only the alpha falling from the centre to the edge, so the vertex
        // colour in DrawBlobShadows alone decides the shadow's tint and strength.
        var image = Raylib.GenImageGradientRadial(ShadowTextureSize, ShadowTextureSize, 0f, new Rl.Color(255, 255, 255, 255), new Rl.Color(255, 255, 255, 0));
        _shadowTexture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_shadowTexture, Rl.TextureFilter.Bilinear);
        // Clamping keeps bilinear filtering at the quad's border from blending in texels of the
        // opposite side.
        Raylib.SetTextureWrap(_shadowTexture, Rl.TextureWrap.Clamp);
    }

    /// <summary>
    /// Moving the counter on makes each program send the shader globals again at its next Apply.
    /// Without this call, globals changed later would not reach programs that have already drawn.
    /// </summary>
    public void BeginFrame() => _frame++;

    public void EndFrame()
    {
    }

    public void BeginView(in RenderView view)
    {
        _view = view;
        // A new stamp makes each program reload light, fog and camera at its first draw in this
        // view, even when the frame is the same.
        _viewStamp++;
        if (view.Target is { } target)
        {
            // The target has to be bound before the clear below, or the clear would hit the
            // surface bound before it. BeginMode3D also takes its aspect ratio from the bound
            // target.
            Raylib.BeginTextureMode(TargetOf(target));
        }

        switch (view.ClearFlags)
        {
            case CameraClearFlags.Sky:
                // The sky itself comes last, in EndView. This colour is what remains if the sky
                // shader did not compile.
                Raylib.ClearBackground(ToRl(view.SkyBottom));
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRl(view.Background));
                break;
            case CameraClearFlags.DepthOnly:
                // ClearBackground would wipe the colour too, so depth is cleared directly. Batched
                // geometry is sent out first, since it would otherwise be drawn after the clear
                // and leave its depth behind. GL clears depth only while the depth mask is on,
                // which is why the draw methods here turn it back on.
                Rlgl.DrawRenderBatchActive();
                glClear(GlDepthBufferBit);
                break;
        }

        // BeginMode3D builds its projection from the clip planes set at that moment, so they must
        // be set first.
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(new Rl.Camera3D(view.Position, view.Position + view.Forward, view.Up, view.FieldOfView, Rl.CameraProjection.Perspective));
    }

    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 localToWorld, MaterialPropertyBlock? properties)
    {
        var program = ProgramOf(material, instanced: false);
        Apply(program, material, properties);
        var uploaded = MeshOf(mesh);
        // System.Numerics keeps the translation in the fourth row and raylib in the fourth column,
        // hence the transpose.
        var transform = Matrix4x4.Transpose(localToWorld);
        Raylib.DrawMesh(uploaded, program.Material, transform);
        // The outline is a second draw of the same buffers with another shader variant. Only faces
        // turned away from the camera are drawn, and the depth already written by the first pass
        // hides them except where they reach past the surface.
        if (_view.Outlines && material.OutlineWidth > 0f)
        {
            var outline = ProgramOf(material, instanced: false, outline: true);
            Apply(outline, material, properties);
            Rlgl.SetCullFace(CullFront);
            Raylib.DrawMesh(uploaded, outline.Material, transform);
            // The cull face is global GL state, so it must go back to culling back faces or later
            // draws would show their insides.
            Rlgl.SetCullFace(CullBack);
        }
    }

    /// <summary>
    /// Draws all copies in one call with the material's own values. Only the matrix differs between
    /// them; for values that differ per copy, use the overload that takes property blocks.
    /// </summary>
    public void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> instances)
    {
        var program = ProgramOf(material, instanced: true);
        Apply(program, material, null);
        if (_instances.Length < instances.Length)
        {
            // At least doubles, so slowly growing counts do not allocate each time: from 64, a
            // call with 65 instances gets 128 and one with 300 gets 300.
            _instances = new Matrix4x4[Math.Max(instances.Length, _instances.Length * 2)];
        }

        // Raylib's layout is our matrices transposed; the tint then lands in the row the shader reads.
        for (var i = 0; i < instances.Length; i++)
        {
            _instances[i] = Matrix4x4.Transpose(instances[i]);
        }

        var uploaded = MeshOf(mesh);
        // The array is pinned across both draws because raylib reads the matrices through a raw
        // pointer.
        fixed (Matrix4x4* data = _instances)
        {
            Raylib.DrawMeshInstanced(uploaded, program.Material, data, instances.Length);
            if (_view.Outlines && material.OutlineWidth > 0f)
            {
                var outline = ProgramOf(material, instanced: true, outline: true);
                Apply(outline, material, null);
                Rlgl.SetCullFace(CullFront);
                Raylib.DrawMeshInstanced(uploaded, outline.Material, data, instances.Length);
                Rlgl.SetCullFace(CullBack);
            }
        }
    }

    /// <summary>
    /// Draws copies with their own property values in one call, by writing those values into a
    /// float texture with one row per instance and one texel per non-texture property. The
    /// properties span needs an entry, which may be null, for each matrix.
    /// </summary>
    public void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> localToWorld, ReadOnlySpan<MaterialPropertyBlock?> properties)
    {
        var program = ProgramOf(material, instanced: true);
        if (program.InstanceDataSlot < 0)
        {
            // The shader reads no per-instance values: each copy goes on its own with its uniforms.
            for (var i = 0; i < localToWorld.Length; i++)
            {
                DrawMesh(mesh, material, localToWorld[i], properties[i]);
            }

            return;
        }

        // Sets textures, globals and view values, and the material's values as plain uniforms. The
        // values of the single blocks go through the texture below.
        Apply(program, material, null);
        var count = localToWorld.Length;
        if (_instances.Length < count)
        {
            _instances = new Matrix4x4[Math.Max(count, _instances.Length * 2)];
        }

        for (var i = 0; i < count; i++)
        {
            _instances[i] = Matrix4x4.Transpose(localToWorld[i]);
        }

        var data = program.InstanceDataFor(count);
        var columns = program.InstanceColumns;
        // UpdateTexture reads the whole texture and not just the rows in use, so the array must
        // cover all of it. With 5 columns and 100 instances the texture is 5 × 128 texels, which
        // takes 2560 floats.
        var floats = data.Width * data.Height * 4;
        if (_instanceData.Length < floats)
        {
            _instanceData = new float[floats];
        }

        var shaderProperties = program.Properties;
        for (var i = 0; i < count; i++)
        {
            var block = properties[i];
            for (var c = 0; c < columns; c++)
            {
                var property = shaderProperties[program.InstanceProperties[c]];
                Vector4 value;
                // The same order of precedence as in Apply: the instance's block, then the
                // material, then the shader's default. The two must agree, or an object would
                // change its look depending on how it is drawn.
                if (block is null || !block.TryGetVector(property.Id, out value))
                {
                    if (!material.Values.TryGet(property.Id, out value))
                    {
                        value = property.Default;
                    }
                }

                // Four floats per texel, row by row. With a width of 5, instance 2 and column 3
                // start at (2 × 5 + 3) × 4 = 52.
                var at = ((i * data.Width) + c) * 4;
                _instanceData[at] = value.X;
                _instanceData[at + 1] = value.Y;
                _instanceData[at + 2] = value.Z;
                _instanceData[at + 3] = value.W;
            }
        }

        fixed (float* texels = _instanceData)
        {
            Raylib.UpdateTexture(data, texels);
        }

        // Set on each call because InstanceDataFor may have replaced the texture with a larger
        // one. Apply leaves this slot alone, as the constructor gives it to no texture property.
        program.Material.Maps[program.InstanceDataSlot].Texture = data;
        fixed (Matrix4x4* matrices = _instances)
        {
            Raylib.DrawMeshInstanced(MeshOf(mesh), program.Material, matrices, count);
        }
    }

    public void DrawBlobShadows(ReadOnlySpan<BlobShadow> shadows, Color color)
    {
        // Batched vertices are drawn with the GL state in force when the batch is flushed, not
        // when they were added. So the batch is flushed before the state changes here and again
        // before it is restored.
        Rlgl.DrawRenderBatchActive();
        // Shadows are still tested against depth, so nearer surfaces hide them, but they write
        // none. Overlapping quads at the same height therefore blend and do not cut each other
        // off.
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_shadowTexture.Id);
        Rlgl.Begin(DrawQuads);
        var rgba = color.ToRgba32();
        // ToRgba32 has red in the highest byte and alpha in the lowest. Alpha stays a wider number
        // here as it is still to be scaled: 128 at opacity 0.5 becomes 64.
        var (r, g, b, a) = ((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), rgba & 0xFF);
        foreach (var shadow in shadows)
        {
            Rlgl.Color4ub(r, g, b, (byte)(a * Math.Clamp(shadow.Opacity, 0f, 1f)));
            var c = shadow.Center;
            var s = shadow.Radius;

            // Counter-clockwise seen from above, so back-face culling keeps it.
            Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex3f(c.X - s, c.Y, c.Z - s);
            Rlgl.TexCoord2f(0f, 1f);
            Rlgl.Vertex3f(c.X - s, c.Y, c.Z + s);
            Rlgl.TexCoord2f(1f, 1f);
            Rlgl.Vertex3f(c.X + s, c.Y, c.Z + s);
            Rlgl.TexCoord2f(1f, 0f);
            Rlgl.Vertex3f(c.X + s, c.Y, c.Z - s);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    public void DrawOverlayMarks(ReadOnlySpan<OverlayMarkDraw> marks)
    {
        Rlgl.DrawRenderBatchActive();
        // Without the depth test the marks show through whatever stands before them.
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        // The triangles of Ring wind clockwise seen from above, so with culling on, a ring would
        // vanish for a camera looking down at it.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(0);
        // The level direction to the right of the camera, which turns chevrons to face it. Looking
        // straight up or down, the cross product shrinks to nearly zero and cannot be normalized,
        // so the world's X axis steps in.
        var right = Vector3.Cross(_view.Forward, Vector3.UnitY);
        right = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
        Rlgl.Begin(DrawTriangles);
        foreach (var mark in marks)
        {
            // A dark rim first, then the bright mark over it: it reads on pale floors and dark ones.
            var rim = mark.Size * OverlayRimShare;
            if (mark.Shape == OverlayShape.Ring)
            {
                Ring(mark.Position, (mark.Size * OverlayRingInner) - rim, mark.Size + rim, OverlayRim);
                Ring(mark.Position, mark.Size * OverlayRingInner, mark.Size, mark.Color);
            }
            else
            {
                // The dark chevron is wider by a rim on both sides and its tip sits a rim lower.
                // For size 1 that is a width of 1.16 with the tip 0.08 below the bright one.
                Chevron(mark.Position - (Vector3.UnitY * rim), right, mark.Size + (2f * rim), OverlayRim);
                Chevron(mark.Position, right, mark.Size, mark.Color);
            }
        }

        // End and the flush must come before the state is restored, as the marks are only really
        // drawn at the flush.
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// A flat ring in the XZ plane, built as two triangles per segment. It only adds vertices, so
    /// it must be called between Begin and End in triangle mode.
    /// </summary>
    private static void Ring(Vector3 centre, float inner, float outer, Color color)
    {
        Tint(color);
        for (var i = 0; i < OverlayRingSegments; i++)
        {
            var a0 = i * MathF.Tau / OverlayRingSegments;
            // For the last segment this is a full turn, which closes the ring on its first edge.
            var a1 = (i + 1) * MathF.Tau / OverlayRingSegments;
            var (s0, c0) = MathF.SinCos(a0);
            var (s1, c1) = MathF.SinCos(a1);
            Vertex(centre + new Vector3(c0 * inner, 0f, s0 * inner));
            Vertex(centre + new Vector3(c0 * outer, 0f, s0 * outer));
            Vertex(centre + new Vector3(c1 * outer, 0f, s1 * outer));
            Vertex(centre + new Vector3(c0 * inner, 0f, s0 * inner));
            Vertex(centre + new Vector3(c1 * outer, 0f, s1 * outer));
            Vertex(centre + new Vector3(c1 * inner, 0f, s1 * inner));
        }
    }

    /// <summary>A "V" of two arms, its tip at <paramref name="tip"/>, <paramref name="width"/> across its top.</summary>
    private static void Chevron(Vector3 tip, Vector3 right, float width, Color color)
    {
        Tint(color);
        var half = width * 0.5f;
        var height = width * 0.6f;
        var arm = width * 0.3f;
        // Places a point in the chevron's upright plane, x to the camera's right and y upwards
        // from the tip.
        Vector3 At(float x, float y) => tip + (right * x) + (Vector3.UnitY * y);
        // The inner corner of the V. For width 1 the arms end 0.6 above the tip, each 0.3 wide at
        // the top, and the notch lies 0.39 above it. Each arm is then two triangles that share the
        // edge from tip to notch.
        var notch = At(0f, arm * 1.3f);
        Vertex(tip);
        Vertex(At(-half, height));
        Vertex(At(-half + arm, height));
        Vertex(tip);
        Vertex(At(-half + arm, height));
        Vertex(notch);
        Vertex(tip);
        Vertex(notch);
        Vertex(At(half - arm, height));
        Vertex(tip);
        Vertex(At(half - arm, height));
        Vertex(At(half, height));
    }

    /// <summary>
    /// Sets the colour of the vertices that follow until the next call, so it comes before them.
    /// </summary>
    private static void Tint(Color color)
    {
        var rgba = color.ToRgba32();
        Rlgl.Color4ub((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)(rgba & 0xFF));
    }

    private static void Vertex(Vector3 at) => Rlgl.Vertex3f(at.X, at.Y, at.Z);

    public void EndView()
    {
        if (_view.ClearFlags == CameraClearFlags.Sky)
        {
            // Drawn after everything else while the 3D mode's depth test is still on, so the sky's
            // shader runs only for pixels that no mesh has covered.
            DrawSky(_view);
        }

        Raylib.EndMode3D();
        if (_view.Target is { } target)
        {
            Raylib.EndTextureMode();
            if (target.PixelsRequest is not null)
            {
                // Read only after EndTextureMode, which sends out the remaining batch and unbinds
                // the target, so the pixels hold the finished view.
                target.AnswerPixels(PixelsOf(TargetOf(target)));
            }
        }

        // Clip planes are global in rlgl, so a view's own pair must not carry over to a 3D mode
        // begun elsewhere.
        Rlgl.SetClipPlanes(DefaultNear, DefaultFar);
        _view = default;
    }

    /// <summary>Frees every GPU resource this backend made. Call before the window closes.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var mesh in _meshes)
        {
            if (mesh.GpuData is GpuMesh gpu)
            {
                Raylib.UnloadMesh(gpu.Mesh);
            }

            // Clearing GpuData marks the mesh as not uploaded, so a backend made later uploads it
            // afresh and does not draw with a freed handle.
            mesh.GpuData = null;
        }

        foreach (var texture in _textures)
        {
            // The list holds both plain textures and render targets; the type of the GPU data
            // tells which call frees it.
            switch (texture.GpuData)
            {
                case GpuTexture gpu:
                    Raylib.UnloadTexture(gpu.Texture);
                    break;
                case Rl.RenderTexture2D target:
                    Raylib.UnloadRenderTexture(target);
                    break;
            }

            if (texture is RenderTexture renderTexture)
            {
                if (_painter is not null && renderTexture.UiTexture.IsValid)
                {
                    // The painter's handle refers to the target just freed, so it is withdrawn
                    // before the field is reset.
                    _painter.Unregister(renderTexture.UiTexture);
                }

                renderTexture.UiTexture = default;
                renderTexture.HasContent = false;
            }

            texture.GpuData = null;
        }

        foreach (var shader in _shaders)
        {
            if (shader.GpuData is Dictionary<(string, bool), Program> variants)
            {
                foreach (var program in variants.Values)
                {
                    program.Unload();
                }
            }

            shader.GpuData = null;
        }

        // When compiling fails, raylib hands back its shared default shader, which is not ours to
        // unload.
        if (_sky is { Compiled: true })
        {
            Raylib.UnloadShader(_sky.Shader);
        }

        _sky = null;

        Raylib.UnloadTexture(_shadowTexture);
        _meshes.Clear();
        _textures.Clear();
        _shaders.Clear();
    }

    private const int DrawQuads = 0x0007;
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const string OutlineKeyword = "USE_OUTLINE";
    private const double DefaultNear = 0.01;
    private const double DefaultFar = 1000.0;
    private const uint GlDepthBufferBit = 0x00000100;

    /// <summary>
    /// Only the depth-only clear in BeginView calls this. It acts on the GL context current on the
    /// calling thread.
    /// </summary>
    [DllImport("libGL.so.1")]
    private static extern void glClear(uint mask);

    private static Rl.Color ToRl(Color color)
    {
        var rgba = color.ToRgba32();
        return new Rl.Color((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
    }

    // One full-target quad on the far plane whose fragment shader finds each pixel's ray through the lens.
    private void DrawSky(in RenderView view)
    {
        // Made at the first sky and kept even if it failed to compile, so the attempt and its
        // error message come only once.
        _sky ??= new SkyProgram();
        if (!_sky.Compiled)
        {
            return;
        }

        var forward = Vector3.Normalize(view.Forward);
        var right = Vector3.Normalize(Vector3.Cross(forward, view.Up));
        var up = Vector3.Cross(right, forward);
        // FieldOfView is the full vertical angle in degrees, so dividing by 360 gives half of it
        // in radians. At 60° tanY is about 0.577, and at 1920 × 1080 tanX is about 1.026.
        var tanY = MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        var tanX = tanY * view.Width / Math.Max(1, view.Height);
        var shader = _sky.Shader;
        Raylib.SetShaderValue(shader, _sky.Resolution, new Vector2(view.Width, view.Height), Rl.ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, _sky.Forward, forward, Rl.ShaderUniformDataType.Vec3);
        // Right and up are scaled to the half extents of the view at distance 1, so forward plus x
        // times right plus y times up, with x and y from −1 to 1, gives a pixel's ray.
        Raylib.SetShaderValue(shader, _sky.Right, right * tanX, Rl.ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _sky.Up, up * tanY, Rl.ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _sky.Sun, view.LightDirection, Rl.ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _sky.Top, ShaderValues.ToVector(view.SkyTop), Rl.ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, _sky.Bottom, ShaderValues.ToVector(view.SkyBottom), Rl.ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, _sky.Hills, ShaderValues.ToVector(view.SkyHills), Rl.ShaderUniformDataType.Vec4);
        // Sends out what was batched under the previous shader. The flush after the quad then
        // draws it while the sky shader is still active.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(shader);
        Rlgl.Begin(DrawQuads);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// Returns the uploaded mesh while its version still matches. Otherwise it frees the old
    /// buffers and uploads everything again, so one changed vertex costs a full upload.
    /// </summary>
    private Rl.Mesh MeshOf(Mesh mesh)
    {
        if (mesh.GpuData is GpuMesh gpu)
        {
            if (gpu.Version == mesh.Version)
            {
                return gpu.Mesh;
            }

            Raylib.UnloadMesh(gpu.Mesh);
        }
        else
        {
            _meshes.Add(mesh);
        }

        var uploaded = new Rl.Mesh(mesh.VertexCount, mesh.TriangleCount);
        uploaded.AllocVertices();
        uploaded.AllocNormals();
        uploaded.AllocTexCoords();
        uploaded.AllocIndices();
        mesh.Positions.CopyTo(uploaded.VerticesAs<Vector3>());
        mesh.Normals.CopyTo(uploaded.NormalsAs<Vector3>());
        mesh.Uvs.CopyTo(uploaded.TexCoordsAs<Vector2>());
        var indices = uploaded.IndicesAs<ushort>();
        var source = mesh.Indices;
        for (var i = 0; i < source.Length; i++)
        {
            // Raylib's mesh indices are 16 bits wide, so a mesh must not refer to a vertex beyond
            // 65535.
            indices[i] = (ushort)source[i];
        }

        if (mesh.HasColors)
        {
            uploaded.AllocColors();
            var colors = uploaded.ColorsAs<Rl.Color>();
            var from = mesh.Colors;
            for (var i = 0; i < from.Length; i++)
            {
                colors[i] = ToRl(from[i]);
            }
        }

        Raylib.UploadMesh(ref uploaded, false);
        // Must follow UploadMesh, which reads these arrays. The struct is then stored without
        // them.
        ReleaseCpuCopies(ref uploaded);
        mesh.GpuData = new GpuMesh(uploaded, mesh.Version);
        return uploaded;
    }

    // Drawing reads the GPU buffers and a changed mesh is uploaded whole from its own arrays, so raylib's copy of
    // the vertices would only be a third copy beside ours and the driver's; UnloadMesh skips nulls. The indices
    // stay: raylib draws a mesh indexed only while it still holds them.
    private static unsafe void ReleaseCpuCopies(ref Rl.Mesh mesh)
    {
        // Freed with raylib's own MemFree because the Alloc calls in MeshOf took this memory from
        // raylib's allocator. Colors is null for a mesh without colours, which freeing allows.
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.TexCoords);
        Raylib.MemFree(mesh.Colors);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        mesh.Colors = null;
    }

    /// <summary>
    /// Makes the GPU target on first use, whether a view draws into it or a material samples it
    /// first, and registers it with the painter. Without a painter the UI handle simply carries the
    /// GL texture id.
    /// </summary>
    private Rl.RenderTexture2D TargetOf(RenderTexture texture)
    {
        if (texture.GpuData is Rl.RenderTexture2D existing)
        {
            return existing;
        }

        var target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        Raylib.SetTextureFilter(target.Texture, Rl.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, Rl.TextureWrap.Clamp);
        texture.GpuData = target;
        texture.UiTexture = _painter?.Register(target) ?? new UiTexture((int)target.Texture.Id, texture.Width, texture.Height);
        _textures.Add(texture);
        return target;
    }

    /// <summary>The target's colour as RGBA rows from the top (GL keeps them bottom first).</summary>
    private static byte[] PixelsOf(Rl.RenderTexture2D target)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            // The copy below counts on four bytes per pixel, so the image is brought to RGBA
            // first. The array returned is managed and outlives the native image freed in the
            // finally block.
            Raylib.ImageFormat(ref image, Rl.PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Finds or makes the GPU copy of a texture. Render targets go to TargetOf; anything else must
    /// be a Texture2D, or the cast throws.
    /// </summary>
    private Rl.Texture2D TextureOf(Texture texture)
    {
        if (texture is RenderTexture renderTexture)
        {
            return TargetOf(renderTexture).Texture;
        }

        var texture2D = (Texture2D)texture;
        if (texture.GpuData is GpuTexture gpu)
        {
            if (gpu.Version == texture.Version)
            {
                return gpu.Texture;
            }

            Raylib.UnloadTexture(gpu.Texture);
        }
        else
        {
            if (!texture2D.IsReadable)
            {
                // Its texels went with an earlier window's GPU copy: nothing is left to upload.
                Log.Warning($"A texture of {texture.Width}x{texture.Height} let its texels go with an earlier window and is drawn blank");
                // The blank entry is stored under the current version, so later draws return it at
                // once and the warning is not repeated on each of them. It holds no GPU memory and
                // so is not listed for Dispose.
                texture.GpuData = new GpuTexture(default, texture.Version);
                return default;
            }

            _textures.Add(texture);
        }

        Rl.Texture2D uploaded;
        if (texture2D.Format == TextureFormat.RgbaFloat)
        {
            fixed (float* data = texture2D.Floats)
            {
                uploaded = Raylib.LoadTextureFromImage(ImageOver(data, texture2D, Rl.PixelFormat.UncompressedR32G32B32A32));
            }
        }
        else
        {
            fixed (byte* data = texture2D.Bytes)
            {
                uploaded = Raylib.LoadTextureFromImage(ImageOver(data, texture2D, Rl.PixelFormat.UncompressedR8G8B8A8));
            }
        }

        if (texture.Filter == TextureFilter.Trilinear)
        {
            // Must come before the filter is set: raylib applies trilinear filtering only when the
            // texture's mipmap count, updated here through the ref, is above one.
            Raylib.GenTextureMipmaps(ref uploaded);
        }

        Raylib.SetTextureFilter(uploaded, texture.Filter switch
        {
            TextureFilter.Point => Rl.TextureFilter.Point,
            TextureFilter.Trilinear => Rl.TextureFilter.Trilinear,
            _ => Rl.TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(uploaded, texture.Wrap == TextureWrap.Clamp ? Rl.TextureWrap.Clamp : Rl.TextureWrap.Repeat);
        texture.GpuData = new GpuTexture(uploaded, texture.Version);
        // Called last, because the texels have to stay in memory until the upload above has copied
        // them.
        texture2D.OnUploaded();
        return uploaded;
    }

    // LoadTextureFromImage copies the texels, so the image may point into pinned managed memory.
    private static Rl.Image ImageOver(void* data, Texture texture, Rl.PixelFormat format) => new()
    {
        Data = data,
        Width = texture.Width,
        Height = texture.Height,
        Mipmaps = 1,
        Format = format,
    };

    /// <summary>
    /// Variants are cached on the shader by keywords and instancing, so materials with the same
    /// shader and keywords share one Program. Its uniforms and maps hold whatever was applied last,
    /// which is why each draw must call Apply first.
    /// </summary>
    private Program ProgramOf(Material material, bool instanced, bool outline = false)
    {
        var shader = material.Shader;
        var keywords = material.KeywordKey;
        // A failed lookup leaves keywords null, so the key is rebuilt from the material. Sorting
        // puts the added word in its ordinal place: "A Z" becomes "A USE_OUTLINE Z". For an empty
        // key, Trim removes the joining space and leaves only the outline word.
        if (outline && !_outlineKeys.TryGetValue(keywords, out keywords))
        {
            var withOutline = (material.KeywordKey + " " + OutlineKeyword).Trim().Split(' ');
            Array.Sort(withOutline, StringComparer.Ordinal);
            keywords = string.Join(' ', withOutline);
            _outlineKeys.Add(material.KeywordKey, keywords);
        }

        if (shader.GpuData is not Dictionary<(string, bool), Program> variants)
        {
            variants = [];
            shader.GpuData = variants;
            _shaders.Add(shader);
        }

        var key = (keywords, instanced);
        if (!variants.TryGetValue(key, out var program))
        {
            program = new Program(shader, keywords, instanced);
            variants.Add(key, program);
        }

        return program;
    }

    /// <summary>
    /// Brings the program up to date in three steps, each skipping what is already in place:
    /// globals once per frame, view values once per view, and properties whenever they differ from
    /// the last object's. Maps are set on each call.
    /// </summary>
    private void Apply(Program program, Material material, MaterialPropertyBlock? block)
    {
        var shader = program.Shader;
        if (program.GlobalsFrame != _frame)
        {
            // Marked as done for the whole frame, so a global changed after this program's first
            // draw reaches it only after the next BeginFrame.
            program.GlobalsFrame = _frame;
            var current = ShaderGlobals.Current;
            var globals = current.Values;
            for (var i = 0; i < globals.Count; i++)
            {
                var id = globals.IdAt(i);
                var location = program.LocationOf(id);
                if (location >= 0)
                {
                    var value = globals.ValueAt(i);
                    if (current.IsFloat.TryGetValue(id, out var isFloat) && isFloat)
                    {
                        Raylib.SetShaderValue(shader, location, value.X, Rl.ShaderUniformDataType.Float);
                    }
                    else
                    {
                        Raylib.SetShaderValue(shader, location, value, Rl.ShaderUniformDataType.Vec4);
                    }
                }
            }
        }

        if (program.ViewStamp != _viewStamp)
        {
            program.ViewStamp = _viewStamp;
            program.SetVec3(program.LightDirLocation, _view.LightDirection);
            program.SetVec3(program.LightColorLocation, _view.LightColor);
            program.SetVec3(program.AmbientLocation, new Vector3(_view.Ambient.R, _view.Ambient.G, _view.Ambient.B));
            program.SetVec3(program.CameraPositionLocation, _view.Position);
            if (program.FogColorLocation >= 0)
            {
                Raylib.SetShaderValue(shader, program.FogColorLocation, ShaderValues.ToVector(_view.FogColor), Rl.ShaderUniformDataType.Vec4);
            }

            // The third component is the fog switch, 1 or 0, so turning fog on or off needs no
            // other shader variant.
            program.SetVec3(program.FogParamsLocation, new Vector3(_view.FogStart, _view.FogEnd, _view.FogEnabled ? 1f : 0f));
        }

        var properties = program.Properties;
        for (var i = 0; i < properties.Count; i++)
        {
            var property = properties[i];
            if (property.Type == ShaderPropertyType.Texture)
            {
                var texture = material.GetTexture(property.Id);
                var slot = program.TextureSlotOf[i];
                if (slot >= 0)
                {
                    // An empty texture property must still be written, or the texture of the last
                    // material to use this program would stay bound. White leaves a colour
                    // multiplied by it unchanged.
                    program.Material.Maps[slot].Texture = texture is null ? program.WhiteTexture : TextureOf(texture);
                }

                continue;
            }

            var location = program.PropertyLocations[i];
            if (location < 0)
            {
                continue;
            }

            Vector4 value;
            // The object's block wins over the material, and the material over the shader's
            // default.
            if (block is null || !block.TryGetVector(property.Id, out value))
            {
                if (!material.Values.TryGet(property.Id, out value))
                {
                    value = property.Default;
                }
            }

            // Uniforms belong to the program: skip the call when the last object left the same value.
            if (program.LastValues[i] == value && program.HasLast[i])
            {
                continue;
            }

            program.LastValues[i] = value;
            program.HasLast[i] = true;
            if (property.Type == ShaderPropertyType.Float)
            {
                Raylib.SetShaderValue(shader, location, value.X, Rl.ShaderUniformDataType.Float);
            }
            else
            {
                Raylib.SetShaderValue(shader, location, value, Rl.ShaderUniformDataType.Vec4);
            }
        }
    }

    /// <summary>
    /// Version is the mesh's version at the time of upload; once the mesh has moved past it, MeshOf
    /// replaces the buffers.
    /// </summary>
    private sealed record GpuMesh(Rl.Mesh Mesh, int Version);

    /// <summary>The sky's shader with its uniform locations.</summary>
    private sealed class SkyProgram
    {
        public SkyProgram()
        {
            Shader = Raylib.LoadShaderFromMemory(DefaultShaders.SkyVertex, DefaultShaders.SkyFragment);
            // Raylib reports a failed compile by returning its default shader, so comparing ids is
            // the way to detect it.
            Compiled = Shader.Id != Rlgl.GetShaderIdDefault();
            if (!Compiled)
            {
                Log.Error("The sky shader failed to compile; skies are drawn in their horizon colour only.");
            }

            Resolution = Raylib.GetShaderLocation(Shader, "_SkyResolution");
            Forward = Raylib.GetShaderLocation(Shader, "_SkyForward");
            Right = Raylib.GetShaderLocation(Shader, "_SkyRight");
            Up = Raylib.GetShaderLocation(Shader, "_SkyUp");
            Sun = Raylib.GetShaderLocation(Shader, "_SkySun");
            Top = Raylib.GetShaderLocation(Shader, "_SkyTop");
            Bottom = Raylib.GetShaderLocation(Shader, "_SkyBottom");
            Hills = Raylib.GetShaderLocation(Shader, "_SkyHills");
        }

        public Rl.Shader Shader { get; }

        public bool Compiled { get; }

        public int Resolution { get; }

        public int Forward { get; }

        public int Right { get; }

        public int Up { get; }

        public int Sun { get; }

        public int Top { get; }

        public int Bottom { get; }

        public int Hills { get; }
    }

    private sealed record GpuTexture(Rl.Texture2D Texture, int Version);

    /// <summary>One compiled variant of a shader with its raylib material and cached uniform locations.</summary>
    private sealed class Program
    {
        private const string InstanceDataName = "_InstanceData";

        /// <summary>
        /// Locations of globals by property id. Misses are kept as −1 too, so a global the shader
        /// does not use is looked up only once.
        /// </summary>
        private readonly Dictionary<int, int> _locations = [];
        private Rl.Texture2D _instanceData;

        public Program(Shader source, string keywords, bool instanced)
        {
            // One define per line, each ending in a newline. An instanced variant with the
            // keywords "A B" gets INSTANCING, then A, then B.
            var defines = (instanced ? "#define INSTANCING\n" : string.Empty)
                + (keywords.Length == 0 ? string.Empty : "#define " + keywords.Replace(" ", "\n#define ", StringComparison.Ordinal) + "\n");
            Shader = Raylib.LoadShaderFromMemory(WithDefines(source.VertexSource, defines), WithDefines(source.FragmentSource, defines));
            if (Shader.Id == Rlgl.GetShaderIdDefault())
            {
                Log.Error($"Shader '{source.Name}' ({(instanced ? "instanced" : "plain")}{(keywords.Length > 0 ? ", " + keywords : string.Empty)}) failed to compile; drawing with the plain default.");
            }

            if (instanced)
            {
                // DrawMeshInstanced feeds the matrices to the vertex attribute whose location
                // stands in the model matrix entry, so that entry is pointed at the attribute.
                Shader.Locs[(int)Rl.ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            }

            var material = Raylib.LoadMaterialDefault();
            // The struct is copied, but Locs is a pointer that both copies share, so the entries
            // written further down reach the material as well.
            material.Shader = Shader;
            Material = material;
            // The default material's albedo map is raylib's own 1 × 1 white texture. It is kept
            // here because Apply later overwrites the map.
            WhiteTexture = Material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture;
            Properties = source.Properties;
            PropertyLocations = new int[Properties.Count];
            TextureSlotOf = new int[Properties.Count];
            LastValues = new Vector4[Properties.Count];
            HasLast = new bool[Properties.Count];
            var nextSlot = 0;
            for (var i = 0; i < Properties.Count; i++)
            {
                var property = Properties[i];
                // −1 means no slot: the property is no texture, the shader does not use it, or the
                // slots have run out. Apply then binds nothing for it.
                TextureSlotOf[i] = -1;
                if (property.Type != ShaderPropertyType.Texture)
                {
                    PropertyLocations[i] = Raylib.GetShaderLocation(Shader, property.Name);
                    continue;
                }

                PropertyLocations[i] = -1;
                if (property.Id == Rendering.Material.MainTextureId)
                {
                    // The main texture takes the albedo map, whose sampler raylib has already
                    // looked up when loading the shader, so no location is set.
                    TextureSlotOf[i] = (int)Rl.MaterialMapIndex.Albedo;
                    continue;
                }

                var location = Raylib.GetShaderLocation(Shader, property.Name);
                if (location >= 0 && nextSlot < TextureSlots.Length)
                {
                    var slot = TextureSlots[nextSlot++];
                    TextureSlotOf[i] = slot;
                    // Raylib binds map n to the sampler whose location stands n places after the
                    // albedo entry, so writing it here ties the slot to the property's name.
                    Shader.Locs[(int)Rl.ShaderLocationIndex.MapAlbedo + slot] = location;
                }
            }

            InstanceDataSlot = -1;
            var instanceProperties = new List<int>();
            for (var i = 0; i < Properties.Count; i++)
            {
                if (Properties[i].Type != ShaderPropertyType.Texture)
                {
                    instanceProperties.Add(i);
                }
            }

            // The order of the columns follows the order of the shader's properties without the
            // textures. The shader has to read its texels in the same order.
            InstanceProperties = [.. instanceProperties];
            var instanceData = instanced ? Raylib.GetShaderLocation(Shader, InstanceDataName) : -1;
            // Takes the first slot the textures left free: after two extra textures in slots 1 and
            // 2 it is 3. With none free the slot stays −1, and the instanced draw falls back to
            // one DrawMesh per copy.
            if (instanceData >= 0 && nextSlot < TextureSlots.Length)
            {
                InstanceDataSlot = TextureSlots[nextSlot++];
                Shader.Locs[(int)Rl.ShaderLocationIndex.MapAlbedo + InstanceDataSlot] = instanceData;
            }

            LightDirLocation = Raylib.GetShaderLocation(Shader, "_LightDir");
            LightColorLocation = Raylib.GetShaderLocation(Shader, "_LightColor");
            AmbientLocation = Raylib.GetShaderLocation(Shader, "_Ambient");
            FogColorLocation = Raylib.GetShaderLocation(Shader, "_FogColor");
            FogParamsLocation = Raylib.GetShaderLocation(Shader, "_FogParams");
            CameraPositionLocation = Raylib.GetShaderLocation(Shader, "_CameraPos");
        }

        public Rl.Shader Shader { get; }

        /// <summary>
        /// The getter returns a copy of the struct, but Maps is a pointer, so a texture written
        /// through it reaches the shared map array.
        /// </summary>
        public Rl.Material Material { get; }

        public Rl.Texture2D WhiteTexture { get; }

        public IReadOnlyList<ShaderProperty> Properties { get; }

        public int[] PropertyLocations { get; }

        public int[] TextureSlotOf { get; }

        /// <summary>
        /// The value last sent to each uniform, by property index. An entry counts only once
        /// HasLast is set, or a first value of zero would be taken for one already sent.
        /// </summary>
        public Vector4[] LastValues { get; }

        public bool[] HasLast { get; }

        public int GlobalsFrame { get; set; } = -1;

        public int ViewStamp { get; set; } = -1;

        /// <summary>The material map slot of "_InstanceData", or −1 when the variant reads no per-instance values.</summary>
        public int InstanceDataSlot { get; }

        /// <summary>The indices in <see cref="Properties"/> of the values each instance carries, one texel each.</summary>
        public int[] InstanceProperties { get; }

        public int InstanceColumns => InstanceProperties.Length;

        public int LightDirLocation { get; }

        /// <summary>The per-instance float texture, grown to a power of two of rows for <paramref name="count"/> instances.</summary>
        public Rl.Texture2D InstanceDataFor(int count)
        {
            if (_instanceData.Id != 0 && _instanceData.Height >= count)
            {
                return _instanceData;
            }

            if (_instanceData.Id != 0)
            {
                Rlgl.UnloadTexture(_instanceData.Id);
            }

            // Never fewer than 64 rows, then doubling, so small changes in count seldom make a new
            // texture: 100 instances get 128 rows, and the next growth comes at 129.
            var rows = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(count, 64));
            // A shader without any value properties would give a width of 0, which makes no usable
            // texture.
            var width = Math.Max(1, InstanceColumns);
            var id = Rlgl.LoadTexture(null, width, rows, Rl.PixelFormat.UncompressedR32G32B32A32, 1);
            _instanceData = new Rl.Texture2D { Id = id, Width = width, Height = rows, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR32G32B32A32 };
            // Texels hold exact values for one instance and property, so filtering must not blend
            // neighbours.
            Raylib.SetTextureFilter(_instanceData, Rl.TextureFilter.Point);
            Raylib.SetTextureWrap(_instanceData, Rl.TextureWrap.Clamp);
            return _instanceData;
        }

        public int LightColorLocation { get; }

        public int AmbientLocation { get; }

        public int FogColorLocation { get; }

        public int FogParamsLocation { get; }

        public int CameraPositionLocation { get; }

        public int LocationOf(int id)
        {
            if (!_locations.TryGetValue(id, out var location))
            {
                location = Raylib.GetShaderLocation(Shader, Rendering.Shader.NameOfId(id));
                _locations.Add(id, location);
            }

            return location;
        }

        public void SetVec3(int location, Vector3 value)
        {
            if (location >= 0)
            {
                Raylib.SetShaderValue(Shader, location, value, Rl.ShaderUniformDataType.Vec3);
            }
        }

        public void Unload()
        {
            // The material's maps are raylib's; the shader goes with the default texture left alone.
            if (_instanceData.Id != 0)
            {
                Rlgl.UnloadTexture(_instanceData.Id);
            }

            Raylib.UnloadShader(Shader);
            // LoadMaterialDefault allocated the map array for this program, so it is freed here,
            // but not the textures it points to: those belong to raylib or to the backend's lists.
            Raylib.MemFree(Material.Maps);
        }

        private static string WithDefines(string source, string defines)
        {
            if (defines.Length == 0)
            {
                return source;
            }

            // GLSL wants its version directive ahead of everything else, so the defines go in
            // after the first line. A source without a line break gets them in front.
            var lineEnd = source.IndexOf('\n', StringComparison.Ordinal);
            return lineEnd < 0 ? defines + source : source[..(lineEnd + 1)] + defines + source[(lineEnd + 1)..];
        }
    }
}
