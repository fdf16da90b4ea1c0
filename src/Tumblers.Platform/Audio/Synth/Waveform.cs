namespace Tumblers.Platform.Audio.Synth;

/// <summary>The shape of an oscillator's wave.</summary>
public enum Waveform
{
    /// <summary>Pure and round: bells, whistles, sub bass, kicks.</summary>
    Sine = 0,

    /// <summary>Hollow and buzzy, the sound of old consoles; <see cref="Tone.Duty"/> narrows it.</summary>
    Square = 1,

    /// <summary>Bright and brassy: leads, horns, trombones.</summary>
    Saw = 2,

    /// <summary>Soft and flute-like: bass lines and gentle blips.</summary>
    Triangle = 3,

    /// <summary>Random samples: drums, whooshes, crowds and impacts. A frequency above 0 holds each value for one cycle, which makes it grittier.</summary>
    Noise = 4,
}
