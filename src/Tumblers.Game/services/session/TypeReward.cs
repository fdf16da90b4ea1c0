namespace Tumblers.Level;

/// <summary>What a <see cref="Reward"/> pays.</summary>
public enum TypeReward
{
    SoftMoney = 0,
    HardMoney = 1,
    BPExp = 2,
}
