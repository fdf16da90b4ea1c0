namespace Tumblers.Platform.Ui;

/// <summary>
/// A control that runs <see cref="OnClick"/> when the pointer goes down and up on it without dragging,
/// while it responds. The listeners run during the UI update, on the main thread.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private UiEvent? _onClick;

    public UiEvent OnClick => OwnEvent(ref _onClick);

    void IPointerClickHandler.OnPointerClick(PointerEventData pointer) => OnSubmit();

    protected internal override bool OnSubmit()
    {
        if (!IsInteractable())
        {
            return false;
        }

        OnClick.Invoke();
        return true;
    }
}
