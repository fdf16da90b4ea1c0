using Tumblers.Event;

namespace Tumblers.Event
{
    /// <summary>The daily-quest timer has a new value.</summary>
    public sealed class DailyQuestTimeEvent : IEventSignal
    {
        public float Time;

        public DailyQuestTimeEvent()
        {
        }

        public DailyQuestTimeEvent(float time) => Time = time;
    }

    /// <summary>The award of quest <see cref="Id"/> has been paid.</summary>
    public sealed class DailyQuestAccruingAwards : IEventSignal
    {
        public string? Id;

        public DailyQuestAccruingAwards()
        {
        }

        public DailyQuestAccruingAwards(string id) => Id = id;
    }

    /// <summary>Quest progress or the set of quests has changed.</summary>
    public sealed class DailyQuestUpdateEvent : IEventSignal
    {
    }

    public sealed class EmotionUseEvent : IEventSignal
    {
    }

    /// <summary>Battle-pass experience has been added.</summary>
    public sealed class ExpSeasonBattlePassEvent : IEventSignal
    {
    }
}

namespace Tumblers.BattlePass
{
    /// <summary>A battle-pass list entry is being selected; every entry drops its selection first.</summary>
    public sealed class OnBattlePassElementSelected
    {
    }
}

namespace Tumblers.Skins
{
    /// <summary>Skin <see cref="IdSkin"/> has become owned.</summary>
    public sealed class NewSkinOpenedEvent
    {
        public string? IdSkin;

        public NewSkinOpenedEvent()
        {
        }

        public NewSkinOpenedEvent(string idSkin) => IdSkin = idSkin;
    }
}

namespace Tumblers.Character
{
    /// <summary>The menu character should wear skin <see cref="SkinId"/>.</summary>
    public sealed class ChangePlayerSkinEvent
    {
        public string? SkinId;

        public ChangePlayerSkinEvent()
        {
        }

        public ChangePlayerSkinEvent(string skinId) => SkinId = skinId;
    }
}

namespace Tumblers.Shop
{
    /// <summary>Time left until the shop's free soft money.</summary>
    public sealed class FreeSoftTimeUpdateEvent : IEventSignal
    {
        public TimeSpan Time;

        public FreeSoftTimeUpdateEvent()
        {
        }

        public FreeSoftTimeUpdateEvent(TimeSpan time) => Time = time;
    }

    /// <summary>Time left for the skin-reward slot <see cref="Index"/>.</summary>
    public sealed class ShopSkinRewardTimeUpdateEvent : IEventSignal
    {
        public TimeSpan Time;
        public int Index;

        public ShopSkinRewardTimeUpdateEvent()
        {
        }

        public ShopSkinRewardTimeUpdateEvent(TimeSpan time, int index)
        {
            Time = time;
            Index = index;
        }
    }

    /// <summary>The skin-reward slots of the shop have changed.</summary>
    public sealed class ShopSkinRewardUpdateEvent : IEventSignal
    {
    }
}
