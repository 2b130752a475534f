using System.Numerics;
using Engine.Input;

namespace Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers only when
/// <see cref="WholeNumbers"/> is on), shown by a fill rectangle that spans from the start to the value and a handle
/// rectangle that sits at the value; both are anchored inside their parents, which the slider moves. When
/// interactable, pressing or dragging over it sets the value. Every change runs the editor-wired calls of
/// <see cref="OnValueChangedCalls"/>, then <see cref="OnValueChanged"/> with the new value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    [EditorSet] float m_MinValue;
    [EditorSet] float m_MaxValue = 1f;
    [EditorSet] float m_Value;
    [EditorSet] bool m_WholeNumbers;
    [EditorSet] SliderDirection m_Direction;
    [EditorSet] RectTransform? m_FillRect;
    [EditorSet] RectTransform? m_HandleRect;
    [EditorSet] CallbackList m_OnValueChanged = new();

    public UIEvent<float> OnValueChanged { get; } = new();
    public CallbackList OnValueChangedCalls => m_OnValueChanged;

    public float MinValue { get => m_MinValue; set { m_MinValue = value; Set(m_Value, true); } }
    public float MaxValue { get => m_MaxValue; set { m_MaxValue = value; Set(m_Value, true); } }
    public bool WholeNumbers { get => m_WholeNumbers; set { m_WholeNumbers = value; Set(m_Value, true); } }
    public SliderDirection Direction { get => m_Direction; set { m_Direction = value; UpdateVisuals(); } }
    public RectTransform? FillRect { get => m_FillRect; set { m_FillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => m_HandleRect; set { m_HandleRect = value; UpdateVisuals(); } }

    public float Value { get => m_Value; set => Set(value, true); }

    /// <summary>The value as a fraction of the range (0 at the minimum, 1 at the maximum).</summary>
    public float NormalizedValue
    {
        get => m_MaxValue == m_MinValue ? 0f : Mathf.InverseLerp(m_MinValue, m_MaxValue, m_Value);
        set => Value = Mathf.Lerp(m_MinValue, m_MaxValue, value);
    }

    /// <summary>Sets the value without running <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    void Set(float input, bool notify)
    {
        float lo = MathF.Min(m_MinValue, m_MaxValue), hi = MathF.Max(m_MinValue, m_MaxValue);
        float v = Math.Clamp(input, lo, hi);
        if (m_WholeNumbers) v = MathF.Round(v);
        bool changed = v != m_Value;
        m_Value = v;
        UpdateVisuals();
        if (!changed || !notify) return;
        m_OnValueChanged.Invoke();
        OnValueChanged.Invoke(v);
    }

    bool Vertical => m_Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => m_Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    protected internal override void Awake()
    {
        base.Awake();
        Set(m_Value, false);
    }

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (m_FillRect)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed) Axis(ref min, axis) = 1f - n; else Axis(ref max, axis) = n;
            m_FillRect!.AnchorMin = min;
            m_FillRect.AnchorMax = max;
        }
        if (m_HandleRect)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            Axis(ref min, axis) = Axis(ref max, axis) = Reversed ? 1f - n : n;
            m_HandleRect!.AnchorMin = min;
            m_HandleRect.AnchorMax = max;
        }
    }

    static ref float Axis(ref Vector2 v, int axis)
    {
        if (axis == 0) return ref v.X;
        return ref v.Y;
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (data.Button == PointerButton.Left && IsInteractable()) SetFromPointer(data.Position);
    }

    public void OnBeginDrag(PointerEventData data) { }

    public void OnDrag(PointerEventData data)
    {
        if (data.Button == PointerButton.Left && IsInteractable()) SetFromPointer(data.Position);
    }

    // The value follows the pointer along the area the fill (else the handle) moves in.
    void SetFromPointer(Vector2 screen)
    {
        var area = (m_FillRect ? m_FillRect!.ParentRect : null) ?? (m_HandleRect ? m_HandleRect!.ParentRect : null)
                   ?? SceneObject.GetComponent<RectTransform>();
        if (area == null) return;
        var r = area.LocalRect;
        var local = area.ScreenPointToLocal(screen);
        float n = Vertical ? (r.Height > 0f ? (local.Y - r.Y) / r.Height : 0f) : (r.Width > 0f ? (local.X - r.X) / r.Width : 0f);
        n = Mathf.Clamp01(n);
        NormalizedValue = Reversed ? 1f - n : n;
    }
}
