/*
 * Checks where rectangles end up on screen and which points they contain. The tests build boxes
 * with UiBuild and read ScreenRect directly, without stepping a frame, so the values must be
 * worked out on demand and follow later changes. Positions run from the bottom-left corner with y
 * upwards, and canvas units are multiplied by the canvas scale to get screen units.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectLayoutTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    static void AssertNear(Vector2 expected, Vector2 actual, string what)
    {
        // Compares by distance, since scales such as 1.732 leave small rounding errors.
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"{what}: expected {expected}, got {actual}");
    }

    // The default window, a portrait phone shape and a wide desktop window.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(2560, 1080)]
    public void Anchors_pivots_and_nesting_place_rectangles_for_the_screen(int width, int height)
    {
        _host.Runtime.Input.ScreenSize = new Vector2(width, height);
        var canvas = UiBuild.Canvas();
        canvas.MatchWidthOrHeight = 0.5f;
        // A match of 0.5 gives the geometric mean of the two ratios: 2560 × 1080 is 2 and 1.5
        // times the reference, so s = √3 ≈ 1.732, while 720 × 1280 comes out at 1.
        float s = MathF.Sqrt(width * height / (1280f * 720f));
        Assert.Equal(s, canvas.ScaleFactor, 3);
        var screen = new Vector2(width, height);

        // Hung from the top-right corner by its own top-right corner.
        var corner = UiBuild.Box("corner", canvas, Vector2.One, Vector2.One, new Vector2(-10, -20), new Vector2(200, 100));
        // The offset and the size add up: 10 + 200 across and 20 + 100 down from the corner, all
        // scaled.
        AssertNear(screen - new Vector2(210, 120) * s, corner.ScreenRect.Min, "corner min");
        AssertNear(new Vector2(200, 100) * s, corner.ScreenRect.Size, "corner size");

        // A centred panel, a child stretched over it with margins, and a scaled box in that child's bottom-left.
        var panel = UiBuild.Box("panel", canvas, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 300));
        var inner = UiBuild.Box("inner", panel, Vector2.Zero, new Vector2(0.25f, 0.75f), Vector2.Zero, Vector2.Zero);
        // Replaces the zero size given above. The margins leave 400 - 10 - 30 = 360 by 300 - 20 -
        // 40 = 240, and the uneven pivot must not shift the result.
        inner.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        var panelMin = screen * 0.5f - new Vector2(200, 150) * s;
        AssertNear(panelMin + new Vector2(10, 20) * s, inner.ScreenRect.Min, "inner min");
        AssertNear(new Vector2(360, 240) * s, inner.ScreenRect.Size, "inner size");

        var dot = UiBuild.Box("dot", inner, Vector2.Zero, Vector2.Zero, new Vector2(5, 5), new Vector2(10, 10));
        // Scaling works about the pivot, here the bottom-left corner, so the minimum stays at 10 +
        // 5, 20 + 5 and only the size doubles.
        dot.Transform.LocalScale = new Vector3(2, 2, 1);
        AssertNear(panelMin + new Vector2(15, 25) * s, dot.ScreenRect.Min, "dot min");
        AssertNear(new Vector2(20, 20) * s, dot.ScreenRect.Size, "dot size");

        // Moving the panel moves everything inside it; the cache notices.
        panel.AnchoredPosition = new Vector2(50, 0);
        AssertNear(panelMin + new Vector2(65, 25) * s, dot.ScreenRect.Min, "dot after move");
        Assert.True(dot.ContainsScreenPoint(dot.ScreenRect.Center));
        Assert.False(dot.ContainsScreenPoint(dot.ScreenRect.Max + Vector2.One));
    }

    [Theory]
    [InlineData(0f, 2560, 720, 2f)]   // follow the width
    [InlineData(1f, 2560, 720, 1f)]   // follow the height
    [InlineData(0.5f, 2560, 360, 1f)] // twice as wide, half as high
    public void Canvas_scale_blends_width_and_height(float match, int width, int height, float expected)
    {
        var canvas = UiBuild.Canvas();
        canvas.MatchWidthOrHeight = match;
        // In the last row the ratios are 2 and 0.5, and √(2 × 0.5) = 1; a plain average would give
        // 1.25.
        Assert.Equal(expected, canvas.ScaleFactorFor(new Vector2(width, height)), 4);
    }

    [Fact]
    public void A_rotated_element_turns_about_its_pivot_and_hit_tests_its_turned_shape()
    {
        var canvas = UiBuild.Canvas();
        var bar = UiBuild.Box("bar", canvas, Vector2.Zero, new Vector2(0.5f), new Vector2(640, 360), new Vector2(200, 20));
        bar.Transform.LocalRotation = Rotations.AngleAxis(90f, Vector3.UnitZ);
        // ScreenRect is the upright box around the turned shape, so width and height swap.
        var r = bar.ScreenRect;
        AssertNear(new Vector2(640, 360), r.Center, "centre");
        AssertNear(new Vector2(20, 200), r.Size, "turned size");
        // 90 above the centre is inside only after turning; 80 to the right, checked next, was
        // inside only before.
        Assert.True(bar.ContainsScreenPoint(new Vector2(640, 450)));
        Assert.False(bar.ContainsScreenPoint(new Vector2(720, 360)));
    }
}
