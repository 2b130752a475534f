/*
 * Checks sliders, scroll views, filled and aspect-fitted images, group alpha and template copies.
 * MakeSlider and MakeScrollView build the shared trees and return the parts the tests measure.
 * Some tests set properties and read the geometry at once; others queue input on _host.Input and
 * call Step or RunSeconds so that drags, inertia and spring-back can play out over frames. Scroll
 * positions are normalized, with 1 at the top of the list and 0 at the bottom, and value changes
 * are also checked through the listeners.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public class WidgetTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    static readonly Vector2 Centre = new(640, 360);

    (Slider slider, RectTransform area, RectTransform fill, RectTransform handle) MakeSlider(SliderDirection direction)
    {
        var canvas = UiBuild.Canvas();
        var root = UiBuild.ImageAt("slider", canvas, Centre, new Vector2(400, 40));
        var slider = root.SceneObject.AddComponent<Slider>();
        var area = UiBuild.Box("area", root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // With no margins the area equals the 400 × 40 root, so a slider value maps straight onto
        // that length.
        area.Stretch();
        // Starts with no size at all; the slider stretches it by moving its anchors.
        var fill = UiBuild.Box("fill", area, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.SceneObject.AddComponent<Image>();
        // Held by its middle, so the centre of its rectangle is the point that marks the value.
        var handle = UiBuild.Box("handle", area, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(20, 20));
        slider.Direction = direction;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return (slider, area, fill, handle);
    }

    [Theory]
    [InlineData(0f, 10f, false, 2.5f, 2.5f, SliderDirection.LeftToRight)]
    [InlineData(0f, 10f, true, 2.6f, 3f, SliderDirection.LeftToRight)]
    [InlineData(0f, 4f, true, 9f, 4f, SliderDirection.LeftToRight)]    // clamped to the maximum
    [InlineData(5f, 15f, false, 7.5f, 7.5f, SliderDirection.RightToLeft)]
    [InlineData(0f, 1f, false, 0.75f, 0.75f, SliderDirection.BottomToTop)]
    public void A_sliders_fill_and_handle_follow_its_value(float min, float max, bool whole, float set, float expected, SliderDirection direction)
    {
        var (slider, area, fill, handle) = MakeSlider(direction);
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        // The range comes before the value because the value is clamped when set: against the
        // default range of 0 to 1, 2.5 would end up as 1.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
        // Only the last report is compared, since changing the range or rounding may report values
        // of its own first.
        Assert.Equal(expected, changes[^1], 4);

        // The share of the range that is filled. For 7.5 between 5 and 15 it is 0.25, which is 100
        // of the area's 400 units.
        float n = (expected - min) / (max - min);
        var a = area.ScreenRect;
        var f = fill.ScreenRect;
        var h = handle.ScreenRect.Center;
        // There is no default case, so a direction added to the data needs its own case here.
        switch (direction)
        {
            case SliderDirection.LeftToRight:
                Assert.Equal(a.Min.X, f.Min.X, 2);
                Assert.Equal(a.Width * n, f.Width, 2);
                Assert.Equal(a.Min.X + a.Width * n, h.X, 2);
                break;
            case SliderDirection.RightToLeft:
                // Mirrored: the fill is pinned to the right edge and the handle is measured back
                // from it, so 0.25 puts it 100 left of that edge.
                Assert.Equal(a.Max.X, f.Max.X, 2);
                Assert.Equal(a.Width * n, f.Width, 2);
                Assert.Equal(a.Max.X - a.Width * n, h.X, 2);
                break;
            case SliderDirection.BottomToTop:
                // Here the short side counts: 0.75 of the 40 height is 30.
                Assert.Equal(a.Min.Y, f.Min.Y, 2);
                Assert.Equal(a.Height * n, f.Height, 2);
                Assert.Equal(a.Min.Y + a.Height * n, h.Y, 2);
                break;
        }
    }

    [Fact]
    public void Pressing_and_dragging_along_a_slider_sets_its_value()
    {
        var (slider, area, _, _) = MakeSlider(SliderDirection.LeftToRight);
        slider.MaxValue = 100f;
        slider.WholeNumbers = true;
        var a = area.ScreenRect;
        _host.Step();
        // A quarter of 400 is 100 units in. The press alone must set the value to 25, before any
        // drag.
        _host.Input.PointerDown(new Vector2(a.Min.X + a.Width * 0.25f, Centre.Y));
        _host.Step();
        Assert.Equal(25f, slider.Value);
        _host.Input.PointerMove(new Vector2(a.Min.X + a.Width * 0.8f, Centre.Y + 100f)); // off the bar: still follows along it
        _host.Step();
        Assert.Equal(80f, slider.Value);
        _host.Input.PointerUp(new Vector2(a.Min.X + a.Width * 0.8f, Centre.Y + 100f));
        _host.Step();
        Assert.Equal(80f, slider.Value);
        slider.Interactable = false;
        // One unit from the left edge would set the value to about 0 if the slider still listened,
        // so staying at 80 shows the tap was ignored.
        _host.Tap(new Vector2(a.Min.X + 1f, Centre.Y));
        Assert.Equal(80f, slider.Value);
    }

    // A vertical list three times as tall as its view, starting at the top.
    (ScrollRect scroll, RectTransform content, List<Vector2> changes) MakeScrollView()
    {
        var canvas = UiBuild.Canvas();
        var view = UiBuild.ImageAt("view", canvas, Centre, new Vector2(300, 400));
        // Limits the content to the view, for drawing and, as the row test shows, for taps too.
        view.SceneObject.AddComponent<RectMask>();
        // Anchor and pivot both sit at the top middle, so AnchoredPosition.Y is 0 at the top of
        // the list and grows as the content moves up, to 1200 - 400 = 800 at the bottom.
        var content = UiBuild.Box("content", view, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(300, 1200));
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        var changes = new List<Vector2>();
        scroll.OnValueChanged.AddListener(changes.Add);
        return (scroll, content, changes);
    }

    [Fact]
    public void A_scroll_views_position_follows_a_drag_and_settles_inside_its_bounds()
    {
        var (scroll, content, changes) = MakeScrollView();
        _host.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // Drag the content up by 200 of its 800 hidden units: a quarter of the way down the list.
        _host.Input.PointerMove(Centre);
        _host.Step();
        _host.Input.PointerDown(Centre);
        _host.Step();
        for (int i = 1; i <= 4; i++)
        {
            // Four moves of 50 make 200, and 1 - 200 / 800 = 0.75. The exact result means the
            // whole distance counts, including the part that crossed the drag threshold.
            _host.Input.PointerMove(Centre + new Vector2(0, 50 * i));
            _host.Step();
        }
        Assert.Equal(0.75f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(0.75f, changes[^1].Y, 3);

        // Pull far past the top, let go: it stretches less than pulled, then springs back to the top and stays.
        for (int i = 1; i <= 6; i++)
        {
            // Runs from 100 above the press point to 400 below it. Content following fully would
            // end 400 past the top, at 1 + 400 / 800 = 1.5; the resistance must keep it under that
            // yet still above 1.
            _host.Input.PointerMove(Centre + new Vector2(0, 200 - 100 * i));
            _host.Step();
        }
        float pulledPast = scroll.VerticalNormalizedPosition;
        Assert.True(pulledPast > 1f && pulledPast < 1f + 400f / 800f, $"stretched to {pulledPast}");
        _host.Input.PointerUp(Centre + new Vector2(0, -400));
        // Time for the spring to finish; the checks after it need the content at rest, with a
        // velocity of exactly zero.
        _host.RunSeconds(1.5f);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(1f, changes[^1].Y, 3);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void A_flick_glides_on_and_comes_to_rest_within_bounds()
    {
        var (scroll, _, _) = MakeScrollView();
        _host.Input.PointerMove(Centre);
        _host.Step();
        _host.Input.PointerDown(Centre);
        _host.Step();
        for (int i = 1; i <= 3; i++)
        {
            // 40 units every frame up to the moment of release, so the content has speed when it
            // is let go.
            _host.Input.PointerMove(Centre + new Vector2(0, 40 * i));
            _host.Step();
        }
        float atRelease = scroll.VerticalNormalizedPosition;
        _host.Input.PointerUp(Centre + new Vector2(0, 120));
        // One frame reads the release and the next lets the content glide, so the position is
        // compared only after both. Going down the list lowers the normalized value.
        _host.Step();
        _host.Step();
        Assert.True(scroll.VerticalNormalizedPosition < atRelease, "inertia carries the content on");
        _host.RunSeconds(4f);
        float rest = scroll.VerticalNormalizedPosition;
        Assert.InRange(rest, 0f, 1f);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        // Running on a little longer shows that the content has really stopped and is not
        // creeping.
        _host.RunSeconds(0.5f);
        Assert.Equal(rest, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void Buttons_in_a_scroll_view_click_on_a_tap_scroll_on_a_drag_and_are_clipped_by_the_viewport()
    {
        var (scroll, content, _) = MakeScrollView();
        scroll.Inertia = false; // the content stops where the finger lets go
        var clicks = new List<string>();
        // Rows of 100 down the 1200-high content; the 400-high view shows the first four.
        for (int i = 0; i < 12; i++)
        {
            // Each row is held by its top edge 100 below the last and is 90 high, leaving gaps of
            // 10. Row i covers 100 × i to 100 × i + 90 from the top of the content.
            var row = UiBuild.Box("row" + i, content, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -100 * i), new Vector2(300, 90));
            row.SceneObject.AddComponent<Image>();
            // A for loop has one variable for all its rounds, so the listeners need their own
            // copy; sharing i, they would all report "row12".
            int index = i;
            row.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("row" + index));
        }
        float viewTop = Centre.Y + 200f;
        _host.Step();
        // 145 below the top is the middle of row 1, which covers 100 to 190.
        _host.Tap(new Vector2(Centre.X, viewTop - 145f));
        Assert.Equal(new[] { "row1" }, clicks);

        // A drag that starts on a row scrolls the list and clicks nothing.
        _host.Input.PointerDown(new Vector2(Centre.X, viewTop - 345f));
        _host.Step();
        for (int i = 1; i <= 4; i++)
        {
            _host.Input.PointerMove(new Vector2(Centre.X, viewTop - 345f + 50f * i));
            _host.Step();
        }
        // The content has moved up 200 along with the finger, so the release is over the same row
        // 3 that was pressed. It is the drag that cancels the click, not leaving the button.
        _host.Input.PointerUp(new Vector2(Centre.X, viewTop - 145f));
        _host.Step();
        // With inertia off, nothing may move in these two seconds; the content must still be at
        // 200 afterwards.
        _host.RunSeconds(2f);
        Assert.Equal(new[] { "row1" }, clicks);
        Assert.Equal(200f, content.AnchoredPosition.Y, 0);

        // Row 0 now lies above the view: a tap where it is drawn (clipped away) reaches nothing.
        Assert.True(content.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!.ContainsScreenPoint(new Vector2(Centre.X, viewTop + 155f)));
        _host.Tap(new Vector2(Centre.X, viewTop + 155f));
        Assert.Equal(new[] { "row1" }, clicks);

        // The wheel scrolls too: one notch down moves the content up by the sensitivity.
        _host.Input.PointerMove(Centre);
        _host.Input.Scroll(new Vector2(0, -1));
        _host.Step();
        _host.Step();
        // Adds to the 200 left by the drag, since the wheel moves the content from where it is.
        Assert.Equal(200f + scroll.ScrollSensitivity, content.AnchoredPosition.Y, 0);
    }

    [Fact]
    public void Setting_the_normalized_position_moves_the_content_and_reports_it()
    {
        var (scroll, content, changes) = MakeScrollView();
        scroll.VerticalNormalizedPosition = 0f;
        // The bottom of the list: 1200 of content less 400 of view. No frame is run, so the setter
        // must move the content and report by itself.
        Assert.Equal(800f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, changes[^1].Y, 3);
    }

    /// <summary>
    /// The radial rows use whole eighths of a turn, because in a unit square each 45 degrees from
    /// the middle of a side covers exactly an eighth of the area; angles in between do not match so
    /// neatly.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, true, 0.25f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Left, false, 0.25f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Bottom, true, 0.625f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Right, true, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, true, 0.3f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, true, 0.6f)]
    public void A_fill_covers_its_fill_amount_of_the_image(FillMethod method, FillOrigin origin, bool clockwise, float amount)
    {
        var canvas = UiBuild.Canvas();
        var image = UiBuild.ImageAt("meter", canvas, Centre, new Vector2(100, 60));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        // GetFillShape writes into the caller's buffer and returns how many points it used, so
        // only the first n are meaningful.
        Span<Vector2> shape = stackalloc Vector2[Image.MaxFillPoints];
        int n = image.GetFillShape(shape);
        // The outline is in units of the image, 0 to 1 both ways, so its area is the filled share
        // whatever the 100 × 60 size.
        Assert.Equal(amount, UiBuild.PolygonArea(shape[..n]), 4);
    }

    [Fact]
    public void A_quarter_radial_fill_from_the_top_clockwise_is_the_top_right_quarter()
    {
        var canvas = UiBuild.Canvas();
        var image = UiBuild.ImageAt("meter", canvas, Centre, new Vector2(80, 80));
        // Method, origin and direction are left unset, so this also pins their defaults: a
        // clockwise turn from the top.
        image.Type = ImageType.Filled;
        image.FillAmount = 0.25f;
        Span<Vector2> shape = stackalloc Vector2[Image.MaxFillPoints];
        int n = image.GetFillShape(shape);
        // The image's centre is (0.5, 0.5) with y upwards, so the top-right quarter has both
        // coordinates at 0.5 or more; the small margin allows for rounding.
        foreach (var p in shape[..n]) Assert.True(p.X >= 0.5f - 1e-5f && p.Y >= 0.5f - 1e-5f, $"point {p} lies outside the top-right quarter");
        image.FillAmount = 0f;
        // An empty fill gives no points at all, not a flat outline.
        Assert.Equal(0, image.GetFillShape(shape));
    }

    [Fact]
    public void Preserving_aspect_fits_the_picture_inside_its_rectangle()
    {
        var canvas = UiBuild.Canvas();
        var image = UiBuild.ImageAt("icon", canvas, Centre, new Vector2(200, 100));
        image.Sprite = new UISprite("sprites/coin.png", new Vector2(64, 64));
        image.PreserveAspect = true;
        // The square sprite is limited by the height of 100. DrawRect is relative to the pivot in
        // the middle, hence -50 to 50, with 50 left empty on either side.
        Assert.Equal(new Rect(-50, -50, 100, 100), image.DrawRect);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, false, 0.25f)]
    [InlineData(0.5f, 0.5f, true, 0.5f)]
    [InlineData(1f, 0.2f, false, 0.2f)]
    public void Nested_ui_groups_multiply_their_alpha(float outerAlpha, float innerAlpha, bool innerIgnoresParents, float expected)
    {
        var canvas = UiBuild.Canvas();
        var outer = UiBuild.Box("outer", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = outerAlpha;
        var inner = UiBuild.Box("inner", outer, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        var group = inner.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = innerAlpha;
        group.IgnoreParentGroups = innerIgnoresParents;
        var image = inner.SceneObject.AddComponent<Image>();
        image.Color = new Color(1, 1, 1, 0.8f);
        // Laid out directly, without a frame, so that the group alphas are in place when DrawColor
        // is read.
        UISystem.For(_host.Runtime).Layout();
        // The image's own 0.8 multiplies in as well: 0.5 × 0.5 × 0.8 = 0.2, or 0.5 × 0.8 = 0.4
        // when the inner group ignores its parents.
        Assert.Equal(expected * 0.8f, image.DrawColor.A, 4);
    }

    [Fact]
    public void A_ui_template_copy_keeps_its_looks_and_its_slider_drives_its_own_fill()
    {
        var canvas = UiBuild.Canvas();
        var font = new FontFace("fonts/Other.ttf");
        var sprite = new UISprite("sprites/star.png", new Vector2(32, 32));
        var template = Template.Build("row", root =>
        {
            var rect = root.AddComponent<RectTransform>();
            rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(300, 40));
            var icon = root.AddComponent<Image>();
            icon.Sprite = sprite;
            icon.Color = Color.Red;
            var slider = root.AddComponent<Slider>();
            // Made detached and then parented by hand, so it becomes part of the template before
            // copies are taken.
            var fill = SceneObject.CreateDetached("fill");
            fill.Transform.SetParent(root.Transform, worldPositionStays: false);
            var fillRect = fill.AddComponent<RectTransform>();
            fill.AddComponent<Text>().Font = font;
            // A reference to a child inside the template. Each copy has to point at its own child,
            // or all copies would move the same fill.
            slider.FillRect = fillRect;
        });
        var a = template.Instantiate(canvas.Transform);
        var b = template.Instantiate(canvas.Transform);
        var image = b.GetComponent<Image>()!;
        Assert.Equal(("sprites/star.png", new Vector2(32, 32)), (image.Sprite!.Path, image.Sprite.PixelSize));
        Assert.Equal(Color.Red, image.Color);
        Assert.Equal("fonts/Other.ttf", b.GetComponentInChildren<Text>()!.Font.RegularPath);
        var slider = b.GetComponent<Slider>()!;
        // Compared by reference, since another copy's fill would look just the same.
        Assert.Same(b.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>(), slider.FillRect);
        slider.Value = 0.5f;
        Assert.Equal(0.5f, slider.FillRect!.AnchorMax.X);
        // The first copy stays at 0 when the second moves to 0.5, so the two share no fill.
        Assert.Equal(0f, a.GetComponent<Slider>()!.FillRect!.AnchorMax.X);
    }
}
