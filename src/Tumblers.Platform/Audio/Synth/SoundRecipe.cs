namespace Tumblers.Platform.Audio.Synth;

/// <summary>
/// A sound effect described as data: the tones it is made of. <see cref="Synthesizer.Render(SoundRecipe)"/>
/// mixes them, levels the result to <see cref="Peak"/> and gives a clip named <see cref="Name"/>.
/// </summary>
public sealed record SoundRecipe(string Name, IReadOnlyList<Tone> Tones)
{
    /// <summary>The loudest sample after levelling, 0..1.</summary>
    public float Peak { get; init; } = 0.8f;

    /// <summary>The clip's length in seconds; 0 lasts until the last tone has died away.</summary>
    public float Seconds { get; init; }
}
