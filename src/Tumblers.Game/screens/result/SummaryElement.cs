using System.Globalization;
using Tumblers.Content;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;

namespace Tumblers.UI;

/// <summary>
/// One slot of the result summary: a level's icon on the background of the player's place, with a medal
/// that carries the place's number (1 for the first).
/// </summary>
public sealed class SummaryElement : Component
{
    // A lost level's cross stands alone on its tile, so it may grow well past a level name's size.
    private const float LossEmblemScale = 3f;

    private float _nameMaxSize;

    public Image? Back;
    public Image? Icon;
    public Text? Emblem;

    /// <summary>The medal in the slot's corner (shown with a place), its coloured face and the number written on it.</summary>
    public GameObject? MedalBadge;
    public Image? Medal;
    public Text? MedalText;

    [Inject(Optional = true)] private Tumblers.Level.LevelPictureLibrary? _pictures = null;

    /// <summary>The background picture's name shown.</summary>
    public string? BackPicture { get; private set; }

    /// <summary>The icon picture's name shown.</summary>
    public string? IconPicture { get; private set; }

    /// <summary>The place shown on the medal, from 0 for the first; -1 when the slot shows none.</summary>
    public int Place { get; private set; } = -1;

    /// <summary>Shows a level's icon on <paramref name="back"/>, the medal numbered with <paramref name="place"/> (from 0; none when negative).</summary>
    public void SetPictures(string? icon, string? back, int place = -1)
    {
        IconPicture = icon;
        BackPicture = back;
        Place = place;
        LevelPictures.Paint(Back, null, back);
        if (Medal is not null)
        {
            // The medal's colour follows the number on it, whatever tile the level's kind gives the slot.
            Medal.Color = LevelPictures.ColorOf(place switch { 0 => "First", 1 => "Second", _ => "Other" });
        }

        MedalBadge?.SetActive(place >= 0);

        if (MedalText is not null)
        {
            MedalText.Value = place >= 0 ? (place + 1).ToString(CultureInfo.InvariantCulture) : string.Empty;
        }

        LevelPictures.Paint(Icon, Emblem, icon, library: _pictures);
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
