namespace Tumblers.Platform.Audio.Synth;

/// <summary>
/// Turns recipes into clips. Rendering is deterministic: the same recipe gives the same samples on every
/// run and machine (noise is seeded from the sound's name). Every clip is levelled to its recipe's peak,
/// so none clips, and starts and ends with a few milliseconds of fade so none clicks. Any thread.
/// </summary>
public static class Synthesizer
{
    private const int Rate = AudioClip.SampleRate;
    private const float EdgeFadeSeconds = 0.003f;

    /// <summary>Renders a sound effect.</summary>
    public static AudioClip Render(SoundRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        var seconds = recipe.Seconds;
        if (seconds <= 0f)
        {
            foreach (var tone in recipe.Tones)
            {
                seconds = MathF.Max(seconds, tone.End);
            }
        }

        var samples = new float[SamplesIn(seconds)];
        for (var i = 0; i < recipe.Tones.Count; i++)
        {
            Mix(samples, recipe.Tones[i], NoiseGenerator.SeedOf(recipe.Name, i));
        }

        Level(samples, recipe.Peak);
        FadeEdges(samples, EdgeFadeSeconds, EdgeFadeSeconds);
        return new AudioClip(recipe.Name, samples);
    }

    /// <summary>Renders a music loop; see <see cref="MusicRecipe"/>.</summary>
    public static AudioClip Render(MusicRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        var tones = MusicArranger.Arrange(recipe);
        var samples = new float[SamplesIn(recipe.LoopSeconds)];
        for (var i = 0; i < tones.Count; i++)
        {
            Mix(samples, tones[i], NoiseGenerator.SeedOf(recipe.Name, i));
        }

        Level(samples, recipe.Peak);

        // Tails still sounding at the seam are faded rather than wrapped, so the loop joins at silence.
        FadeEdges(samples, EdgeFadeSeconds, MusicRecipe.SeamFadeSeconds);
        return new AudioClip(recipe.Name, samples);
    }

    /// <summary>The number of samples in <paramref name="seconds"/>.</summary>
    public static int SamplesIn(float seconds) => Math.Max(0, (int)MathF.Round(seconds * Rate));

    /// <summary>Adds one tone into <paramref name="buffer"/> (sample 0 is time 0); what falls outside is dropped.</summary>
    internal static void Mix(Span<float> buffer, Tone tone, uint seed)
    {
        var first = SamplesIn(tone.At);
        var count = Math.Min(SamplesIn(tone.Seconds + tone.Envelope.Release), buffer.Length - first);
        if (count <= 0 || tone.Volume <= 0f)
        {
            return;
        }

        var noise = new NoiseGenerator(seed);
        var lowPass = new OnePoleFilter(tone.LowPassHz, Rate);
        var highPass = new OnePoleFilter(tone.HighPassHz, Rate);
        var sweeps = tone.ToHz > 0f && tone.ToHz != tone.Hz && tone.Hz > 0f;
        var sweepSeconds = tone.SweepSeconds > 0f ? tone.SweepSeconds : MathF.Max(tone.Seconds, 1e-3f);
        var sweepRatio = sweeps ? MathF.Log2(tone.ToHz / tone.Hz) : 0f;
        var duty = Math.Clamp(tone.Duty, 0.05f, 0.95f);
        var phase = 0f;
        var held = 0f;

        for (var i = 0; i < count; i++)
        {
            var time = i / (float)Rate;
            var hz = tone.Hz;
            if (sweeps)
            {
                hz *= MathF.Pow(2f, sweepRatio * MathF.Min(time / sweepSeconds, 1f));
            }

            if (tone.VibratoHz > 0f)
            {
                hz *= MathF.Pow(2f, tone.VibratoSemitones / 12f * MathF.Sin(2f * MathF.PI * tone.VibratoHz * time));
            }

            phase += hz / Rate;
            var wrapped = phase >= 1f;
            phase -= MathF.Floor(phase);

            float value;
            switch (tone.Wave)
            {
                case Waveform.Sine:
                    value = MathF.Sin(2f * MathF.PI * phase);
                    break;
                case Waveform.Square:
                    value = phase < duty ? 1f : -1f;
                    break;
                case Waveform.Saw:
                    value = 2f * phase - 1f;
                    break;
                case Waveform.Triangle:
                    value = 1f - 4f * MathF.Abs(phase - 0.5f);
                    break;
                default:
                    if (tone.Hz <= 0f || wrapped || i == 0)
                    {
                        held = noise.Next();
                    }

                    value = held;
                    break;
            }

            if (tone.LowPassHz > 0f)
            {
                value = lowPass.LowPass(value);
            }

            if (tone.HighPassHz > 0f)
            {
                value = highPass.HighPass(value);
            }

            buffer[first + i] += value * tone.Volume * tone.Envelope.Level(time, tone.Seconds);
        }
    }

    /// <summary>Scales the samples so that the loudest one is exactly <paramref name="peak"/> (silence stays silent).</summary>
    internal static void Level(Span<float> samples, float peak)
    {
        var loudest = 0f;
        foreach (var sample in samples)
        {
            loudest = MathF.Max(loudest, MathF.Abs(sample));
        }

        if (loudest <= 0f)
        {
            return;
        }

        var gain = Math.Clamp(peak, 0f, 1f) / loudest;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }

    private static void FadeEdges(Span<float> samples, float inSeconds, float outSeconds)
    {
        var fadeIn = Math.Min(SamplesIn(inSeconds), samples.Length / 2);
        for (var i = 0; i < fadeIn; i++)
        {
            samples[i] *= i / (float)fadeIn;
        }

        var fadeOut = Math.Min(SamplesIn(outSeconds), samples.Length / 2);
        for (var i = 0; i < fadeOut; i++)
        {
            samples[samples.Length - 1 - i] *= i / (float)fadeOut;
        }
    }
}
