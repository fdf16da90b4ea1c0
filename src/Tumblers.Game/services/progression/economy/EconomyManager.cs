using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Save;

namespace Tumblers.Economy;

/// <summary>
/// The wallet. Soft money changes only through <see cref="AddSoftMoney"/> and <see cref="TrySpendSoftMoney"/>,
/// each of which announces the change and asks the save store to write. Hard money can be read but nothing changes it.
/// </summary>
public sealed class EconomyManager : IInitializable
{
    /// <summary>The save record this class keeps, for the composition root's list.</summary>
    public static readonly SaveRecord SaveRecord = SaveRecord.Main<EconomySaveData>();

    [Inject] private EventManager _eventManager = null!;
    [Inject] private SaveManager _saveManager = null!;

    // Owned by the save store; changing it here is what the store writes.
    private EconomySaveData _saveData = null!;

    public EconomyManager()
    {
    }

    internal EconomyManager(EventManager eventManager, SaveManager saveManager)
    {
        _eventManager = eventManager;
        _saveManager = saveManager;
    }

    public int SoftMoney => _saveData.SoftMoney;

    public int HardMoney => _saveData.HardMoney;

    public void Initialize() =>
        _saveData = _saveManager.GetSaveData<EconomySaveData>()
                    ?? throw new InvalidOperationException("The wallet initialised before the save store had loaded.");

    public void AddSoftMoney(int money)
    {
        if (money < 0)
        {
            Log.Error("Cant add negative value");
            return;
        }

        // An overflowed sum is negative and the record refuses it; the change is still announced.
        _saveData.SoftMoney = unchecked(_saveData.SoftMoney + money);
        _eventManager.Send(new SoftMoneyUpdateEvent());
        _saveManager.Save();
    }

    /// <summary>Takes <paramref name="money"/> when the balance covers it; false (and nothing sent) otherwise.</summary>
    public bool TrySpendSoftMoney(int money)
    {
        // A negative price (a missing price entry reads as one) would otherwise pay the player, or hand out
        // the item for free when the sum overflows.
        if (money < 0)
        {
            Log.Error("Cant spend negative value");
            return false;
        }

        if (_saveData.SoftMoney < money)
        {
            return false;
        }

        _saveData.SoftMoney -= money;
        _eventManager.Send(new SoftMoneyUpdateEvent());
        _saveManager.Save();
        return true;
    }
}
