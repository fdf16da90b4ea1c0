/*
 * Exercises AudioSystem and its AudioSource objects without a sound device: time moves only when a
 * test calls RunFrames, at a sixtieth of a second per update. Each test creates a source, gives it
 * a silent clip of known length, plays it and steps to just before or just after a point of
 * interest. Results are read from the source itself and from the system's PlaybackLog, which keeps
 * events in order. xUnit builds a new instance per test case, so the log starts empty each time.
 */
using Tumblers.Tests.Support;
using System.Numerics;
using Tumblers.Platform.Audio;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;
using Tumblers.Tests.Platform.Scenes;

namespace Tumblers.Tests.Platform.Audio;

public class AudioSystemTests
{
    private const float Frame = 1f / 60f;

    private readonly AudioSystem _audio = AudioSystem.CreateSilent();

    /// <summary>
    /// Only the length matters, so the samples stay zero. The cast drops a fraction of a sample.
    /// </summary>
    private static AudioClip ClipOf(string name, float seconds) =>
        new(name, new float[(int)(seconds * AudioClip.SampleRate)]);

    private void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _audio.Update(Frame);
        }
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(2f, 30)]
    [InlineData(0.5f, 120)]
    public void A_one_second_clip_plays_for_its_length_divided_by_its_pitch(float pitch, int frames)
    {
        var source = _audio.CreateSource("sfx");
        source.Clip = ClipOf("tap", 1f);
        source.Pitch = pitch;
        source.Play();

        // A pitch of 2 uses up clip time twice as fast, so 30 frames, or 0.5 s, cover the whole
        // second. The checks sit two frames before the expected end and one frame after it, which
        // leaves room for float rounding.
        RunFrames(frames - 2);
        Assert.True(source.IsPlaying);
        RunFrames(3);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, _audio.ActiveCount);
    }

    [Fact]
    public void A_looping_source_never_stops_and_its_time_wraps_within_the_clip()
    {
        var source = _audio.CreateSource("music");
        source.Clip = ClipOf("menu", 1f);
        source.Loop = true;
        source.Play();

        // 615 frames are 10.25 s, so a one-second clip wraps ten times and stands near 0.25. The
        // log must hold the first start alone: a wrap is not an event.
        RunFrames(60 * 10 + 15);

        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.2f, 0.3f);
        Assert.Equal([AudioLogKind.Started], _audio.PlaybackLog.Select(e => e.Kind));
    }

    [Fact]
    public void Turning_the_loop_off_lets_the_clip_end_at_its_next_end()
    {
        var source = _audio.CreateSource("music");
        source.Clip = ClipOf("menu", 1f);
        source.Loop = true;
        source.Play();
        // 90 frames are 1.5 s, halfway through the second pass, which leaves 30 frames to its end.
        // After 28 the source still plays and after 31 it has stopped, so clearing Loop neither
        // cuts the pass short nor allows another.
        RunFrames(90);

        source.Loop = false;
        RunFrames(28);
        Assert.True(source.IsPlaying);
        RunFrames(3);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_playback_log_tells_what_started_and_ended_when()
    {
        var source = _audio.CreateSource("pool tap");
        source.Clip = ClipOf("tap", 0.5f);
        source.Play();
        RunFrames(40);

        var log = _audio.PlaybackLog;
        Assert.Equal(2, log.Count);
        Assert.Equal(new AudioLogEntry(AudioLogKind.Started, "pool tap", "tap", 0d), log[0]);
        Assert.Equal((AudioLogKind.Ended, "pool tap", "tap"), (log[1].Kind, log[1].Source, log[1].Clip));
        // The end is noticed during an update, so its logged time may lie up to a frame after 0.5
        // s; the extra half frame covers rounding.
        Assert.InRange(log[1].Time, 0.5d, 0.5d + Frame * 1.5d);
    }

    [Fact]
    public void Pause_holds_the_clip_where_it_was_and_unpause_goes_on_from_there()
    {
        var source = _audio.CreateSource("sfx");
        source.Clip = ClipOf("win", 1f);
        source.Play();
        RunFrames(30);

        source.Pause();
        // Two seconds of pause is longer than the clip, so a source whose time ran on while paused
        // would have ended. It is held near 0.5 s instead, and the 28 and 3 frames after UnPause
        // bracket the remaining 30.
        RunFrames(120);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.InRange(source.Time, 0.49f, 0.51f);

        source.UnPause();
        RunFrames(28);
        Assert.True(source.IsPlaying);
        RunFrames(3);
        Assert.False(source.IsPlaying);
        Assert.Equal(
            [AudioLogKind.Started, AudioLogKind.Paused, AudioLogKind.Resumed, AudioLogKind.Ended],
            _audio.PlaybackLog.Select(e => e.Kind));
    }

    [Fact]
    public void Playing_again_restarts_from_the_beginning_and_changing_the_clip_stops()
    {
        var source = _audio.CreateSource("sfx");
        source.Clip = ClipOf("jump", 1f);
        source.Play();
        RunFrames(45);
        // Each run is 0.75 s. Without a restart the two would add up to 1.5 s and the one-second
        // clip would be over. The log shows the restart as a second Started with no Stopped
        // between them.
        source.Play();
        RunFrames(45);
        Assert.True(source.IsPlaying);

        source.Clip = ClipOf("step", 1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(
            [(AudioLogKind.Started, "jump"), (AudioLogKind.Started, "jump"), (AudioLogKind.Stopped, "jump")],
            _audio.PlaybackLog.Select(e => (e.Kind, e.Clip)));
    }

    [Fact]
    public void A_source_without_a_clip_or_disabled_does_not_play_and_says_why()
    {
        // Capture has to begin before the first Play, or its warning is missed. The source first
        // lacks a clip, then has one but is disabled, so each Play meets one obstacle and gives
        // one message.
        using var capture = Log.Capture();
        var source = _audio.CreateSource("pool jump");
        source.Play();
        source.Clip = ClipOf("jump", 1f);
        source.Enabled = false;
        source.Play();

        Assert.False(source.IsPlaying);
        Assert.Equal(
            ["Audio source pool jump has no clip to play", "Audio source pool jump is disabled and cannot play"],
            capture.Messages(LogLevel.Warning));
        Assert.Empty(_audio.PlaybackLog);
    }

    [Fact]
    public void Disabling_a_playing_source_stops_it()
    {
        var source = _audio.CreateSource("sfx");
        source.Clip = ClipOf("voice", 1f);
        source.Play();
        source.Enabled = false;

        Assert.False(source.IsPlaying);
        Assert.Equal(AudioLogKind.Stopped, _audio.PlaybackLog[^1].Kind);
    }

    [Fact]
    public void A_positional_source_follows_its_object_and_stops_when_the_object_is_destroyed()
    {
        var world = new TestWorld();
        var scene = world.Load("Arena", _ => { });
        var ball = new GameObject("Ball", scene);
        ball.Transform.Position = new Vector3(10f, 0f, 0f);
        var source = _audio.CreateSource("ball_hit");
        source.Clip = ClipOf("ball_hit", 5f);
        source.SpatialBlend = 1f;
        source.Follow = ball.Transform;
        source.Play();
        // The mix is worked out during an update, so a frame must run after each move before Pan
        // is read. Going from x = 10 to x = -10 swings it from 1 to -1.
        RunFrames(1);
        Assert.Equal(1f, source.Mix.Pan, 3);

        ball.Transform.Position = new Vector3(-10f, 0f, 0f);
        RunFrames(1);
        Assert.Equal(-1f, source.Mix.Pan, 3);

        // Only audio is stepped after this, not the scenes. The audio update itself has to notice
        // that the followed object is gone, stop the source, let go of Follow and keep the last
        // position.
        ball.Destroy();
        RunFrames(1);
        Assert.False(source.IsPlaying);
        Assert.Null(source.Follow);
        Assert.Equal(new Vector3(-10f, 0f, 0f), source.Position);
    }

    [Fact]
    public void A_source_beyond_its_max_distance_is_silent_but_still_ends_on_time()
    {
        var source = _audio.CreateSource("cannon");
        source.Clip = ClipOf("cannon_shot", 0.5f);
        source.SpatialBlend = 1f;
        source.Position = new Vector3(0f, 0f, -500f);
        source.Play();
        // Ten frames are about 0.17 s, well inside the clip, so a gain of 0 comes from the
        // distance and not from the end. With 22 more the total is 32 frames, or 0.53 s, just past
        // the 0.5 s clip: silent sources must still be advanced.
        RunFrames(10);
        Assert.Equal(0f, source.Mix.Gain);

        RunFrames(22);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Destroyed_sources_ignore_requests_and_dispose_destroys_every_source()
    {
        var kept = _audio.CreateSource("kept");
        kept.Clip = ClipOf("menu", 1f);
        kept.Play();
        var gone = _audio.CreateSource("gone");
        gone.Destroy();
        // Setting a clip and playing on a destroyed source must neither throw nor bring it back
        // into Sources.
        gone.Clip = kept.Clip;
        gone.Play();

        Assert.False(gone.IsPlaying);
        Assert.Equal([kept], _audio.Sources);

        _audio.Dispose();
        Assert.True(kept.IsDestroyed);
        Assert.False(kept.IsPlaying);
        Assert.Empty(_audio.Sources);
        Assert.Throws<ObjectDisposedException>(() => _audio.CreateSource());
    }

    /// <summary>
    /// The rows are below range, above range, inside it and not a number. NaN falls back to volume
    /// 0, pitch 1 and blend 0; plain clamping would let it through, as NaN compares false with both
    /// limits.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.01f, -3f, 0f, AudioSource.MinPitch, 0f)]
    [InlineData(2f, 9f, 5f, 1f, AudioSource.MaxPitch, 1f)]
    [InlineData(0.5f, 1.5f, 0.25f, 0.5f, 1.5f, 0.25f)]
    [InlineData(float.NaN, float.NaN, float.NaN, 0f, 1f, 0f)]
    public void Volume_pitch_and_blend_are_kept_in_their_ranges(
        float volume, float pitch, float blend, float expectedVolume, float expectedPitch, float expectedBlend)
    {
        var source = _audio.CreateSource();
        source.Volume = volume;
        source.Pitch = pitch;
        source.SpatialBlend = blend;

        Assert.Equal((expectedVolume, expectedPitch, expectedBlend), (source.Volume, source.Pitch, source.SpatialBlend));
    }

    [Fact]
    public void A_headless_run_gets_the_silent_backend()
    {
        using var audio = AudioSystem.Create(headless: true);
        Assert.True(audio.IsSilent);
    }

    [Fact]
    public void Updating_playing_sources_allocates_nothing()
    {
        // At 100 s the clip outlasts the measured frames, so no source ends and writes to the log
        // meanwhile. The remainders by 2 and 3 mix flat and positional sources with looping and
        // one-shot ones.
        var clip = ClipOf("step", 100f);
        for (var i = 0; i < 32; i++)
        {
            var source = _audio.CreateSource("step");
            source.Clip = clip;
            source.SpatialBlend = i % 2;
            source.Position = new Vector3(i, 0f, 0f);
            source.Loop = i % 3 == 0;
            source.Play();
        }

        // Run outside the measurement, so that one-time costs of the first updates are not
        // counted.
        RunFrames(2);
        Assert.Equal(0, Allocations.Fewest(() => RunFrames(120)));
    }
}
