namespace Tumblers.Platform.Ui;

// The pointer events a component can take. The UI system hit-tests graphics and gives each event to the
// nearest component on the hit object or above it that implements the matching interface; all calls come
// from UiSystem.Update on the main thread.

/// <summary>The pointer went down on this element.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData pointer);
}

/// <summary>The pointer that went down on this element was released (anywhere), or a drag elsewhere took it over.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData pointer);
}

/// <summary>The pointer went down and up on this element without dragging.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData pointer);
}

/// <summary>The pointer came over this element.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData pointer);
}

/// <summary>The pointer left this element.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData pointer);
}

/// <summary>A press that started on this element moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData pointer);
}

/// <summary>Each frame the pointer moves during a drag that started on this element (the first call comes with the begin).</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData pointer);
}

/// <summary>A drag that started on this element ended (the pointer was released).</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData pointer);
}

/// <summary>The wheel turned over this element.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData pointer);
}
