/*
 * Checks by reflection that the listed event classes exist under their exact full names, can be
 * built without arguments, and implement IEventSignal only where expected. Two name lists feed one
 * loop, and the list a name stands in decides whether the marker is required or forbidden. A new
 * event class is covered only once its full name is added to one of them.
 */
using Tumblers.Event;

namespace Tumblers.Tests.Events;

public class EventCatalogueTests
{
    private static readonly string[] Signals =
    [
        "Tumblers.Event.LevelLoad", "Tumblers.Event.LevelReady", "Tumblers.Event.StartLevel",
        "Tumblers.Event.FinishLevel", "Tumblers.Event.CompleteLevelEvent", "Tumblers.Event.RestartLevelEvent",
        "Tumblers.Event.SkipLevelEvent", "Tumblers.Event.SessionLevelStartEvent",
        "Tumblers.Event.SessionOneLevelStartEvent", "Tumblers.Event.SessionWinEvent",
        "Tumblers.Event.SessionCompleteEvent", "Tumblers.Event.DoublingRewardEvent", "Tumblers.Event.PlayerCheckpointEvent", "Tumblers.Event.CharacterDropEvent",
        "Tumblers.Event.SoftMoneyUpdateEvent", "Tumblers.Event.SoftRewardUpdateEvent",
        "Tumblers.Event.ShowInterstitialAdEvent", "Tumblers.Event.ShowRewardedAdEvent",
        "Tumblers.Event.InitSDKEvent", "Tumblers.Event.DateTimeSettingEvent",
        "Tumblers.Event.ChangeOrientationEvent", "Tumblers.Event.ChangeMusicEvent",
        "Tumblers.Event.LocalizationUpdateEvent", "Tumblers.Event.DailyQuestTimeEvent",
        "Tumblers.Event.DailyQuestAccruingAwards", "Tumblers.Event.DailyQuestUpdateEvent",
        "Tumblers.Event.EmotionUseEvent", "Tumblers.Event.ExpSeasonBattlePassEvent",
        "Tumblers.Shop.FreeSoftTimeUpdateEvent", "Tumblers.Shop.ShopSkinRewardTimeUpdateEvent",
        "Tumblers.Shop.ShopSkinRewardUpdateEvent",
    ];

    /// <summary>
    /// These must not implement IEventSignal; moving a name between the lists reverses that check.
    /// Entries without a dot are looked up in the global namespace.
    /// </summary>
    private static readonly string[] Plain =
    [
        "Tumblers.Character.StunCharacters", "Tumblers.Character.ChangePlayerSkinEvent",
        "Tumblers.Skins.NewSkinOpenedEvent", "Tumblers.Ad.AdDisabled",
        "Tumblers.BattlePass.OnBattlePassGetReward", "Tumblers.BattlePass.OnBattlePassElementSelected",
        "Tumblers.UI.ChangeWindow", "Tumblers.UI.GoPreviosWindow", "Tumblers.UI.OnWindowChanged",
        "VipRevardRecived", "OpenVipRewardPopUp", "OpenVipDetailsPopUp", "OnSuccessBoughtVip",
        "Game_PlaySound", "Game_PlayMusic", "Game_StopMusic", "Game_FadeMusic", "Game_StopSound", "AdConfigsLoadedEvent",
    ];

    [Fact]
    public void Every_event_class_is_in_its_namespace_can_be_sent_without_data_and_carries_the_marker_where_due()
    {
        // Assembly.GetType searches this assembly alone, so a listed class moved to another one is
        // reported as missing.
        var game = typeof(EventManager).Assembly;
        var problems = new List<string>();
        foreach (var (name, signal) in Signals.Select(n => (n, true)).Concat(Plain.Select(n => (n, false))))
        {
            var type = game.GetType(name);
            if (type is null)
            {
                problems.Add(name + " is missing");
                continue;
            }

            // GetConstructor with no binding flags finds public constructors only, so a private or
            // internal one is reported too.
            if (type.GetConstructor(Type.EmptyTypes) is null)
            {
                problems.Add(name + " has no parameterless constructor");
            }

            // A mismatch either way is a problem: a Signals entry without the marker "lacks" it, a
            // Plain entry with it "carries" it.
            if (typeof(IEventSignal).IsAssignableFrom(type) != signal)
            {
                problems.Add(name + (signal ? " lacks " : " carries ") + nameof(IEventSignal));
            }
        }

        // Asserting after the loop lets one failing run show the problems of the whole catalogue,
        // not just the first.
        Assert.Empty(problems);
    }
}
