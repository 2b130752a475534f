using System.Numerics;

namespace Engine.UI;

/// <summary>One stretch of text in one style, placed: the top-left corner of its glyph box in the element's own space.</summary>
public readonly record struct PlacedRun(string Value, Vector2 TopLeft, float Width, float Size, bool Bold, Color? Color);

/// <summary>
/// Text broken into lines (at line breaks, and at spaces when wrapping) and placed inside a rectangle by alignment.
/// Built when the text or its settings change, then reused frame after frame.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Line height as a multiple of the largest size on the line.</summary>
    public const float LineSpacing = 1.15f;
    /// <summary>Where the baseline sits in a glyph box, as a fraction of its size from the top.</summary>
    public const float BaselineRatio = 0.8f;

    readonly List<PlacedRun> _runs = new();
    readonly List<StyledSpan> _spans = new();
    readonly List<Piece> _pieces = new();

    public IReadOnlyList<PlacedRun> Runs => _runs;
    public int LineCount { get; private set; }
    /// <summary>Width of the widest line and height of all lines, in canvas units.</summary>
    public Vector2 PreferredSize { get; private set; }
    /// <summary>The text without markup.</summary>
    public string PlainText { get; private set; } = "";

    readonly record struct Piece(int Start, int Length, int Span, float Width, float TrailingSpace, bool BreakAfter);
    readonly record struct Line(int FirstPiece, int PieceCount, float Width, float MaxSize);

    public void Build(string text, bool rich, FontFace font, float size, bool bold, Rect rect, TextAnchor alignment, bool wrap, ITextMeasurer measurer)
    {
        _runs.Clear();
        if (rich) PlainText = RichText.Parse(text, size, bold, _spans);
        else
        {
            PlainText = text;
            _spans.Clear();
            if (text.Length > 0) _spans.Add(new StyledSpan(0, text.Length, size, bold, null));
        }
        CutPieces(font, measurer);
        var lines = BreakLines(wrap ? rect.Width : float.PositiveInfinity);
        Place(lines, rect, alignment, font, measurer);
    }

    // Pieces are words with the space after them, never crossing a style change or a line break.
    void CutPieces(FontFace font, ITextMeasurer measurer)
    {
        _pieces.Clear();
        var s = PlainText.AsSpan();
        for (int si = 0; si < _spans.Count; si++)
        {
            var span = _spans[si];
            int i = span.Start, end = span.Start + span.Length;
            while (i < end)
            {
                int start = i;
                while (i < end && s[i] != ' ' && s[i] != '\n') i++;
                int wordEnd = i;
                while (i < end && s[i] == ' ') i++;
                bool br = i < end && s[i] == '\n';
                int len = i - start;
                if (len > 0 || br)
                {
                    float word = measurer.MeasureWidth(font, s.Slice(start, wordEnd - start), span.Size, span.Bold);
                    float full = len > wordEnd - start ? measurer.MeasureWidth(font, s.Slice(start, len), span.Size, span.Bold) : word;
                    _pieces.Add(new Piece(start, len, si, full, full - word, br));
                }
                if (br) i++;
            }
        }
    }

    List<Line> BreakLines(float maxWidth)
    {
        var lines = new List<Line>();
        int first = 0, count = 0;
        float width = 0f, maxSize = 0f;
        for (int p = 0; p < _pieces.Count; p++)
        {
            var piece = _pieces[p];
            float size = _spans[piece.Span].Size;
            if (count > 0 && width + piece.Width - piece.TrailingSpace > maxWidth + 0.01f)
            {
                lines.Add(new Line(first, count, TrimmedWidth(first, count, width), maxSize));
                first = p; count = 0; width = 0f; maxSize = 0f;
            }
            count++;
            width += piece.Width;
            maxSize = MathF.Max(maxSize, size);
            if (piece.BreakAfter)
            {
                lines.Add(new Line(first, count, TrimmedWidth(first, count, width), maxSize));
                first = p + 1; count = 0; width = 0f; maxSize = 0f;
            }
        }
        if (count > 0 || lines.Count == 0) lines.Add(new Line(first, count, TrimmedWidth(first, count, width), count > 0 ? maxSize : 0f));
        return lines;
    }

    float TrimmedWidth(int first, int count, float width) => count > 0 ? width - _pieces[first + count - 1].TrailingSpace : 0f;

    void Place(List<Line> lines, Rect rect, TextAnchor alignment, FontFace font, ITextMeasurer measurer)
    {
        LineCount = lines.Count;
        float total = 0f, widest = 0f;
        foreach (var l in lines) { total += l.MaxSize * LineSpacing; widest = MathF.Max(widest, l.Width); }
        // The last line needs no spacing below it.
        if (lines.Count > 0) total -= lines[^1].MaxSize * (LineSpacing - 1f);
        PreferredSize = new Vector2(widest, total);

        int column = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch
        {
            0 => rect.Max.Y,
            1 => rect.Center.Y + total * 0.5f,
            _ => rect.Min.Y + total,
        };
        float y = top;
        var s = PlainText;
        foreach (var line in lines)
        {
            float x = column switch
            {
                0 => rect.Min.X,
                1 => rect.Center.X - line.Width * 0.5f,
                _ => rect.Max.X - line.Width,
            };
            float baseline = y - line.MaxSize * BaselineRatio;
            // Neighbouring pieces of the same style become one run.
            int p = line.FirstPiece, end = line.FirstPiece + line.PieceCount;
            while (p < end)
            {
                int spanIndex = _pieces[p].Span;
                int start = _pieces[p].Start, q = p;
                while (q + 1 < end && _pieces[q + 1].Span == spanIndex) q++;
                int length = _pieces[q].Start + _pieces[q].Length - start;
                if (q == end - 1) length -= TrailingSpaces(s, start, length);
                var span = _spans[spanIndex];
                if (length > 0)
                {
                    string value = s.Substring(start, length);
                    float w = measurer.MeasureWidth(font, value, span.Size, span.Bold);
                    _runs.Add(new PlacedRun(value, new Vector2(x, baseline + span.Size * BaselineRatio), w, span.Size, span.Bold, span.Color));
                    // Measure the full stretch (with its spaces) to step to the next run.
                    x += q == end - 1 ? w : measurer.MeasureWidth(font, s.AsSpan(start, _pieces[q].Start + _pieces[q].Length - start), span.Size, span.Bold);
                }
                p = q + 1;
            }
            y -= line.MaxSize * LineSpacing;
        }
    }

    static int TrailingSpaces(string s, int start, int length)
    {
        int n = 0;
        while (n < length && s[start + length - 1 - n] == ' ') n++;
        return n;
    }
}
