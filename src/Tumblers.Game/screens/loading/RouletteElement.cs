using Tumblers.Content;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;

namespace Tumblers.UI;

/// <summary>One picture of the level roulette: a tile with the level's emblem, placed by its rectangle.</summary>
public sealed class RouletteElement : Component
{
    public Image? Icon;
    public Text? Emblem;

    [Inject(Optional = true)] private Tumblers.Level.LevelPictureLibrary? _pictures = null;

    private string? _picture;

    /// <summary>The picture shown (a level picture's name; null or empty for none), with the level's name across it.</summary>
    public string? Picture
    {
        get => _picture;
        set => Show(value, named: true);
    }

    /// <summary>
    /// Shows <paramref name="picture"/>; with <paramref name="named"/> false only the level's emblem is written
    /// on it, for a picture whose caption beside it already names the level.
    /// </summary>
    public void Show(string? picture, bool named)
    {
        _picture = picture;
        LevelPictures.Paint(Icon, Emblem, picture, named, _pictures);
    }

    public RectTransform Rect => GameObject.GetComponent<RectTransform>()!;

    public void SetActive(bool isActive) => GameObject.SetActive(isActive);
}
