/*
 * Tests EconomyManager on top of a real SaveManager and a store that lists its calls. The
 * constructor initializes the saves before the wallet and then counts SoftMoneyUpdateEvent, so
 * each test can check three effects of a money change: the balance, the announcement and the
 * request to save.
 */
using Tumblers.Economy;
using Tumblers.Event;
using Tumblers.Platform.Logging;
using Tumblers.Save;

namespace Tumblers.Tests.Save;

public class EconomyManagerTests
{
    private readonly CountingKeyValueStore _store = new();
    private readonly EventManager _events = new();
    private readonly SaveManager _saves;
    private readonly EconomyManager _wallet;
    private int _updates;

    public EconomyManagerTests()
    {
        _saves = new SaveManager(_store, ProjectInstaller.SaveRecords());
        _saves.Initialize();
        _wallet = new EconomyManager(_events, _saves);
        _wallet.Initialize();
        _events.Subscribe<SoftMoneyUpdateEvent>(() => _updates++);
    }

    /// <summary>
    /// Ticks the save manager and tells whether that reached the store. It also uses up the pending
    /// request, so tests call it once beforehand to discard what their setup caused.
    /// </summary>
    private bool SaveRequested()
    {
        _store.Calls.Clear();
        _saves.Tick();
        return _store.Calls.Count > 0;
    }

    /// <summary>
    /// In the last row int.MaxValue - 99 + 100 is one above the largest int, so the balance stays
    /// as it was, yet the event and the save still happen. Adding 0 counts as a change too.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 50)]
    [InlineData(10, 0, 10)]
    [InlineData(int.MaxValue - 99, 100, int.MaxValue - 99)]
    public void Adding_announces_and_saves_even_when_the_sum_is_refused(int start, int add, int expected)
    {
        // Set on the record directly, past the wallet, so no event is counted for the starting
        // balance.
        _saves.GetSaveData<EconomySaveData>()!.SoftMoney = start;
        SaveRequested();

        _wallet.AddSoftMoney(add);

        Assert.Equal(expected, _wallet.SoftMoney);
        Assert.Equal(1, _updates);
        Assert.True(SaveRequested());
    }

    [Fact]
    public void A_negative_add_is_refused_quietly_except_for_the_log()
    {
        using var capture = Log.Capture();

        _wallet.AddSoftMoney(-1);

        Assert.Equal(0, _wallet.SoftMoney);
        Assert.Equal(0, _updates);
        Assert.False(SaveRequested());
        Assert.True(capture.Contains(LogLevel.Error, "Cant add negative value"));
    }

    [Theory]
    [InlineData(30, 30, true, 0)]
    [InlineData(30, 31, false, 30)]
    [InlineData(30, -5, false, 30)]
    public void Spending_takes_only_what_the_balance_covers(int balance, int price, bool spent, int left)
    {
        _wallet.AddSoftMoney(balance);
        // Funding the wallet raised an event of its own, which must not count towards the
        // spending.
        _updates = 0;
        SaveRequested();

        Assert.Equal(spent, _wallet.TrySpendSoftMoney(price));

        Assert.Equal(left, _wallet.SoftMoney);
        Assert.Equal(spent ? 1 : 0, _updates);
        Assert.Equal(spent, SaveRequested());
    }

    [Fact]
    public void The_balance_lives_in_the_saved_record()
    {
        _wallet.AddSoftMoney(120);
        _saves.Tick();

        // A second manager over the same store sees only what was really written, not the first
        // manager's objects.
        var reloaded = new SaveManager(_store, ProjectInstaller.SaveRecords());
        reloaded.Initialize();

        Assert.Equal(120, reloaded.GetSaveData<EconomySaveData>()!.SoftMoney);
    }
}
