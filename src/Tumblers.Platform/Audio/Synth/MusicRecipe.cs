namespace Tumblers.Platform.Audio.Synth;

/// <summary>
/// A music loop described as data: a tempo, a number of 4/4 bars, a chord progression, chord-relative
/// parts (bass, stabs, arpeggios), an optional melody and drums. Rendered by
/// <see cref="Synthesizer.Render(MusicRecipe)"/> into a clip exactly <see cref="LoopSeconds"/> long that
/// starts and ends at silence, so it loops without a seam.
/// </summary>
/// <remarks>
/// <see cref="Chords"/> gives one bar per '|'-separated group, e.g. "C | Am | F | G C"; a group of two
/// chords splits its bar in halves. A chord is a root (A–G with '#' or 'b') and a quality: "" major,
/// "m", "7", "m7", "maj7", "sus2", "sus4" or "dim". The progression repeats until the loop is full.
/// </remarks>
public sealed record MusicRecipe(string Name, float Bpm, int Bars)
{
    /// <summary>Sixteenth steps in a 4/4 bar.</summary>
    public const int StepsPerBar = 16;

    /// <summary>How long the end of the loop fades to silence, hiding tails cut at the seam.</summary>
    public const float SeamFadeSeconds = 0.012f;

    public string Chords { get; init; } = "C";

    public IReadOnlyList<MusicPart> Parts { get; init; } = [];

    public MelodyPart? Melody { get; init; }

    public DrumPattern? Drums { get; init; }

    /// <summary>The loudest sample after levelling, 0..1.</summary>
    public float Peak { get; init; } = 0.75f;

    /// <summary>The length of one sixteenth step in seconds.</summary>
    public float StepSeconds => 15f / Bpm;

    public int TotalSteps => Bars * StepsPerBar;

    /// <summary>The loop's length in seconds.</summary>
    public float LoopSeconds => TotalSteps * StepSeconds;
}
