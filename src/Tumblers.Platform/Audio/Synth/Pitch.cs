namespace Tumblers.Platform.Audio.Synth;

/// <summary>Note names and frequencies in equal temperament, A4 = 440 Hz (MIDI numbers: C4 = 60).</summary>
public static class Pitch
{
    /// <summary>The frequency in Hz of a MIDI note number.</summary>
    public static float HzOf(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>The frequency in Hz of a note such as "A4", "C#5" or "Bb3"; throws for anything else.</summary>
    public static float Hz(string note) => HzOf(MidiOf(note));

    /// <summary>The MIDI number of a note such as "A4", "C#5" or "Bb3"; throws <see cref="FormatException"/> for anything else.</summary>
    public static int MidiOf(string note)
    {
        var span = note.AsSpan().Trim();
        var used = ReadPitchClass(span, out var pitchClass);
        if (used == 0 || !int.TryParse(span[used..], out var octave) || octave is < 0 or > 9)
        {
            throw new FormatException($"'{note}' is not a note: write a letter A-G, maybe # or b, and an octave 0-9, as in C#5");
        }

        return 12 * (octave + 1) + pitchClass;
    }

    /// <summary>
    /// Reads a letter and an optional accidental as semitones above C of the same octave, −1 (Cb) to 12
    /// (B#); returns the characters used (0 when none fit).
    /// </summary>
    internal static int ReadPitchClass(ReadOnlySpan<char> text, out int pitchClass)
    {
        pitchClass = 0;
        if (text.IsEmpty)
        {
            return 0;
        }

        int natural;
        switch (char.ToUpperInvariant(text[0]))
        {
            case 'C': natural = 0; break;
            case 'D': natural = 2; break;
            case 'E': natural = 4; break;
            case 'F': natural = 5; break;
            case 'G': natural = 7; break;
            case 'A': natural = 9; break;
            case 'B': natural = 11; break;
            default: return 0;
        }

        var used = 1;
        if (text.Length > 1 && text[1] == '#')
        {
            natural++;
            used = 2;
        }
        else if (text.Length > 1 && text[1] == 'b')
        {
            natural--;
            used = 2;
        }

        pitchClass = natural;
        return used;
    }
}
