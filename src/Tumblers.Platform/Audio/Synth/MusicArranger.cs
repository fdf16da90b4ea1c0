/*
 * Turns a music recipe into one flat list of tones placed in seconds from the loop's start.
 * Arrange first works out the chord of each step, then lets the chord parts, the melody and the
 * drums add to the same list. They share a grid of TotalSteps steps, and shorter patterns repeat
 * over it by modulo. Text that does not fit the grid or holds an unknown symbol ends in a
 * FormatException, so no partial list is returned.
 */
namespace Tumblers.Platform.Audio.Synth;

/// <summary>Reads a music recipe's patterns and lays out every note and drum hit of the loop as tones.</summary>
internal static class MusicArranger
{
    /// <summary>
    /// Tones come out grouped by part, then melody, then drums, not sorted by time; a tone's place
    /// in the loop is in its At.
    /// </summary>
    public static List<Tone> Arrange(MusicRecipe recipe)
    {
        if (recipe.Bpm <= 0f || recipe.Bars <= 0)
        {
            throw new ArgumentException($"Music {recipe.Name} needs a positive tempo and bar count");
        }

        var tones = new List<Tone>();
        // Runs even for a recipe without chord parts, so a bad chord line fails there too.
        var chords = ChordsPerStep(recipe);
        foreach (var part in recipe.Parts)
        {
            ArrangePart(recipe, part, chords, tones);
        }

        if (recipe.Melody is { } melody)
        {
            ArrangeMelody(recipe, melody, tones);
        }

        if (recipe.Drums is { } drums)
        {
            ArrangeDrums(recipe, drums, tones);
        }

        return tones;
    }

    /// <summary>
    /// Gives each step of the loop its chord; a chord line with fewer bars than the loop starts
    /// over.
    /// </summary>
    private static Chord[] ChordsPerStep(MusicRecipe recipe)
    {
        // Empty bars are kept so that they can be reported. In "C | G |" the closing bar mark
        // makes a third, empty bar, which throws once the loop is three bars long.
        var bars = recipe.Chords.Split('|', StringSplitOptions.TrimEntries);
        var steps = new Chord[recipe.TotalSteps];
        for (var bar = 0; bar < recipe.Bars; bar++)
        {
            var names = bars[bar % bars.Length].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (names.Length == 0)
            {
                throw new FormatException($"Music {recipe.Name} has a bar without a chord");
            }

            for (var step = 0; step < MusicRecipe.StepsPerBar; step++)
            {
                // Integer division shares the bar out among its chords. With 16 steps and three
                // names, the chord changes at steps 6 and 11.
                steps[bar * MusicRecipe.StepsPerBar + step] = Chord.Parse(names[step * names.Length / MusicRecipe.StepsPerBar]);
            }
        }

        return steps;
    }

    /// <summary>The pattern's characters without the reading aids, checked to fill whole loops.</summary>
    private static string Steps(MusicRecipe recipe, string pattern)
    {
        var steps = pattern.Replace(" ", "").Replace("|", "");
        // The empty check comes first, as a remainder by zero would throw. In a loop of 64 steps a
        // pattern of 16 or 32 passes, while one of 24 would be cut off mid-repeat and is refused.
        if (steps.Length == 0 || recipe.TotalSteps % steps.Length != 0)
        {
            throw new FormatException($"Music {recipe.Name}: the pattern \"{pattern}\" has {steps.Length} steps, which do not divide the loop's {recipe.TotalSteps}");
        }

        return steps;
    }

    private static void ArrangePart(MusicRecipe recipe, MusicPart part, Chord[] chords, List<Tone> tones)
    {
        var steps = Steps(recipe, part.Pattern);
        for (var step = 0; step < recipe.TotalSteps; step++)
        {
            var symbol = steps[step % steps.Length];
            // A hold was already counted in the length of the note before it; one that follows a
            // rest sounds nothing.
            if (symbol is '.' or '-')
            {
                continue;
            }

            // The look-ahead wraps with the pattern, so a '-' at its start prolongs a note at its
            // end. With "-..1" in an 8-step loop, the note at step 3 lasts two steps, but the one
            // at step 7 only one.
            var length = HeldSteps(step, recipe.TotalSteps, i => steps[i % steps.Length] == '-');
            // The chord is read where the note starts, so a note held across a chord change keeps
            // its pitch.
            var chord = chords[step];
            var root = chord.RootMidi(part.Instrument.Octave);
            switch (symbol)
            {
                case '1': AddNote(recipe, part.Instrument, root, step, length, tones); break;
                case '3': AddNote(recipe, part.Instrument, root + chord.Third, step, length, tones); break;
                case '5': AddNote(recipe, part.Instrument, root + chord.Fifth, step, length, tones); break;
                // Sounds even when the chord's name has no seventh, since Chord.Parse fills in an
                // interval regardless: over a plain C in octave 4 this is 60 + 10 = 70. The full
                // chord below adds it only if HasSeventh is set.
                case '7': AddNote(recipe, part.Instrument, root + chord.Seventh, step, length, tones); break;
                case '8': AddNote(recipe, part.Instrument, root + 12, step, length, tones); break;
                case 'x':
                    AddNote(recipe, part.Instrument, root, step, length, tones);
                    AddNote(recipe, part.Instrument, root + chord.Third, step, length, tones);
                    AddNote(recipe, part.Instrument, root + chord.Fifth, step, length, tones);
                    if (chord.HasSeventh)
                    {
                        AddNote(recipe, part.Instrument, root + chord.Seventh, step, length, tones);
                    }

                    break;
                default:
                    throw new FormatException($"Music {recipe.Name}: '{symbol}' is not a step of a chord part (use 1 3 5 7 8 x - .)");
            }
        }
    }

    private static void ArrangeMelody(MusicRecipe recipe, MelodyPart melody, List<Tone> tones)
    {
        // Steps are counted in tokens here, not characters. A '|' is dropped only when it stands
        // alone between spaces.
        var tokens = melody.Notes.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(t => t != "|").ToArray();
        if (tokens.Length == 0 || recipe.TotalSteps % tokens.Length != 0)
        {
            throw new FormatException($"Music {recipe.Name}: the melody has {tokens.Length} steps, which do not divide the loop's {recipe.TotalSteps}");
        }

        for (var step = 0; step < recipe.TotalSteps; step++)
        {
            var token = tokens[step % tokens.Length];
            if (token is "." or "-")
            {
                continue;
            }

            var length = HeldSteps(step, recipe.TotalSteps, i => tokens[i % tokens.Length] == "-");
            // Melody notes name their own pitch, so neither the chords nor the instrument's Octave
            // play a part.
            AddNote(recipe, melody.Instrument, Pitch.MidiOf(token), step, length, tones);
        }
    }

    private static void ArrangeDrums(MusicRecipe recipe, DrumPattern drums, List<Tone> tones)
    {
        ArrangeDrumLine(recipe, drums.Kick, drums.Volume, Drums.Kick, tones);
        ArrangeDrumLine(recipe, drums.Snare, drums.Volume, Drums.Snare, tones);
        ArrangeDrumLine(recipe, drums.Hat, drums.Volume, Drums.Hat, tones);
        ArrangeDrumLine(recipe, drums.OpenHat, drums.Volume, Drums.OpenHat, tones);
        ArrangeDrumLine(recipe, drums.Clap, drums.Volume, Drums.Clap, tones);
    }

    private static void ArrangeDrumLine(MusicRecipe recipe, string line, float volume, Func<float, float, IEnumerable<Tone>> hit, List<Tone> tones)
    {
        // Steps refuses an empty pattern, so a silent line has to leave before it.
        if (string.IsNullOrWhiteSpace(line))
        {
            return;
        }

        var steps = Steps(recipe, line);
        for (var step = 0; step < recipe.TotalSteps; step++)
        {
            // Drum lines have no holds, so '-' is an error here. The strength scales the kit's
            // volume: 'o' in a kit at 0.5 gives a hit at 0.2.
            var strength = steps[step % steps.Length] switch
            {
                'X' => 1f,
                'x' => 0.75f,
                'o' => 0.4f,
                '.' => 0f,
                var other => throw new FormatException($"Music {recipe.Name}: '{other}' is not a drum step (use X x o .)"),
            };
            if (strength > 0f)
            {
                tones.AddRange(hit(step * recipe.StepSeconds, strength * volume));
            }
        }
    }

    /// <summary>How many steps a note starting at <paramref name="step"/> lasts: itself and the holds after it, up to the loop's end.</summary>
    private static int HeldSteps(int step, int totalSteps, Func<int, bool> isHold)
    {
        // Stopping at the loop's end keeps a note from being held into steps that do not exist.
        var length = 1;
        while (step + length < totalSteps && isHold(step + length))
        {
            length++;
        }

        return length;
    }

    private static void AddNote(MusicRecipe recipe, Instrument instrument, int midi, int step, int length, List<Tone> tones)
    {
        // The clamp keeps the held time above zero and within the note's own steps. With steps of
        // 0.125 s, a 4-step note at gate 0.8 is held for 0.4 s.
        var note = new Tone(instrument.Wave, Pitch.HzOf(midi), length * recipe.StepSeconds * Math.Clamp(instrument.Gate, 0.05f, 1f))
        {
            At = step * recipe.StepSeconds,
            Volume = instrument.Volume,
            Envelope = instrument.Envelope,
            LowPassHz = instrument.LowPassHz,
            HighPassHz = instrument.HighPassHz,
            VibratoHz = instrument.VibratoHz,
            VibratoSemitones = instrument.VibratoSemitones,
            Duty = instrument.Duty,
        };
        tones.Add(note);
        if (instrument.DetuneCents != 0f)
        {
            // 1200 cents make an octave, so 12 cents turn 440 Hz into about 443.1 Hz. The copy
            // keeps the note's start, length and envelope but is quieter, and negative cents tune
            // it down.
            tones.Add(note with { Hz = note.Hz * MathF.Pow(2f, instrument.DetuneCents / 1200f), Volume = note.Volume * 0.7f });
        }
    }
}
