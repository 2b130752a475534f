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
    [EditorSet] FontFace m_Font = FontFace.Default;

    readonly TextLayout _layout = new();
    // What the layout was built from; compared by value, as stored fields may be written past the properties.
    bool _built;
    string _textSeen = "";
    float _sizeSeen;
    TextAnchor _alignmentSeen;
    bool _wrapSeen, _richSeen, _boldSeen;
    FontFace? _fontSeen;
    Rect _layoutRect;
    ITextMeasurer? _measurerSeen;
    int _measurerVersion;

    public Text() { m_Color = new Color(0.1f, 0.1f, 0.12f); }

    /// <summary>The text shown (with markup when <see cref="RichText"/> is on). A member cannot share its class's name, hence Value.</summary>
    public string Value { get => m_Text; set => SetText(value); }

    public FontFace Font { get => m_Font; set { m_Font = value ?? throw new ArgumentNullException(nameof(value)); } }
    public float FontSize { get => m_FontSize; set { m_FontSize = MathF.Max(1f, value); } }
    public TextAnchor Alignment { get => m_Alignment; set { m_Alignment = value; } }
    public bool Wrap { get => m_Wrap; set { m_Wrap = value; } }
    public bool RichText { get => m_RichText; set { m_RichText = value; } }
    public bool Bold { get => m_Bold; set { m_Bold = value; } }

    void SetText(string? value) => m_Text = value ?? "";

    /// <summary>The laid-out text in this element's own space, rebuilt only when something changed.</summary>
    public TextLayout Layout
    {
        get
        {
            var rect = RectTransform.LocalRect;
            var measurer = Runtime.CurrentOrNull is { } rt ? UISystem.For(rt).TextMeasurer : ApproximateTextMeasurer.Instance;
            if (!_built || !ReferenceEquals(m_Text, _textSeen) && m_Text != _textSeen || m_FontSize != _sizeSeen || m_Alignment != _alignmentSeen
                || m_Wrap != _wrapSeen || m_RichText != _richSeen || m_Bold != _boldSeen || !ReferenceEquals(m_Font, _fontSeen)
                || rect != _layoutRect || !ReferenceEquals(measurer, _measurerSeen) || measurer.Version != _measurerVersion)
            {
                _built = true;
                _textSeen = m_Text;
                _sizeSeen = m_FontSize;
                _alignmentSeen = m_Alignment;
                _wrapSeen = m_Wrap;
                _richSeen = m_RichText;
                _boldSeen = m_Bold;
                _fontSeen = m_Font;
                _layoutRect = rect;
                _measurerSeen = measurer;
                _measurerVersion = measurer.Version;
                _layout.Build(m_Text, m_RichText, m_Font, m_FontSize, m_Bold, rect, m_Alignment, m_Wrap, measurer);
            }
            return _layout;
        }
    }
}
