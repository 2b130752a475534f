/*
 * Splits marked-up text into plain characters and a list of styled spans whose offsets index the
 * plain string, not the source. Parse walks the source once; TryTag decides whether a bracketed
 * piece names a tag, and TryColor reads a colour value. Bold is a depth count, while sizes and
 * colours sit on stacks, so a closing tag restores the enclosing value. The caller's span list is
 * cleared first and then refilled in text order.
 */
namespace Engine.UI;

/// <summary>A stretch of text in one style, as the rich-text markup leaves it.</summary>
public readonly record struct StyledSpan(int Start, int Length, float Size, bool Bold, Color? Color);

/// <summary>
/// The rich-text subset of <see cref="Text"/>: <c>&lt;b&gt;…&lt;/b&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c> (also
/// #RRGGBBAA and the names red, green, blue, white, black, yellow, grey) … <c>&lt;/color&gt;</c>, and
/// <c>&lt;size=N&gt;…&lt;/size&gt;</c>. Tags nest; anything else in angle brackets stays as text.
/// </summary>
public static class RichText
{
    /// <summary>Splits marked-up text into plain characters and the styled spans over them.</summary>
    public static string Parse(string source, float baseSize, bool baseBold, List<StyledSpan> spans)
    {
        spans.Clear();
        var plain = new System.Text.StringBuilder(source.Length);
        var sizes = new Stack<float>();
        var colors = new Stack<Color>();
        int boldDepth = 0;
        int spanStart = 0;

        // Ends the running span in the style in force now, so it must run before a tag changes
        // that style. For a plain letter followed by a bold one, the opening tag closes span (0,
        // 1) and the closing tag closes span (1, 1) as bold. An empty stretch adds no span.
        void Close()
        {
            if (plain.Length > spanStart)
                spans.Add(new StyledSpan(spanStart, plain.Length - spanStart,
                    sizes.Count > 0 ? sizes.Peek() : baseSize, baseBold || boldDepth > 0, colors.Count > 0 ? colors.Peek() : null));
            spanStart = plain.Length;
        }

        int i = 0;
        while (i < source.Length)
        {
            char ch = source[i];
            if (ch == '<')
            {
                int end = source.IndexOf('>', i + 1);
                // A bracket that opens no known tag is kept as text and the scan moves on by one
                // character only, so a real tag that starts before the same closing bracket is
                // still found.
                if (end > i && TryTag(source.AsSpan(i + 1, end - i - 1), out var tag, out var value))
                {
                    bool applied = true;
                    Close();
                    switch (tag)
                    {
                        case "b": boldDepth++; break;
                        // A closing tag with nothing open changes no style but still vanishes from
                        // the text, since applied stays true.
                        case "/b": if (boldDepth > 0) boldDepth--; break;
                        case "size":
                            // A size that is not a positive number leaves the whole tag visible as
                            // text. The invariant culture keeps the dot as decimal separator
                            // whatever the user's locale.
                            if (float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0f) sizes.Push(s);
                            else applied = false;
                            break;
                        case "/size": if (sizes.Count > 0) sizes.Pop(); break;
                        case "color":
                            if (TryColor(value, out var c)) colors.Push(c); else applied = false;
                            break;
                        case "/color": if (colors.Count > 0) colors.Pop(); break;
                        default: applied = false; break;
                    }
                    if (applied) { i = end + 1; continue; }
                }
            }
            plain.Append(ch);
            i++;
        }
        Close();
        return plain.ToString();
    }

    static bool TryTag(ReadOnlySpan<char> inner, out string tag, out string value)
    {
        int eq = inner.IndexOf('=');
        var name = (eq >= 0 ? inner[..eq] : inner).Trim();
        tag = name.ToString().ToLowerInvariant();
        value = eq >= 0 ? inner[(eq + 1)..].Trim().Trim('"').ToString() : "";
        return tag is "b" or "/b" or "size" or "/size" or "color" or "/color";
    }

    static bool TryColor(string value, out Color color)
    {
        switch (value.ToLowerInvariant())
        {
            case "red": color = Color.Red; return true;
            case "green": color = Color.Green; return true;
            case "blue": color = Color.Blue; return true;
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "yellow": color = Color.Yellow; return true;
            case "grey" or "gray": color = Color.Gray; return true;
        }
        return Color.TryParseHex(value, out color);
    }
}
