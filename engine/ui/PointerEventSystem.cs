using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Turns the frame's pointer state into UI events. At the input point of every frame it lays the UI out, raycasts
/// the pointer to the topmost element that takes it (see <see cref="UISystem.Raycast"/>), and sends enter and exit
/// as the pointer moves between elements, down and up for presses, click on a release over the handler that took
/// the press, drag start / drag / drag end once the pointer moves <see cref="DragThreshold"/> pixels while pressed,
/// and scroll for the wheel. One press is followed at a time (the first button down); the frame's presses and
/// releases are taken in the order they happened. One per runtime; made with the
/// UI. Allocates nothing per frame.
/// </summary>
public sealed class PointerEventSystem : IFrameSystem
{
    readonly Runtime _runtime;
    readonly PointerEventData _data = new();
    readonly List<SceneObject> _hovered = new();
    readonly List<SceneObject> _newHover = new();
    bool _pressed;
    PointerButton _pressButton;
    SceneObject? _pressTarget, _clickTarget, _dragTarget;
    bool _dragging;

    PointerEventSystem(Runtime runtime) { _runtime = runtime; }

    public static PointerEventSystem For(Runtime runtime) => runtime.TryGetService<PointerEventSystem>() ?? Create(runtime);

    // Apart from For, which runs every frame: a capturing lambda there would allocate on every call.
    static PointerEventSystem Create(Runtime runtime) => runtime.GetService(() =>
    {
        var s = new PointerEventSystem(runtime);
        runtime.AddSystem(FramePhase.Input, s);
        return s;
    });

    /// <summary>Pixels the pointer must move while pressed before a drag starts.</summary>
    public float DragThreshold { get; set; } = 6f;

    /// <summary>The event data of the current frame.</summary>
    public PointerEventData Data => _data;

    /// <summary>The element under the pointer as of this frame's raycast, or null.</summary>
    public SceneObject? PointerOver => _data.PointerOver;

    /// <summary>True when the pointer is over a UI element that takes it (gameplay taps can ignore those).</summary>
    public bool IsPointerOverUI => _data.PointerOver != null;

    void IFrameSystem.Run(FramePhase phase)
    {
        var input = _runtime.Input;
        var ui = UISystem.For(_runtime);
        ui.Layout();
        var pos = input.PointerPosition;
        _data.Position = pos;
        _data.Delta = input.PointerDelta;
        _data.ScrollDelta = input.Scroll;
        var hit = input.PointerPresent ? ui.Raycast(pos)?.SceneObject : null;
        _data.PointerOver = hit;

        UpdateHover(hit);

        // Presses and releases in the order they happened: a quick click between two frames is a press and a release.
        var edges = input.Edges;
        for (int i = 0; i < edges.Count; i++)
        {
            var e = edges[i];
            if (e.IsKey) continue;
            if (e.Down) { if (!_pressed) Press(e.Button, hit, pos); }
            else if (_pressed && e.Button == _pressButton)
            {
                FollowDrag(pos);
                Release(hit);
            }
        }
        if (_pressed)
        {
            _data.Button = _pressButton;
            FollowDrag(pos);
            if (!input.GetButton(_pressButton)) Release(hit);
        }
        if (input.Scroll != Vector2.Zero && hit != null)
            Send<IScrollHandler>(Bubble<IScrollHandler>(hit), static (h, d) => h.OnScroll(d));
    }

    void UpdateHover(SceneObject? hit)
    {
        _newHover.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) _newHover.Add(t.SceneObject);
        // Leave what the pointer is no longer over (innermost first), then enter what it is newly over (outermost first).
        for (int i = 0; i < _hovered.Count; i++)
        {
            var o = _hovered[i];
            if (!_newHover.Contains(o) && o) SendOn<IPointerExitHandler>(o, static (h, d) => h.OnPointerExit(d));
        }
        for (int i = _newHover.Count - 1; i >= 0; i--)
        {
            var o = _newHover[i];
            if (!_hovered.Contains(o)) SendOn<IPointerEnterHandler>(o, static (h, d) => h.OnPointerEnter(d));
        }
        _hovered.Clear();
        _hovered.AddRange(_newHover);
    }

    void Press(PointerButton button, SceneObject? hit, Vector2 pos)
    {
        _pressed = true;
        _pressButton = button;
        _dragging = false;
        _data.Button = button;
        _data.PressPosition = pos;
        _data.PressTime = _runtime.Clock.UnscaledTime;
        _data.Dragging = false;
        _pressTarget = hit != null ? Bubble<IPointerDownHandler>(hit) : null;
        _clickTarget = hit != null ? Bubble<IPointerClickHandler>(hit) : null;
        _dragTarget = hit != null ? Bubble<IDragHandler>(hit) : null;
        // The element that takes the press is the one handling down, else the one that would take the click.
        _data.PointerPress = _pressTarget ?? _clickTarget;
        _data.PointerDrag = _dragTarget;
        Send<IPointerDownHandler>(_pressTarget, static (h, d) => h.OnPointerDown(d));
    }

    void FollowDrag(Vector2 pos)
    {
        if (_dragTarget == null || !_dragTarget) return;
        if (!_dragging)
        {
            if (Vector2.Distance(pos, _data.PressPosition) < DragThreshold) return;
            _dragging = true;
            _data.Dragging = true;
            Send<IBeginDragHandler>(_dragTarget, static (h, d) => h.OnBeginDrag(d));
            // A drag taken by something other than the pressed element (a scroll view behind a button) cancels the press.
            var press = _data.PointerPress;
            if (press != null && press != _dragTarget)
            {
                Send<IPointerUpHandler>(Bubble<IPointerUpHandler>(press), static (h, d) => h.OnPointerUp(d));
                _pressTarget = null;
                _clickTarget = null;
                _data.PointerPress = null;
            }
        }
        if (_data.Delta != Vector2.Zero) Send<IDragHandler>(_dragTarget, static (h, d) => h.OnDrag(d));
    }

    void Release(SceneObject? hit)
    {
        var press = _data.PointerPress;
        if (press != null) Send<IPointerUpHandler>(Bubble<IPointerUpHandler>(press), static (h, d) => h.OnPointerUp(d));
        if (_clickTarget != null && hit != null && Bubble<IPointerClickHandler>(hit) == _clickTarget)
            Send<IPointerClickHandler>(_clickTarget, static (h, d) => h.OnPointerClick(d));
        if (_dragging && _dragTarget != null)
            Send<IEndDragHandler>(Bubble<IEndDragHandler>(_dragTarget), static (h, d) => h.OnEndDrag(d));
        _pressed = false;
        _dragging = false;
        _data.Dragging = false;
        _pressTarget = _clickTarget = _dragTarget = null;
        _data.PointerPress = null;
        _data.PointerDrag = null;
    }

    /// <summary>The nearest object from <paramref name="start"/> up that has an enabled handler of kind T.</summary>
    static SceneObject? Bubble<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
            if (HasHandler<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    static bool HasHandler<T>(SceneObject o) where T : class
    {
        if (!o.ActiveInHierarchy) return false;
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T && list[i].IsActiveAndEnabled) return true;
        return false;
    }

    void SendOn<T>(SceneObject o, Action<T, PointerEventData> call) where T : class
    {
        if (HasHandler<T>(o)) Send(o, call);
    }

    /// <summary>Calls every enabled handler of kind T on the object, each guarded.</summary>
    void Send<T>(SceneObject? o, Action<T, PointerEventData> call) where T : class
    {
        if (o == null || !o) return;
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (i >= list.Count) break;
            var c = list[i];
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h, _data); }
            catch (Exception e) { Log.ErrorWith(c, "Pointer event {0} of {1} failed: {2}", typeof(T).Name, c, e); }
        }
    }
}
