/*
 * Setting binds the panel to one quest, fills in its words and rewards from the config and the
 * manager, and then shows it. ApplyState paints everything that depends on progress or collection.
 * A press of the get button asks the manager for the award, and the panel repaints only when the
 * award event for its own quest id arrives. Both paths read the same stored quest data, so Setting
 * has to run before a press or an event has any effect.
 */
using System.Globalization;
using Tumblers.DailyQuests;
using Tumblers.Event;
using Tumblers.Level;
using Tumblers.Platform;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tweens;
using Tumblers.Platform.Ui;

namespace Tumblers.UI.Quest;

/// <summary>
/// One quest of the daily set: its name and task, its soft-money rewards, the progress "n/m" and the get
/// button, which is lit and pressable once the quest is complete. A collected quest greys its words and
/// shows a tick in place of the button.
/// </summary>
public sealed class QuestPanel : Component
{
    /// <summary>Written for a reward the panel cannot show: {0} the reward's type.</summary>
    public const string UnsupportedRewardMessage = "Type {0} isn't support!!!";

    public const string SoftSprite = SpriteSetting.MainSoftId;

    [Inject] private DailyQuestsManager _dailyQuestsManager = null!;
    [Inject] private DailyQuestsConfig _dailyQuestsConfig = null!;
    [Inject] private EventManager _eventManager = null!;

    public Text? HeaderText;
    public Text? DescText;
    public Color HeaderColor = Color.Black;
    public Color DescColor = Color.Black;
    public Color UnactiveColor = Color.Black;
    public GameObject? CompliteIcon;
    public GameObject? ProcessObj;
    public GameObject? GotText;
    public GameObject? GetMarker;
    public Text? ProcessText;
    public Button? GetButton;

    /// <summary>The get button's face when the reward can be collected, and while it cannot.</summary>
    public Color ActiveBtnSprite = Color.White;
    public Color UnactiveBtnSprite = Color.Black;

    /// <summary>The get button's lower edge (optional), painted to match its face.</summary>
    public Image? GetButtonEdge;
    public Color ActiveBtnEdge = Color.Black;
    public Color UnactiveBtnEdge = Color.Black;

    public List<RewardPanel> Rewards = [];

    /// <summary>Flies the collected coins to the wallet (optional).</summary>
    public RewardFlight? CoinFlight;

    private DailyQuestData? _dailyQuestData;
    private Tween? _seq;
    private readonly Action<DailyQuestAccruingAwards> _onAccruing;

    public QuestPanel() => _onAccruing = OnAccruingAwards;

    /// <summary>The quest the panel shows, or null before it is set.</summary>
    public DailyQuestData? Quest => _dailyQuestData;

    /// <summary>
    /// Added once, in Awake: the handler reads the quest stored at the time of the press, so
    /// showing another quest needs no new listener.
    /// </summary>
    protected override void Awake() => GetButton?.OnClick.AddListener(OnGetButton);

    protected override void OnEnable() => _eventManager.Subscribe(_onAccruing);

    protected override void OnDisable()
    {
        _eventManager.Unsubscribe(_onAccruing);
        _seq?.Kill();
        _seq = null;
        if (GetButton is not null)
        {
            GetButton.Transform.LocalScale = System.Numerics.Vector3.One;
        }
    }

    /// <summary>
    /// Binds the panel to a quest. With an id the config does not know it returns before touching
    /// anything, so a panel hidden by its caller stays hidden and keeps its former quest.
    /// </summary>
    public void Setting(DailyQuestData data)
    {
        if (_dailyQuestsConfig.GetDailyQuestInfo(data.Id) is not { } info)
        {
            return;
        }

        _dailyQuestData = data;
        if (HeaderText is not null)
        {
            HeaderText.Value = LocalizationWrapper.GetLoc("DailyQuests." + data.Id + ".Name");
        }

        if (DescText is not null)
        {
            // The number of actions to do is passed as the argument of the localized text.
            DescText.Value = LocalizationWrapper.GetLoc("DailyQuests." + data.Id + ".Desc", info.CountAction);
        }

        // The reward slots are reused from quest to quest, so all are hidden first; otherwise a
        // quest with fewer rewards would still show the previous one's.
        foreach (var panel in Rewards)
        {
            panel.SetActive(false);
        }

        var rewards = _dailyQuestsManager.GetRewards(data.Id).Rewards;
        // Reward i belongs to slot i, and rewards beyond the last slot are not shown. An
        // unsupported type is logged and its slot stays hidden without the others moving up: soft,
        // other, soft fills slots 0 and 2.
        for (var i = 0; i < rewards.Count && i < Rewards.Count; i++)
        {
            var reward = rewards[i];
            if (reward.Type != TypeReward.SoftMoney)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, UnsupportedRewardMessage, reward.Type));
                continue;
            }

            Rewards[i].UpdateCount(reward.Count.ToString(CultureInfo.InvariantCulture));
            Rewards[i].SetActive(true);
        }

        // Painted before the object is activated, so the panel does not appear with the previous
        // quest's state.
        ApplyState(info);
        GameObject.SetActive(true);
    }

    private void ApplyState(DailyQuest info)
    {
        if (_dailyQuestData is not { } data)
        {
            return;
        }

        var claimed = data.IsGet;
        // With a target of 5, a count of 3 shows "3/5" and a dimmed button that cannot be pressed;
        // 5 or more lights it. The count is written as it is, so 7 reads "7/5". Once claimed, the
        // button and the progress give way to the tick whatever the count.
        var complete = data.Count >= info.CountAction;
        GotText?.SetActive(claimed);
        CompliteIcon?.SetActive(claimed);
        GetButton?.GameObject.SetActive(!claimed);
        ProcessObj?.SetActive(!claimed);
        GetMarker?.SetActive(complete);
        if (GetButton is not null)
        {
            GetButton.Interactable = complete;
            if (GetButton.TargetGraphic is { } face)
            {
                face.Color = complete ? ActiveBtnSprite : UnactiveBtnSprite;
            }

            if (GetButtonEdge is not null)
            {
                GetButtonEdge.Color = complete ? ActiveBtnEdge : UnactiveBtnEdge;
            }
        }

        if (ProcessText is not null)
        {
            ProcessText.Value = data.Count.ToString(CultureInfo.InvariantCulture) + "/" + info.CountAction.ToString(CultureInfo.InvariantCulture);
        }

        if (HeaderText is not null)
        {
            HeaderText.Color = claimed ? UnactiveColor : HeaderColor;
        }

        if (DescText is not null)
        {
            DescText.Color = claimed ? UnactiveColor : DescColor;
        }
    }

    private void OnGetButton()
    {
        if (_dailyQuestData is not { } data)
        {
            return;
        }

        _eventManager.Send(new Game_PlaySound("purchase"));
        var flyFrom = GetButton?.RectTransform;
        _dailyQuestsManager.AccruingAwards(data.Id);
        // IsGet is read after the request, so the coins fly only if the award really was
        // collected, and only when there is a button to start from.
        if (flyFrom is not null && data.IsGet)
        {
            CoinFlight?.Fly(flyFrom);
        }
    }

    private void OnAccruingAwards(DailyQuestAccruingAwards e)
    {
        // The event carries one quest's id and reaches each listening panel, so the others must
        // ignore it. Only the state is repainted; words and rewards do not depend on collection.
        if (_dailyQuestData is { } data && e.Id == data.Id && GameObject.ActiveInHierarchy
            && _dailyQuestsConfig.GetDailyQuestInfo(data.Id) is { } info)
        {
            ApplyState(info);
        }
    }
}
