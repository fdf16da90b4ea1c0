using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;
using Tumblers.Rewards;

namespace Tumblers.BattlePass;

/// <summary>
/// The menu's layer of prize pop-ups. It shows the oldest prize waiting in <see cref="RewardPopupQueue"/> in a
/// pop-up spawned from <see cref="BattlePassRewardPopup.Pool"/>; when the player closes it, the prize leaves
/// the queue and the next one takes the same pop-up, so prizes granted together are shown one after another.
/// </summary>
public sealed class RewardPopupLayer : Component
{
    [Inject] private RewardPopupQueue _queue = null!;
    [Inject] private BattlePassRewardPopup.Pool _pool = null!;
    [Inject] private EventManager _eventManager = null!;

    private readonly Action<RewardPopupQueuedEvent> _onQueued;
    private readonly Action<BattlePassRewardPopup, BattlePassElement> _onClosed;
    private BattlePassRewardPopup? _shown;

    public RewardPopupLayer()
    {
        _onQueued = _ => ShowNext();
        _onClosed = OnClosed;
    }

    /// <summary>How this menu paints skin prizes (its skin portraits); null leaves the template's colours.</summary>
    public Action<Platform.Ui.Image, string>? PaintSkin;

    /// <summary>The pop-up shown now, or null.</summary>
    public BattlePassRewardPopup? Shown => _shown;

    protected override void OnEnable()
    {
        _pool.Layer = Transform;
        _pool.PaintSkin = PaintSkin;
        _eventManager.Subscribe(_onQueued);
        _pool.Closed += _onClosed;
        ShowNext();
    }

    protected override void OnDisable()
    {
        _eventManager.Unsubscribe(_onQueued);
        _pool.Closed -= _onClosed;
    }

    // The menu is unloading: its pop-ups go with it. The prize shown stays queued for the next menu, and the
    // pool forgets the copies that lived here.
    protected override void OnDestroy()
    {
        if (_shown is not null)
        {
            _pool.Despawn(_shown);
            _shown = null;
        }

        _pool.Clear();
        if (ReferenceEquals(_pool.Layer, Transform))
        {
            _pool.Layer = null;
            _pool.PaintSkin = null;
        }
    }

    private void OnClosed(BattlePassRewardPopup popup, BattlePassElement reward)
    {
        if (!ReferenceEquals(popup, _shown))
        {
            return;
        }

        _shown = null;
        if (ReferenceEquals(_queue.Peek(), reward))
        {
            _queue.TryDequeue(out _);
        }

        ShowNext();
    }

    // The prize shown stays first in the queue until it is closed: the queue holds every prize not yet seen to its end.
    private void ShowNext()
    {
        if (_shown is not null || !IsAlive || _queue.Peek() is not { } reward)
        {
            return;
        }

        try
        {
            _shown = _pool.Spawn(reward);
        }
        catch (InvalidOperationException exception)
        {
            Log.Error(exception.Message);
        }
    }
}
