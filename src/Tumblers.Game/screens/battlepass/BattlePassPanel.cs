using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.UI;

namespace Tumblers.BattlePass;

/// <summary>
/// The battle pass window: a strip with one level widget per prize of the running season, from level 2
/// (the first prize) to the last, and the player's progress above it.
/// </summary>
public sealed class BattlePassPanel : Window
{
    /// <summary>Names of the widgets that code presses, shared by the builder, the autoplay and the tests.</summary>
    public static class Names
    {
        public const string Window = "BattlePassWindow";
        public const string MenuButton = "BtnBattlePass";
        public const string Elements = "BattlePassStrip";
        public const string Widget = "BattlePassWidget";
        public const string WidgetLevel = "BattlePassWidget/Level/Text";
        public const string WidgetExp = "BattlePassWidget/Bar/Label";

        /// <summary>The widget of battle-pass level <paramref name="level"/>.</summary>
        public static string Level(int level) => "BattlePassLevel" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    [Inject] private BattlePassConfig bp_config = null!;
    [Inject] private BattlePassManager _battlePassManager = null!;
    [Inject] private SceneManager _scenes = null!;

    /// <summary>The widget the pool copies for each level; it stays hidden.</summary>
    public BattlePassElementUI? ElementTemplate;

    public Transform? bpElementsParrent;

    private readonly List<BattlePassElementUI> _pool = [];
    private bool _created;

    public override MainSceneWindows Type => MainSceneWindows.BattlePass;

    /// <summary>The level widgets in level order.</summary>
    public IReadOnlyList<BattlePassElementUI> Elements => _pool;

    public override void Open()
    {
        base.Open();
        if (!_created)
        {
            _created = true;
            Create();
        }
        else
        {
            // The player may have gained levels since the window was last open.
            for (var i = 0; i < _pool.Count; i++)
            {
                _pool[i].Init(_pool[i].Prize!, i + 2);
            }
        }
    }

    private void Create()
    {
        if (ElementTemplate is null || bpElementsParrent is null || bp_config.GetSeason(_battlePassManager.CurSeason) is not { } season)
        {
            return;
        }

        ElementTemplate.GameObject.SetActive(false);
        for (var i = 0; i < season.BattlePassElements.Count; i++)
        {
            var widget = Take(i + 2);
            widget.Transform.LocalScale = System.Numerics.Vector3.One;
            widget.Init(season.BattlePassElements[i], i + 2);
        }
    }

    private BattlePassElementUI Take(int level)
    {
        var copy = _scenes.Instantiate(ElementTemplate!.GameObject, bpElementsParrent!);
        copy.Name = Names.Level(level);
        copy.SetActive(true);
        var widget = copy.GetComponent<BattlePassElementUI>()!;
        _pool.Add(widget);
        return widget;
    }
}
