namespace Engine.UI;

/// <summary>Measures a single line of text for layout; the drawing backend supplies one that knows its fonts.</summary>
public interface ITextMeasurer
{
    /// <summary>The width of one line of text in the same units as <paramref name="size"/> (the font's pixel height).</summary>
    float MeasureWidth(FontFace font, ReadOnlySpan<char> text, float size, bool bold);

    /// <summary>Changes when the measurer starts measuring differently (fonts loaded), so that cached layouts redo.</summary>
    int Version { get; }
}

/// <summary>A fixed-advance guess (0.55 of the size per character, a little more for bold) for headless runs.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(FontFace font, ReadOnlySpan<char> text, float size, bool bold) => text.Length * size * (bold ? 0.6f : 0.55f);

    public int Version => 0;
}
