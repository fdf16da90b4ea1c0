namespace Tumblers.BattlePass;

/// <summary>What a battle-pass prize pays. Only soft money and skins are ever paid.</summary>
public enum TypePrizeButtlePass
{
    None = 0,
    SoftMoney = 1,
    HardMoney = 2,
    Skin = 3,
    RespawnTokens = 4,
}
