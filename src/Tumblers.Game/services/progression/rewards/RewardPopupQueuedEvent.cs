using Tumblers.BattlePass;

namespace Tumblers.Rewards;

/// <summary><see cref="Reward"/> has joined the queue of the reward pop-up.</summary>
public sealed class RewardPopupQueuedEvent
{
    public BattlePassElement? Reward;

    public RewardPopupQueuedEvent()
    {
    }

    public RewardPopupQueuedEvent(BattlePassElement reward) => Reward = reward;
}
