/*
 * Each test makes a request and reads what the animator wrote. Figure wakes a bare model in one of
 * two modes: texture-slice results are read back from the renderer's property block through Value,
 * and clip-player results from the fades that RecordingPlayer collects. The last two tests use a
 * level character and a display figure with the game's own clips instead. Start times are compared
 * with the rig's clock, so the order of requests and waits matters.
 */
using System.Numerics;
using GameWorld.Characters;
using Tumblers.Content;
using Tumblers.Platform;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;

namespace Tumblers.Tests.Platform.Characters;

/// <summary>How an applied request reaches the drawing: the renderer's per-object values, or the clip player.</summary>
public class CharacterAnimatorPlaybackTests : IDisposable
{
    private static readonly CharacterAnimationType Base = new("Base");
    private static readonly CharacterAnimationType Run = new("Run");
    private static readonly CharacterAnimationType Hit = new("Hit");
    private static readonly CharacterAnimationType Loose = new("Loose");

    private readonly CharacterRig _rig = new();
    /// <summary>
    /// Stands for whoever makes the requests; only its identity counts.
    /// </summary>
    private readonly object _movement = new();

    /// <summary>
    /// Each packed clip has different ranges for its own texture and for the atlas, so an assertion
    /// tells which one was used. Loose has an empty atlas range, which makes it the clip not yet
    /// packed.
    /// </summary>
    private static List<CharacterAnimation> Clips() =>
    [
        new(Base, "base", Slice(0.1f, 0.3f, 2f, loop: true, atlas: (0.05f, 0.15f, 256f))),
        new(Run, "run", Slice(0.4f, 0.6f, 0.5f, loop: true, atlas: (0.2f, 0.3f, 256f))),
        new(Hit, "hit", Slice(0.7f, 0.8f, 0.4f, loop: false, atlas: (0.35f, 0.4f, 0f))),
        new(Loose, "loose", Slice(0.25f, 0.5f, 1f, loop: false, atlas: (0f, 0f, 0f))),
    ];

    [Fact]
    public void The_base_clip_is_written_as_its_own_previous_clip_so_nothing_blends_in()
    {
        var (renderer, _) = Figure(CharacterAnimator.AnimatorType.TextureSlice);

        // Waking applies the base more than once; each time the last write becomes the previous clip.
        Assert.Equal(256f, Value(renderer, "_VertexOffset").X);
        // The first pair is the previous clip's range and the second pair the current one's. Both
        // are the base's atlas range, not its own 0.1 to 0.3.
        Assert.Equal(new Vector4(0.05f, 0.15f, 0.05f, 0.15f), Value(renderer, "_AnimationFrames"));
        Assert.Equal(new Vector4(0f, 0f, 1f, 1f), Value(renderer, "_DT"));
        Assert.Equal(new Vector4(2f, 2f, 0f, 0f), Value(renderer, "_Length"));
        Assert.Equal(0f, Value(renderer, "_BlendStart").X);
    }

    [Fact]
    public void A_clip_change_keeps_the_previous_clip_beside_the_new_one_so_the_shader_can_blend()
    {
        var (renderer, animator) = Figure(CharacterAnimator.AnimatorType.TextureSlice);
        // The waits give base, Run and Hit three different start times, so a mixed-up start would
        // show.
        _rig.Seconds(0.5f);
        var runAt = _rig.Now;
        animator.SetAnimation(_movement, Run, 1f);
        _rig.Seconds(0.25f);
        var hitAt = _rig.Now;

        animator.SetAnimation(_movement, Hit, 2f, duration: 0.8f);

        // This is Hit's offset; Run's would be 256.
        Assert.Equal(0f, Value(renderer, "_VertexOffset").X);
        Assert.Equal(new Vector4(0.2f, 0.3f, 0.35f, 0.4f), Value(renderer, "_AnimationFrames"));
        // Start times of the previous and the new clip, then their looping: 1 for Run, which
        // loops, and -1 for Hit, which does not.
        Assert.Equal(new Vector4(runAt, hitAt, 1f, -1f), Value(renderer, "_DT"));
        // Run keeps its slice's 0.5 s, while Hit takes the 0.8 s asked for instead of its slice's
        // 0.4 s.
        Assert.Equal(new Vector4(0.5f, 0.8f, 0f, 0f), Value(renderer, "_Length"));
        Assert.Equal(hitAt, Value(renderer, "_BlendStart").X);
    }

    [Fact]
    public void A_clip_not_yet_packed_plays_from_its_own_texture_and_other_values_of_the_renderer_stay()
    {
        var (renderer, animator) = Figure(CharacterAnimator.AnimatorType.TextureSlice);
        var tint = new MaterialPropertyBlock();
        // The block is read before the colour is added, so that setting it back keeps the
        // animator's values.
        renderer.GetPropertyBlock(tint);
        tint.SetColor("_Color", Color.FromRgba(255, 0, 0));
        renderer.SetPropertyBlock(tint);

        animator.SetAnimation(_movement, Loose, 1f);

        // The base before it still uses its atlas range; Loose, having none, falls back to its own
        // 0.25 to 0.5.
        Assert.Equal(new Vector4(0.05f, 0.15f, 0.25f, 0.5f), Value(renderer, "_AnimationFrames"));
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), Value(renderer, "_Color"));
    }

    [Fact]
    public void In_clip_player_mode_a_change_cross_fades_the_player_and_writes_no_texture_slice()
    {
        var (renderer, animator) = Figure(CharacterAnimator.AnimatorType.ClipAnimation);
        var player = animator.GameObject.GetComponent<RecordingPlayer>()!;

        animator.SetAnimation(_movement, Run, 1f);
        // Repeating a request that already plays must not start a second fade.
        animator.SetAnimation(_movement, Run, 1f);

        Assert.Equal("base 1 0.2", player.Fades[0]);
        // Waking can fade the base in more than once, so its entries are left out and the single
        // Run fade stands alone.
        Assert.Equal(["run 1 0.2"], player.Fades.Where(f => !f.StartsWith("base", StringComparison.Ordinal)));
        Assert.False(renderer.HasPropertyBlock);
    }

    [Fact]
    public void A_level_character_s_renderer_carries_the_clip_its_movement_asks_for()
    {
        var hero = _rig.Character();
        hero.moveDirection = new Vector3(0f, 0f, 1f);
        _rig.Seconds(0.5f);
        var renderer = CharacterRig.AnimatorOf(hero).meshRenderer!;
        var run = CharacterAnimations.Clips().Single(c => c.type == CharacterAnimations.Run).slice;

        Assert.Equal(CharacterAnimations.Run, CharacterRig.Playing(hero));
        var frames = Value(renderer, "_AnimationFrames");
        // The current clip's range sits in z and w; x and y hold the clip before it.
        Assert.Equal((run.atlasStartFrame, run.atlasEndFrame), (frames.Z, frames.W));
        Assert.Equal(new Vector2(CharacterRig.AnimatorOf(hero).CurrentAnimationStartTime, 1f), new Vector2(Value(renderer, "_DT").Y, Value(renderer, "_DT").W));
        Assert.Equal(run.duration, Value(renderer, "_Length").Y);
    }

    [Fact]
    public void A_display_figure_poses_its_own_mesh_with_the_clip_it_plays()
    {
        var holder = new GameObject("Display", _rig.Scene);
        var figure = CharacterBuilder.AddFigure(holder.Transform, Color.White, CharacterAnimator.AnimatorType.ClipAnimation);
        var animator = figure.GetComponent<CharacterAnimator>()!;
        var renderer = figure.GetComponent<MeshRenderer>()!;
        _rig.Frames(1);
        animator.SetAnimation(_movement, CharacterAnimations.Wave, 1f);
        var start = _rig.Now;
        _rig.Seconds(0.5f);

        // The expected pose is sampled from the same figure at the time elapsed since the request,
        // so the vertices must match exactly.
        var expected = new Vector3[FigureRig.Figure.VertexCount];
        FigurePoser.Figure().Sample("Wave", _rig.Now - start, expected, new Vector3[expected.Length]);
        // The figure needs a mesh of its own, since posing the shared one would change whatever
        // else draws it.
        Assert.NotSame(FigureRig.Figure.Mesh, renderer.Mesh);
        Assert.Equal("Wave", figure.GetComponent<FigureClipPlayer>()!.Playing);
        Assert.Equal(expected, renderer.Mesh!.Positions.ToArray());
    }

    public void Dispose() => _rig.Dispose();

    private (MeshRenderer Renderer, CharacterAnimator Animator) Figure(CharacterAnimator.AnimatorType type)
    {
        var model = new GameObject("Model", _rig.Scene);
        // Waking already applies the base clip, so the mode, the clips and any player must be in
        // place before the model is activated.
        model.SetActive(false);
        var renderer = model.AddComponent<MeshRenderer>();
        if (type == CharacterAnimator.AnimatorType.ClipAnimation)
        {
            model.AddComponent<RecordingPlayer>();
        }

        var animator = model.AddComponent<CharacterAnimator>();
        animator.animatorType = type;
        animator.animations = Clips();
        model.SetActive(true);
        return (renderer, animator);
    }

    private static Vector4 Value(MeshRenderer renderer, string name)
    {
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        return block.GetVector(name);
    }

    private static CharacterAnimation.AnimationTextureSlice Slice(float start, float end, float duration, bool loop, (float Start, float End, float Offset) atlas) => new()
    {
        startFrame = start,
        endFrame = end,
        duration = duration,
        loop = loop,
        atlasStartFrame = atlas.Start,
        atlasEndFrame = atlas.End,
        atlasVertexOffset = atlas.Offset,
    };

    private sealed class RecordingPlayer : CharacterClipPlayer
    {
        public List<string> Fades { get; } = [];

        /// <summary>
        /// Returns the whole last entry, weight and seconds included, or null before the first
        /// fade.
        /// </summary>
        public override string? Playing => Fades.Count == 0 ? null : Fades[^1];

        /// <summary>
        /// Invariant formatting keeps the decimal point in "0.2" whatever the machine's culture.
        /// </summary>
        public override void CrossFade(string clip, float weight, float seconds) =>
            Fades.Add(FormattableString.Invariant($"{clip} {weight} {seconds}"));
    }
}
