namespace Engine.UI;

/// <summary>
/// A typeface by its font files, paths under content/ (a regular and a bold cut). The drawing backend loads each
/// file once per pixel size in use, so text stays sharp at every size. A stored record, so content files can name
/// it and template copies keep it.
/// </summary>
[Serializable]
public sealed class FontFace
{
    [EditorSet] string m_RegularPath = DefaultRegular;
    [EditorSet] string m_BoldPath = DefaultBold;

    const string DefaultRegular = "fonts/DejaVuSans.ttf";
    const string DefaultBold = "fonts/DejaVuSans-Bold.ttf";

    FontFace() { }

    public FontFace(string regularPath, string? boldPath = null)
    {
        if (string.IsNullOrWhiteSpace(regularPath)) throw new ArgumentException("A font needs the path of its regular file.", nameof(regularPath));
        m_RegularPath = regularPath;
        m_BoldPath = boldPath ?? regularPath;
    }

    /// <summary>DejaVu Sans, shipped in content/fonts.</summary>
    public static FontFace Default { get; } = new(DefaultRegular, DefaultBold);

    public string RegularPath => m_RegularPath;
    public string BoldPath => m_BoldPath;

    public string PathFor(bool bold) => bold ? m_BoldPath : m_RegularPath;

    public override string ToString() => m_RegularPath;
}
