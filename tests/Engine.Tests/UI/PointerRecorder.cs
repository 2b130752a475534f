/*
 * Turns each pointer callback into one line of text, so a test can check the order and content of
 * events by comparing strings.
 */
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Writes every pointer event it hears, with the position and delta it carried, into a shared log.</summary>
sealed class PointerRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Can be replaced, so several recorders may share one list.
    /// </summary>
    public List<string> Log = new();

    /// <summary>
    /// Coordinates are rounded to whole numbers, as in "pad:drag 690,370 d30,0 Left". Enter and
    /// exit bypass this and log only name and kind.
    /// </summary>
    void Write(string kind, PointerEventData d) =>
        Log.Add($"{Name}:{kind} {d.Position.X:0},{d.Position.Y:0} d{d.Delta.X:0},{d.Delta.Y:0} {d.Button}");

    public void OnPointerEnter(PointerEventData d) => Log.Add($"{Name}:enter");
    public void OnPointerExit(PointerEventData d) => Log.Add($"{Name}:exit");
    public void OnPointerDown(PointerEventData d) => Write("down", d);
    public void OnPointerUp(PointerEventData d) => Write("up", d);
    public void OnPointerClick(PointerEventData d) => Write("click", d);
    public void OnBeginDrag(PointerEventData d) => Write("begin", d);
    public void OnDrag(PointerEventData d) => Write("drag", d);
    public void OnEndDrag(PointerEventData d) => Write("end", d);
}
