namespace Tumblers.Platform.Audio.Synth;

/// <summary>
/// A tune of named notes, one token per sixteenth step separated by spaces: a note such as "C5", "F#4"
/// or "Bb3", '-' holds the note before, '.' rests, '|' marks bars for the reader. It repeats until the
/// loop is full.
/// </summary>
public sealed record MelodyPart(Instrument Instrument, string Notes);
