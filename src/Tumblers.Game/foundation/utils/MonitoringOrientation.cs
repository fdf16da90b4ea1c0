/*
 * Compares the screen with remembered values on each fixed update and sends one event kind for a
 * changed size, device side or landscape side. Checks run in that order and stop at the first
 * change, so a tick sends at most one event. Regaining focus sends it too, without any comparison.
 */
using System.Numerics;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Display;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Updates;

namespace Tumblers.Utils;

/// <summary>
/// Watches the screen and announces <see cref="ChangeOrientationEvent"/> when its size or landscape
/// side changes, so safe-area layouts can lay themselves out again.
/// </summary>
public sealed class MonitoringOrientation : Component, IFixedUpdatable
{
    [Inject] private EventManager _eventManager = null!;
    [Inject] private Screen _screen = null!;
    [Inject] private UpdateDispatcher _updates = null!;

    private DeviceOrientation _orientation;
    private ScreenOrientation _screenOrientation;
    private Vector2 _resolution;

    protected override void OnEnable()
    {
        // The baseline is read before subscribing, so the state found on enabling is not reported
        // as a change.
        _screenOrientation = _screen.Orientation;
        _orientation = _screen.DeviceOrientation;
        _resolution = new Vector2(_screen.Width, _screen.Height);
        _updates.Subscribe(this);
    }

    protected override void OnDisable() => _updates.Unsubscribe(this);

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            _eventManager.Send(new ChangeOrientationEvent());
        }
    }

    public void OnFixedUpdate(float fixedDeltaTime)
    {
        var resolution = new Vector2(_screen.Width, _screen.Height);
        if (resolution != _resolution)
        {
            _resolution = resolution;
            _eventManager.Send(new ChangeOrientationEvent());
            // The other remembered values stay old here, so a side flipped along with the size is
            // announced on the next tick.
            return;
        }

        // Flat and upright positions say nothing about which way the picture should face.
        var device = _screen.DeviceOrientation;
        if (device is not (DeviceOrientation.Portrait or DeviceOrientation.PortraitUpsideDown
                or DeviceOrientation.FaceUp or DeviceOrientation.FaceDown) && device != _orientation)
        {
            _orientation = device;
            _eventManager.Send(new ChangeOrientationEvent());
            return;
        }

        // Portrait is never stored, so LandscapeLeft, Portrait, LandscapeLeft sends nothing from
        // this check.
        var screen = _screen.Orientation;
        if (screen is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight && screen != _screenOrientation)
        {
            _screenOrientation = screen;
            _eventManager.Send(new ChangeOrientationEvent());
        }
    }
}
