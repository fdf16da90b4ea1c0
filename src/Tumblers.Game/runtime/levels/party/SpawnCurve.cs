namespace Tumblers.Level;

/// <summary>
/// A curve through (seconds, value) keys, straight between keys and level beyond the first and the last:
/// how the party level's spawn pace follows the time since the start. Keys are kept in time order.
/// </summary>
public sealed class SpawnCurve
{
    private readonly (float Time, float Value)[] _keys;

    /// <param name="keys">At least one key; they are sorted by time.</param>
    public SpawnCurve(params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        }

        _keys = [.. keys];
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>The keys in time order.</summary>
    public ReadOnlySpan<(float Time, float Value)> Keys => _keys;

    /// <summary>The value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        if (time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        for (var i = 1; i < _keys.Length; i++)
        {
            var (t1, v1) = _keys[i];
            if (time < t1)
            {
                var (t0, v0) = _keys[i - 1];
                return v0 + ((v1 - v0) * (time - t0) / (t1 - t0));
            }
        }

        return _keys[^1].Value;
    }
}
