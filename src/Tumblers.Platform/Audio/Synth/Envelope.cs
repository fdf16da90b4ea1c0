namespace Tumblers.Platform.Audio.Synth;

/// <summary>
/// How a tone's loudness moves over time, in seconds: it rises over <see cref="Attack"/>, falls over
/// <see cref="Decay"/> to the <see cref="Sustain"/> level (0..1), holds there while the note is held and
/// fades out over <see cref="Release"/> once it is let go. Decay and release fall along a curve, which
/// sounds like a struck or plucked thing dying away.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Plucked string or a blip: instant start, quick fall, no hold.</summary>
    public static readonly Envelope Pluck = new(0.002f, 0.15f, 0f, 0.05f);

    /// <summary>A drum or an impact: a hard start and a short fall.</summary>
    public static readonly Envelope Hit = new(0.001f, 0.08f, 0f, 0.03f);

    /// <summary>An organ-like held note.</summary>
    public static readonly Envelope Held = new(0.01f, 0.05f, 0.8f, 0.08f);

    /// <summary>A soft swell for pads and crowds.</summary>
    public static readonly Envelope Swell = new(0.15f, 0.2f, 0.7f, 0.3f);

    /// <summary>The level (0..1) at <paramref name="time"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
    public float Level(float time, float held)
    {
        if (time < 0f)
        {
            return 0f;
        }

        if (time <= held)
        {
            return HeldLevel(time);
        }

        if (Release <= 0f)
        {
            return 0f;
        }

        var x = (time - held) / Release;
        if (x >= 1f)
        {
            return 0f;
        }

        var fall = 1f - x;
        return HeldLevel(held) * fall * fall;
    }

    private float HeldLevel(float time)
    {
        if (time < Attack)
        {
            return time / Attack;
        }

        var sinceAttack = time - Attack;
        if (Decay <= 0f || sinceAttack >= Decay)
        {
            return Sustain;
        }

        var fall = 1f - sinceAttack / Decay;
        return Sustain + (1f - Sustain) * fall * fall;
    }
}
