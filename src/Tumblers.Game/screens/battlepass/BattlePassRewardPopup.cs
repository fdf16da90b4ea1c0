using System.Globalization;
using Tumblers.Character;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Player;
using Tumblers.Rewards;
using Tumblers.Skins;

namespace Tumblers.BattlePass;

/// <summary>
/// The prize pop-up of the menu: it takes the prizes the services queue (battle-pass levels, shop slots,
/// advert skins) one at a time, shows each with its picture and count, and offers a skin prize to wear at
/// once. Closing it takes the prize off the queue and brings up the next one, until the queue is empty.
/// </summary>
public sealed class BattlePassRewardPopup : Component
{
    /// <summary>Names of the widgets that code presses, shared by the builder, the autoplay and the tests.</summary>
    public static class Names
    {
        public const string Popup = "BattlePassRewardPopup";
        public const string Equip = "BtnRewardEquip";
        public const string Close = "BtnRewardClose";
        public const string Get = "BtnRewardGet";
        public const string Header = "RewardHeader";
        public const string Count = "RewardCount";
    }

    [Inject] private RewardPopupQueue _pool = null!;
    [Inject] private EventManager _eventManager = null!;
    [Inject] private SkinsManager _skinsManager = null!;
    [Inject] private SpriteSetting _spriteSetting = null!;
    [Inject] private PlayerManager _playerManager = null!;

    public Text? headerLable;
    public Text? rarityText;
    public Image? rarityBack;
    public PrizePicture? rewardIcon;
    public Text? countLable;
    public Button? equipBtn;
    public Button? closeBtn;
    public Button? GetBtn;

    private BattlePassElement? _cur_reward;
    private Action<RewardPopupQueuedEvent>? _onQueued;

    /// <summary>The prize shown now, or null while the pop-up is hidden.</summary>
    public BattlePassElement? Current => _cur_reward;

    private void OnInject()
    {
        _onQueued = _ => ShowNext();
        _eventManager.Subscribe(_onQueued);
        closeBtn?.OnClick.AddListener(Close);
        GetBtn?.OnClick.AddListener(Close);
        equipBtn?.OnClick.AddListener(Equip);
        GameObject.SetActive(false);
        ShowNext();
    }

    protected override void OnDestroy()
    {
        if (_onQueued is not null)
        {
            _eventManager.Unsubscribe(_onQueued);
            _onQueued = null;
        }
    }

    // The prize shown stays first in the queue until it is closed: the queue holds every prize not yet seen to its end.
    private void ShowNext()
    {
        if (_cur_reward is null && IsAlive && _pool.Peek() is { } reward)
        {
            Spawn(reward);
        }
    }

    /// <summary>Shows <paramref name="reward"/>.</summary>
    public void Spawn(BattlePassElement reward)
    {
        _cur_reward = reward;
        GameObject.SetActive(true);
        headerLable?.GameObject.SetActive(false);
        rarityBack?.GameObject.SetActive(false);
        rewardIcon?.Show(reward, _skinsManager, _spriteSetting);
        var isSkin = reward.Type == TypePrizeButtlePass.Skin;
        GetBtn?.GameObject.SetActive(!isSkin);
        equipBtn?.GameObject.SetActive(isSkin);
        if (countLable is not null)
        {
            countLable.Value = reward.Count.ToString(CultureInfo.InvariantCulture);
            countLable.GameObject.SetActive(reward.NeedShowCount);
        }

        if (isSkin && _skinsManager.GetSkinData(reward.Id) is { } skin)
        {
            if (headerLable is not null)
            {
                headerLable.Value = LocalizationWrapper.GetLoc("Skin." + reward.Id + ".Name");
                headerLable.GameObject.SetActive(true);
            }

            var rarity = _skinsManager.GetTypeRaritySkinInfo(skin.RaritySkin);
            if (rarityBack is not null)
            {
                rarityBack.Color = rarity.Color;
                rarityBack.GameObject.SetActive(true);
            }

            if (rarityText is not null)
            {
                rarityText.Value = LocalizationWrapper.GetLoc(rarity.Name);
            }
        }

        _eventManager.Send(new Game_PlaySound("award"));
    }

    public void Close()
    {
        if (_cur_reward is not null && ReferenceEquals(_pool.Peek(), _cur_reward))
        {
            _pool.TryDequeue(out _);
        }

        _cur_reward = null;
        GameObject.SetActive(false);
        _eventManager.Send(new Game_PlaySound("tap"));
        ShowNext();
    }

    private void Equip()
    {
        if (_cur_reward is { Id: { Length: > 0 } id })
        {
            _eventManager.Send(new ChangePlayerSkinEvent(id));
            _playerManager.SetSkin(id);
        }

        GameObject.SetActive(false);
        _eventManager.Send(new Game_PlaySound("tap"));
        Close();
    }
}
