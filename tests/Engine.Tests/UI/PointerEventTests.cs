/*
 * Checks how pointer and key input queued on a headless host comes out as clicks, hover changes,
 * drags and back requests. The pointer tests build a small tree with UiBuild, queue input on
 * _host.Input and call Step to run the frame that reads it; Tap runs its own frames, so its
 * outcome can be asserted straight after. Order is checked through lists of strings: button names
 * in _clicks, or the lines a PointerRecorder writes. xUnit creates a new instance for every test
 * case, so the host and _clicks start fresh each time.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerEventTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly List<string> _clicks = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The middle of a 1280 × 720 screen. At that size the canvas scale is 1, so canvas units and
    /// screen positions are the same numbers.
    /// </summary>
    static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void A_tap_clicks_the_button_under_it_and_not_one_beside_it()
    {
        var canvas = UiBuild.Canvas();
        UiBuild.ButtonAt("play", canvas, Centre, new Vector2(200, 80), _clicks);
        // 200 lower, so this button spans y 120 to 200 while "play" spans 320 to 400; the two
        // cannot both contain a tap.
        UiBuild.ButtonAt("shop", canvas, Centre + new Vector2(0, -200), new Vector2(200, 80), _clicks);
        _host.Step();
        // (730, 390) is 10 inside the right and top edges of "play", so the hit area must reach
        // the full size and not just the middle. The second tap, at (10, 10), is over neither
        // button.
        _host.Tap(Centre + new Vector2(90, 30));
        _host.Tap(new Vector2(10, 10));
        Assert.Equal(new[] { "play" }, _clicks);
    }

    // A group that does not block lets the tap fall through to what lies below; one that is not interactable
    // still catches the tap but its buttons do nothing.
    [Theory]
    [InlineData(true, true, "top")]
    [InlineData(false, true, "below")]
    [InlineData(true, false, "")]
    [InlineData(false, false, "below")]
    public void Ui_groups_decide_whether_their_buttons_take_a_tap(bool blocksRaycasts, bool interactable, string clicked)
    {
        var canvas = UiBuild.Canvas();
        UiBuild.ButtonAt("below", canvas, Centre, new Vector2(300, 300), _clicks);
        // Covers the whole canvas but has no image, so the panel itself is nothing to hit; only
        // the "top" button inside it can take the tap from "below".
        var panel = UiBuild.Box("panel", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1280, 720));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var outer = panel.SceneObject;
        // The flags sit on a group one level above the button's own, so nesting is covered too.
        var inner = UiBuild.Box("inner", panel, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1280, 720));
        inner.SceneObject.AddComponent<CanvasGroup>();
        UiBuild.ButtonAt("top", inner, Centre, new Vector2(100, 100), _clicks);
        // Set after the buttons exist, so the groups must be read when the tap is handled and not
        // when the tree is built.
        group.BlocksRaycasts = blocksRaycasts;
        group.Interactable = interactable;
        _host.Step();
        _host.Tap(Centre);
        // With no click the join gives an empty string, which is what the blocking but not
        // interactable row expects: "top" swallows the tap and "below" hears nothing.
        Assert.Equal(clicked, string.Join(",", _clicks));
        // The flags only affect input; the object that carries the group stays active.
        Assert.True(outer.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Of_two_overlapping_buttons_only_the_top_one_clicks(bool onSeparateCanvases)
    {
        var low = UiBuild.Canvas("low", sortOrder: 0);
        var high = onSeparateCanvases ? UiBuild.Canvas("high", sortOrder: 5) : low;
        // On separate canvases the top button is made first, so only the sort order can put it on top.
        if (onSeparateCanvases) UiBuild.ButtonAt("top", high, Centre, new Vector2(100, 100), _clicks);
        // Twice the size of "top" around the same centre, leaving a ring 50 wide where only this
        // button can be hit.
        UiBuild.ButtonAt("bottom", low, Centre, new Vector2(200, 200), _clicks);
        if (!onSeparateCanvases) UiBuild.ButtonAt("top", high, Centre, new Vector2(100, 100), _clicks);
        _host.Step();
        _host.Tap(Centre);
        // 80 right of the centre is past the 50 half-width of "top" but within the 100 of
        // "bottom". The two taps must give exactly one click each; a click passing through "top"
        // would add an extra "bottom".
        _host.Tap(Centre + new Vector2(80, 0));
        Assert.Equal(new[] { "top", "bottom" }, _clicks);
    }

    // A press and release that both land before one frame reads input (a touchpad tap), also right after the
    // release of an earlier press: each is seen, in order.
    [Fact]
    public void Presses_and_releases_between_two_frames_are_each_seen_in_order()
    {
        var canvas = UiBuild.Canvas();
        var card = UiBuild.ImageAt("card", canvas, Centre, new Vector2(300, 300));
        var recorder = card.SceneObject.AddComponent<PointerRecorder>();
        _host.Step();
        _host.Input.QuickClick(Centre);
        _host.Step();
        _host.Input.PointerDown(Centre);
        _host.Step();
        // The button is still held from the PointerDown above, so this is release, press, release
        // inside one frame. The end state alone would show a single release; the press in the
        // middle survives only if the changes are kept as a sequence.
        _host.Input.Enqueue(s => { s.SetButton(PointerButton.Left, false); s.SetButton(PointerButton.Left, true); s.SetButton(PointerButton.Left, false); });
        _host.Step();
        // Three full press, release and click rounds: one from QuickClick, one ended by the first
        // queued release, one wholly inside the queued batch. "card:down 640,360 d0,0 Left" is cut
        // at the space and then at the colon to leave "down"; the enter line is dropped first.
        Assert.Equal(["down", "up", "click", "down", "up", "click", "down", "up", "click"],
            recorder.Log.Where(l => !l.EndsWith("enter")).Select(l => l.Split(' ')[0].Split(':')[1]));
    }

    [Fact]
    public void A_key_pressed_and_released_between_two_frames_is_seen_down_and_up_and_Escape_asks_for_back()
    {
        int backs = 0;
        BackButton.Unhandled += () => backs++;
        _host.Input.QuickKey(Key.Escape);
        _host.Step();
        // Down and up are both true for the same frame while GetKey is false, since the key is no
        // longer held once the frame has read its input. Code that polls only GetKey would miss
        // such a short press.
        Assert.True(_host.Runtime.Input.GetKeyDown(Key.Escape));
        Assert.True(_host.Runtime.Input.GetKeyUp(Key.Escape));
        Assert.False(_host.Runtime.Input.GetKey(Key.Escape));
        // The edges keep the order that the two flags above cannot show: the press, then the
        // release.
        Assert.Equal([new InputEdge(true, (int)Key.Escape, true), new InputEdge(true, (int)Key.Escape, false)], _host.Runtime.Input.Edges);
        // One press asks for back once, although the same frame also carries the release.
        Assert.Equal(1, backs);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_parent_with_a_handler()
    {
        var canvas = UiBuild.Canvas();
        var card = UiBuild.ImageAt("card", canvas, Centre, new Vector2(300, 300));
        var recorder = card.SceneObject.AddComponent<PointerRecorder>();
        var icon = UiBuild.Box("icon", card, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(50, 50));
        // The icon lies on top at the centre and is what the pointer hits, but it has no handlers.
        // The events must climb to the card, and the recorder there still logs its own name.
        icon.SceneObject.AddComponent<Image>();
        // Moving there a frame earlier uses up the delta of the jump, so the later lines all show
        // d0,0.
        _host.Input.PointerMove(Centre);
        _host.Step();
        _host.Tap(Centre);
        Assert.Equal(new[]
        {
            "card:enter",
            "card:down 640,360 d0,0 Left",
            "card:up 640,360 d0,0 Left",
            "card:click 640,360 d0,0 Left",
        }, recorder.Log);
    }

    [Fact]
    public void A_drag_reports_start_moves_and_end_in_order_with_positions_and_deltas()
    {
        var canvas = UiBuild.Canvas();
        var pad = UiBuild.ImageAt("pad", canvas, Centre, new Vector2(600, 400));
        var recorder = pad.SceneObject.AddComponent<PointerRecorder>();
        _host.Input.PointerMove(Centre);
        _host.Step();
        // Pressing alone starts no drag; the begin line appears only after the pointer has moved
        // beyond the threshold from here.
        _host.Input.PointerDown(Centre);
        _host.Step();
        _host.Input.PointerMove(Centre + new Vector2(3, 0)); // under the drag threshold
        _host.Step();
        // The delta is taken from the previous frame's position, (643, 360), and not from the
        // press, so it reads 17,10 and not 20,10. Begin and the first drag come in the same frame
        // with the same values.
        _host.Input.PointerMove(Centre + new Vector2(20, 10));
        _host.Step();
        _host.Input.PointerMove(Centre + new Vector2(50, 10));
        _host.Step();
        _host.Step(); // no movement: no drag event
        // The release is at the last position, so its delta is zero. The order is up, click, end:
        // the pad handles both click and drag and still gets its click after the drag.
        _host.Input.PointerUp(Centre + new Vector2(50, 10));
        _host.Step();
        Assert.Equal(new[]
        {
            "pad:enter",
            "pad:down 640,360 d0,0 Left",
            "pad:begin 660,370 d17,10 Left",
            "pad:drag 660,370 d17,10 Left",
            "pad:drag 690,370 d30,0 Left",
            "pad:up 690,370 d0,0 Left",
            "pad:click 690,370 d0,0 Left",
            "pad:end 690,370 d0,0 Left",
        }, recorder.Log);
    }

    [Fact]
    public void Moving_between_siblings_exits_one_and_enters_the_other_but_not_their_parent()
    {
        var canvas = UiBuild.Canvas();
        var bar = UiBuild.ImageAt("bar", canvas, Centre, new Vector2(600, 100));
        var log = bar.SceneObject.AddComponent<PointerRecorder>().Log;
        foreach (var (name, x) in new[] { ("left", -150f), ("right", 150f) })
        {
            // The left child spans x 390 to 590 and the right one 690 to 890, both inside the bar,
            // so going from one to the other never leaves the bar's rectangle.
            var child = UiBuild.Box(name, bar, new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, 0), new Vector2(200, 80));
            child.SceneObject.AddComponent<Image>();
            // All three recorders write into one list, which is what makes the order between
            // different objects visible.
            child.SceneObject.AddComponent<PointerRecorder>().Log = log;
        }
        _host.Input.PointerMove(Centre + new Vector2(-150, 0));
        _host.Step();
        _host.Input.PointerMove(Centre + new Vector2(150, 0));
        _host.Step();
        _host.Input.PointerMove(new Vector2(5, 5));
        _host.Step();
        // Entering goes from parent to child and leaving from child to parent. The bar appears
        // once at each end because it holds both siblings.
        Assert.Equal(new[] { "bar:enter", "left:enter", "left:exit", "right:enter", "right:exit", "bar:exit" }, log);
    }

    [Fact]
    public void A_button_is_tinted_while_hovered_and_pressed()
    {
        var canvas = UiBuild.Canvas();
        var button = UiBuild.ButtonAt("b", canvas, Centre, new Vector2(100, 100), _clicks);
        // ButtonAt does not set TargetGraphic, so the button has to find the image on its own
        // object.
        var image = button.TargetGraphic!;
        _host.Step();
        Assert.Equal(button.Colors.normalColor, image.Tint);
        _host.Input.PointerMove(Centre);
        _host.Step();
        Assert.Equal(button.Colors.highlightedColor, image.Tint);
        _host.Input.PointerDown(Centre);
        _host.Step();
        Assert.Equal(button.Colors.pressedColor, image.Tint);
        // Released away from it: no click, back to normal.
        _host.Input.PointerUp(new Vector2(5, 5));
        _host.Step();
        Assert.Equal(button.Colors.normalColor, image.Tint);
        Assert.Empty(_clicks);
        // The disabled tint is expected at once, with no Step between the setter and the check.
        button.Interactable = false;
        Assert.Equal(button.Colors.disabledColor, image.Tint);
    }

    [Fact]
    public void An_event_trigger_hands_a_touch_areas_presses_and_drags_to_listeners()
    {
        var canvas = UiBuild.Canvas();
        // As large as the screen at scale 1, so both positions used below fall inside it.
        var area = UiBuild.ImageAt("touch", canvas, Centre, new Vector2(1280, 720));
        area.Color = Color.Clear; // invisible, still takes the pointer
        var trigger = area.SceneObject.AddComponent<EventTrigger>();
        var seen = new List<string>();
        trigger.PointerDown.AddListener(d => seen.Add($"down {d.Position.X:0},{d.Position.Y:0}"));
        trigger.Drag.AddListener(d => seen.Add($"drag {d.Position.X:0},{d.Position.Y:0}"));
        _host.Input.PointerDown(new Vector2(100, 100));
        _host.Step();
        // A move of 40 is over the drag threshold, so the listener hears a drag in this one frame.
        _host.Input.PointerMove(new Vector2(140, 100));
        _host.Step();
        _host.Input.PointerUp(new Vector2(140, 100));
        _host.Step();
        // The release adds no line, as nothing listens for it here.
        Assert.Equal(new[] { "down 100,100", "drag 140,100" }, seen);
    }

    /// <summary>
    /// Logs that it was asked, then answers with a fixed result: true takes the back request and
    /// ends the search, false passes it to the next older handler.
    /// </summary>
    sealed class Handler(string name, bool takes, List<string> log) : IBackHandler
    {
        public bool OnBack() { log.Add(name); return takes; }
    }

    [Fact]
    public void Escape_asks_back_handlers_newest_first_until_one_takes_it()
    {
        var log = new List<string>();
        int unhandled = 0;
        BackButton.Unhandled += () => unhandled++;
        var page = new Handler("page", true, log);
        BackButton.Push(page);
        // Pushed last, so asked first. It declines, which sends the same request on to "page".
        BackButton.Push(new Handler("popup", false, log));
        _host.Input.KeyDown(Key.Escape);
        _host.Step();
        Assert.Equal(new[] { "popup", "page" }, log);
        Assert.Equal(0, unhandled);
        // Only "popup" is left and it declines, so the next press runs out of handlers and raises
        // Unhandled.
        BackButton.Remove(page);
        _host.Input.KeyUp(Key.Escape);
        _host.Input.KeyDown(Key.Escape);
        _host.Step();
        // A second frame with the key still held must not ask again; the count stays at 1.
        _host.Step();
        Assert.Equal(1, unhandled);
    }
}
