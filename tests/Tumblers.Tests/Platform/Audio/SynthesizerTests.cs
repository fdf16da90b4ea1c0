/*
 * Renders small sound and music recipes and checks the samples that come out, along with the
 * envelope and the note and chord parsers, which are also called directly. Two shared recipes, a
 * layered effect and a two-bar loop, serve as a base that tests vary through copies, leaving the
 * shared ones unchanged. Rendered sound is judged by measured properties such as length, peak,
 * zero crossings and roughness, and broken recipes by the exception that rendering throws.
 */
using Tumblers.Platform.Audio;
using Tumblers.Platform.Audio.Synth;

namespace Tumblers.Tests.Platform.Audio;

public class SynthesizerTests
{
    /// <summary>
    /// Four overlapping tones that between them use noise, filters, a pitch slide, vibrato, a
    /// narrow duty and late starts. The saw ends last, which the length test relies on.
    /// </summary>
    private static readonly SoundRecipe _crash = new("crash",
    [
        new Tone(Waveform.Noise, 0f, 0.2f) { LowPassHz = 3000f, Envelope = Envelope.Hit },
        new Tone(Waveform.Saw, 220f, 0.3f) { ToHz = 110f, VibratoHz = 5f, VibratoSemitones = 0.5f, HighPassHz = 80f, At = 0.1f },
        new Tone(Waveform.Square, 440f, 0.1f) { Duty = 0.25f, Volume = 3f },
        new Tone(Waveform.Triangle, 880f, 0.1f) { At = 0.2f },
    ]);

    /// <summary>
    /// At 120 beats a minute two bars of four beats last 4 s, counted as 32 steps. Spaces in the
    /// part pattern do not count, so it has 16 steps and repeats twice; the hat's 4 repeat eight
    /// times.
    /// </summary>
    private static readonly MusicRecipe _loop = new("loop", Bpm: 120, Bars: 2)
    {
        Chords = "C | G7 Am",
        Parts = [new(new Instrument(Waveform.Triangle, Envelope.Held) { Octave = 2 }, "1-5- 8-5- 3-5- x---")],
        Melody = new(new Instrument(Waveform.Square, Envelope.Pluck), "C5 - E5 . G5 - . . | C6 - - - . . . ."),
        Drums = new() { Kick = "X...x...X...x...", Snare = "....x.......x...", Hat = "x.x.", Clap = "....X..." },
    };

    [Fact]
    public void The_same_recipe_renders_the_same_samples_every_time()
    {
        // Both sides render anew, so noise from an unseeded random source would make them differ.
        Assert.True(Synthesizer.Render(_crash).Samples.SequenceEqual(Synthesizer.Render(_crash).Samples));
        Assert.True(Synthesizer.Render(_loop).Samples.SequenceEqual(Synthesizer.Render(_loop).Samples));
    }

    [Fact]
    public void Noise_is_seeded_by_the_sound_name()
    {
        var other = Synthesizer.Render(_crash with { Name = "crash2" });
        // The recipes differ in name alone, so the samples can differ only through the noise seed.
        Assert.False(Synthesizer.Render(_crash).Samples.SequenceEqual(other.Samples));
    }

    [Fact]
    public void A_sound_lasts_until_its_last_tone_has_died_away_and_is_levelled_to_its_peak()
    {
        var clip = Synthesizer.Render(_crash);

        Assert.Equal("crash", clip.Name);
        // The sum follows the saw: start 0.1, 0.3 held, then the release of Pluck, which is the
        // envelope of a tone that names none.
        Assert.Equal(Synthesizer.SamplesIn(0.1f + 0.3f + Envelope.Pluck.Release), clip.SampleCount);
        Assert.Equal(0.8f, Peak(clip.Samples), 4);
        Assert.Equal(0f, clip.Samples[0]);
        Assert.Equal(0f, clip.Samples[^1]);
    }

    [Fact]
    public void A_given_length_cuts_or_pads_the_sound()
    {
        // A second holds 44100 samples. The 0.1 s version cuts the sound right where the saw would
        // start.
        Assert.Equal(44100, Synthesizer.Render(_crash with { Seconds = 1f }).SampleCount);
        Assert.Equal(4410, Synthesizer.Render(_crash with { Seconds = 0.1f }).SampleCount);
    }

    [Fact]
    public void A_sound_of_no_tones_is_silent_rather_than_broken()
    {
        var clip = Synthesizer.Render(new SoundRecipe("nothing", []) { Seconds = 0.5f });
        // The peak is zero here, and dividing by it to level the sound would give NaN, which this
        // comparison with 0 would reject.
        Assert.All(clip.Samples.ToArray(), s => Assert.Equal(0f, s));
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Saw, 330f)]
    [InlineData(Waveform.Triangle, 523.25f)]
    public void Oscillators_run_at_their_frequency(Waveform wave, float hz)
    {
        // With no release the clip is just the tone's 1 s, 44100 samples, so the slice below stays
        // inside it.
        var clip = Synthesizer.Render(new SoundRecipe("tone", [new Tone(wave, hz, 1f) { Envelope = Envelope.Held with { Release = 0f } }]));

        // Count upward zero crossings in the steady middle of the tone.
        var samples = clip.Samples[4410..39690];
        var crossings = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            // Zero belongs to the upper side, so a sample of exactly 0 is counted once: the next
            // pair starts at 0, not below it.
            if (samples[i - 1] < 0f && samples[i] >= 0f)
            {
                crossings++;
            }
        }

        // The slice holds 35280 samples, 0.8 s, so 440 Hz gives about 352 crossings. One crossing
        // more or less at the edges moves the result by 1.25 Hz, within the tolerance of 2.
        Assert.InRange(crossings / 0.8f, hz - 2f, hz + 2f);
    }

    [Fact]
    public void A_low_pass_filter_takes_the_edge_off_a_bright_wave()
    {
        var plain = Synthesizer.Render(new SoundRecipe("plain", [new Tone(Waveform.Square, 2000f, 0.5f)]) { Peak = 1f });
        var filtered = Synthesizer.Render(new SoundRecipe("soft", [new Tone(Waveform.Square, 2000f, 0.5f) { LowPassHz = 300f }]) { Peak = 1f });

        // The filter's 300 Hz lies far below the wave's 2000 Hz, so the steep steps of the square
        // must be smoothed to less than half the roughness.
        Assert.True(Roughness(filtered.Samples) < Roughness(plain.Samples) / 2f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.15f, 0.625f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(1f, 0.5f)]
    [InlineData(1.1f, 0.125f)]
    [InlineData(1.2f, 0f)]
    [InlineData(5f, 0f)]
    public void An_envelope_rises_falls_to_its_sustain_and_releases(float time, float expected)
    {
        var envelope = new Envelope(Attack: 0.1f, Decay: 0.1f, Sustain: 0.5f, Release: 0.2f);
        // The release runs from 1 s to 1.2 s. The attack is straight, but decay and release follow
        // the square of the time left: halfway through the decay 0.5 + 0.5 × 0.5² = 0.625, halfway
        // through the release 0.5 × 0.5² = 0.125.
        Assert.Equal(expected, envelope.Level(time, held: 1f), 4);
    }

    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("C#5", 73)]
    [InlineData("Bb3", 58)]
    [InlineData("Cb4", 59)]
    [InlineData("B#3", 60)]
    [InlineData("c0", 12)]
    public void Notes_are_named_with_a_letter_an_accidental_and_an_octave(string name, int midi)
    {
        // The number is 12 × (octave + 1) plus the letter's semitones and the accidental, so C#5
        // is 72 + 1 = 73. An accidental may cross the octave: Cb4 is 60 - 1 = 59 and B#3 is 48 +
        // 11 + 1 = 60.
        Assert.Equal(midi, Pitch.MidiOf(name));
    }

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#")]
    [InlineData("E-1")]
    [InlineData("")]
    public void A_misspelt_note_is_refused_with_a_hint(string name)
    {
        var error = Assert.Throws<FormatException>(() => Pitch.MidiOf(name));
        Assert.Equal($"'{name}' is not a note: write a letter A-G, maybe # or b, and an octave 0-9, as in C#5", error.Message);
    }

    [Theory]
    [InlineData("C", 0, 4, 7, false)]
    [InlineData("Am", 9, 3, 7, false)]
    [InlineData("G7", 7, 4, 7, true)]
    [InlineData("F#m7", 6, 3, 7, true)]
    [InlineData("Ebmaj7", 3, 4, 7, true)]
    [InlineData("Dsus4", 2, 5, 7, false)]
    [InlineData("Bdim", 11, 3, 6, false)]
    public void Chords_are_read_from_their_names(string name, int root, int third, int fifth, bool seventh)
    {
        var chord = Chord.Parse(name);
        // The root counts semitones up from C, the third and fifth count from the root. Am has a
        // third of 3, sus4 puts 5 in its place, and dim narrows the fifth to 6. The flag does not
        // tell sevenths apart: G7 and Ebmaj7 both give true.
        Assert.Equal((root, third, fifth, seventh), (chord.Root, chord.Third, chord.Fifth, chord.HasSeventh));
    }

    [Fact]
    public void A_music_loop_is_exactly_its_bars_long_and_starts_and_ends_at_silence()
    {
        var clip = Synthesizer.Render(_loop);

        // The length is the bars' 4 s with no release added, unlike a single sound, so that
        // repeats stay in time.
        Assert.Equal(Synthesizer.SamplesIn(4f), clip.SampleCount);
        Assert.Equal(0.75f, Peak(clip.Samples), 4);
        Assert.Equal(0f, clip.Samples[0]);
        Assert.Equal(0f, clip.Samples[^1]);
    }

    [Theory]
    [InlineData("1-5-8", "Music loop: the pattern \"1-5-8\" has 5 steps, which do not divide the loop's 32")]
    [InlineData("1-5-q-5-", "Music loop: 'q' is not a step of a chord part (use 1 3 5 7 8 x - .)")]
    public void A_broken_part_pattern_is_refused_with_the_reason(string pattern, string message)
    {
        var recipe = _loop with { Name = "loop", Parts = [new(new Instrument(Waveform.Sine, Envelope.Pluck), pattern)] };
        // Five steps fail on length, as 32 is not a multiple of 5. The second pattern's eight
        // steps fit, so it gets as far as the check of its letters.
        var error = Assert.Throws<FormatException>(() => Synthesizer.Render(recipe));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void A_broken_drum_line_or_chord_is_refused()
    {
        // The hold sign '-' is legal in a chord part but not in a drum line. In the next two cases
        // H is no note letter, and 32 is not a multiple of the melody's three steps.
        Assert.Throws<FormatException>(() => Synthesizer.Render(_loop with { Drums = new() { Kick = "X..-" } }));
        Assert.Throws<FormatException>(() => Synthesizer.Render(_loop with { Chords = "C | Hm" }));
        Assert.Throws<FormatException>(() => Synthesizer.Render(_loop with { Melody = new(new Instrument(Waveform.Sine, Envelope.Pluck), "C5 D5 E5") }));
    }

    private static float Peak(ReadOnlySpan<float> samples)
    {
        // Starting from 0 makes the peak of empty or silent samples 0.
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        return peak;
    }

    /// <summary>The energy of the sample-to-sample steps relative to the signal's: high for sharp edges.</summary>
    private static float Roughness(ReadOnlySpan<float> samples)
    {
        var steps = 0f;
        var level = 0f;
        for (var i = 1; i < samples.Length; i++)
        {
            var step = samples[i] - samples[i - 1];
            steps += step * step;
            level += samples[i] * samples[i];
        }

        // A change of loudness scales both sums by the same factor and cancels out. Silent samples
        // give 0 / 0, NaN, and then the comparison in the filter test fails.
        return steps / level;
    }
}
