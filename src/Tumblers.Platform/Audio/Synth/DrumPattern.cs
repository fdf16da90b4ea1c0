namespace Tumblers.Platform.Audio.Synth;

/// <summary>
/// The drums of a music loop, one character per sixteenth step: 'X' an accented hit, 'x' a hit, 'o' a
/// soft (ghost) hit, '.' nothing; spaces and '|' are for reading. Each line repeats until the loop is full;
/// an empty line is silent.
/// </summary>
public sealed record DrumPattern
{
    public string Kick { get; init; } = "";

    public string Snare { get; init; } = "";

    /// <summary>Closed hi-hat: a short tick.</summary>
    public string Hat { get; init; } = "";

    /// <summary>Open hi-hat: a longer hiss.</summary>
    public string OpenHat { get; init; } = "";

    public string Clap { get; init; } = "";

    /// <summary>Loudness of the whole kit in the mix.</summary>
    public float Volume { get; init; } = 1f;
}
