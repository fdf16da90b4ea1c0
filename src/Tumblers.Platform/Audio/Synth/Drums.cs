namespace Tumblers.Platform.Audio.Synth;

/// <summary>
/// A small drum kit built from tones: each hit is a few tones starting at <c>at</c> seconds, at
/// <c>volume</c> 0..1. Music loops use it for their drum lines; sound effects may use it too.
/// </summary>
public static class Drums
{
    /// <summary>A round kick: a sine falling from 150 to 45 Hz with a click on top.</summary>
    public static IEnumerable<Tone> Kick(float at, float volume = 1f)
    {
        yield return new Tone(Waveform.Sine, 150f, 0.02f)
        {
            At = at, ToHz = 45f, SweepSeconds = 0.12f, Volume = volume, Envelope = new(0.001f, 0.02f, 0.6f, 0.22f),
        };
        yield return new Tone(Waveform.Noise, 0f, 0.004f)
        {
            At = at, Volume = 0.3f * volume, LowPassHz = 3000f, Envelope = new(0.0005f, 0.004f, 0f, 0.004f),
        };
    }

    /// <summary>A snare: a bright burst of noise over a short 190 Hz body.</summary>
    public static IEnumerable<Tone> Snare(float at, float volume = 1f)
    {
        yield return new Tone(Waveform.Noise, 0f, 0.01f)
        {
            At = at, Volume = 0.7f * volume, HighPassHz = 1200f, Envelope = new(0.001f, 0.01f, 0.5f, 0.14f),
        };
        yield return new Tone(Waveform.Triangle, 190f, 0.01f)
        {
            At = at, ToHz = 160f, Volume = 0.5f * volume, Envelope = new(0.001f, 0.01f, 0.6f, 0.07f),
        };
    }

    /// <summary>A closed hi-hat: a very short tick of high noise.</summary>
    public static IEnumerable<Tone> Hat(float at, float volume = 1f)
    {
        yield return new Tone(Waveform.Noise, 0f, 0.004f)
        {
            At = at, Volume = 0.35f * volume, HighPassHz = 7000f, Envelope = new(0.0005f, 0.004f, 0.4f, 0.035f),
        };
    }

    /// <summary>An open hi-hat: a longer hiss of high noise.</summary>
    public static IEnumerable<Tone> OpenHat(float at, float volume = 1f)
    {
        yield return new Tone(Waveform.Noise, 0f, 0.05f)
        {
            At = at, Volume = 0.3f * volume, HighPassHz = 6000f, Envelope = new(0.002f, 0.05f, 0.5f, 0.18f),
        };
    }

    /// <summary>A hand clap: three quick bursts of mid noise and a short tail.</summary>
    public static IEnumerable<Tone> Clap(float at, float volume = 1f)
    {
        for (var i = 0; i < 3; i++)
        {
            yield return new Tone(Waveform.Noise, 0f, 0.003f)
            {
                At = at + i * 0.011f, Volume = 0.5f * volume, HighPassHz = 900f, LowPassHz = 5000f,
                Envelope = new(0.0005f, 0.003f, 0.3f, i == 2 ? 0.12f : 0.01f),
            };
        }
    }
}
