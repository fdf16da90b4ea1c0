using Tumblers.Save;

namespace Tumblers.Economy;

public sealed class EconomySaveData : BaseSaveData<EconomySaveData>
{
    [SaveField] private int _softMoney;
    [SaveField] private int _hardMoney;

    /// <summary>The most the wallet holds of either money.</summary>
    public const int MaxMoney = int.MaxValue;

    /// <summary>Never negative: a negative value, such as an overflowed sum, is ignored.</summary>
    public int SoftMoney
    {
        get => _softMoney;
        set
        {
            if (value >= 0)
            {
                _softMoney = value;
            }
        }
    }

    /// <summary>Never negative: a negative value is ignored.</summary>
    public int HardMoney
    {
        get => _hardMoney;
        set
        {
            if (value >= 0)
            {
                _hardMoney = value;
            }
        }
    }

    protected override void MendLoaded()
    {
        _softMoney = Mended(nameof(_softMoney), _softMoney, 0, MaxMoney);
        _hardMoney = Mended(nameof(_hardMoney), _hardMoney, 0, MaxMoney);
    }
}
