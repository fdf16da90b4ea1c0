namespace Tumblers.Platform.Audio.Synth;

/// <summary>A small xorshift generator of white noise in [−1, 1]; the same seed gives the same noise on every machine.</summary>
internal struct NoiseGenerator(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>A stable seed for a name (string hash codes change between runs).</summary>
    public static uint SeedOf(string text, int salt)
    {
        var hash = 2166136261u;
        foreach (var c in text)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return (hash ^ (uint)salt) * 16777619u;
    }
}
