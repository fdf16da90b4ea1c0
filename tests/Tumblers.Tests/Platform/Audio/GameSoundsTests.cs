/*
 * Checks the generated sound effects and music loops by measuring their samples: length, peak
 * level, quiet ends and no long silence. The name lists feed the theories and also fix how many
 * clips the generator must make. Most tests share one generated set, while the last generates its
 * own to capture the log line.
 */
using Tumblers.Content;
using Tumblers.Platform.Audio;
using Tumblers.Platform.Logging;

namespace Tumblers.Tests.Platform.Audio;

public class GameSoundsTests
{
    /// <summary>
    /// xUnit makes a new instance for each case, so a static Lazy lets them all share a single
    /// generation.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> _clips = new(GameSounds.Generate);

    public static TheoryData<string> Effects() =>
    [
        "tap", "btn_close", "purchase", "award", "jump", "step", "voice", "bodyFall", "ball_hit", "goal_sound",
        "cannon_shot", "start_game", "win_salute", "win", "loose",
    ];

    public static TheoryData<string> MusicLoops() => ["menu", "gameplay", "before_fight"];

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_the_game_asks_for_is_a_short_sound_within_full_scale(string name)
    {
        var clip = _clips.Value[name];

        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.03f, 3f);
        // A peak up to 1 stays within full scale, and at least 0.3 keeps the effect from being too
        // faint. Starting and ending near zero avoids a click.
        Assert.InRange(Peak(clip.Samples), 0.3f, 1f);
        Assert.InRange(Math.Abs(clip.Samples[0]), 0f, 0.01f);
        Assert.InRange(Math.Abs(clip.Samples[^1]), 0f, 0.01f);
    }

    [Theory]
    [MemberData(nameof(MusicLoops))]
    public void Every_music_loop_lasts_seconds_and_meets_itself_at_silence(string name)
    {
        var samples = _clips.Value[name].Samples;

        Assert.InRange(samples.Length / (float)AudioClip.SampleRate, 4f, 21f);
        Assert.InRange(Peak(samples), 0.3f, 1f);
        // The last sample is followed by the first when the loop repeats, so both ends must be
        // near silence and the step between them tiny.
        Assert.InRange(Peak(samples[..4]), 0f, 0.02f);
        Assert.InRange(Peak(samples[^4..]), 0f, 0.02f);
        Assert.InRange(Math.Abs(samples[^1] - samples[0]), 0f, 0.005f);

        // Not silent anywhere for long: every second of the loop carries sound.
        for (var second = 0; second + AudioClip.SampleRate <= samples.Length; second += AudioClip.SampleRate)
        {
            Assert.True(Peak(samples.Slice(second, AudioClip.SampleRate)) > 0.05f, $"{name} is silent from {second / AudioClip.SampleRate} s");
        }
    }

    [Fact]
    public void Generating_makes_exactly_the_named_sounds_and_logs_what_it_made_the_same_in_every_run()
    {
        // Capture has to start before Generate, which is called directly because the shared set
        // may already have been made and logged.
        using var capture = Log.Capture();
        var clips = GameSounds.Generate();

        Assert.Equal(Effects().Count + MusicLoops().Count, clips.Count);
        var line = Assert.Single(capture.Messages(LogLevel.Info));
        // A time in the line would make two logs of one seeded run differ.
        Assert.Equal("Generated 15 sounds and 3 music loops", line);
    }

    /// <summary>
    /// Largest absolute sample, so negative swings count as well; an empty span gives 0.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        return peak;
    }
}
