namespace Engine.UI;

/// <summary>
/// A typeface by its font files, paths under content/ (a regular and a bold cut). The drawing backend loads each
/// file once per pixel size in use, so text stays sharp at every size.
/// </summary>
public sealed class FontFace
{
    public FontFace(string regularPath, string? boldPath = null)
    {
        if (string.IsNullOrWhiteSpace(regularPath)) throw new ArgumentException("A font needs the path of its regular file.", nameof(regularPath));
        RegularPath = regularPath;
        BoldPath = boldPath ?? regularPath;
    }

    /// <summary>DejaVu Sans, shipped in content/fonts.</summary>
    public static FontFace Default { get; } = new("fonts/DejaVuSans.ttf", "fonts/DejaVuSans-Bold.ttf");

    public string RegularPath { get; }
    public string BoldPath { get; }

    public string PathFor(bool bold) => bold ? BoldPath : RegularPath;

    public override string ToString() => RegularPath;
}
