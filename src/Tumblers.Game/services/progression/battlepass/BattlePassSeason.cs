namespace Tumblers.BattlePass;

/// <summary>One season of the battle pass: its prizes in level order (the first is paid on reaching level 2).</summary>
public sealed class BattlePassSeason
{
    public int Id;

    public List<BattlePassElement> BattlePassElements = [];
}
