using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree, drawn over the 3D view. Its layout is made for <see cref="ReferenceResolution"/> and scaled
/// to the screen: <see cref="MatchWidthOrHeight"/> 0 follows the width, 1 the height, values between blend the two
/// (on a log scale, so that a window twice as wide and half as high keeps its scale at 0.5). Canvases with a higher
/// <see cref="SortOrder"/> draw over (and take the pointer before) lower ones.
/// Adding a canvas adds a <see cref="RectTransform"/> beside it when there is none.
/// </summary>
public sealed class Canvas : Behaviour
{
    [EditorSet] Vector2 m_ReferenceResolution = new(1280f, 720f);
    [EditorSet] float m_MatchWidthOrHeight = 0.5f;
    [EditorSet] int m_SortOrder;

    public Vector2 ReferenceResolution
    {
        get => m_ReferenceResolution;
        set
        {
            if (value.X <= 0f || value.Y <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution must be positive on both axes.");
            m_ReferenceResolution = value;
        }
    }

    public float MatchWidthOrHeight { get => m_MatchWidthOrHeight; set => m_MatchWidthOrHeight = Mathf.Clamp01(value); }

    public int SortOrder { get => m_SortOrder; set => m_SortOrder = value; }

    /// <summary>Screen pixels per canvas unit at the current screen size.</summary>
    public float ScaleFactor => ScaleFactorFor(Runtime.Current.Input.ScreenSize);

    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    public float ScaleFactorFor(Vector2 screen)
    {
        if (screen.X <= 0f || screen.Y <= 0f) return 1f;
        float w = MathF.Log2(screen.X / m_ReferenceResolution.X);
        float h = MathF.Log2(screen.Y / m_ReferenceResolution.Y);
        return MathF.Pow(2f, w + (h - w) * m_MatchWidthOrHeight);
    }

    protected internal override void Awake()
    {
        if (SceneObject.GetComponent<RectTransform>() == null) SceneObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => UISystem.For(Runtime.Current).AddCanvas(this);

    protected internal override void OnDisable() => UISystem.For(Runtime.Current).RemoveCanvas(this);
}
