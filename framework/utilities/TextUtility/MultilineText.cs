using System.Text;

namespace Norv.Framework.TextUtility;

/// <summary>Word wrapping for short display texts.</summary>
public static class MultilineText
{
    /// <summary>
    /// Wraps at single spaces so that a line is ended before a word would take it past <paramref name="rowLength"/>
    /// (the trailing space after each word counts); a word longer than a row is cut into row-sized pieces.
    /// Every line, the last one included, ends with a space.
    /// </summary>
    public static string? SplitLineToMultiline(string? input, int rowLength)
    {
        if (string.IsNullOrEmpty(input)) return input;
        // A row of no characters could never take a piece of a word, and the cutting would never end.
        if (rowLength < 1) throw new ArgumentOutOfRangeException(nameof(rowLength), rowLength, "The row length must be at least 1.");

        var result = new StringBuilder(input.Length + input.Length / rowLength + 1);
        var line = new StringBuilder(rowLength + 1);
        foreach (var whole in input.Split(' '))
        {
            var word = whole.AsSpan();
            do
            {
                var piece = word.Length > rowLength ? word[..rowLength] : word;
                word = word[piece.Length..];
                if (line.Length + piece.Length > rowLength)
                {
                    result.Append(line).Append('\n');
                    line.Clear();
                }
                line.Append(piece).Append(' ');
            } while (word.Length > 0);
        }
        result.Append(line);
        return result.ToString();
    }
}
