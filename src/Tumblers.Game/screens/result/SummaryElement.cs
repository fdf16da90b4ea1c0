using Tumblers.Content;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;

namespace Tumblers.UI;

/// <summary>One slot of the result summary: a level's icon on the background of the player's place.</summary>
public sealed class SummaryElement : Component
{
    // A lost level's cross stands alone on its tile, so it may grow well past a level name's size.
    private const float LossEmblemScale = 3f;

    private float _nameMaxSize;

    public Image? Back;
    public Image? Icon;
    public Text? Emblem;

    /// <summary>The background picture's name shown.</summary>
    public string? BackPicture { get; private set; }

    /// <summary>The icon picture's name shown.</summary>
    public string? IconPicture { get; private set; }

    public void SetPictures(string? icon, string? back)
    {
        IconPicture = icon;
        BackPicture = back;
        LevelPictures.Paint(Back, null, back);
        LevelPictures.Paint(Icon, Emblem, icon);
        if (Emblem is not null)
        {
            if (_nameMaxSize == 0f)
            {
                _nameMaxSize = Emblem.MaxFontSize;
            }

            Emblem.MaxFontSize = LevelPictures.IsLoss(icon) ? _nameMaxSize * LossEmblemScale : _nameMaxSize;
        }
    }

    public void SetActive(bool isActive) => GameObject.SetActive(isActive);
}
