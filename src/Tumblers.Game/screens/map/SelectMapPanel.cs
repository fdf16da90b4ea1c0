using Tumblers.Analytics;
using Tumblers.Game;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;

namespace Tumblers.Level;

/// <summary>
/// The solo map of the menu: when first shown it lays out one <see cref="SelectMapUnit"/> per solo level,
/// in the catalogue's order, copied from the composition root's map unit template; a unit's play button
/// starts that level alone.
/// </summary>
public sealed class SelectMapPanel : Component
{
    /// <summary>The error for a solo level without a level entry in the catalogue.</summary>
    public const string NoLevelInfoMessage = "Level Info isn't find!!!";

    /// <summary>The error for a map without a unit template to copy.</summary>
    public const string NoTemplateMessage = "Map unit template isn't set!!!";

    /// <summary>Where the units go (authored).</summary>
    public Transform? mapsParrent;

    [Inject] private LevelConfig _level_config = null!;
    [Inject] private ProjectInstaller.Settings _project_settings = null!;
    [Inject] private GameManager _game_manager = null!;
    [Inject] private EventManager _event_manager = null!;
    [Inject] private LevelManager _levelManager = null!;
    [Inject] private SceneManager _scenes = null!;

    private readonly List<SelectMapUnit> _maps = [];
    private Action<string>? _onPlay;

    /// <summary>The units laid out, in map order.</summary>
    public IReadOnlyList<SelectMapUnit> Maps => _maps;

    /// <summary>Starts <paramref name="levelId"/> as a one-level session.</summary>
    public void PlayLevel(string levelId)
    {
        _event_manager.Send(new Game_PlaySound("tap"));
        _game_manager.SetGameMode(GameManager.GameMode.SoloMap);
        _game_manager.StartLevel(levelId);
        AppMetricaWrapper.ChooseLevel(_levelManager.GetLevelNameAnalytic(levelId));
    }

    protected override void Start()
    {
        var template = _project_settings.SelectMapUnitTemplate;
        if (template is null)
        {
            Log.Error(NoTemplateMessage);
            return;
        }

        _onPlay = PlayLevel;
        var parent = mapsParrent ?? Transform;
        foreach (var solo in _level_config.LevelSoloInfos)
        {
            var level = _levelManager.GetLevelInfo(solo.IdLevel);
            if (level is null)
            {
                Log.Error(NoLevelInfoMessage);
                continue;
            }

            var copy = _scenes.Instantiate(template, parent);
            copy.Name = template.Name + "_" + level.IdLevel;
            copy.SetActive(true);
            var unit = copy.GetComponent<SelectMapUnit>();
            if (unit is null)
            {
                copy.Destroy();
                Log.Error(NoTemplateMessage);
                return;
            }

            unit.Init(level, _onPlay);
            _maps.Add(unit);
        }
    }
}
