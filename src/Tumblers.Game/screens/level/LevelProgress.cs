using System.Numerics;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Platform.Updates;

namespace Tumblers.UI;

/// <summary>
/// The race progress bar: once a race reports the player and the ends of its course, every physics step
/// fills <see cref="ProgressBar"/> by how close the player stands to the finish in a straight line. A won
/// finish fills it; the level's completion hides it. Levels without a course never report one, and there
/// the bar's track stays hidden at zero.
/// </summary>
public sealed class LevelProgress : Component, IFixedUpdatable
{
    /// <summary>The image whose fill amount is the progress, 0 to 1.</summary>
    public Image? ProgressBar;

    /// <summary>The bar's visible track: shown once a course is reported (authored, optional).</summary>
    public GameObject? Track;

    /// <summary>A marker riding the bar at the fill's edge (authored, optional).</summary>
    public RectTransform? Marker;

    [Inject] private EventManager _eventManager = null!;
    [Inject] private UpdateDispatcher _updates = null!;

    private readonly Action<PlayerCheckpointEvent> _onCheckpoint;
    private readonly Action<FinishLevel> _onFinish;
    private readonly Action _onComplete;
    private Transform? _player;
    private Transform? _startPoint;
    private Transform? _endPoint;
    private bool _isSubscribed;

    public LevelProgress()
    {
        _onCheckpoint = OnCheckpoint;
        _onFinish = OnFinish;
        _onComplete = OnComplete;
    }

    /// <summary>The fill shown now, 0 to 1.</summary>
    public float Fill => ProgressBar?.FillAmount ?? 0f;

    /// <summary>
    /// How far along a course the player is: 1 minus the player's straight-line distance to the end over the
    /// start's, clamped to 0..1. A course whose ends coincide has no length to measure, so it reads 0.
    /// </summary>
    public static float ProgressOf(Vector3 player, Vector3 start, Vector3 end)
    {
        var course = Vector3.Distance(start, end);
        if (course <= 1e-5f)
        {
            return 0f;
        }

        return Math.Clamp(1f - (Vector3.Distance(player, end) / course), 0f, 1f);
    }

    public void OnFixedUpdate(float fixedDeltaTime)
    {
        if (_player is null || _startPoint is null || _endPoint is null)
        {
            return;
        }

        SetFill(ProgressOf(_player.Position, _startPoint.Position, _endPoint.Position));
    }

    protected override void Start()
    {
        _eventManager.Subscribe(_onCheckpoint);
        _eventManager.Subscribe(_onFinish);
        _eventManager.Subscribe<CompleteLevelEvent>(_onComplete);
        _isSubscribed = true;
        Track?.SetActive(false);
        SetFill(0f);
    }

    protected override void OnDestroy()
    {
        if (_isSubscribed)
        {
            _eventManager.Unsubscribe(_onCheckpoint);
            _eventManager.Unsubscribe(_onFinish);
            _eventManager.Unsubscribe<CompleteLevelEvent>(_onComplete);
            _isSubscribed = false;
        }

        _updates.Unsubscribe(this);
    }

    private void OnCheckpoint(PlayerCheckpointEvent data)
    {
        _player = data.Player;
        _startPoint = data.StartPoint;
        _endPoint = data.EndPoint;
        Track?.SetActive(true);
        _updates.Subscribe(this);
    }

    private void OnFinish(FinishLevel data)
    {
        if (data.IsWin)
        {
            _updates.Unsubscribe(this);
            SetFill(1f);
        }
    }

    private void OnComplete()
    {
        GameObject.SetActive(false);
        _updates.Unsubscribe(this);
    }

    private void SetFill(float fill)
    {
        if (ProgressBar is not null)
        {
            ProgressBar.FillAmount = fill;
        }

        if (Marker is not null)
        {
            Marker.AnchorMin = new Vector2(fill, Marker.AnchorMin.Y);
            Marker.AnchorMax = new Vector2(fill, Marker.AnchorMax.Y);
        }
    }
}
