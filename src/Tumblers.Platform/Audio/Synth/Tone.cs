namespace Tumblers.Platform.Audio.Synth;

/// <summary>
/// One voice of a sound: a waveform at a frequency in Hz, held for <see cref="Seconds"/> and shaped by
/// its <see cref="Envelope"/> (the release sounds after the hold). Optional touches: a pitch sweep to
/// <see cref="ToHz"/>, vibrato, and one-pole low- and high-pass filters. Times are seconds from the start
/// of the sound the tone belongs to.
/// </summary>
public sealed record Tone(Waveform Wave, float Hz, float Seconds)
{
    /// <summary>When the tone starts, in seconds from the start of the sound.</summary>
    public float At { get; init; }

    /// <summary>The frequency the pitch slides to (exponentially); 0 keeps <see cref="Tone.Hz"/>.</summary>
    public float ToHz { get; init; }

    /// <summary>How long the slide takes; 0 slides over the whole hold.</summary>
    public float SweepSeconds { get; init; }

    /// <summary>Loudness of this voice in the mix, 0..1 (the whole sound is levelled afterwards).</summary>
    public float Volume { get; init; } = 1f;

    public Envelope Envelope { get; init; } = Envelope.Pluck;

    /// <summary>Cut-off of a low-pass filter that softens the tone; 0 for none.</summary>
    public float LowPassHz { get; init; }

    /// <summary>Cut-off of a high-pass filter that thins the tone; 0 for none.</summary>
    public float HighPassHz { get; init; }

    /// <summary>Vibrato speed in Hz; 0 for none.</summary>
    public float VibratoHz { get; init; }

    /// <summary>Vibrato depth in semitones either side.</summary>
    public float VibratoSemitones { get; init; }

    /// <summary>The share of each cycle a square wave is high, 0.05..0.95.</summary>
    public float Duty { get; init; } = 0.5f;

    /// <summary>When the tone has died away completely: start, hold and release.</summary>
    public float End => At + Seconds + Envelope.Release;
}
