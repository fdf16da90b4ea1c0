namespace Tumblers.Event
{
    /// <summary>The wallet's soft money has changed.</summary>
    public sealed class SoftMoneyUpdateEvent : IEventSignal
    {
    }

    /// <summary>The soft money offered for watching an advert has changed.</summary>
    public sealed class SoftRewardUpdateEvent : IEventSignal
    {
    }

    /// <summary>An interstitial advert has been shown.</summary>
    public sealed class ShowInterstitialAdEvent : IEventSignal
    {
    }

    /// <summary>A rewarded advert has been watched.</summary>
    public sealed class ShowRewardedAdEvent : IEventSignal
    {
    }

    /// <summary>The publisher's SDK has been initialised.</summary>
    public sealed class InitSDKEvent : IEventSignal
    {
    }

    /// <summary>The trusted clock has settled; timed rules may measure now.</summary>
    public sealed class DateTimeSettingEvent : IEventSignal
    {
    }

    public sealed class ChangeOrientationEvent : IEventSignal
    {
    }

    /// <summary>Music was switched on or off in the settings.</summary>
    public sealed class ChangeMusicEvent : IEventSignal
    {
        public bool IsOn;

        public ChangeMusicEvent()
        {
        }

        public ChangeMusicEvent(bool isOn) => IsOn = isOn;
    }

    /// <summary>The language has changed; localised texts must be looked up again.</summary>
    public sealed class LocalizationUpdateEvent : IEventSignal
    {
    }
}

namespace Tumblers.Ad
{
    /// <summary>Adverts have been switched off.</summary>
    public sealed class AdDisabled
    {
    }
}
