namespace Tumblers.Platform.Audio.Synth;

/// <summary>A chord: its root's pitch class (0 = C) and its intervals above the root in semitones.</summary>
public sealed record Chord(int Root, int Third, int Fifth, int Seventh, bool HasSeventh)
{
    /// <summary>
    /// Reads a chord name: a root (A–G, maybe '#' or 'b') and a quality: "" major, "m", "7", "m7", "maj7",
    /// "sus2", "sus4" or "dim". Throws <see cref="FormatException"/> for anything else.
    /// </summary>
    public static Chord Parse(string name)
    {
        var span = name.AsSpan().Trim();
        var used = Pitch.ReadPitchClass(span, out var semitones);
        var root = (semitones + 12) % 12;
        if (used > 0)
        {
            switch (span[used..])
            {
                case "": return new Chord(root, 4, 7, 10, false);
                case "m": return new Chord(root, 3, 7, 10, false);
                case "7": return new Chord(root, 4, 7, 10, true);
                case "m7": return new Chord(root, 3, 7, 10, true);
                case "maj7": return new Chord(root, 4, 7, 11, true);
                case "sus2": return new Chord(root, 2, 7, 10, false);
                case "sus4": return new Chord(root, 5, 7, 10, false);
                case "dim": return new Chord(root, 3, 6, 9, false);
            }
        }

        throw new FormatException($"'{name}' is not a chord: write a root A-G, maybe # or b, and one of m, 7, m7, maj7, sus2, sus4, dim");
    }

    /// <summary>The MIDI number of the root in <paramref name="octave"/>.</summary>
    public int RootMidi(int octave) => 12 * (octave + 1) + Root;
}
