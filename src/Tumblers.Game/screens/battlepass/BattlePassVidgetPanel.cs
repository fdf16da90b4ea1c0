/*
 * Keeps the battle-pass widgets in step with the manager's season, level and experience. Start
 * subscribes Refresh to the experience event and OnDestroy removes it. Refresh rereads everything
 * on each call, so no progress is cached here, and widgets left null are skipped.
 */
using System.Globalization;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;

namespace Tumblers.BattlePass;

/// <summary>The compact battle-pass progress: the level, "exp / next threshold" and a bar towards the next level.</summary>
public sealed class BattlePassVidgetPanel : Component
{
    [Inject] private BattlePassManager _battlePassManager = null!;
    [Inject] private BattlePassConfig _bpConfig = null!;
    [Inject] private EventManager _eventManager = null!;

    public Text? NumberBattlepassText;
    public Image? FillAmountExp;
    public Text? LevelText;
    public Text? ExpText;

    /// <summary>
    /// Null until Start runs, which lets OnDestroy skip unsubscribing when the panel never started.
    /// </summary>
    private Action? _onExp;

    protected override void Start()
    {
        _onExp = Refresh;
        _eventManager.Subscribe<ExpSeasonBattlePassEvent>(_onExp);
        // Paints once now; otherwise the widgets would keep their initial content until the first
        // event.
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_onExp is not null)
        {
            _eventManager.Unsubscribe<ExpSeasonBattlePassEvent>(_onExp);
        }
    }

    public void Refresh()
    {
        var level = _battlePassManager.Level;
        var next = _battlePassManager.GetPointForLevel(level);
        var exp = _battlePassManager.ExpCount;
        if (ExpText is not null)
        {
            ExpText.Value = exp.ToString(CultureInfo.InvariantCulture) + " / " + next.ToString(CultureInfo.InvariantCulture);
        }

        if (LevelText is not null)
        {
            LevelText.Value = level.ToString(CultureInfo.InvariantCulture);
        }

        if (NumberBattlepassText is not null)
        {
            NumberBattlepassText.Value = _battlePassManager.CurSeason.ToString(CultureInfo.InvariantCulture);
        }

        if (FillAmountExp is not null)
        {
            var from = _bpConfig.GetExpForLevel(_battlePassManager.CurSeason, level - 1);
            // The bar covers only the current level's span, unlike the text: with from 100, next
            // 300 and exp 150 it fills 50/200 = 0.25. At the maximum level, or when the span is
            // zero and would divide by zero, it shows full.
            FillAmountExp.FillAmount = level < _bpConfig.GetMaxLevel(_battlePassManager.CurSeason) && next != from
                ? Math.Clamp((exp - from) / (float)(next - from), 0f, 1f)
                : 1f;
        }
    }
}
