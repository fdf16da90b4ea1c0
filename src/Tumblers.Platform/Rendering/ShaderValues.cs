using System.Numerics;

namespace Tumblers.Platform.Rendering;

/// <summary>
/// A small table of property values by id (floats, vectors and colours all stored as four floats). Lookups
/// scan a short array, which beats hashing for the handful of values a material or object carries.
/// </summary>
internal sealed class ShaderValues
{
    private int[] _ids = new int[4];
    private Vector4[] _values = new Vector4[4];

    public int Count { get; private set; }

    public int IdAt(int index) => _ids[index];

    public Vector4 ValueAt(int index) => _values[index];

    public void Set(int id, Vector4 value)
    {
        for (var i = 0; i < Count; i++)
        {
            if (_ids[i] == id)
            {
                _values[i] = value;
                return;
            }
        }

        if (Count == _ids.Length)
        {
            Array.Resize(ref _ids, Count * 2);
            Array.Resize(ref _values, Count * 2);
        }

        _ids[Count] = id;
        _values[Count] = value;
        Count++;
    }

    public bool TryGet(int id, out Vector4 value)
    {
        for (var i = 0; i < Count; i++)
        {
            if (_ids[i] == id)
            {
                value = _values[i];
                return true;
            }
        }

        value = default;
        return false;
    }

    public void Clear() => Count = 0;

    public void CopyFrom(ShaderValues other)
    {
        Clear();
        for (var i = 0; i < other.Count; i++)
        {
            Set(other._ids[i], other._values[i]);
        }
    }

    public static Vector4 ToVector(Color color) => new(color.R, color.G, color.B, color.A);

    public static Color ToColor(Vector4 value) => new(value.X, value.Y, value.Z, value.W);
}
