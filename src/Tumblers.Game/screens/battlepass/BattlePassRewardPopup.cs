using System.Globalization;
using Tumblers.Character;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Player;
using Tumblers.Skins;

namespace Tumblers.BattlePass;

/// <summary>
/// A prize pop-up of the menu: it shows one prize with its picture and count, and offers a skin prize to wear
/// at once. Pop-ups come from <see cref="Pool"/>, spawned with the prize; closing one returns it there.
/// </summary>
public sealed class BattlePassRewardPopup : Component, IPoolable
{
    /// <summary>Names of the widgets that code presses, shared by the builder, the autoplay and the tests.</summary>
    public static class Names
    {
        public const string Popup = "BattlePassRewardPopup";
        public const string Layer = "RewardPopups";
        public const string Equip = "BtnRewardEquip";
        public const string Close = "BtnRewardClose";
        public const string Get = "BtnRewardGet";
        public const string Header = "RewardHeader";
        public const string Count = "RewardCount";
    }

    [Inject] private Pool _pool = null!;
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

    /// <summary>The prize shown now, or null while the pop-up is hidden.</summary>
    public BattlePassElement? Current => _cur_reward;

    private void OnInject()
    {
        closeBtn?.OnClick.AddListener(Close);
        GetBtn?.OnClick.AddListener(Close);
        equipBtn?.OnClick.AddListener(Equip);
    }

    void IPoolable.OnSpawned()
    {
    }

    void IPoolable.OnDespawned()
    {
        _cur_reward = null;
        GameObject.SetActive(false);
    }

    // Called by the pool with the prize it is spawned with.
    private void Show(BattlePassElement reward)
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

    /// <summary>Returns the pop-up to its pool, hides it and plays "tap"; the pool then reports the prize seen.</summary>
    public void Close()
    {
        var reward = _cur_reward;
        if (reward is not null)
        {
            _pool.Despawn(this);
        }

        GameObject.SetActive(false);
        _eventManager.Send(new Game_PlaySound("tap"));
        if (reward is not null)
        {
            _pool.ReportClosed(this, reward);
        }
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

    /// <summary>
    /// The pool of prize pop-ups, spawned with the prize to show. Its items are copies of the authored
    /// template, made under <see cref="Layer"/> when no idle one is left. Main thread only.
    /// </summary>
    public sealed class Pool : MemoryPool<BattlePassElement, BattlePassRewardPopup>
    {
        public const string NoTemplateMessage = "The reward pop-up template has no BattlePassRewardPopup";
        public const string NoLayerMessage = "No reward pop-up layer is loaded";

        [Inject] private SceneManager _scenes = null!;

        /// <summary>Where new pop-ups are made: the menu's pop-up layer while one is loaded, else null.</summary>
        public Transform? Layer { get; set; }

        /// <summary>How the loaded menu paints a skin prize's picture (its skin portraits); null keeps the template's way.</summary>
        public Action<Platform.Ui.Image, string>? PaintSkin { get; set; }

        /// <summary>
        /// Sent after a pop-up the player closed is back in the pool (so the next prize may reuse it), with the
        /// prize it showed.
        /// </summary>
        public event Action<BattlePassRewardPopup, BattlePassElement>? Closed;

        /// <summary>A new copy of <paramref name="template"/> under <see cref="Layer"/>.</summary>
        /// <exception cref="InvalidOperationException">The template is not a pop-up, or no layer is loaded.</exception>
        public BattlePassRewardPopup Copy(GameObject? template)
        {
            if (template?.GetComponent<BattlePassRewardPopup>() is null)
            {
                throw new InvalidOperationException(NoTemplateMessage);
            }

            if (Layer is not { GameObject.IsAlive: true } layer)
            {
                throw new InvalidOperationException(NoLayerMessage);
            }

            return _scenes.Instantiate(template, layer).GetComponent<BattlePassRewardPopup>()!;
        }

        internal void ReportClosed(BattlePassRewardPopup popup, BattlePassElement reward) => Closed?.Invoke(popup, reward);

        protected override void Reinitialize(BattlePassElement reward, BattlePassRewardPopup popup)
        {
            if (PaintSkin is not null && popup.rewardIcon is { } icon)
            {
                icon.PaintSkin = PaintSkin;
            }

            popup.Show(reward);
        }
    }
}
