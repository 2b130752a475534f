using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Hands the pointer events of its element to listeners (code, or editor-wired callback lists hooked in as
/// listeners), with the event's data: a full-screen touch area that forwards presses and drags to the player is
/// an image with one of these. Because it handles every kind, no event bubbles past it.
/// </summary>
public sealed class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public UIEvent<PointerEventData> PointerEnter { get; } = new();
    public UIEvent<PointerEventData> PointerExit { get; } = new();
    public UIEvent<PointerEventData> PointerDown { get; } = new();
    public UIEvent<PointerEventData> PointerUp { get; } = new();
    public UIEvent<PointerEventData> PointerClick { get; } = new();
    public UIEvent<PointerEventData> BeginDrag { get; } = new();
    public UIEvent<PointerEventData> Drag { get; } = new();
    public UIEvent<PointerEventData> EndDrag { get; } = new();
    public UIEvent<PointerEventData> Scroll { get; } = new();

    public void OnPointerEnter(PointerEventData data) => PointerEnter.Invoke(data);
    public void OnPointerExit(PointerEventData data) => PointerExit.Invoke(data);
    public void OnPointerDown(PointerEventData data) => PointerDown.Invoke(data);
    public void OnPointerUp(PointerEventData data) => PointerUp.Invoke(data);
    public void OnPointerClick(PointerEventData data) => PointerClick.Invoke(data);
    public void OnBeginDrag(PointerEventData data) => BeginDrag.Invoke(data);
    public void OnDrag(PointerEventData data) => Drag.Invoke(data);
    public void OnEndDrag(PointerEventData data) => EndDrag.Invoke(data);
    public void OnScroll(PointerEventData data) => Scroll.Invoke(data);
}
