/*
 * Renders figures with the character shader in a real window and judges them by the colours of
 * single pixels. Each test opens the window, builds a RenderWorld, gives figures their property
 * blocks, takes one shot, saves it as a PNG beside the test binaries and reads colours back from
 * it. Pixel links scene and picture by projecting a world point through the test's camera;
 * Luminance, Distance, IsBlue and IsTail turn the colour found there into a verdict. The backend
 * is created after the window opens and, being declared inside the try, is disposed before the
 * finally closes that window.
 */
using System.Numerics;
using Tumblers.Character;
using Tumblers.Content;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Skins;
using Tumblers.Tests.Platform.Rendering;
using Raylib = Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Tumblers.Tests.Platform.Characters;

/// <summary>How the character shader dresses and lights the figure, in a real window.</summary>
[Collection(WindowCollection.Name)]
public class CharacterLookRenderTests
{
    /// <summary>
    /// The window, the world's screen and the clamp in Pixel share this size with Height. If they
    /// differed, a projected point would land on the wrong pixel of the shot.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>
    /// Skins per row of the line-up: skin 23 stands in row 2, column 3, counting both from zero.
    /// </summary>
    private const int Columns = 10;

    /// <summary>
    /// Compares the hue under each mouth with the face plate's colour and with the body's. A figure
    /// whose face atlas region is wrong or not drawn shows body colour there and is reported.
    /// </summary>
    [DisplayFact]
    public void Every_catalogue_skin_shows_its_face_plate_and_mouth_from_across_a_start_line()
    {
        using var log = Log.Capture();
        Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Tumblers faces check");
        try
        {
            using var backend = new RaylibRenderBackend();
            var config = SkinCatalogue.Create();
            // Index i must mean the same skin in skins, bodies, faces and later figures, so the
            // skins are taken in atlas order and none of the lists may be sorted or filtered
            // alone.
            var skins = SkinCatalogue.AtlasOrder(config).ToList();
            var bodies = config.SettingAtlasSkins[0].SkinAtlas!.rects;
            var faces = config.SettingAtlasSkins[1].SkinAtlas!.rects;
            var textures = new SkinTextures();
            // One material carries both atlases for the whole line-up; what differs between
            // figures is the atlas region in their property blocks.
            var material = CharacterShader.CreateMaterial();
            material.SetTexture(FigureParts.BodyTextureParameter, textures.Get(SkinCatalogue.BodyAtlas)!);
            material.SetTexture(FigureParts.FaceTextureParameter, textures.Get(SkinCatalogue.FaceAtlas)!);
            // Assigned inside the scene callback below and read by Pixel after the shot, hence the
            // null-forgiving start.
            Camera camera = null!;
            var figures = new List<MeshRenderer>();
            var world = new RenderWorld(w =>
            {
                // Rows a metre and a half apart, seen from about as far as the follow camera sees the front rows.
                camera = w.Camera("Eye", new Vector3(0f, 2.6f, -13f), new Vector3(0f, 1.6f, 0f));
                var sun = new GameObject("Sun", w.Scene).AddComponent<DirectionalLight>();
                sun.Transform.LookAt(new Vector3(0.3f, -1f, 0.5f));
                for (var i = 0; i < skins.Count; i++)
                {
                    var (row, column) = (i / Columns, i % Columns);
                    // Columns are centred on x = 0: column 0 gives (0 - 4.5) * 1.3 = -5.85 and
                    // column 9 gives +5.85. A row further back is also 1.5 higher, so the row in
                    // front does not hide it.
                    var at = new Vector3((column - ((Columns - 1) * 0.5f)) * 1.3f, 0.8f + (row * 1.5f), row * 1.5f);
                    // A model skin's figure wears its costume.
                    var mesh = Costumes.FigureOf(skins[i].IdSkin) ?? FigureRig.Figure.Mesh;
                    figures.Add(w.Part(skins[i].IdSkin, mesh, material, at, isStatic: false));
                }
            });
            world.Screen.Resize(Width, Height);
            world.Renderer.Backend = backend;
            for (var i = 0; i < figures.Count; i++)
            {
                var block = new MaterialPropertyBlock();
                block.SetVector(FigureParts.BodyAtlasParameter, Region(bodies[i]));
                block.SetVector(FigureParts.FaceAtlasParameter, Region(faces[i]));
                figures[i].SetPropertyBlock(block);
            }

            var shot = world.Shoot(frames: 2);
            Raylib.ExportImage(shot, Path.Combine(AppContext.BaseDirectory, "faces-check.png"));
            Assert.Empty(log.Messages(LogLevel.Error));
            // Failures are gathered and asserted once at the end, so a single run names every skin
            // that lost its face.
            var bare = new List<string>();
            for (var i = 0; i < figures.Count; i++)
            {
                var look = SkinLooks.Of(skins[i].IdSkin)!;
                var centre = figures[i].Transform.Position;
                // Below the mouth on the plate, the plate's own colour (or a beard); a hand's width under the
                // plate's edge, the body band.
                var chin = Pixel(shot, camera, centre + new Vector3(0.12f, 0.13f, -0.42f));
                // Sampled for the failure message, where it shows what the body looks like under
                // the same light.
                var belly = Pixel(shot, camera, centre + new Vector3(0.12f, -0.2f, -0.42f));
                // A plate painted like the body cannot be told from it, and a beard covers the
                // sampled spot, so both are passed over. For the rest the chin's hue has to be at
                // least as near the plate as the body.
                if (look.Face.Plate != look.Body && !look.Face.Extras.HasFlag(FaceExtras.Beard) && Distance(chin, look.Face.Plate) > Distance(chin, look.Body))
                {
                    bare.Add($"{look.IdSkin}: chin {chin}, belly {belly}");
                }
            }

            Raylib.UnloadImage(shot);
            Assert.Empty(bare);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Samples three points round a plain grey figure: two at different angles to the sun must
    /// match, and the third, near the outline, must be much darker.
    /// </summary>
    [DisplayFact]
    public void The_figure_is_lit_in_two_even_tones_and_inked_where_it_turns_edge_on()
    {
        using var log = Log.Capture();
        Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Tumblers toon check");
        try
        {
            using var backend = new RaylibRenderBackend();
            var material = CharacterShader.CreateMaterial();
            Camera camera = null!;
            MeshRenderer figure = null!;
            var world = new RenderWorld(w =>
            {
                camera = w.Camera("Eye", new Vector3(0f, 0.8f, -2.5f), new Vector3(0f, 0.8f, 0f));
                // The sun from the figure's side, a little from the camera's: the whole near half is sunlit.
                var sun = new GameObject("Sun", w.Scene).AddComponent<DirectionalLight>();
                // The light travels along (-1, 0, 0.35), so it comes from the right and slightly
                // from the camera's side. That puts the point facing the camera about 71 degrees
                // from the sun and the one turned 45 degrees about 26 degrees from it.
                sun.Transform.LookAt(new Vector3(-1f, 0f, 0.35f));
                figure = w.Part("Figure", FigureRig.Figure.Mesh, material, new Vector3(0f, 0.8f, 0f), isStatic: false);
                // Its back to the camera: the plain bean, no face.
                figure.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            });
            world.Screen.Resize(Width, Height);
            world.Renderer.Backend = backend;
            var grey = new MaterialPropertyBlock();
            // With three equal channels the paint has no hue of its own, so a difference in
            // Luminance comes from the shading.
            grey.SetColor("_Color", new Tumblers.Platform.Color(0.5f, 0.5f, 0.5f));
            figure.SetPropertyBlock(grey);

            var shot = world.Shoot(frames: 2);
            Raylib.ExportImage(shot, Path.Combine(AppContext.BaseDirectory, "toon-check.png"));
            var centre = figure.Transform.Position;
            // Points just under the faceted bean's surface, straight on, turned 45 degrees and 84 degrees round.
            var middle = Pixel(shot, camera, centre + new Vector3(0f, 0f, -0.37f));
            // Equal x and z offsets make the 45 degrees: 0.26 * √2 is about 0.37, the same
            // distance from the axis as the other two points.
            var turned = Pixel(shot, camera, centre + new Vector3(0.26f, 0f, -0.26f));
            var edgeOn = Pixel(shot, camera, centre + new Vector3(0.368f, 0f, -0.039f));
            Raylib.UnloadImage(shot);

            Assert.Empty(log.Messages(LogLevel.Error));
            // A sun a third of the way round and one nearly full on give the same tone.
            Assert.InRange(Luminance(middle) - Luminance(turned), -8, 8);
            // This point faces the sun more squarely than the other two, about 13 degrees off, so
            // shadow cannot explain a dark result: it has to be the ink. With a lit tone of 120
            // the edge must stay below 60.
            Assert.True(Luminance(edgeOn) < Luminance(turned) / 2, $"edge {edgeOn}, lit {turned}");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Poses the same mesh twice, on the processor for the expected tail position and in the shader
    /// for the picture, and checks that the tail's colour appears where the processor put it.
    /// </summary>
    [DisplayFact]
    public void A_costume_drawn_instanced_follows_its_figure_s_clip()
    {
        using var log = Log.Capture();
        Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Tumblers costume check");
        try
        {
            using var backend = new RaylibRenderBackend();
            var material = CharacterShader.CreateMaterial();
            CharacterAtlas.Create(material).Load();
            var dragon = Costumes.FigureOf("Dragon")!;
            Camera camera = null!;
            MeshRenderer jumping = null!;
            MeshRenderer resting = null!;
            var world = new RenderWorld(w =>
            {
                // From the figures' left: the tail sticks out behind them, to the right of the picture.
                camera = w.Camera("Eye", new Vector3(-7f, 1f, 0f), new Vector3(0f, 1f, 0f));
                var sun = new GameObject("Sun", w.Scene).AddComponent<DirectionalLight>();
                sun.Transform.LookAt(new Vector3(0.5f, -1f, 0.3f));
                jumping = w.Part("Jumping", dragon, material, new Vector3(0f, 0.8f, -1.6f), isStatic: false);
                // The control: it shares mesh and material with the jumping figure but gets no
                // property block, so its tail must stay at the rest position while the other one
                // moves.
                resting = w.Part("Resting", dragon, material, new Vector3(0f, 0.8f, 1.6f), isStatic: false);
            });
            world.Screen.Resize(Width, Height);
            world.Renderer.Backend = backend;
            const float now = 10f;
            // The win clip 0.25 s in (a baked frame): the figure up in the air and stretched.
            var win = CharacterAnimations.Clips().Single(c => c.type == CharacterAnimations.Win).slice;
            var block = new MaterialPropertyBlock();
            // Both pairs hold the win clip's frame range, so whichever side of a blend is read,
            // the pose is still the win clip's.
            block.SetVector("_AnimationFrames", new Vector4(win.atlasStartFrame, win.atlasEndFrame, win.atlasStartFrame, win.atlasEndFrame));
            // A start of 9.75 against a _GTime of 10 puts the clip 0.25 s in. That has to equal
            // the time passed to Sample below, or the two poses would be compared at different
            // moments.
            block.SetVector("_DT", new Vector4(now - 0.25f, now - 0.25f, 1f, 1f));
            block.SetVector("_Length", new Vector4(win.duration, win.duration, 0f, 0f));
            block.SetFloat("_BlendStart", now - 1f);
            jumping.SetPropertyBlock(block);
            // Shader time is a global and not part of the block. It must be set before the shot,
            // since the block's start times are measured against it.
            Shader.SetGlobalFloat("_GTime", now);

            var shot = world.Shoot(frames: 2);
            Raylib.ExportImage(shot, Path.Combine(AppContext.BaseDirectory, "costume-check.png"));
            // The same pose as the processor poses the same figure.
            var posed = new Vector3[dragon.VertexCount];
            // Fills posed with the expected positions. The second array has to be supplied but its
            // contents are not used here.
            new FigurePoser(FigureRig.Figure, FigureClips.All, dragon).Sample("Win", 0.25f, posed, new Vector3[posed.Length]);
            var tail = TailTip(posed);
            var restTail = TailTip(dragon.Positions.ToArray());
            var jumpingTail = Pixel(shot, camera, jumping.Transform.Position + tail);
            // The jumping figure's tail would still be here if the shader ignored the clip, which
            // is why this pixel must not be tail-coloured.
            var whereItRested = Pixel(shot, camera, jumping.Transform.Position + restTail);
            var restingTail = Pixel(shot, camera, resting.Transform.Position + restTail);
            Raylib.UnloadImage(shot);

            Assert.Empty(log.Messages(LogLevel.Error));
            // Guards the pixel checks: if the clip moved the tail too little, the jumping and
            // resting points would overlap and the colours would prove nothing.
            Assert.True(Vector3.Distance(tail, restTail) > 0.25f, $"the clip hardly moves the tail: {tail} from {restTail}");
            Assert.True(IsTail(jumpingTail), $"jumping tail {jumpingTail}");
            Assert.False(IsTail(whereItRested), $"where the tail rests {whereItRested}");
            Assert.True(IsTail(restingTail), $"resting tail {restingTail}");
        }
        finally
        {
            Raylib.CloseWindow();
        }

        // The last vertices are the tail's; its tip, a little inside it, is its farthest point behind the figure.
        static Vector3 TailTip(Vector3[] positions)
        {
            // Depends on the mesh's vertex order: the tail has to be the final 54 vertices. A part
            // appended after it, or a tail with another vertex count, would shift this range.
            var start = positions.Length - 54;
            var tip = positions[start];
            var centre = Vector3.Zero;
            for (var v = start; v < positions.Length; v++)
            {
                centre += positions[v];
            }

            centre /= positions.Length - start;
            for (var v = start; v < positions.Length; v++)
            {
                // Keeps the vertex farthest from the tail's centre; on a tie the earlier one
                // stays.
                tip = Vector3.Distance(positions[v], centre) > Vector3.Distance(tip, centre) ? positions[v] : tip;
            }

            // Halfway from the centre to the tip lies inside the tail's outline, so a small
            // projection error still hits the tail and not the sky.
            return Vector3.Lerp(centre, tip, 0.5f);
        }
    }

    // The dragon's tail is crimson on a white figure under a blue sky.
    [DisplayFact]
    public void A_team_colour_shows_on_a_black_skin_and_a_white_one_in_one_instanced_call()
    {
        using var log = Log.Capture();
        Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Tumblers team colour check");
        try
        {
            using var backend = new RaylibRenderBackend();
            var material = CharacterShader.CreateMaterial();
            // Switched on for the shared material, so it also covers the third figure, which sets
            // no mask colour and must still come out black.
            material.EnableKeyword(Material.ColorMaskKeyword);
            Camera camera = null!;
            var figures = new MeshRenderer[3];
            var world = new RenderWorld(w =>
            {
                camera = w.Camera("Eye", new Vector3(0f, 0.8f, -4f), new Vector3(0f, 0.8f, 0f));
                var sun = new GameObject("Sun", w.Scene).AddComponent<DirectionalLight>();
                sun.Transform.LookAt(new Vector3(-1f, 0f, 0.35f));
                for (var i = 0; i < figures.Length; i++)
                {
                    figures[i] = w.Part("Figure" + i, FigureRig.Figure.Mesh, material, new Vector3(1.2f * (i - 1), 0.8f, 0f), isStatic: false);
                    // Half a turn puts the back to the camera, so the sampled point is plain body
                    // without a face.
                    figures[i].Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                }
            });
            world.Screen.Resize(Width, Height);
            world.Renderer.Backend = backend;
            var black = new Tumblers.Platform.Color(0.05f, 0.05f, 0.05f);
            var blueTeam = Tumblers.Platform.Color.FromRgba(50, 120, 245);
            // A black skin and a white one on the blue team, and a black skin on no team beside them.
            (Tumblers.Platform.Color Skin, Tumblers.Platform.Color? Team)[] looks = [(black, blueTeam), (Tumblers.Platform.Color.White, blueTeam), (black, null)];
            for (var i = 0; i < figures.Length; i++)
            {
                var block = new MaterialPropertyBlock();
                block.SetColor("_Color", looks[i].Skin);
                // A figure on no team leaves the mask colour unset, which tests the default
                // instead of a neutral colour passed in.
                if (looks[i].Team is { } team)
                {
                    block.SetColor(CharacterShader.MaskColorName, team);
                }

                figures[i].SetPropertyBlock(block);
            }

            var shot = world.Shoot(frames: 2);
            Raylib.ExportImage(shot, Path.Combine(AppContext.BaseDirectory, "team-colour-check.png"));
            var seen = figures.Select(figure => Pixel(shot, camera, figure.Transform.Position + new Vector3(0f, 0f, -0.37f))).ToArray();
            Raylib.UnloadImage(shot);

            Assert.Empty(log.Messages(LogLevel.Error));
            // Three figures with different colours must still share one draw call: values in a
            // property block may vary per instance without splitting the batch.
            Assert.Equal((1, 3), (world.Renderer.Stats.DrawCalls, world.Renderer.Stats.Instances));
            Assert.True(IsBlue(seen[0]) && Luminance(seen[0]) > 60, $"black skin on the blue team {seen[0]}");
            Assert.True(IsBlue(seen[1]), $"white skin on the blue team {seen[1]}");
            // The skin still shades its colour, so a pattern stays readable as lighter and darker blue.
            Assert.True(Luminance(seen[1]) > Luminance(seen[0]) + 20, $"white {seen[1]} against black {seen[0]}");
            // The black paint is about 13 of 255 per channel, so a reading of 30 or more would
            // mean a team colour has leaked onto it.
            Assert.True(Luminance(seen[2]) < 30, $"black skin on no team {seen[2]}");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The margins are absolute, so brightness counts too: (50, 120, 245) passes, as 245 exceeds
    /// 110 and 150, while a dark blue such as (10, 24, 49) fails.
    /// </summary>
    private static bool IsBlue(Rl.Color color) => color.B > color.R + 60 && color.B > color.G + 30;

    /// <summary>
    /// White, grey and sky blue fail because red has to lead both other channels: (180, 40, 60)
    /// passes, (200, 200, 200) does not.
    /// </summary>
    private static bool IsTail(Rl.Color color) => color.R > color.G + 60 && color.R > color.B + 40;

    /// <summary>
    /// The weights 3, 6 and 1 add up to ten, so the result stays within 0 to 255. Integer division
    /// drops the rest: (50, 120, 245) gives 1115 / 10 = 111.
    /// </summary>
    private static int Luminance(Rl.Color color) => (color.R * 3 + color.G * 6 + color.B) / 10;

    /// <summary>
    /// Size goes first and offset second, the reverse of the rectangle's own order: x 0.5, y 0,
    /// width and height 0.25 become (0.25, 0.25, 0.5, 0).
    /// </summary>
    private static Vector4 Region(System.Drawing.RectangleF rect) => new(rect.Width, rect.Height, rect.X, rect.Y);

    /// <summary>
    /// Sums the differences between the channels' shares of their total: 0 for the same hue, 2 for
    /// pure red against pure blue. White and any grey count as equal.
    /// </summary>
    private static float Distance(Rl.Color seen, Tumblers.Platform.Color painted)
    {
        var rgba = painted.ToRgba32();
        // Red sits in the top byte and blue in the second lowest; the lowest byte is left out of
        // the comparison.
        var (r, g, b) = ((int)(rgba >> 24) & 0xFF, (int)(rgba >> 16) & 0xFF, (int)(rgba >> 8) & 0xFF);
        // Lit colours are darker than painted ones: compare the hue, by the colours' proportions.
        var seenSum = Math.Max(1f, seen.R + seen.G + seen.B);
        // The floor of 1 avoids dividing by zero for pure black, whose shares then all become 0.
        var paintedSum = Math.Max(1f, r + g + b);
        return MathF.Abs((seen.R / seenSum) - (r / paintedSum)) + MathF.Abs((seen.G / seenSum) - (g / paintedSum)) + MathF.Abs((seen.B / seenSum) - (b / paintedSum));
    }

    /// <summary>
    /// Reads the shot where the camera projects a world point. A point outside the view is clamped
    /// to the border and returns that pixel's colour instead of failing, so test points must be
    /// kept in view.
    /// </summary>
    private static Rl.Color Pixel(Rl.Image image, Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return Raylib.GetImageColor(image, Math.Clamp((int)screen.X, 0, Width - 1), Math.Clamp((int)screen.Y, 0, Height - 1));
    }
}
