namespace Tumblers.Platform.Audio.Synth;

/// <summary>
/// A line of a music loop played against the chords, one character per sixteenth step:
/// '1' the root, '3' the third, '5' the fifth, '7' the seventh, '8' the root an octave up, 'x' the whole
/// chord, '-' holds the note before, '.' rests. Spaces and '|' are only for reading. The pattern repeats
/// until the loop is full, so one bar of pattern serves every bar.
/// </summary>
public sealed record MusicPart(Instrument Instrument, string Pattern);
