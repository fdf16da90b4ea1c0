using Tumblers.DailyQuests;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;

namespace Tumblers.UI.Quest;

/// <summary>
/// The daily quests panel over the menu: one quest panel per quest of the set (as many as it has panels),
/// the time until a new set, and its close buttons. While open it follows the set's changes and its timer.
/// </summary>
public sealed class DailyQuestsPanel : Component
{
    public const string UpdateTerm = "DailyQuests.Update";

    /// <summary>Names of the widgets that code presses, shared by the builder, the autoplay and the tests.</summary>
    public static class Names
    {
        public const string Panel = "DailyQuestsPanel";
        public const string Open = "BtnDailyQuests";
        public const string Badge = "BtnDailyQuests/Badge";
        public const string Close = "BtnDailyQuestsClose";
        public const string Timer = "DailyQuestsTimer";

        /// <summary>The panel of quest <paramref name="index"/> of the set.</summary>
        public static string Quest(int index) => "Quest" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

        /// <summary>The get button of quest <paramref name="index"/>.</summary>
        public static string Get(int index) => "BtnQuestGet" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    [Inject] private DailyQuestsManager _dailyQuestsManager = null!;
    [Inject] private EventManager _eventManager = null!;

    public List<QuestPanel> QuestPanels = [];
    public Text? TimerText;
    public List<Button> CloseButtons = [];

    private readonly Action<DailyQuestTimeEvent> _onTime;
    private readonly Action _onUpdate;

    public DailyQuestsPanel()
    {
        _onTime = OnTime;
        _onUpdate = Open;
    }

    protected override void Awake()
    {
        foreach (var button in CloseButtons)
        {
            button.OnClick.AddListener(OnClose);
        }
    }

    protected override void OnEnable()
    {
        _eventManager.Subscribe(_onTime);
        _eventManager.Subscribe<DailyQuestUpdateEvent>(_onUpdate);
    }

    protected override void OnDisable()
    {
        _eventManager.Unsubscribe(_onTime);
        _eventManager.Unsubscribe<DailyQuestUpdateEvent>(_onUpdate);
        GameObject.SetActive(false);
    }

    public void Open()
    {
        foreach (var panel in QuestPanels)
        {
            panel.GameObject.SetActive(false);
        }

        // Shown first, so that each quest panel hears its collection from the start.
        GameObject.SetActive(true);
        var quests = _dailyQuestsManager.GetDailyQuests();
        for (var i = 0; i < quests.Count && i < QuestPanels.Count; i++)
        {
            QuestPanels[i].Setting(quests[i]);
        }
    }

    private void OnTime(DailyQuestTimeEvent e)
    {
        if (TimerText is not null)
        {
            TimerText.Value = LocalizationWrapper.GetLoc(UpdateTerm) + " " + Utils.TimeUtils.FormatTime(e.Time);
        }
    }

    private void OnClose()
    {
        _eventManager.Send(new Game_PlaySound("btn_close"));
        GameObject.SetActive(false);
    }
}
