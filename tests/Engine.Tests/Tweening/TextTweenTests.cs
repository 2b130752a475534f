/*
 * Checks what a text tween shows part way and at its end, through a small label class with a
 * static getter and setter. Linear easing makes the share of revealed characters equal to the
 * share of time passed.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TextTweenTests : TweenFixture
{
    sealed class Label
    {
        public string Text = "";
        public static readonly Func<Label, string> Get = static l => l.Text;
        public static readonly Action<Label, string> Set = static (l, v) => l.Text = v;
    }

    /// <summary>
    /// Half of "World!" is 3 characters, followed by the old text from index 3: "Wor" and "lo".
    /// With rich text the tags don't count, so 3 of the 7 visible characters show; without it, 5 of
    /// all 11 do, rounded down.
    /// </summary>
    [Theory]
    [InlineData("Hello", "World!", false, 0.5f, "Worlo")]
    [InlineData("", "abcd", false, 0.5f, "ab")]
    [InlineData("xxxxxx", "<b>bold</b> on", true, 0.5f, "<b>bolxxx")]
    [InlineData("", "<b>bold</b>", false, 0.5f, "<b>bo")]
    public void Intermediate_text(string start, string end, bool richText, float at, string expected)
    {
        var label = new Label { Text = start };
        Tweens.ToText(label, Label.Get, Label.Set, end, 1f, richText).SetEase(Ease.Linear);
        Run(at);
        Assert.Equal(expected, label.Text);
        Run(1f - at);
        Assert.Equal(end, label.Text);
    }

    [Fact]
    public void Scrambling_fills_the_unrevealed_part_with_characters_of_the_set()
    {
        var label = new Label { Text = "" };
        Tweens.ToText(label, Label.Get, Label.Set, "ABCDEFGH", 1f, scramble: ScrambleMode.Numerals).SetEase(Ease.Linear);
        Run(0.25f);
        // The text has its full length of 8 from early on: a quarter is 2 revealed letters, and
        // the other 6 are digits.
        Assert.Equal(8, label.Text.Length);
        Assert.StartsWith("AB", label.Text);
        Assert.All(label.Text[2..], ch => Assert.True(char.IsDigit(ch)));
    }
}
