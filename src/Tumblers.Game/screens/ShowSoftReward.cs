using System.Globalization;
using Nox;
using Tumblers.Ad;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;

namespace Tumblers.UI;

/// <summary>
/// A small advert button that pays soft money for a rewarded advert. Shown while the advert service
/// offers the soft reward, with the amount it pays; from its injection on it follows every change of
/// that offer, until its object is gone. Clicks are ignored while a full-screen advert is showing.
/// </summary>
public sealed class ShowSoftReward : Component
{
    [Inject] private AdManager _adManager = null!;
    [Inject] private EventManager _eventManager = null!;

    public Text? CountText;

    private Action? _onUpdate;

    private void OnInject()
    {
        _onUpdate = Refresh;
        _eventManager.Subscribe<SoftRewardUpdateEvent>(_onUpdate);
        Refresh();
    }

    protected override void Awake() => GameObject.GetComponent<Button>()?.OnClick.AddListener(OnClick);

    protected override void OnDestroy() => StopListening();

    public void OnClick()
    {
        if (TXSDKManager.isFullShowTime)
        {
            return;
        }

        _adManager.ShowRewardSoft();
        _eventManager.Send(new Game_PlaySound("tap"));
    }

    private void Refresh()
    {
        if (!IsAlive)
        {
            StopListening();
            return;
        }

        GameObject.SetActive(_adManager.IsSoftRewardReady);
        if (CountText is not null)
        {
            CountText.Value = "+" + _adManager.GetCoutSoftAdReward().ToString(CultureInfo.InvariantCulture);
        }
    }

    private void StopListening()
    {
        if (_onUpdate is not null)
        {
            _eventManager.Unsubscribe<SoftRewardUpdateEvent>(_onUpdate);
            _onUpdate = null;
        }
    }
}
