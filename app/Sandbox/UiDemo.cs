/*
 * Builds a small UI scene in code, runs it in a desktop window and reports on it through lines on
 * standard output. The command's options go to the run step, which starts the runtime, adds the
 * normal drawing passes, builds the widgets and then adds a reporting pass before the loop starts.
 * One shared panel object ties these together: the button's listener raises its click count, the
 * reporting pass polls that count each frame, and the exit code is worked out from it after the
 * loop ends. The widgets' layout is printed once, early in the run, so a test can find the button
 * to click.
 */
using System.CommandLine;
using System.Numerics;
using Engine;
using Engine.UI;
using Stickshot.App.Desktop;
using Stickshot.App.Input;
using Stickshot.App.UI;
using EngineColor = Engine.Color;
using Image = Engine.UI.Image;

namespace Stickshot.App.Sandbox;

/// <summary>
/// `stickshot ui-demo`: a window with one panel of every basic widget (a title, rich text, a radial meter, a slider
/// and a button), for looking at the UI and for the window tests. It prints "ui-demo ready" with the button's centre
/// and rectangle, the title's and the radial meter's rectangles in window pixels (origin top left), and "ui-demo clicked" when the button
/// is clicked; with --screenshot it saves one a few frames after the first click and quits.
/// </summary>
public static class UiDemo
{
    /// <summary>
    /// The int that Run returns becomes the command's exit code. Leaving out --screenshot passes
    /// null, which turns off both the saving and the automatic quit.
    /// </summary>
    public static Command Command()
    {
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a screenshot here a few frames after the button is clicked." };
        var frames = new Option<int>("--frames") { Description = "Stop after this many frames (0: until the window closes).", DefaultValueFactory = _ => 0 };
        var width = new Option<int>("--width") { Description = "Window width in pixels.", DefaultValueFactory = _ => 1280 };
        var height = new Option<int>("--height") { Description = "Window height in pixels.", DefaultValueFactory = _ => 720 };
        var cmd = new Command("ui-demo", "Show a panel of UI widgets.") { Hidden = true };
        cmd.Options.Add(screenshot);
        cmd.Options.Add(frames);
        cmd.Options.Add(width);
        cmd.Options.Add(height);
        cmd.SetAction(parse => Run(parse.GetValue(screenshot), parse.GetValue(frames), parse.GetValue(width), parse.GetValue(height)));
        return cmd;
    }

    /// <summary>
    /// The runtime must exist before Build, which creates scene objects, and the Reporter needs the
    /// finished panel, so the order of these steps matters.
    /// </summary>
    static int Run(string? screenshotPath, int frameLimit, int width, int height)
    {
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        var rt = new Runtime(new RaylibInputBackend());
        try
        {
            var desktop = new DesktopHost(rt, width, height) { FrameLimit = frameLimit, TargetFrameRate = 60 };
            foreach (var pass in DesktopPasses.Create(rt)) desktop.AddPass(pass);
            var panel = Build();
            desktop.AddPass(new Reporter(panel, screenshotPath));
            desktop.Run();
            // Fails only when a screenshot was asked for and no click came. Without a screenshot
            // path the result is 0 even with no clicks, so closing the window by hand counts as
            // success.
            return panel.Clicks > 0 || screenshotPath == null ? 0 : 1;
        }
        finally
        {
            // Disposed before the sink is removed, so that anything logged during shutdown still
            // reaches the console.
            rt.Dispose();
            Log.RemoveSink(console);
        }
    }

    /// <summary>
    /// The widgets that the Reporter measures, plus the click count that the button's listener
    /// writes and both the Reporter and Run read.
    /// </summary>
    sealed class Panel
    {
        public required Text Title, Status;
        public required Button Button;
        public required Slider Slider;
        public required Image Meter;
        public int Clicks;
    }

    /// <summary>
    /// Makes a named object under the parent and places its rectangle. The parent may be the canvas
    /// or another box, as only its Transform is used.
    /// </summary>
    static RectTransform Box(string name, Component parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var r = o.AddComponent<RectTransform>();
        r.Place(anchor, pivot, position, size);
        return r;
    }

    /// <summary>A child covering its parent: one graphic per object, so a label over an image sits on a child.</summary>
    static RectTransform Fill(RectTransform parent)
    {
        // The zero position and size are only a start: Stretch then makes the box cover its
        // parent.
        var r = Box(parent.Name + " label", parent, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        r.Stretch();
        return r;
    }

    /// <summary>
    /// Adds the text to the box's own object. It ignores the pointer, so a label lying over a
    /// button does not take the clicks meant for it.
    /// </summary>
    static Text Label(RectTransform box, string value, float size, EngineColor color, TextAnchor alignment, bool bold = false)
    {
        var t = box.SceneObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        t.Bold = bold;
        t.RaycastTarget = false;
        return t;
    }

    static Panel Build()
    {
        var ink = new EngineColor(0.12f, 0.13f, 0.16f);
        var canvas = new SceneObject("UI").AddComponent<Canvas>();

        // A soft shadow under the card.
        var shadow = Box("shadow", canvas, new Vector2(0.5f), new Vector2(0.5f), new Vector2(6, -8), new Vector2(600, 460));
        // Same size as the card but shifted by (6, -8), so only a strip shows along two edges.
        // Change both sizes together.
        var shadowImage = shadow.SceneObject.AddComponent<Image>();
        shadowImage.Color = new EngineColor(0f, 0f, 0f, 0.35f);
        shadowImage.RaycastTarget = false;

        var card = Box("card", canvas, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(600, 460));
        var cardImage = card.SceneObject.AddComponent<Image>();
        cardImage.Color = new EngineColor(0.96f, 0.96f, 0.98f);

        var title = Label(Box("title", card, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(540, 56)),
            "Stickshot", 44, ink, TextAnchor.MiddleCenter, bold: true);

        Label(Box("body", card, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -96), new Vector2(540, 60)),
            "Coins <b><color=#C98A00>1,250</color></b>   Level <size=30><b>7</b></size>\nTap the button to start the next level.",
            22, new EngineColor(0.3f, 0.32f, 0.36f), TextAnchor.UpperCenter);

        // A radial meter: a grey disc with an orange sweep over it.
        var meterBack = Box("meter", card, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(40, -10), new Vector2(130, 130));
        var back = meterBack.SceneObject.AddComponent<Image>();
        back.Sprite = UISprite.Circle;
        back.Color = new EngineColor(0.85f, 0.86f, 0.89f);
        back.RaycastTarget = false;
        var meterFill = Box("fill", meterBack, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(130, 130));
        var fill = meterFill.SceneObject.AddComponent<Image>();
        fill.Sprite = UISprite.Circle;
        fill.Color = new EngineColor(0.98f, 0.55f, 0.1f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        // The "65%" label below is fixed text, so it has to be changed along with this amount.
        fill.FillAmount = 0.65f;
        fill.RaycastTarget = false;
        // Covers the middle of both discs to leave a ring: (130 - 84) / 2 = 23 units wide. It
        // takes the card's colour so that it looks like a real hole.
        var hole = Box("hole", meterBack, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(84, 84));
        var holeImage = hole.SceneObject.AddComponent<Image>();
        holeImage.Sprite = UISprite.Circle;
        holeImage.Color = cardImage.Color;
        holeImage.RaycastTarget = false;
        Label(Fill(hole), "65%", 22, ink, TextAnchor.MiddleCenter, bold: true);

        // A slider: track, green fill and a round handle.
        var sliderRoot = Box("slider", card, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-40, 10), new Vector2(330, 28));
        var track = sliderRoot.SceneObject.AddComponent<Image>();
        track.Color = new EngineColor(0.82f, 0.84f, 0.87f);
        var slider = sliderRoot.SceneObject.AddComponent<Slider>();
        var fillArea = Box("fill area", sliderRoot, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fillArea.Stretch();
        var sliderFill = Box("fill", fillArea, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var sliderFillImage = sliderFill.SceneObject.AddComponent<Image>();
        sliderFillImage.Color = new EngineColor(0.22f, 0.7f, 0.35f);
        var handle = Box("handle", fillArea, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(40, 12));
        var handleImage = handle.SceneObject.AddComponent<Image>();
        handleImage.Sprite = UISprite.Circle;
        handleImage.Color = EngineColor.White;
        var handleOutline = handle.SceneObject.AddComponent<Outline>();
        handleOutline.EffectColor = new EngineColor(0f, 0f, 0f, 0.3f);
        handleOutline.EffectDistance = new Vector2(1.5f, -1.5f);
        slider.FillRect = sliderFill;
        slider.HandleRect = handle;
        // Set before the listener is added, so the label's first text, "Volume 60%", is written by
        // hand and must match this value.
        slider.Value = 0.6f;
        var sliderLabel = Label(Box("slider label", sliderRoot, new Vector2(0f, 1f), new Vector2(0f, 0f), new Vector2(0, 10), new Vector2(330, 30)),
            "Volume 60%", 20, new EngineColor(0.3f, 0.32f, 0.36f), TextAnchor.LowerLeft);
        // Rounds to a whole percent: 0.374 gives "Volume 37%".
        slider.OnValueChanged.AddListener(v => sliderLabel.Value = $"Volume {MathF.Round(v * 100f)}%");

        // The button.
        var buttonBox = Box("play", card, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(260, 70));
        var buttonImage = buttonBox.SceneObject.AddComponent<Image>();
        buttonImage.Color = new EngineColor(0.16f, 0.45f, 0.9f);
        var button = buttonBox.SceneObject.AddComponent<Button>();
        var buttonText = Label(Fill(buttonBox), "PLAY", 32, EngineColor.White, TextAnchor.MiddleCenter, bold: true);
        var buttonOutline = buttonText.SceneObject.AddComponent<Outline>();
        buttonOutline.EffectColor = new EngineColor(0f, 0f, 0.2f, 0.35f);
        buttonOutline.EffectDistance = new Vector2(1.5f, -1.5f);

        var status = Label(Box("status", card, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 112), new Vector2(540, 30)),
            "", 20, new EngineColor(0.2f, 0.55f, 0.3f), TextAnchor.MiddleCenter, bold: true);

        // Meter is the orange sweep, not the grey disc, because the Reporter prints its fill
        // amount.
        var panel = new Panel { Title = title, Status = status, Button = button, Slider = slider, Meter = fill };
        // The count goes up before the text is made, so the first click reads "Clicked once" and
        // the second "Clicked 2 times".
        button.OnClick.AddListener(() =>
        {
            panel.Clicks++;
            status.Value = panel.Clicks == 1 ? "Clicked once" : $"Clicked {panel.Clicks} times";
            Console.WriteLine($"ui-demo clicked {panel.Clicks}");
        });
        return panel;
    }

    /// <summary>Prints where things are once the window shows, and takes the screenshot after a click.</summary>
    sealed class Reporter(Panel panel, string? screenshotPath) : IDesktopPass
    {
        /// <summary>
        /// A click frame of -1 means that no click has been seen yet.
        /// </summary>
        int _frames, _clickFrame = -1;
        bool _reported, _saved;

        public void Initialize(Runtime runtime) { }
        public void Shutdown() { }

        public void Draw(Runtime runtime)
        {
            _frames++;
            float h = runtime.Input.ScreenSize.Y;
            if (!_reported && _frames >= 5)
            {
                _reported = true;
                var br = panel.Button.GetComponent<RectTransform>()!.ScreenRect;
                var b = br.Center;
                var t = panel.Title.RectTransform.ScreenRect;
                var m = panel.Meter.RectTransform.ScreenRect;
                // Screen rectangles have y going up, so each y is taken from the window height. A
                // rectangle's top is its Max.Y: at 236 in a window 720 high it prints as 484.
                // Keeping the line as a FormattableString lets the next call format it with the
                // invariant culture, so the fill prints as 0.65 and commas only separate values.
                FormattableString line = $"ui-demo ready button={b.X:0},{h - b.Y:0} buttonRect={br.X:0},{h - br.Max.Y:0},{br.Width:0},{br.Height:0} title={t.X:0},{h - t.Max.Y:0},{t.Width:0},{t.Height:0} colour={panel.Title.Color.ToHex()} meter={m.X:0},{h - m.Max.Y:0},{m.Width:0},{m.Height:0} fill={panel.Meter.FillAmount:0.00}";
                Console.WriteLine(line.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            // Latches the first click only; later clicks do not put the screenshot off. A click
            // seen on frame 40 is saved on frame 50, which leaves time for the changed status text
            // to be drawn.
            if (panel.Clicks > 0 && _clickFrame < 0) _clickFrame = _frames;
            if (screenshotPath != null && !_saved && _clickFrame >= 0 && _frames >= _clickFrame + 10)
            {
                _saved = true;
                // Draws what raylib still holds in its batch, which would otherwise be missing
                // from the screenshot.
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                DesktopHost.TakeScreenshot(screenshotPath);
                Console.WriteLine("ui-demo saved");
                runtime.RequestQuit();
            }
        }
    }
}
