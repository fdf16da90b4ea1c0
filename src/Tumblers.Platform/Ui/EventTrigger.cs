namespace Tumblers.Platform.Ui;

/// <summary>
/// Turns pointer events on its element into event lists, for components that want raw pointer input
/// without being a control (an on-screen joystick). The element needs a graphic that is a raycast target.
/// </summary>
public sealed class EventTrigger : UiBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private UiEvent<PointerEventData>? _down;
    private UiEvent<PointerEventData>? _up;
    private UiEvent<PointerEventData>? _click;
    private UiEvent<PointerEventData>? _beginDrag;
    private UiEvent<PointerEventData>? _drag;
    private UiEvent<PointerEventData>? _endDrag;

    public UiEvent<PointerEventData> PointerDown => OwnEvent(ref _down);

    public UiEvent<PointerEventData> PointerUp => OwnEvent(ref _up);

    public UiEvent<PointerEventData> PointerClick => OwnEvent(ref _click);

    public UiEvent<PointerEventData> BeginDrag => OwnEvent(ref _beginDrag);

    public UiEvent<PointerEventData> Drag => OwnEvent(ref _drag);

    public UiEvent<PointerEventData> EndDrag => OwnEvent(ref _endDrag);

    void IPointerDownHandler.OnPointerDown(PointerEventData pointer) => Fire(ref _down, pointer);

    void IPointerUpHandler.OnPointerUp(PointerEventData pointer) => Fire(ref _up, pointer);

    void IPointerClickHandler.OnPointerClick(PointerEventData pointer) => Fire(ref _click, pointer);

    void IBeginDragHandler.OnBeginDrag(PointerEventData pointer) => Fire(ref _beginDrag, pointer);

    void IDragHandler.OnDrag(PointerEventData pointer) => Fire(ref _drag, pointer);

    void IEndDragHandler.OnEndDrag(PointerEventData pointer) => Fire(ref _endDrag, pointer);

    private void Fire(ref UiEvent<PointerEventData>? field, PointerEventData pointer)
    {
        if (field is not null)
        {
            OwnEvent(ref field).Invoke(pointer);
        }
    }
}
