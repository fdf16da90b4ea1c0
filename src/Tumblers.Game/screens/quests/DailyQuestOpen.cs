/*
 * Asks the quests manager afresh, at each quest update or award collection, whether a reward
 * waits, so the badge keeps no state of its own. It listens only while enabled, and the refresh on
 * enabling picks up what changed in between.
 */
using Nox;
using Tumblers.DailyQuests;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;

namespace Tumblers.UI.Quest;

/// <summary>
/// The menu's quests button: it opens the daily quests panel, and its badge shows while a completed
/// quest's reward waits to be collected.
/// </summary>
public sealed class DailyQuestOpen : baseBtnClickHelper
{
    [Inject] private DailyQuestsManager _dailyQuestsManager = null!;

    public DailyQuestsPanel? DailyQuestsPanel;
    public GameObject? IconComplite;

    /// <summary>
    /// Held in fields so that unsubscribing passes the very delegate that was subscribed; writing
    /// the lambda again there would make a different object.
    /// </summary>
    private readonly Action _onChange;
    private readonly Action<DailyQuestAccruingAwards> _onAccruing;

    public DailyQuestOpen()
    {
        _onChange = Refresh;
        _onAccruing = _ => Refresh();
    }

    protected override void Start() => Refresh();

    protected override void OnEnable()
    {
        _event_manager.Subscribe<DailyQuestUpdateEvent>(_onChange);
        _event_manager.Subscribe(_onAccruing);
        Refresh();
    }

    protected override void OnDisable()
    {
        _event_manager.Unsubscribe<DailyQuestUpdateEvent>(_onChange);
        _event_manager.Unsubscribe(_onAccruing);
    }

    protected override void _on_click()
    {
        if (!TXSDKManager.isFullShowTime && DailyQuestsPanel is not null && DailyQuestsPanel.IsAlive)
        {
            DailyQuestsPanel.Open();
        }
    }

    private void Refresh() => IconComplite?.SetActive(_dailyQuestsManager.IsHasNotGetReward());
}
