/*
 * Keeps a saved token count at zero or above, both when it is set and when loaded data is mended.
 */
using Tumblers.Save;

namespace Tumblers.Level;

public sealed class ResurrectionSaveData : BaseSaveData<ResurrectionSaveData>
{
    [SaveField] private int _tokenResurrection;

    /// <summary>Never negative: a negative value is ignored.</summary>
    public int TokenResurrection
    {
        get => _tokenResurrection;
        set
        {
            if (value >= 0)
            {
                _tokenResurrection = value;
            }
        }
    }

    /// <summary>
    /// Bounds the field itself to the setter's range, because a value written straight to the field
    /// skips that check.
    /// </summary>
    protected override void MendLoaded() =>
        _tokenResurrection = Mended(nameof(_tokenResurrection), _tokenResurrection, 0, int.MaxValue);
}
