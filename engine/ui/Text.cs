namespace Engine.UI;

/// <summary>
/// A text in its rectangle: font, size (canvas units), colour, alignment, wrapping at the rectangle's width, bold,
/// and optionally the rich-text subset of <see cref="RichText"/>. The layout is rebuilt only when the text, a setting
/// or the rectangle's size changed.
/// </summary>
public sealed class Text : Graphic
{
    [EditorSet] string m_Text = "";
    [EditorSet] float m_FontSize = 24f;
    [EditorSet] TextAnchor m_Alignment = TextAnchor.UpperLeft;
    [EditorSet] bool m_Wrap = true;
    [EditorSet] bool m_RichText = true;
    [EditorSet] bool m_Bold;

    FontFace _font = FontFace.Default;
    readonly TextLayout _layout = new();
    bool _layoutDirty = true;
    Rect _layoutRect;
    ITextMeasurer? _measurerSeen;
    int _measurerVersion;

    public Text() { m_Color = new Color(0.1f, 0.1f, 0.12f); }

    /// <summary>The text shown (with markup when <see cref="RichText"/> is on). A member cannot share its class's name, hence Value.</summary>
    public string Value { get => m_Text; set => SetText(value); }

    public FontFace Font { get => _font; set { _font = value ?? throw new ArgumentNullException(nameof(value)); _layoutDirty = true; } }
    public float FontSize { get => m_FontSize; set { m_FontSize = MathF.Max(1f, value); _layoutDirty = true; } }
    public TextAnchor Alignment { get => m_Alignment; set { m_Alignment = value; _layoutDirty = true; } }
    public bool Wrap { get => m_Wrap; set { m_Wrap = value; _layoutDirty = true; } }
    public bool RichText { get => m_RichText; set { m_RichText = value; _layoutDirty = true; } }
    public bool Bold { get => m_Bold; set { m_Bold = value; _layoutDirty = true; } }

    void SetText(string? value)
    {
        value ??= "";
        if (value == m_Text) return;
        m_Text = value;
        _layoutDirty = true;
    }

    /// <summary>The laid-out text in this element's own space, rebuilt only when something changed.</summary>
    public TextLayout Layout
    {
        get
        {
            var rect = RectTransform.LocalRect;
            var measurer = Runtime.CurrentOrNull is { } rt ? UISystem.For(rt).TextMeasurer : ApproximateTextMeasurer.Instance;
            if (_layoutDirty || rect != _layoutRect || !ReferenceEquals(measurer, _measurerSeen) || measurer.Version != _measurerVersion)
            {
                _layoutDirty = false;
                _layoutRect = rect;
                _measurerSeen = measurer;
                _measurerVersion = measurer.Version;
                _layout.Build(m_Text, m_RichText, _font, m_FontSize, m_Bold, rect, m_Alignment, m_Wrap, measurer);
            }
            return _layout;
        }
    }
}
