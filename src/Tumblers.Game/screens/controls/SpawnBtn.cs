using System.Globalization;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;

namespace Tumblers.UI;

/// <summary>A test-scene button: each press puts an active copy of <see cref="template"/> beside it and counts the copies.</summary>
public sealed class SpawnBtn : baseBtnClickHelper
{
    /// <summary>The caption after a press: {0} the number of copies made.</summary>
    public const string SpawnedFormat = "Spwaned {0}";

    /// <summary>The object copied (authored).</summary>
    public GameObject? template;

    public Text? countText;

    public int count;

    [Inject] private SceneManager _scenes = null!;

    protected override void _on_click()
    {
        if (template is null || GameObject.Scene is not { } scene)
        {
            return;
        }

        // A template part of no scene is copied into the button's own scene.
        var copy = template.Transform.Parent is { } parent
            ? _scenes.Instantiate(template, parent)
            : _scenes.Instantiate(template, scene);
        copy.SetActive(true);
        count++;
        if (countText is not null)
        {
            countText.Value = string.Format(CultureInfo.InvariantCulture, SpawnedFormat, count);
        }
    }
}
