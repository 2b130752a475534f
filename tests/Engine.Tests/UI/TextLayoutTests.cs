/*
 * Checks how a Text splits its value into lines and runs and where it places them. MakeText builds
 * a label of known width at font size 20, and the tests read its Layout, which is computed when
 * asked for and kept until something it depends on changes. The expected numbers all follow from
 * the fixed character width of 11.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public class TextLayoutTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    // The headless measurer gives 0.55 × size per character: 11 units per character at size 20.
    // The box is 200 high with its pivot at the bottom left, so its own space runs from (0, 0) to (width, 200).
    Text MakeText(string value, float width, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var canvas = UiBuild.Canvas();
        var box = UiBuild.Box("label", canvas, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(width, 200));
        var text = box.SceneObject.AddComponent<Text>();
        text.FontSize = 20f;
        text.Alignment = alignment;
        text.Value = value;
        return text;
    }

    [Theory]
    [InlineData("one two three", 1000f, 1)]
    [InlineData("one two three", 80f, 2)]     // "one two" is 77 wide, "three" goes below
    [InlineData("one two three", 40f, 3)]     // a word wider than the box stays whole on its own line
    [InlineData("one\ntwo\n\nthree", 1000f, 4)]
    public void Text_breaks_at_line_breaks_and_wraps_at_the_rectangles_width(string value, float width, int lines)
    {
        var layout = MakeText(value, width).Layout;
        Assert.Equal(lines, layout.LineCount);
        // The space at which a line wraps is dropped; kept, it would widen the line and push
        // centred or right-aligned text off.
        foreach (var run in layout.Runs) Assert.False(run.Value.EndsWith(' '), $"run '{run.Value}' keeps a trailing space");
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 200f)]
    [InlineData(TextAnchor.MiddleCenter, 83.5f, 110f)] // "abc" is 33 wide and one 20-high line
    [InlineData(TextAnchor.LowerRight, 167f, 20f)]
    public void Alignment_places_the_text_inside_its_rectangle(TextAnchor alignment, float left, float top)
    {
        // Y runs upwards and TopLeft is the upper edge of the run. Centred: (200 - 33) / 2 = 83.5
        // across, and 100 + 10 = 110 up. Lower right: 200 - 33 = 167, with the top one line
        // height, 20, above the bottom.
        var run = MakeText("abc", 200f, alignment).Layout.Runs[0];
        Assert.Equal(left, run.TopLeft.X, 3);
        Assert.Equal(top, run.TopLeft.Y, 3);
    }

    [Fact]
    public void Rich_text_sets_colour_size_and_bold_per_stretch()
    {
        var text = MakeText("Coins <b>12</b> <color=#ff0000>hot <size=40>BIG</size></color> <i>x</i>", 2000f);
        var layout = text.Layout;
        // The i tag is not among those understood, so it stays in the text as written.
        Assert.Equal("Coins 12 hot BIG <i>x</i>", layout.PlainText);
        var big = layout.Runs.Single(r => r.Value == "BIG");
        Assert.Equal(40f, big.Size);
        Assert.Equal(Color.Red, big.Color);
        var twelve = layout.Runs.Single(r => r.Value == "12");
        Assert.True(twelve.Bold);
        // Null means no tag set a colour for this run, which differs from a run that names one.
        Assert.Null(twelve.Color);
        Assert.Equal(Color.Red, layout.Runs.Single(r => r.Value.StartsWith("hot")).Color);
        // Mixed sizes share a baseline.
        var coins = layout.Runs[0];
        // The baseline lies size × BaselineRatio below a run's top, so the 40-high run must start
        // higher than the 20-high one.
        Assert.Equal(coins.TopLeft.Y - 20f * TextLayout.BaselineRatio, big.TopLeft.Y - 40f * TextLayout.BaselineRatio, 3);

        text.RichText = false;
        Assert.StartsWith("Coins <b>12</b>", text.Layout.Runs[0].Value);
    }

    [Fact]
    public void The_layout_is_reused_until_the_text_or_its_rectangle_changes()
    {
        var text = MakeText("score 10", 300f);
        var first = text.Layout.Runs[0];
        // Comparing the string by reference shows reuse: a layout built again would normally cut a
        // new string for the run.
        Assert.Same(first.Value, text.Layout.Runs[0].Value);
        text.Value = "score 10";
        Assert.Same(first.Value, text.Layout.Runs[0].Value);
        text.Value = "score 11";
        Assert.Equal("score 11", text.Layout.Runs[0].Value);
        // "score 11" is 88 wide and no longer fits in 50, so it breaks at the space; the cached
        // layout must notice the new rectangle.
        text.RectTransform.SizeDelta = new Vector2(50, 200);
        Assert.Equal(2, text.Layout.LineCount);
    }
}
