namespace Tumblers.BattlePass;

/// <summary>A battle-pass prize has been paid; sent once per prize.</summary>
public sealed class OnBattlePassGetReward
{
    public BattlePassElement? Reward;

    public OnBattlePassGetReward()
    {
    }

    public OnBattlePassGetReward(BattlePassElement reward) => Reward = reward;
}
