using System.Text;

namespace Engine.Tweening;

/// <summary>
/// A text that turns into a target text character by character: at progress p the first p of the target's visible
/// characters show, followed by the rest of the starting text or, when scrambling, by random characters up to
/// the target's length. With rich text on, tags (<c>&lt;b&gt;</c>, <c>&lt;color=#f00&gt;</c>) are copied whole and do not count as characters.
/// </summary>
internal sealed class TextTween : TweenCore
{
    const string Upper = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    const string Lower = "abcdefghijklmnopqrstuvwxyz";
    const string Digits = "0123456789";
    const string Letters = Upper + Lower + Digits;

    internal TweenAccess<string> Access;
    internal string EndText = "";
    internal bool RichText;
    internal ScrambleMode Scramble;
    internal string? ScrambleChars;
    string _start = "", _end = "";
    int _startVisible, _endVisible;
    int _lastShown = -1;
    readonly StringBuilder _builder = new(64);

    internal override string Kind => "text";

    protected override void Startup()
    {
        string current = Access.Get() ?? "";
        string target = Relative ? current + EndText : EndText;
        if (IsFrom) { _start = target; _end = current; }
        else { _start = current; _end = target; }
        _startVisible = VisibleLength(_start);
        _endVisible = VisibleLength(_end);
        _lastShown = -1;
    }

    protected override float ChangeSize => _endVisible;

    int VisibleLength(string text)
    {
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int tagEnd = RichText ? TagEnd(text, i) : -1;
            if (tagEnd >= 0) { i = tagEnd; continue; }
            n++;
        }
        return n;
    }

    /// <summary>Index of the '&gt;' closing a tag that opens at <paramref name="i"/>, or -1.</summary>
    static int TagEnd(string text, int i)
    {
        if (text[i] != '<') return -1;
        int close = text.IndexOf('>', i + 1);
        if (close < 0) return -1;
        int nextOpen = text.IndexOf('<', i + 1);
        return nextOpen >= 0 && nextOpen < close ? -1 : close;
    }

    protected override void Apply(float eased, int loop)
    {
        float p = Math.Clamp(eased, 0f, 1f);
        int shown = p >= 1f ? _endVisible : (int)(p * _endVisible);
        bool scrambling = Scramble != ScrambleMode.None && shown < _endVisible;
        if (shown == _lastShown && !scrambling) return;
        _lastShown = shown;
        if (shown >= _endVisible) { Access.Set(_end); return; }
        if (shown == 0 && !scrambling && !RichText) { Access.Set(_start); return; }

        var b = _builder;
        b.Clear();
        AppendVisible(b, _end, 0, shown, keepTrailingTags: false);
        if (scrambling)
        {
            string set = CharacterSet();
            var runner = Runner!;
            for (int i = shown; i < _endVisible; i++) b.Append(set[Math.Min(set.Length - 1, (int)(runner.NextRandom() * set.Length))]);
        }
        else if (_startVisible > shown) AppendVisible(b, _start, shown, _startVisible - shown, keepTrailingTags: true);
        Access.Set(b.ToString());
    }

    /// <summary>Appends <paramref name="count"/> visible characters of <paramref name="text"/>, skipping the first <paramref name="skip"/>.</summary>
    void AppendVisible(StringBuilder b, string text, int skip, int count, bool keepTrailingTags)
    {
        int seen = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int tagEnd = RichText ? TagEnd(text, i) : -1;
            if (tagEnd >= 0)
            {
                // Tags before the revealed part ends are kept whole, so styles open and close as in the text.
                if (seen < skip + count || keepTrailingTags) b.Append(text, i, tagEnd - i + 1);
                i = tagEnd;
                continue;
            }
            if (seen >= skip && seen < skip + count) b.Append(text[i]);
            seen++;
            if (seen >= skip + count && !keepTrailingTags) break;
        }
    }

    string CharacterSet() => Scramble switch
    {
        ScrambleMode.Uppercase => Upper,
        ScrambleMode.Lowercase => Lower,
        ScrambleMode.Numerals => Digits,
        ScrambleMode.Custom when !string.IsNullOrEmpty(ScrambleChars) => ScrambleChars!,
        _ => Letters,
    };

    protected override void Clear()
    {
        Access = default;
        EndText = _start = _end = "";
        ScrambleChars = null;
    }
}
