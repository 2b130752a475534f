using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// The per-runtime UI: the enabled canvases and, after each <see cref="Layout"/>, the graphics to draw in order
/// (lower canvases first, each tree parent before children, siblings in order), with the alpha, pointer flags and
/// clipping that groups and masks above each one leave it. The pointer event system lays out and raycasts at the
/// start of the frame; the drawing backend lays out again before it draws.
/// </summary>
public sealed class UISystem
{
    readonly List<Canvas> _canvases = new();
    readonly List<Graphic> _drawList = new();
    readonly List<Graphic> _graphicsBuffer = new();

    UISystem() { }

    /// <summary>The runtime's UI; made (with its pointer event system) on first use.</summary>
    public static UISystem For(Runtime runtime) => runtime.TryGetService<UISystem>() ?? Create(runtime);

    // Apart from For, which runs every frame: a capturing lambda there would allocate on every call.
    static UISystem Create(Runtime runtime) => runtime.GetService(() =>
    {
        PointerEventSystem.For(runtime);
        return new UISystem();
    });

    /// <summary>Measures text for layout; the drawing backend sets one that knows its fonts.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>Enabled root canvases, in drawing order after <see cref="Layout"/>.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The graphics to draw, back to front, as of the last <see cref="Layout"/>.</summary>
    public IReadOnlyList<Graphic> DrawList => _drawList;

    internal void AddCanvas(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    /// <summary>Walks every canvas and fills the draw list. Allocates nothing once the lists have grown.</summary>
    public void Layout()
    {
        SortCanvases();
        _drawList.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || IsNested(c)) continue;
            Walk(c.Transform, GroupState.Open, null);
        }
    }

    // A canvas below another canvas is laid out as part of that one.
    static bool IsNested(Canvas c)
    {
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }

    void SortCanvases()
    {
        // Insertion sort: stable (equal orders keep the order they were enabled in) and free of allocation.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    void Walk(Transform t, GroupState state, Rect? clip)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null && group.IsActiveAndEnabled)
            state = group.IgnoreParentGroups ? GroupState.Open.Under(group) : state.Under(group);
        var mask = obj.GetComponent<RectMask>();
        Rect? childClip = clip;
        if (mask != null && mask.IsActiveAndEnabled)
        {
            var r = mask.SceneObject.GetComponent<RectTransform>();
            if (r != null) childClip = clip is { } outer ? outer.Intersect(r.ScreenRect) : r.ScreenRect;
        }
        _graphicsBuffer.Clear();
        obj.GetComponents(_graphicsBuffer);
        for (int i = 0; i < _graphicsBuffer.Count; i++)
        {
            var g = _graphicsBuffer[i];
            if (!g.IsActiveAndEnabled) continue;
            g.GroupAlpha = state.Alpha;
            g.GroupBlocksRaycasts = state.BlocksRaycasts;
            // A mask clips its own graphic to itself as well as its children.
            g.ClipRect = childClip;
            _drawList.Add(g);
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), state, childClip);
    }

    /// <summary>The topmost graphic under a screen point (pixels, origin bottom left) that takes the pointer.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var g = _drawList[i];
            if (g.IsAlive && g.HitTest(screen)) return g;
        }
        return null;
    }
}
