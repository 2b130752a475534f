using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI element, beside its <see cref="Engine.Transform"/>. The rectangle hangs from anchors on its
/// parent's rectangle (min and max, fractions of the parent's size), its pivot sits at the anchors' reference point
/// plus <see cref="AnchoredPosition"/>, and its size is the anchors' span plus <see cref="SizeDelta"/>. The
/// Transform adds its local position (x, y) as a further offset, its rotation about the view axis and its scale
/// (x, y). Units are canvas units; the canvas maps them to screen pixels (origin bottom left).
/// Placement is cached and recomputed only when a value on the chain up to the canvas changed.
/// </summary>
public sealed class RectTransform : Component
{
    [EditorSet] Vector2 m_AnchorMin = new(0.5f, 0.5f);
    [EditorSet] Vector2 m_AnchorMax = new(0.5f, 0.5f);
    [EditorSet] Vector2 m_Pivot = new(0.5f, 0.5f);
    [EditorSet] Vector2 m_AnchoredPosition;
    [EditorSet] Vector2 m_SizeDelta = new(100f, 100f);

    // Stamps only need to differ from the last one seen; one counter for the process serves every runtime.
    static int s_stamp;

    // The values the cached placement was computed from; stored fields may also be written by content loading or
    // tools that bypass the properties, so the cache compares values rather than trusting a flag.
    bool _computed;
    Vector2 _anchorMinSeen, _anchorMaxSeen, _pivotSeen, _anchoredSeen, _sizeDeltaSeen;
    int _stamp;
    int _parentStampSeen;
    RectTransform? _parentSeen;
    Vector3 _localPositionSeen, _localScaleSeen;
    Quaternion _localRotationSeen;
    Vector2 _screenSeen;
    float _scaleSeen;
    Matrix3x2 _localToScreen = Matrix3x2.Identity;
    Matrix3x2 _screenToLocal = Matrix3x2.Identity;
    Vector2 _rectMin, _rectSize;

    public Vector2 AnchorMin { get => m_AnchorMin; set => m_AnchorMin = value; }
    public Vector2 AnchorMax { get => m_AnchorMax; set => m_AnchorMax = value; }
    public Vector2 Pivot { get => m_Pivot; set => m_Pivot = value; }
    public Vector2 AnchoredPosition { get => m_AnchoredPosition; set => m_AnchoredPosition = value; }
    public Vector2 SizeDelta { get => m_SizeDelta; set => m_SizeDelta = value; }

    /// <summary>Stretches the rectangle over its parent's, inset by the given margins (canvas units).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        m_AnchorMin = Vector2.Zero;
        m_AnchorMax = Vector2.One;
        m_SizeDelta = new Vector2(-(left + right), -(bottom + top));
        m_AnchoredPosition = new Vector2(left * (1f - m_Pivot.X) - right * m_Pivot.X, bottom * (1f - m_Pivot.Y) - top * m_Pivot.Y);
    }

    /// <summary>Sets anchors, pivot, position and size in one go: a fixed-size box hung at one anchor point.</summary>
    public void Place(Vector2 anchor, Vector2 pivot, Vector2 anchoredPosition, Vector2 size)
    {
        m_AnchorMin = m_AnchorMax = anchor;
        m_Pivot = pivot;
        m_AnchoredPosition = anchoredPosition;
        m_SizeDelta = size;
    }

    /// <summary>The rectangle in its own space (origin at the pivot), canvas units.</summary>
    public Rect LocalRect { get { Validate(); return new Rect(_rectMin, _rectSize); } }

    /// <summary>The rectangle's size in canvas units.</summary>
    public Vector2 Size { get { Validate(); return _rectSize; } }

    /// <summary>Maps this element's own space to screen pixels (origin bottom left).</summary>
    public Matrix3x2 LocalToScreen { get { Validate(); return _localToScreen; } }

    public Matrix3x2 ScreenToLocal { get { Validate(); return _screenToLocal; } }

    /// <summary>Changes whenever the placement was recomputed.</summary>
    public int Stamp { get { Validate(); return _stamp; } }

    /// <summary>The four corners on screen, in pixels: bottom left, top left, top right, bottom right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        Validate();
        var max = _rectMin + _rectSize;
        corners[0] = Vector2.Transform(_rectMin, _localToScreen);
        corners[1] = Vector2.Transform(new Vector2(_rectMin.X, max.Y), _localToScreen);
        corners[2] = Vector2.Transform(max, _localToScreen);
        corners[3] = Vector2.Transform(new Vector2(max.X, _rectMin.Y), _localToScreen);
    }

    /// <summary>The screen rectangle in pixels (origin bottom left); the bounds of the corners when rotated.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Maps a screen point (pixels, origin bottom left) into this element's own space.</summary>
    public Vector2 ScreenPointToLocal(Vector2 screen) { Validate(); return Vector2.Transform(screen, _screenToLocal); }

    /// <summary>True when the screen point lies on this element's (possibly rotated) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        Validate();
        var p = Vector2.Transform(screen, _screenToLocal);
        return p.X >= _rectMin.X && p.Y >= _rectMin.Y && p.X <= _rectMin.X + _rectSize.X && p.Y <= _rectMin.Y + _rectSize.Y;
    }

    /// <summary>The nearest RectTransform above this one, or null at a canvas (or a loose element).</summary>
    public RectTransform? ParentRect
    {
        get
        {
            var p = Transform.Parent;
            return p?.SceneObject.GetComponent<RectTransform>();
        }
    }

    void Validate()
    {
        var parent = ParentRect;
        var t = Transform;
        Vector2 screen = default;
        float scale = 1f;
        if (parent != null)
        {
            parent.Validate();
            if (Unchanged(t) && ReferenceEquals(parent, _parentSeen) && parent._stamp == _parentStampSeen) return;
        }
        else
        {
            screen = CurrentScreenSize();
            var canvas = SceneObject.GetComponent<Canvas>();
            scale = canvas != null ? canvas.ScaleFactorFor(screen) : 1f;
            if (Unchanged(t) && _parentSeen == null && screen == _screenSeen && scale == _scaleSeen) return;
        }
        Recompute(parent, t, screen, scale);
    }

    bool Unchanged(Transform t) =>
        _computed && m_AnchorMin == _anchorMinSeen && m_AnchorMax == _anchorMaxSeen && m_Pivot == _pivotSeen
        && m_AnchoredPosition == _anchoredSeen && m_SizeDelta == _sizeDeltaSeen
        && t.LocalPosition == _localPositionSeen && t.LocalRotation == _localRotationSeen && t.LocalScale == _localScaleSeen;

    static Vector2 CurrentScreenSize()
    {
        var rt = Runtime.CurrentOrNull;
        return rt != null ? rt.Input.ScreenSize : new Vector2(1280, 720);
    }

    void Recompute(RectTransform? parent, Transform t, Vector2 screen, float scale)
    {
        _localPositionSeen = t.LocalPosition;
        _localRotationSeen = t.LocalRotation;
        _localScaleSeen = t.LocalScale;
        _parentSeen = parent;
        _computed = true;
        _anchorMinSeen = m_AnchorMin;
        _anchorMaxSeen = m_AnchorMax;
        _pivotSeen = m_Pivot;
        _anchoredSeen = m_AnchoredPosition;
        _sizeDeltaSeen = m_SizeDelta;
        if (parent == null)
        {
            // A root element covers the whole screen: its own space runs from the bottom-left corner in canvas units.
            _screenSeen = screen;
            _scaleSeen = scale;
            _rectMin = Vector2.Zero;
            _rectSize = screen / scale;
            _localToScreen = Matrix3x2.CreateScale(scale);
        }
        else
        {
            _parentStampSeen = parent._stamp;
            var pMin = parent._rectMin;
            var pSize = parent._rectSize;
            var aMin = pMin + m_AnchorMin * pSize;
            var aMax = pMin + m_AnchorMax * pSize;
            _rectSize = (aMax - aMin) + m_SizeDelta;
            _rectMin = -m_Pivot * _rectSize;
            var pivotAt = aMin + (aMax - aMin) * m_Pivot + m_AnchoredPosition + new Vector2(_localPositionSeen.X, _localPositionSeen.Y);
            var axis = Vector3.Transform(Vector3.UnitX, _localRotationSeen);
            float angle = MathF.Atan2(axis.Y, axis.X);
            var local = Matrix3x2.CreateScale(_localScaleSeen.X, _localScaleSeen.Y)
                * Matrix3x2.CreateRotation(angle)
                * Matrix3x2.CreateTranslation(pivotAt);
            _localToScreen = local * parent._localToScreen;
        }
        if (!Matrix3x2.Invert(_localToScreen, out _screenToLocal)) _screenToLocal = default; // zero scale: nothing is inside
        _stamp = ++s_stamp;
    }
}
