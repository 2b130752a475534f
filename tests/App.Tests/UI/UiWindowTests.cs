using System.Diagnostics;
using System.Text.RegularExpressions;
using Raylib_cs;
using Stickshot.App.Tests.Window;

namespace Stickshot.App.Tests.UI;

public class UiWindowTests
{
    // The default window and a portrait phone shape, which scales the panel down to 0.6.
    static void RayColorAt(Raylib_cs.Image image, float x, float y, out (int R, int G, int B) color)
    {
        var c = Raylib.GetImageColor(image, (int)x, (int)y);
        color = (c.R, c.G, c.B);
    }

    static bool IsOrange((int R, int G, int B) c) => c.R > 200 && c.G > 100 && c.G < 180 && c.B < 80;

    [SkippableTheory]
    [Trait("Category", "Window")]
    [InlineData(1280, 720)]
    [InlineData(480, 700)]
    public void A_click_on_the_panels_button_runs_its_callback_and_the_text_is_legible(int width, int height)
    {
        Skip.If(VirtualDisplay.SkipReason != null, VirtualDisplay.SkipReason);
        Skip.If(!XPointer.Available, XPointer.MissingReason);
        var display = VirtualDisplay.Display!;
        var shot = Path.Combine(Path.GetTempPath(), $"stickshot-ui-{Environment.ProcessId}-{width}x{height}.png");
        File.Delete(shot);

        using var demo = new DemoProcess(display, shot, width, height);
        var ready = demo.WaitForLine("ui-demo ready", TimeSpan.FromSeconds(60));
        Assert.True(ready != null, "the demo window never came up:\n" + demo.Output);

        // A real press and release through X: the pointer moves over the button, then the button goes down and up.
        var (bx, by) = DemoProcess.ReadPoint(ready!, "button");
        var window = XPointer.WindowId(display);
        XPointer.Click(display, window, bx, by);
        var clicked = demo.WaitForLine("ui-demo clicked 1", TimeSpan.FromSeconds(30));
        Assert.True(clicked != null, "the button's callback did not run:\n" + demo.Output);
        Assert.True(demo.WaitForLine("ui-demo saved", TimeSpan.FromSeconds(30)) != null, "no screenshot was saved:\n" + demo.Output);
        Assert.True(demo.WaitForExit(TimeSpan.FromSeconds(30)), "the demo did not quit after its screenshot");
        Assert.Equal(0, demo.ExitCode);

        // Legible: inside the title's rectangle there are glyph pixels in the title's dark colour and plenty of the
        // light card around them, and the dark pixels are spread across the words rather than one smudge.
        var t = DemoProcess.ReadNumbers(ready!, "title"); // x, y from the top, width, height
        var hex = Regex.Match(ready!, "colour=#([0-9A-F]{6})").Groups[1].Value;
        var ink = (R: Convert.ToInt32(hex[..2], 16), G: Convert.ToInt32(hex[2..4], 16), B: Convert.ToInt32(hex[4..6], 16));
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(width, image.Width);
            Assert.Equal(height, image.Height);
            int dark = 0, light = 0, total = 0;
            var columns = new HashSet<int>();
            for (int y = t[1]; y < t[1] + t[3]; y++)
                for (int x = t[0]; x < t[0] + t[2]; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    total++;
                    if (Math.Abs(c.R - ink.R) + Math.Abs(c.G - ink.G) + Math.Abs(c.B - ink.B) < 40) { dark++; columns.Add(x); }
                    else if (c.R > 220 && c.G > 220 && c.B > 220) light++;
                }
            double darkShare = dark / (double)total, lightShare = light / (double)total;
            Assert.True(darkShare > 0.05 && darkShare < 0.5, $"title ink covers {darkShare:P1} of its rectangle");
            Assert.True(lightShare > 0.4, $"the card shows through {lightShare:P1} of the title's rectangle");
            Assert.True(columns.Count > t[2] / 5, $"ink in only {columns.Count} of {t[2]} columns: not a readable word");

            // The radial meter (65 % clockwise from the top, over a grey disc): orange at three o'clock and at six,
            // grey at ten o'clock, and nothing drawn in the corners of its square.
            var mr = DemoProcess.ReadNumbers(ready!, "meter");
            float cx = mr[0] + mr[2] / 2f, cy = mr[1] + mr[3] / 2f, r = mr[2] / 2f * 0.85f;
            RayColorAt(image, cx + r, cy, out var east);
            RayColorAt(image, cx, cy + r, out var south);
            RayColorAt(image, cx - r * 0.87f, cy - r * 0.5f, out var tenOClock);
            RayColorAt(image, mr[0] + 2, mr[1] + 2, out var corner);
            Assert.True(IsOrange(east) && IsOrange(south), $"meter fill missing: east {east}, south {south}");
            Assert.True(!IsOrange(tenOClock) && tenOClock.R > 180 && Math.Abs(tenOClock.R - tenOClock.B) < 30, $"meter drawn past its fill amount: {tenOClock}");
            Assert.True(corner.R > 235 && corner.G > 235, $"the disc's corner is not clear: {corner}");

            // The button is drawn where the click landed (near its left edge, clear of its label).
            var br = DemoProcess.ReadNumbers(ready!, "buttonRect");
            var button = Raylib.GetImageColor(image, br[0] + 6, br[1] + br[3] / 2);
            Assert.True(button.B > 150 && button.R < 120, $"the button is not drawn where it was clicked ({button.R},{button.G},{button.B})");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
