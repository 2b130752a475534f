namespace Engine.UI;

/// <summary>
/// Something a canvas draws: a text or an image. It sits on an object with a <see cref="RectTransform"/> (added when
/// missing) and, when <see cref="RaycastTarget"/> is on, takes the pointer over its rectangle.
/// </summary>
public abstract class Graphic : Behaviour
{
    [EditorSet] protected Color m_Color = Color.White;
    [EditorSet] protected bool m_RaycastTarget = true;

    RectTransform? _rect;

    public Color Color { get => m_Color; set => m_Color = value; }
    public bool RaycastTarget { get => m_RaycastTarget; set => m_RaycastTarget = value; }

    /// <summary>A multiplier set by buttons and sliders for hover and press; white when nothing tints it.</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform => _rect ??= SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The outline drawn under this graphic, when an enabled one sits beside it.</summary>
    public Outline? Outline { get; internal set; }

    // Filled in by the canvas walk each time the UI is laid out.
    /// <summary>Alpha of the groups above, multiplied.</summary>
    public float GroupAlpha { get; internal set; } = 1f;
    internal bool GroupBlocksRaycasts = true;
    /// <summary>The screen rectangle (pixels) that masks above clip this graphic to, if any.</summary>
    public Rect? ClipRect { get; internal set; }

    /// <summary>The colour to draw with: own colour, tint and the groups' alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var c = m_Color * Tint;
            c.A *= GroupAlpha;
            return c;
        }
    }

    /// <summary>True when the pointer at this screen point lands on this graphic (ignoring what lies above it).</summary>
    public virtual bool HitTest(System.Numerics.Vector2 screen)
    {
        if (!m_RaycastTarget || !GroupBlocksRaycasts) return false;
        if (ClipRect is { } clip && !clip.Contains(screen)) return false;
        return RectTransform.ContainsScreenPoint(screen);
    }

    protected internal override void Awake()
    {
        _ = RectTransform;
        Outline = SceneObject.GetComponent<Outline>() is { IsActiveAndEnabled: true } o ? o : null;
    }
}
