using System.Diagnostics.CodeAnalysis;
using Tumblers.BattlePass;
using Tumblers.Platform.Core;

namespace Tumblers.Rewards;

/// <summary>
/// The prizes waiting to be seen, oldest first. The services that grant a prize (a random advert skin, a
/// shop reward slot, a pack, the battle pass) enqueue it; the menu's pop-up layer shows the oldest in a
/// pop-up from the pop-up pool and takes it off once the player has closed that pop-up, so a prize granted
/// while no menu is loaded waits here. <see cref="RewardPopupQueuedEvent"/> tells the layer a prize arrived.
/// Main thread only.
/// </summary>
public sealed class RewardPopupQueue
{
    [Inject] private EventManager _eventManager = null!;

    private readonly Queue<BattlePassElement> _rewards = new();

    public RewardPopupQueue()
    {
    }

    internal RewardPopupQueue(EventManager eventManager) => _eventManager = eventManager;

    public int Count => _rewards.Count;

    /// <summary>Adds <paramref name="reward"/> behind the prizes already waiting, then sends <see cref="RewardPopupQueuedEvent"/>.</summary>
    public void Enqueue(BattlePassElement reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        _rewards.Enqueue(reward);
        _eventManager.Send(new RewardPopupQueuedEvent(reward));
    }

    /// <summary>Takes the oldest waiting prize; false when none waits.</summary>
    public bool TryDequeue([MaybeNullWhen(false)] out BattlePassElement reward) => _rewards.TryDequeue(out reward);

    /// <summary>The oldest waiting prize without taking it, or null.</summary>
    public BattlePassElement? Peek() => _rewards.TryPeek(out var reward) ? reward : null;
}
