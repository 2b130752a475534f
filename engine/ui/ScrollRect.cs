/*
 * Moves a content rectangle within a view rectangle in response to drags, the wheel and a
 * per-frame step. The pointer handlers write the content's AnchoredPosition directly; LateUpdate
 * then springs or glides it when no drag is running, samples its speed when one is, and reports
 * the change. Bounds are compared in the space of the content's parent, so a distance measured
 * there can be added straight to AnchoredPosition. GetBounds supplies both rectangles and Offset
 * turns them into the correction that the movement types build on.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Unrestricted makes Offset return zero, Clamped adds the offset in the same step that moved the
/// content, and Elastic leaves an overshoot for LateUpdate to spring back.
/// </summary>
public enum MovementType
{
    /// <summary>The content moves anywhere.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past its bounds, resisting more the further it goes, and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its bounds.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: dragging over it (or turning the wheel) moves <see cref="Content"/> inside
/// <see cref="Viewport"/> (this element unless set) along the enabled axes. Released, the content keeps moving and
/// slows down (<see cref="Inertia"/>, <see cref="DecelerationRate"/> per second) and, when elastic, springs back
/// inside its bounds over about <see cref="Elasticity"/> seconds. <see cref="NormalizedPosition"/> is 0 at the left /
/// bottom end of the content and 1 at the right / top end; <see cref="OnValueChanged"/> runs with it whenever the
/// content moves. Runs on unscaled time, so menus scroll while the game is paused.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [EditorSet] RectTransform? m_Content;
    [EditorSet] RectTransform? m_Viewport;
    [EditorSet] bool m_Horizontal = true;
    [EditorSet] bool m_Vertical = true;
    [EditorSet] MovementType m_MovementType = MovementType.Elastic;
    [EditorSet] float m_Elasticity = 0.1f;
    [EditorSet] bool m_Inertia = true;
    [EditorSet] float m_DecelerationRate = 0.135f;
    [EditorSet] float m_ScrollSensitivity = 30f;

    /// <summary>
    /// Content speed in its parent's units per second; sampled during a drag and spent by
    /// LateUpdate after release.
    /// </summary>
    Vector2 _velocity;
    bool _dragging;
    Vector2 _pointerStart, _contentStart;
    /// <summary>
    /// Content position at the end of the last LateUpdate, valid once _hasPrev is set; drag speed
    /// is measured from it.
    /// </summary>
    Vector2 _prevPosition;
    bool _hasPrev;
    /// <summary>
    /// NaN equals nothing, so the first Report gets past its comparison and runs the event.
    /// </summary>
    Vector2 _lastReported = new(float.NaN);

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public RectTransform? Content { get => m_Content; set => m_Content = value; }
    public RectTransform Viewport { get => m_Viewport ? m_Viewport! : SceneObject.GetComponent<RectTransform>()!; set => m_Viewport = value; }
    public bool Horizontal { get => m_Horizontal; set => m_Horizontal = value; }
    public bool Vertical { get => m_Vertical; set => m_Vertical = value; }
    public MovementType MovementType { get => m_MovementType; set => m_MovementType = value; }
    public float Elasticity { get => m_Elasticity; set => m_Elasticity = MathF.Max(0f, value); }
    public bool Inertia { get => m_Inertia; set => m_Inertia = value; }
    /// <summary>
    /// Kept within 0 to 1 because it is the share of speed left after one second; a value above 1
    /// would make the content accelerate.
    /// </summary>
    public float DecelerationRate { get => m_DecelerationRate; set => m_DecelerationRate = Mathf.Clamp01(value); }
    public float ScrollSensitivity { get => m_ScrollSensitivity; set => m_ScrollSensitivity = value; }
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    /// <summary>
    /// The share of the hidden length that lies before the view's minimum edge. With a view from 0
    /// to 100 and content from -50 to 250, 200 units are hidden and the position is 50 / 200 =
    /// 0.25.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!GetBounds(out var view, out var content)) return Vector2.Zero;
            return new Vector2(Normalized(view.Min.X, content.Min.X, content.Width - view.Width),
                               Normalized(view.Min.Y, content.Min.Y, content.Height - view.Height));
        }
        set
        {
            if (!m_Content || !GetBounds(out var view, out var content)) return;
            var pos = m_Content!.AnchoredPosition;
            float hx = content.Width - view.Width, hy = content.Height - view.Height;
            // The wanted content minimum less the present one is the distance to move. In the 0.25
            // example the wanted minimum is 0 - 0.25 * 200 = -50. The value is not clamped, so
            // numbers outside 0 to 1 place the content past its bounds.
            pos.X += (view.Min.X - value.X * hx) - content.Min.X;
            pos.Y += (view.Min.Y - value.Y * hy) - content.Min.Y;
            m_Content.AnchoredPosition = pos;
            // Leftover speed would carry the content away from the position just set.
            _velocity = Vector2.Zero;
            Report();
        }
    }

    public float HorizontalNormalizedPosition { get => NormalizedPosition.X; set => NormalizedPosition = new Vector2(value, NormalizedPosition.Y); }
    public float VerticalNormalizedPosition { get => NormalizedPosition.Y; set => NormalizedPosition = new Vector2(NormalizedPosition.X, value); }

    /// <summary>
    /// With practically nothing hidden the division would blow up, so the result is just 1 or 0,
    /// depending on whether the content starts before the view.
    /// </summary>
    static float Normalized(float viewMin, float contentMin, float hidden) =>
        hidden > 0.001f ? (viewMin - contentMin) / hidden : viewMin > contentMin + 0.001f ? 1f : 0f;

    // View and content bounds, both in the content's parent space (where its anchored position lives).
    bool GetBounds(out Rect view, out Rect content)
    {
        view = content = default;
        if (!m_Content) return false;
        var parent = m_Content!.ParentRect;
        if (parent == null) return false;
        // Corners go through screen pixels because that is the space every element can map to,
        // wherever the viewport sits in the hierarchy.
        var toParent = parent.ScreenToLocal;
        Span<Vector2> c = stackalloc Vector2[4];
        Viewport.GetScreenCorners(c);
        view = Bounds(c, toParent);
        m_Content.GetScreenCorners(c);
        content = Bounds(c, toParent);
        // Content smaller than the view counts as filling it, around the content's pivot.
        var excess = Vector2.Max(Vector2.Zero, view.Size - content.Size);
        // The pivot decides which side gets the padding. For a view 100 high and content 40 high
        // with pivot Y 1, all 60 missing units go below, so the content rests against the top
        // edge.
        var pivot = m_Content.Pivot;
        content = Rect.FromMinMax(content.Min - excess * pivot, content.Max + excess * (Vector2.One - pivot));
        return true;
    }

    /// <summary>
    /// Smallest box around the four transformed corners, so a rotated element yields its enclosing
    /// bounds.
    /// </summary>
    static Rect Bounds(Span<Vector2> corners, Matrix3x2 m)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector2.Transform(corners[i], m);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to lie within bounds.</summary>
    Vector2 Offset(Vector2 delta)
    {
        // GetBounds measures the content where it stands now, so delta must be relative to the
        // current position, not an absolute one.
        if (m_MovementType == MovementType.Unrestricted || !GetBounds(out var view, out var content)) return Vector2.Zero;
        var offset = Vector2.Zero;
        if (m_Horizontal) offset.X = AxisOffset(view.Min.X, view.Max.X, content.Min.X + delta.X, content.Max.X + delta.X);
        if (m_Vertical) offset.Y = AxisOffset(view.Min.Y, view.Max.Y, content.Min.Y + delta.Y, content.Max.Y + delta.Y);
        return offset;
    }

    /// <summary>
    /// GetBounds pads the content to at least the view's size, so a gap can open at one end only.
    /// For a view from 0 to 100 and content from 20 to 220 the result is -20. The small tolerance
    /// keeps rounding errors from counting as a gap.
    /// </summary>
    static float AxisOffset(float viewMin, float viewMax, float min, float max)
    {
        if (min > viewMin + 0.001f) return viewMin - min;
        if (max < viewMax - 0.001f) return viewMax - max;
        return 0f;
    }

    /// <summary>
    /// Converts a raw overshoot into a damped one that nears the view size without reaching it. An
    /// overshoot of 100 in a view of 100 gives (1 - 1 / 1.55) * 100, about 35.5.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1f) + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Uses the parent's space because the content's own space moves along with the drag. The
    /// content and its parent must exist.
    /// </summary>
    Vector2 PointerInContentParent(Vector2 screen) => m_Content!.ParentRect!.ScreenPointToLocal(screen);

    public void OnBeginDrag(PointerEventData data)
    {
        if (data.Button != PointerButton.Left || !m_Content || m_Content!.ParentRect == null) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        // From the press, not from where the drag threshold was crossed, so the content stays under the finger.
        _pointerStart = PointerInContentParent(data.PressPosition);
        _contentStart = m_Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData data)
    {
        if (!_dragging || !m_Content) return;
        var delta = PointerInContentParent(data.Position) - _pointerStart;
        // Computed from the drag's start rather than added up per event, so damping at the edge
        // does not build up.
        var pos = _contentStart + delta;
        if (!m_Horizontal) pos.X = m_Content!.AnchoredPosition.X;
        if (!m_Vertical) pos.Y = m_Content!.AnchoredPosition.Y;
        var offset = Offset(pos - m_Content!.AnchoredPosition);
        // First puts the content exactly on its bound; the elastic step below then lets part of
        // the overshoot back in. The offset points inward, hence the subtraction.
        pos += offset;
        if (m_MovementType == MovementType.Elastic && GetBounds(out var view, out _))
        {
            if (offset.X != 0f) pos.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0f) pos.Y -= RubberDelta(offset.Y, view.Height);
        }
        m_Content.AnchoredPosition = pos;
    }

    /// <summary>
    /// The sampled velocity is left alone here, which is what lets LateUpdate continue the
    /// movement.
    /// </summary>
    public void OnEndDrag(PointerEventData data) => _dragging = false;

    public void OnScroll(PointerEventData data)
    {
        if (!m_Content) return;
        var d = data.ScrollDelta * m_ScrollSensitivity;
        var pos = m_Content!.AnchoredPosition;
        if (m_Horizontal) pos.X += d.X;
        // A positive Y delta lowers the content and so brings its upper part into view.
        if (m_Vertical) pos.Y -= d.Y;
        if (m_MovementType == MovementType.Clamped) pos += Offset(pos - m_Content.AnchoredPosition);
        m_Content.AnchoredPosition = pos;
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (!m_Content) return;
        float dt = Runtime.Current.Clock.UnscaledDeltaTime;
        var pos = m_Content!.AnchoredPosition;
        // A frame without elapsed time must skip this block, as the drag speed below is divided by
        // dt.
        if (dt > 0f)
        {
            var offset = Offset(Vector2.Zero);
            if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
            {
                for (int axis = 0; axis < 2; axis++)
                {
                    if (axis == 0 ? !m_Horizontal : !m_Vertical) { Set(ref _velocity, axis, 0f); continue; }
                    float p = Get(pos, axis), v = Get(_velocity, axis), o = Get(offset, axis);
                    if (m_MovementType == MovementType.Elastic && o != 0f)
                    {
                        // The current position plus the offset is the nearest bound. The velocity
                        // goes in by reference, so a flick past the edge first runs on and is then
                        // pulled back.
                        p = SmoothDamp(p, p + o, ref v, m_Elasticity, dt);
                        if (MathF.Abs(v) < 1f) v = 0f;
                    }
                    else if (m_Inertia)
                    {
                        // Raising the rate to dt makes the slowdown independent of frame rate: at
                        // 0.135, one step of a second or many short ones both leave 13.5 percent.
                        v *= MathF.Pow(m_DecelerationRate, dt);
                        if (MathF.Abs(v) < 1f) v = 0f;
                        p += v * dt;
                    }
                    else v = 0f;
                    Set(ref pos, axis, p);
                    Set(ref _velocity, axis, v);
                }
                if (m_MovementType == MovementType.Clamped) pos += Offset(pos - m_Content.AnchoredPosition);
                m_Content.AnchoredPosition = pos;
            }
            if (_dragging && m_Inertia && _hasPrev)
            {
                var newVelocity = (pos - _prevPosition) / dt;
                // Blending smooths uneven pointer movement: at dt 0.02 the new sample weighs 0.2.
                // Holding the pointer still before release lets the speed fade, so the content is
                // not thrown.
                _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
            }
        }
        _prevPosition = m_Content.AnchoredPosition;
        _hasPrev = true;
        Report();
    }

    void Report()
    {
        var n = NormalizedPosition;
        if (n == _lastReported) return;
        // Stored before the event runs, so a listener that sets NormalizedPosition re-enters with
        // this value already recorded.
        _lastReported = n;
        OnValueChanged.Invoke(n);
    }

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    static void Set(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }

    // A critically damped spring towards the target that arrives in about smoothTime seconds.
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The floor keeps omega finite when Elasticity is 0.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // A cheap approximation of e to the power -x. With smoothTime 0.1 and dt 0.02, x is 0.4
        // and the result about 0.67.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // Never overshoot the target.
        if ((target - current > 0f) == (result > target)) { result = target; velocity = 0f; }
        return result;
    }
}
