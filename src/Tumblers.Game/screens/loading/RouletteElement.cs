using Tumblers.Content;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;

namespace Tumblers.UI;

/// <summary>One picture of the level roulette: a tile with the level's emblem, placed by its rectangle.</summary>
public sealed class RouletteElement : Component
{
    public Image? Icon;
    public Text? Emblem;

    private string? _picture;

    /// <summary>The picture shown (a level picture's name; null or empty for none).</summary>
    public string? Picture
    {
        get => _picture;
        set
        {
            _picture = value;
            LevelPictures.Paint(Icon, Emblem, value);
        }
    }

    public RectTransform Rect => GameObject.GetComponent<RectTransform>()!;

    public void SetActive(bool isActive) => GameObject.SetActive(isActive);
}
