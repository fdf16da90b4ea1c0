namespace Tumblers.Platform.Audio.Synth;

/// <summary>
/// A one-pole low-pass filter (6 dB per octave above its cut-off); its high-pass twin is the input minus
/// the low-passed signal.
/// </summary>
internal struct OnePoleFilter
{
    private readonly float _coefficient;
    private float _state;

    public OnePoleFilter(float cutoffHz, int sampleRate)
    {
        _coefficient = cutoffHz <= 0f ? 1f : 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(cutoffHz, sampleRate * 0.49f) / sampleRate);
        _state = 0f;
    }

    public float LowPass(float input)
    {
        _state += _coefficient * (input - _state);
        return _state;
    }

    public float HighPass(float input) => input - LowPass(input);
}
