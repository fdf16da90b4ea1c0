using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;

namespace Tumblers.UI.Skin;

/// <summary>
/// One skin's tile in the skins window: its icon, its name, the "in use" mark and, for a skin not owned, a
/// lock. The window clones the first tile of a section as the section needs more.
/// </summary>
public sealed class SkinPanel : Component
{
    /// <summary>What a tile's click hands the window: the tile itself.</summary>
    public delegate void OnButtonClick(SkinPanel panel);

    public Image? SkinIcon;

    /// <summary>Shown while the skin is the one in use.</summary>
    public GameObject? UseIcon;

    /// <summary>Shown while the skin is not owned.</summary>
    public GameObject? LockIcon;

    public Text? NameText;

    private Button? _button;
    private OnButtonClick? _onClick;

    /// <summary>The skin the tile shows.</summary>
    public string SkinId { get; private set; } = string.Empty;

    /// <summary>True while the tile shows the "in use" mark.</summary>
    public bool IsInUse => UseIcon is { ActiveSelf: true };

    protected override void Awake()
    {
        _button = GameObject.GetComponent<Button>();
        _button?.OnClick.AddListener(Click);
    }

    /// <summary>Shows skin <paramref name="skinId"/>; a click hands the tile to <paramref name="onClick"/>.</summary>
    public void Setting(string skinId, bool isOpen, OnButtonClick onClick)
    {
        SkinId = skinId;
        _onClick = onClick;
        LockIcon?.SetActive(!isOpen);
        if (NameText is not null)
        {
            NameText.Value = LocalizationWrapper.GetLoc(SkinsWindow.SkinNameLoc(skinId));
        }
    }

    /// <summary>Shows or hides the "in use" mark.</summary>
    public void SetInUse(bool inUse) => UseIcon?.SetActive(inUse);

    private void Click() => _onClick?.Invoke(this);
}
