using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A button: when interactable, a left press released over it runs <see cref="OnClick"/>. Its target graphic (the
/// graphic beside it unless set) is tinted for hover and press.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>The click listeners, in order.</summary>
    public UIEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData data)
    {
        if (data.Button != PointerButton.Left || !IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks it from code, as a tap would (nothing happens when it is not interactable).</summary>
    public void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}
