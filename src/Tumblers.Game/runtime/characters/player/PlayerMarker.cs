using System.Numerics;
using Tumblers.Event;
using Tumblers.Platform;
using Tumblers.Platform.Core;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Updates;

namespace Tumblers.Character;

/// <summary>
/// Marks the player's character so it can be found in a crowd: a bright ring under its feet and a chevron
/// bobbing gently over its head, both drawn after the world through whatever stands in front of them (one
/// batch for the pair). Shown from a level's load (or restart) until the level is complete, so the menu's
/// character goes unmarked; the marks go with the character when it is switched off. On the character's root.
/// </summary>
public sealed class PlayerMarker : Component, IUpdatable
{
    /// <summary>The marks' colour: a warm yellow that no course palette uses for its floors.</summary>
    public static readonly Color MarkColor = Color.FromRgba(255, 221, 51);

    /// <summary>The ring's outer radius, in metres: a little wider than the character.</summary>
    public float ringRadius = 0.6f;

    /// <summary>The chevron's width, in metres.</summary>
    public float chevronWidth = 0.5f;

    /// <summary>The height of the chevron's tip over the feet at the middle of its bob, in metres.</summary>
    public float chevronHeight = 2.2f;

    /// <summary>How far the chevron bobs up and down from the middle, in metres.</summary>
    public float bobReach = 0.08f;

    /// <summary>Seconds for one bob up and down.</summary>
    public float bobSeconds = 1.2f;

    // Just over the feet, so the ring does not flicker into the floor's own surface.
    private const float RingLift = 0.03f;

    [Inject] private EventManager _eventManager = null!;
    [Inject] private UpdateDispatcher _updates = null!;

    private Action? _onShow;
    private Action<CompleteLevelEvent>? _onComplete;
    private OverlayMark? _ring;
    private OverlayMark? _chevron;
    private float _bobTime;
    private bool _shown;

    /// <summary>Whether the marks are shown (a level is loaded and not yet complete).</summary>
    public bool IsShown => _ring is { GameObject.ActiveSelf: true };

    /// <summary>The ring under the feet.</summary>
    public OverlayMark? Ring => _ring;

    /// <summary>The chevron over the head.</summary>
    public OverlayMark? Chevron => _chevron;

    public void OnUpdate(float deltaTime)
    {
        if (_chevron is null || bobSeconds <= 0f)
        {
            return;
        }

        _bobTime = (_bobTime + deltaTime) % bobSeconds;
        var bob = MathF.Sin(_bobTime / bobSeconds * MathF.Tau) * bobReach;
        _chevron.Transform.LocalPosition = new Vector3(0f, chevronHeight + bob, 0f);
    }

    /// <summary>Shows the marks, the chevron starting at the middle of its bob.</summary>
    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    protected override void Awake()
    {
        _ring = Mark("PlayerRing", OverlayShape.Ring, ringRadius, RingLift);
        _chevron = Mark("PlayerChevron", OverlayShape.Chevron, chevronWidth, chevronHeight);
        // A level may have loaded while the character waited switched off.
        SetShown(_shown);
    }

    protected override void OnEnable() => _updates.Subscribe(this);

    protected override void OnDisable() => _updates.Unsubscribe(this);

    // Subscribed as soon as the services arrive: the character may wait switched off for its first level.
    private void OnInject()
    {
        _onShow = Show;
        _onComplete = _ => Hide();
        _eventManager.Subscribe<LevelLoad>(_onShow);
        _eventManager.Subscribe<RestartLevelEvent>(_onShow);
        _eventManager.Subscribe<CompleteLevelEvent>(_onComplete);
    }

    protected override void OnDestroy()
    {
        if (_onShow is not null)
        {
            _eventManager.Unsubscribe<LevelLoad>(_onShow);
            _eventManager.Unsubscribe<RestartLevelEvent>(_onShow);
            _eventManager.Unsubscribe(_onComplete!);
        }
    }

    private OverlayMark Mark(string name, OverlayShape shape, float size, float height)
    {
        var holder = new GameObject(name, Transform);
        holder.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var mark = holder.AddComponent<OverlayMark>();
        mark.Shape = shape;
        mark.Size = size;
        mark.Color = MarkColor;
        return mark;
    }

    private void SetShown(bool shown)
    {
        _shown = shown;
        _bobTime = 0f;
        _ring?.GameObject.SetActive(shown);
        _chevron?.GameObject.SetActive(shown);
        if (_chevron is not null)
        {
            _chevron.Transform.LocalPosition = new Vector3(0f, chevronHeight, 0f);
        }
    }
}
