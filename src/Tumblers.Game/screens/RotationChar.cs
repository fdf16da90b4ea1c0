using System.Collections;
using System.Numerics;
using Tumblers.Platform.Core;
using Tumblers.Platform.Maths;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tasks;
using Tumblers.Platform.Ui;
using Tumblers.Platform.Updates;

namespace Tumblers.UI;

/// <summary>
/// The menu character's handle: dragging across it spins the character about its upright axis, and a
/// press released within <see cref="TapSeconds"/> without dragging opens <see cref="TapWindow"/> (the skins window). The
/// handle and the character stay hidden while a session's result window is up.
/// </summary>
public sealed class RotationChar : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IUpdatable
{
    /// <summary>A press shorter than this, in seconds, is a tap.</summary>
    public const float TapSeconds = 0.2f;

    /// <summary>Degrees of spin per pixel dragged; dragging to the right turns the character to its left.</summary>
    public const float DegreesPerPixel = -0.3f;

    [Inject] private EventManager _eventManager = null!;
    [Inject] private Tumblers.Game.GameManager _gameManager = null!;
    [Inject] private FrameTaskRunner _tasks = null!;
    [Inject] private UpdateDispatcher _updates = null!;

    /// <summary>What the drag spins: the menu character.</summary>
    public Transform? ObjRotation;

    /// <summary>The window a tap opens.</summary>
    public MainSceneWindows TapWindow = MainSceneWindows.Skins;

#pragma warning disable IDE1006 // the press timer keeps the name the scene data uses
    public float _time;
#pragma warning restore IDE1006

    private FrameTask? _showWhenResultClosed;
    private bool _isCounting;
    private bool _dragged;

    public void OnInject()
    {
        SetShown(false);
        _showWhenResultClosed = _tasks.Start(ShowOnceResultCloses(), owner: this);
    }

    public void OnPointerDown(PointerEventData pointer)
    {
        _time = 0f;
        _dragged = false;
        if (!_isCounting)
        {
            _isCounting = true;
            _updates.Subscribe(this);
        }
    }

    public void OnDrag(PointerEventData pointer)
    {
        _dragged = true;
        if (ObjRotation is not { } spun)
        {
            return;
        }

        var angles = spun.EulerAngles;
        spun.EulerAngles = new Vector3(angles.X, angles.Y + (pointer.Delta.X * DegreesPerPixel), angles.Z);
    }

    public void OnPointerUp(PointerEventData pointer)
    {
        var wasCounting = _isCounting;
        StopCounting();
        // A quick flick is a spin too: only a press that stayed put counts as a tap.
        if (wasCounting && !_dragged && _time < TapSeconds)
        {
            _eventManager.Send(new ChangeWindow(TapWindow));
        }
    }

    public void OnUpdate(float deltaTime) => _time += deltaTime;

    protected override void OnDisable() => StopCounting();

    protected override void OnDestroy()
    {
        _showWhenResultClosed?.Stop();
        _showWhenResultClosed = null;
    }

    private void StopCounting()
    {
        if (_isCounting)
        {
            _isCounting = false;
            _updates.Unsubscribe(this);
        }
    }

    private IEnumerator ShowOnceResultCloses()
    {
        while (!_gameManager.IsResultClose)
        {
            yield return null;
        }

        SetShown(true);
    }

    private void SetShown(bool isShown)
    {
        GameObject.SetActive(isShown);
        ObjRotation?.GameObject.SetActive(isShown);
    }
}
