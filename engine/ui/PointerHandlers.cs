namespace Engine.UI;

// Components on a UI element implement these to hear the pointer. An event goes to the element the pointer is over;
// when no component there handles it, to the nearest parent that does.

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData data); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData data); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }
/// <summary>A press and release over the same element (or the same handler above both).</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }
/// <summary>The pointer moved past the drag threshold while pressed.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData data); }
public interface IDragHandler { void OnDrag(PointerEventData data); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData data); }
/// <summary>The scroll wheel turned over the element.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData data); }
