using Tumblers.Platform;
using Tumblers.Platform.Core;
using Tumblers.Platform.Ui;

namespace Tumblers.UI;

/// <summary>The menu's VIP button: gold for a member, plain otherwise; a click asks for the VIP pop-up.</summary>
public sealed class VipBtn : baseBtnClickHelper
{
    [Inject] private VipManager _vipManager = null!;

    public Color noVipSprite = Color.White;
    public Color vipSprite = Color.White;

    /// <summary>The button's face, painted with one of the two looks.</summary>
    public Image? Face;

    private Action? _onBought;

    protected override void Start()
    {
        _onBought = Refresh;
        _event_manager.Subscribe<OnSuccessBoughtVip>(_onBought);
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_onBought is not null)
        {
            _event_manager.Unsubscribe<OnSuccessBoughtVip>(_onBought);
        }
    }

    protected override void _on_click() => _event_manager.Send(new OpenVipRewardPopUp());

    private void Refresh()
    {
        if (Face is not null)
        {
            Face.Color = _vipManager.IsBoughtVip ? vipSprite : noVipSprite;
        }
    }
}
