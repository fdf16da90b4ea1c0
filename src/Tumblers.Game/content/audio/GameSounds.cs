using Tumblers.Platform.Audio;
using Tumblers.Platform.Audio.Synth;
using Tumblers.Platform.Logging;
using static Tumblers.Platform.Audio.Synth.Pitch;

namespace Tumblers.Content;

/// <summary>
/// Every sound of the game as a recipe: one recognisable effect per name the game asks for, and the three
/// music loops. Generated at start-up by <see cref="Generate"/>; nothing is stored on disk.
/// </summary>
public static class GameSounds
{
    private static readonly Instrument _bass = new(Waveform.Triangle, new(0.004f, 0.12f, 0.6f, 0.06f))
    {
        Octave = 2, Volume = 0.9f, Gate = 0.7f, LowPassHz = 900f,
    };

    private static readonly Instrument _pluckyBass = _bass with { Wave = Waveform.Square, Duty = 0.3f, LowPassHz = 500f, Volume = 0.55f };

    private static readonly Instrument _stabs = new(Waveform.Square, new(0.003f, 0.09f, 0.25f, 0.06f))
    {
        Octave = 4, Volume = 0.16f, Duty = 0.25f, LowPassHz = 2400f, Gate = 0.6f,
    };

    private static readonly Instrument _pad = new(Waveform.Saw, Envelope.Swell)
    {
        Octave = 4, Volume = 0.08f, LowPassHz = 1200f, DetuneCents = 9f, Gate = 0.95f,
    };

    private static readonly Instrument _bell = new(Waveform.Sine, new(0.002f, 0.25f, 0f, 0.1f))
    {
        Octave = 5, Volume = 0.22f,
    };

    private static readonly Instrument _lead = new(Waveform.Square, new(0.005f, 0.08f, 0.55f, 0.07f))
    {
        Volume = 0.3f, Duty = 0.4f, LowPassHz = 3200f, VibratoHz = 5.5f, VibratoSemitones = 0.12f, Gate = 0.85f,
    };

    private static readonly Instrument _whistle = new(Waveform.Triangle, new(0.01f, 0.1f, 0.7f, 0.08f))
    {
        Volume = 0.35f, VibratoHz = 6f, VibratoSemitones = 0.15f, Gate = 0.9f,
    };

    /// <summary>The sound effects, one per name.</summary>
    public static IReadOnlyList<SoundRecipe> Effects { get; } =
    [
        // A soft wooden click: a falling sine over a tick of noise.
        new("tap",
        [
            new Tone(Waveform.Sine, 1400f, 0.01f) { ToHz = 700f, Envelope = new(0.001f, 0.03f, 0f, 0.02f) },
            new Tone(Waveform.Noise, 0f, 0.003f) { Volume = 0.25f, HighPassHz = 3000f, Envelope = Envelope.Hit },
        ]),

        // Two falling blips: something closes.
        new("btn_close",
        [
            new Tone(Waveform.Triangle, Hz("E6"), 0.04f) { Envelope = new(0.002f, 0.04f, 0.2f, 0.02f) },
            new Tone(Waveform.Triangle, Hz("A5"), 0.05f) { At = 0.06f, Envelope = new(0.002f, 0.05f, 0.2f, 0.04f) },
        ]),

        // A coin: a short B5 jumping to a ringing E6.
        new("purchase",
        [
            new Tone(Waveform.Square, Hz("B5"), 0.07f) { Duty = 0.3f, LowPassHz = 5000f, Envelope = Envelope.Held },
            new Tone(Waveform.Square, Hz("E6"), 0.05f) { At = 0.07f, Duty = 0.3f, LowPassHz = 5000f, Envelope = new(0.002f, 0.35f, 0.1f, 0.2f) },
        ]),

        // A sparkling rising arpeggio with a bell on top.
        new("award", Arpeggio(["C5", "E5", "G5", "C6", "E6"], stepSeconds: 0.07f, Waveform.Triangle)
            .Append(new Tone(Waveform.Sine, Hz("G6"), 0.05f) { At = 0.35f, Volume = 0.6f, Envelope = new(0.002f, 0.5f, 0f, 0.2f) })
            .ToList()),

        // The cartoon hop: a square sweeping up.
        new("jump",
        [
            new Tone(Waveform.Square, 260f, 0.12f) { ToHz = 720f, Duty = 0.35f, LowPassHz = 2500f, Envelope = new(0.004f, 0.1f, 0.5f, 0.05f) },
        ]),

        // A footstep: a dull thud of low noise and a short low sine.
        new("step",
        [
            new Tone(Waveform.Noise, 0f, 0.015f) { LowPassHz = 700f, Envelope = new(0.002f, 0.03f, 0.2f, 0.04f) },
            new Tone(Waveform.Sine, 140f, 0.02f) { ToHz = 80f, Volume = 0.6f, Envelope = Envelope.Hit },
        ]) { Peak = 0.5f },

        // A little "hup!": a rising, wobbling, muffled saw like a voice.
        new("voice",
        [
            new Tone(Waveform.Saw, 300f, 0.14f) { ToHz = 470f, LowPassHz = 1300f, VibratoHz = 11f, VibratoSemitones = 0.4f, Envelope = new(0.015f, 0.06f, 0.7f, 0.06f) },
            new Tone(Waveform.Sine, 600f, 0.14f) { ToHz = 940f, Volume = 0.3f, Envelope = new(0.015f, 0.06f, 0.7f, 0.06f) },
        ]),

        // A body hitting the floor: a heavy falling boom and a slap of noise.
        new("bodyFall",
        [
            new Tone(Waveform.Sine, 120f, 0.05f) { ToHz = 40f, SweepSeconds = 0.25f, Envelope = new(0.002f, 0.1f, 0.5f, 0.25f) },
            new Tone(Waveform.Noise, 0f, 0.03f) { Volume = 0.6f, LowPassHz = 1200f, Envelope = new(0.001f, 0.05f, 0.2f, 0.12f) },
        ]),

        // A kicked ball: a punchy thump with a leathery slap.
        new("ball_hit",
        [
            new Tone(Waveform.Sine, 220f, 0.02f) { ToHz = 90f, SweepSeconds = 0.08f, Envelope = new(0.001f, 0.04f, 0.4f, 0.1f) },
            new Tone(Waveform.Noise, 0f, 0.01f) { Volume = 0.7f, HighPassHz = 600f, LowPassHz = 4000f, Envelope = Envelope.Hit },
        ]),

        // A goal: a stadium horn on a major chord over a swelling crowd roar.
        new("goal_sound",
        [
            .. Chord(["C4", "E4", "G4", "C5"], at: 0f, seconds: 0.9f, Waveform.Saw, volume: 0.35f, lowPassHz: 1800f),
            new Tone(Waveform.Noise, 0f, 1.2f) { Volume = 0.5f, LowPassHz = 2500f, HighPassHz = 300f, Envelope = new(0.3f, 0.4f, 0.7f, 0.6f) },
        ]),

        // A cannon: a deep boom under a long rumble of noise.
        new("cannon_shot",
        [
            new Tone(Waveform.Sine, 90f, 0.05f) { ToHz = 30f, SweepSeconds = 0.4f, Envelope = new(0.001f, 0.1f, 0.7f, 0.5f) },
            new Tone(Waveform.Noise, 0f, 0.05f) { LowPassHz = 800f, Envelope = new(0.001f, 0.2f, 0.3f, 0.6f) },
            new Tone(Waveform.Noise, 0f, 0.01f) { Volume = 0.5f, HighPassHz = 2000f, Envelope = Envelope.Hit },
        ]),

        // Ready, steady, go: two short beeps and a long high one.
        new("start_game",
        [
            new Tone(Waveform.Square, Hz("A4"), 0.12f) { Duty = 0.5f, LowPassHz = 3000f, Envelope = Envelope.Held },
            new Tone(Waveform.Square, Hz("A4"), 0.12f) { At = 0.4f, Duty = 0.5f, LowPassHz = 3000f, Envelope = Envelope.Held },
            new Tone(Waveform.Square, Hz("A5"), 0.45f) { At = 0.8f, Duty = 0.5f, LowPassHz = 3000f, Envelope = Envelope.Held },
        ]),

        // A firework: a whistle climbing into a crackling burst.
        new("win_salute",
        [
            new Tone(Waveform.Sine, 700f, 0.5f) { ToHz = 2200f, Volume = 0.5f, Envelope = new(0.05f, 0.1f, 0.8f, 0.02f) },
            new Tone(Waveform.Noise, 0f, 0.05f) { At = 0.52f, LowPassHz = 3000f, Envelope = new(0.001f, 0.1f, 0.4f, 0.5f) },
            new Tone(Waveform.Noise, 900f, 0.3f) { At = 0.55f, Volume = 0.4f, HighPassHz = 2500f, Envelope = new(0.01f, 0.2f, 0.3f, 0.3f) },
        ]),

        // A victory fanfare: a quick rising triplet landing on a held major chord.
        new("win",
        [
            .. Arpeggio(["G4", "C5", "E5"], stepSeconds: 0.11f, Waveform.Square, duty: 0.4f),
            .. Chord(["G4", "C5", "E5", "G5"], at: 0.33f, seconds: 0.6f, Waveform.Square, volume: 0.45f, lowPassHz: 3500f),
            new Tone(Waveform.Triangle, Hz("C3"), 0.6f) { At = 0.33f, Volume = 0.7f, Envelope = Envelope.Held },
        ]),

        // The sad trombone: four falling notes, the last one wobbling.
        new("loose",
        [
            new Tone(Waveform.Saw, Hz("G3"), 0.25f) { LowPassHz = 1100f, Envelope = Envelope.Held },
            new Tone(Waveform.Saw, Hz("F#3"), 0.25f) { At = 0.3f, LowPassHz = 1100f, Envelope = Envelope.Held },
            new Tone(Waveform.Saw, Hz("F3"), 0.25f) { At = 0.6f, LowPassHz = 1100f, Envelope = Envelope.Held },
            new Tone(Waveform.Saw, Hz("E3"), 0.8f) { At = 0.9f, LowPassHz = 1000f, VibratoHz = 6f, VibratoSemitones = 0.5f, Envelope = Envelope.Held with { Release = 0.3f } },
        ]),
    ];

    /// <summary>The music loops, one per name.</summary>
    public static IReadOnlyList<MusicRecipe> Music { get; } =
    [
        // The menu: an easy-going bounce around the classic I-vi-IV-V.
        new("menu", Bpm: 112, Bars: 8)
        {
            Chords = "C | Am | F | G | C | Am | F G | C",
            Parts =
            [
                new(_bass, "1..1 ..5. 8..5 ..3."),
                new(_stabs, "..x. ..x. ..x. ..x."),
                new(_bell, "1.3. 5.8. 5.3. 5..."),
            ],
            Melody = new(_whistle,
                "E5 - - . G5 - E5 . C5 - D5 . E5 - - . | C5 - - . E5 - C5 . A4 - - . - - . . | " +
                "A4 - C5 . F5 - - . E5 - C5 . A4 - . . | B4 - D5 . G5 - - . F5 - D5 . B4 - . . | " +
                "E5 - - . G5 - E5 . C5 - D5 . E5 - - . | C5 - - . E5 - C5 . A4 - - . - - . . | " +
                "A4 - C5 . F5 - . . G5 - F5 . D5 - B4 . | C5 - - - - - . . . . . . . . . ."),
            Drums = new()
            {
                Kick = "X... .... x... ....",
                Snare = ".... x... .... x..o",
                Hat = "..x. ..x. ..x. ..x.",
                Volume = 0.8f,
            },
        },

        // In a level: faster and busier, with a driving bass and a perky lead.
        new("gameplay", Bpm: 140, Bars: 8)
        {
            Chords = "F | G | Em | Am | F | G | C | C",
            Parts =
            [
                new(_pluckyBass, "1.8. 1.8. 1.8. 5.8."),
                new(_stabs, ".x.x .x.x .x.x .x.x"),
                new(_pad, "x--- ---- ---- ---."),
            ],
            Melody = new(_lead,
                "A4 . C5 . F5 . C5 . A4 . C5 . F5 - E5 . | B4 . D5 . G5 . D5 . B4 . D5 . G5 - F5 . | " +
                "G5 . E5 . B4 . E5 . G5 - - . E5 . D5 . | C5 . E5 . A5 - - . G5 . E5 . C5 . . . | " +
                "A4 . C5 . F5 . C5 . A4 . C5 . F5 - E5 . | B4 . D5 . G5 . D5 . B4 . D5 . G5 - A5 . | " +
                "G5 - - . E5 - - . C5 - - . E5 - G5 . | C6 - - - - - - . . . . . . . . ."),
            Drums = new()
            {
                Kick = "X... x... X... x...",
                Snare = ".... X... .... X...",
                Hat = "x.x. x.x. x.x. x.xx",
                OpenHat = ".... .... .... ..o.",
                Volume = 0.9f,
            },
        },

        // Waiting to start: a building drum groove, a pulsing bass and a repeating hook.
        new("before_fight", Bpm: 128, Bars: 4)
        {
            Chords = "Am | F | C | G",
            Parts =
            [
                new(_pluckyBass, "1111 1111 1111 1188"),
                new(_bell, "8.5. 3.5. 8.5. 3.5."),
                new(_pad, "x--- ---- ---- --.."),
            ],
            Drums = new()
            {
                Kick = "X... X... X... X... | X... X... X... X... | X... X... X... X... | X... X... X.X. X.X.",
                Clap = ".... X... .... X...",
                Hat = "..x. ..x. ..x. ..xx",
                Volume = 1f,
            },
        },
    ];

    /// <summary>
    /// Renders every effect and music loop into clips by name and logs how many. Takes a fraction
    /// of a second; call it once at start-up.
    /// </summary>
    public static IReadOnlyDictionary<string, AudioClip> Generate()
    {
        var clips = new Dictionary<string, AudioClip>(Effects.Count + Music.Count);
        foreach (var effect in Effects)
        {
            clips.Add(effect.Name, Synthesizer.Render(effect));
        }

        foreach (var loop in Music)
        {
            clips.Add(loop.Name, Synthesizer.Render(loop));
        }

        Log.Info($"Generated {Effects.Count} sounds and {Music.Count} music loops");
        return clips;
    }

    /// <summary>Notes one after the other, each <paramref name="stepSeconds"/> after the last.</summary>
    private static IEnumerable<Tone> Arpeggio(string[] notes, float stepSeconds, Waveform wave, float duty = 0.5f)
    {
        for (var i = 0; i < notes.Length; i++)
        {
            yield return new Tone(wave, Hz(notes[i]), stepSeconds * 0.8f)
            {
                At = i * stepSeconds, Duty = duty, LowPassHz = 4000f, Envelope = new(0.003f, 0.06f, 0.5f, 0.08f),
            };
        }
    }

    /// <summary>Notes sounding together, held for <paramref name="seconds"/>.</summary>
    private static IEnumerable<Tone> Chord(string[] notes, float at, float seconds, Waveform wave, float volume, float lowPassHz)
    {
        foreach (var note in notes)
        {
            yield return new Tone(wave, Hz(note), seconds)
            {
                At = at, Volume = volume, LowPassHz = lowPassHz, Duty = 0.4f, Envelope = new(0.01f, 0.1f, 0.7f, 0.25f),
            };
        }
    }
}
