using Tumblers.Content;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.UI;

namespace Tumblers.Level;

/// <summary>One level on the solo map: its name, rules and picture, and a play button that starts it.</summary>
public sealed class SelectMapUnit : Component
{
    public LocalizedText? lable;
    public LocalizedText? description;
    public Image? image;

    /// <summary>The emblem written on the picture (authored, optional).</summary>
    public Text? emblem;

    public Button? playBtn;

    [Inject(Optional = true)] private LevelPictureLibrary? _pictures = null;

    private string _idLevel = string.Empty;
    private Action<string>? _onPlayClick;
    private bool _isWired;

    /// <summary>The id of the level this unit starts.</summary>
    public string IdLevel => _idLevel;

    /// <summary>Shows <paramref name="level"/>; the play button then calls <paramref name="onPlayClick"/> with its id.</summary>
    public void Init(CommonLevelInfo level, Action<string> onPlayClick)
    {
        ArgumentNullException.ThrowIfNull(level);
        _idLevel = level.IdLevel;
        _onPlayClick = onPlayClick;
        if (lable is not null)
        {
            lable.Term = level.LevelName;
        }

        if (description is not null)
        {
            description.Term = level.DescRulse;
        }

        LevelPictures.Paint(image, emblem, level.Preview, named: false, _pictures);
        if (!_isWired && playBtn is not null)
        {
            playBtn.OnClick.AddListener(OnPlay);
            _isWired = true;
        }
    }

    private void OnPlay() => _onPlayClick?.Invoke(_idLevel);
}
