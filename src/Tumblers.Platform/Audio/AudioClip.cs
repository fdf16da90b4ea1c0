namespace Tumblers.Platform.Audio;

/// <summary>
/// A named piece of mono sound at <see cref="SampleRate"/> samples per second, held in memory as floats in
/// [−1, 1]. Clips never change after creation, so one clip can play on any number of sources at once.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Samples per second of every clip.</summary>
    public const int SampleRate = 44100;

    private readonly float[] _samples;

    /// <summary>Takes ownership of <paramref name="samples"/>; values outside [−1, 1] are clamped when played.</summary>
    public AudioClip(string name, float[] samples)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        _samples = samples;
    }

    /// <summary>A clip from 16-bit signed PCM samples.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> samples)
    {
        var floats = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            floats[i] = samples[i] / 32768f;
        }

        return new AudioClip(name, floats);
    }

    /// <summary>The name sources and logs know the clip by.</summary>
    public string Name { get; }

    /// <summary>The samples, one per frame.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    public int SampleCount => _samples.Length;

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length => _samples.Length / (float)SampleRate;

    /// <summary>The samples as 16-bit signed PCM, clamped to the representable range.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[_samples.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)Math.Round(Math.Clamp(_samples[i], -1f, 1f) * 32767f);
        }

        return pcm;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
