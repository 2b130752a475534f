using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A button: when interactable, a left press released over it runs the editor-wired calls of
/// <see cref="OnClickCalls"/>, then the code listeners of <see cref="OnClick"/>. Its target graphic (the graphic
/// beside it unless set) is tinted for hover and press.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    [EditorSet] CallbackList m_OnClick = new();

    /// <summary>The click listeners added by code, in order.</summary>
    public UIEvent OnClick { get; } = new();

    /// <summary>The calls designers wired in content.</summary>
    public CallbackList OnClickCalls => m_OnClick;

    public void OnPointerClick(PointerEventData data)
    {
        if (data.Button != PointerButton.Left) return;
        Press();
    }

    /// <summary>Clicks it from code, as a tap would (nothing happens when it is not interactable).</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        m_OnClick.Invoke();
        OnClick.Invoke();
    }
}
