using Engine.Input;

namespace Engine.UI;

/// <summary>Colours a button or slider takes in each state; they multiply the target graphic's own colour.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;

    public static ColorBlock Default => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.92f, 0.92f, 0.92f),
        pressedColor = new Color(0.75f, 0.75f, 0.75f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// The shared part of controls the pointer works: whether it is interactable (itself and every UI group above it),
/// its hover and press state, and the tint of its target graphic for that state. The target graphic is the one
/// beside it when none is set (add the graphic first, or set it).
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    [EditorSet] protected bool m_Interactable = true;
    [EditorSet] protected Graphic? m_TargetGraphic;
    [EditorSet] protected ColorBlock m_Colors = ColorBlock.Default;

    bool _hovered, _pressed;

    public bool Interactable { get => m_Interactable; set { m_Interactable = value; ApplyTint(); } }
    public Graphic? TargetGraphic { get => m_TargetGraphic; set { m_TargetGraphic = value; ApplyTint(); } }
    public ColorBlock Colors { get => m_Colors; set { m_Colors = value; ApplyTint(); } }

    /// <summary>True when it and every UI group above it let it be used.</summary>
    public bool IsInteractable() => m_Interactable && IsActiveAndEnabled && CanvasGroup.StateOf(SceneObject).Interactable;

    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled
        : _pressed ? SelectionState.Pressed
        : _hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected internal override void Awake()
    {
        m_TargetGraphic ??= SceneObject.GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        // Added before its graphic: pick the graphic up once it is there.
        m_TargetGraphic ??= SceneObject.GetComponent<Graphic>();
        ApplyTint();
    }

    protected internal override void OnDisable()
    {
        _hovered = _pressed = false;
        if (m_TargetGraphic) m_TargetGraphic!.Tint = Color.White;
    }

    // A group above may change its interactable flag at any time; keep the tint honest.
    protected internal override void LateUpdate() => ApplyTint();

    protected void ApplyTint()
    {
        if (!m_TargetGraphic) return;
        m_TargetGraphic!.Tint = State switch
        {
            SelectionState.Disabled => m_Colors.disabledColor,
            SelectionState.Pressed => m_Colors.pressedColor,
            SelectionState.Highlighted => m_Colors.highlightedColor,
            _ => m_Colors.normalColor,
        };
    }

    public virtual void OnPointerEnter(PointerEventData data) { _hovered = true; ApplyTint(); }
    public virtual void OnPointerExit(PointerEventData data) { _hovered = false; ApplyTint(); }
    public virtual void OnPointerDown(PointerEventData data)
    {
        if (data.Button != PointerButton.Left || !IsInteractable()) return;
        _pressed = true;
        ApplyTint();
    }
    public virtual void OnPointerUp(PointerEventData data) { _pressed = false; ApplyTint(); }
}
