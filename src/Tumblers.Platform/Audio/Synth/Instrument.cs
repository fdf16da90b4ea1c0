namespace Tumblers.Platform.Audio.Synth;

/// <summary>
/// How a music part sounds: its waveform and envelope, the octave its chord-relative notes sit in, and
/// optional filters, vibrato and a second, slightly detuned oscillator that makes it fuller.
/// </summary>
public sealed record Instrument(Waveform Wave, Envelope Envelope)
{
    public float Volume { get; init; } = 1f;

    /// <summary>The octave of the chord root for chord-relative patterns (4 holds middle C).</summary>
    public int Octave { get; init; } = 4;

    /// <summary>The share of a note's steps it is held before its release, 0..1; below 1 leaves air between notes.</summary>
    public float Gate { get; init; } = 0.8f;

    public float LowPassHz { get; init; }

    public float HighPassHz { get; init; }

    public float VibratoHz { get; init; }

    public float VibratoSemitones { get; init; }

    public float Duty { get; init; } = 0.5f;

    /// <summary>Cents a second oscillator is detuned by; 0 plays one oscillator.</summary>
    public float DetuneCents { get; init; }
}
