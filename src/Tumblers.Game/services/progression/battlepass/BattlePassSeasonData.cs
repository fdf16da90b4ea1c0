namespace Tumblers.BattlePass;

/// <summary>The player's progress in one season.</summary>
public sealed class BattlePassSeasonData
{
    public int IdSeason;

    public int ExpCount;

    /// <summary>One true per prize paid, in element order: its length is the number of leading prizes paid.</summary>
    public List<bool> ReceivAward = [];
}
