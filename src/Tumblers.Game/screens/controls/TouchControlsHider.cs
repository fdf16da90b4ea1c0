using Tumblers.Platform.Core;
using Tumblers.Platform.Input;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Platform.Updates;

namespace Tumblers.UI;

/// <summary>
/// Hides the on-screen joystick and jump button while the player uses the keys or a gamepad, and shows them
/// again at the first press or move of the pointer. They only fade out and stop catching presses, so the
/// controls keep their state.
/// </summary>
public sealed class TouchControlsHider : Component, IUpdatable
{
    [Inject] private InputState _input = null!;
    [Inject] private UpdateDispatcher _updates = null!;

    private CanvasGroup? _group;

    /// <summary>Whether the touch controls are hidden now.</summary>
    public bool IsHidden { get; private set; }

    public void OnUpdate(float deltaTime)
    {
        var hide = _input.KeysOrPadInUse;
        if (hide == IsHidden || _group is null)
        {
            return;
        }

        IsHidden = hide;
        _group.Alpha = hide ? 0f : 1f;
        _group.BlocksRaycasts = !hide;
    }

    protected override void Awake() => _group = GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    protected override void OnEnable() => _updates.Subscribe(this);

    protected override void OnDisable() => _updates.Unsubscribe(this);
}
