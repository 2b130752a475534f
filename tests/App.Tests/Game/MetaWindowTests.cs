using System.Numerics;
using System.Text.Json;
using Stickshot.App.Tests.Rendering;
using Stickshot.App.Tests.UI;
using Stickshot.App.Tests.Window;
using Xunit.Abstractions;

namespace Stickshot.App.Tests.Game;

/// <summary>
/// The meta-game in a real window, driven with the real X pointer: the rating prompt at the level's start ("Later"),
/// the finish panel's progression bar completing and its claim, the shop with the turning preview of the selected
/// weapon, and a purchase. The pictures are saved in "meta-window" beside the test assembly; the saved preferences
/// are read back from the file the game wrote.
/// </summary>
[Collection(GameWindowCollection.Name)]
public class MetaWindowTests
{
    // Generous: the whole suite runs beside this window and may slow the game's start.
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(120);
    readonly ITestOutputHelper _out;
    public MetaWindowTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    [Trait("Category", "Window")]
    public void A_player_dismisses_the_rating_prompt_claims_the_progression_weapon_and_buys_a_weapon_in_the_shop()
    {
        Skip.If(VirtualDisplay.SkipReason != null, VirtualDisplay.SkipReason);
        Skip.If(!XPointer.Available, XPointer.MissingReason);
        var display = VirtualDisplay.Display!;
        var folder = Path.Combine(AppContext.BaseDirectory, "meta-window");
        Directory.CreateDirectory(folder);
        var data = Path.Combine(Path.GetTempPath(), "stickshot-meta-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // One level short of the first progression weapon, and coins for the cheapest weapon in the shop.
        File.WriteAllText(Path.Combine(data, "prefs.json"), """
            {"format":"stickshot-preferences","version":1,"entries":{
              "stickshot.coins":{"type":"int","value":2000},
              "progression_scout_revolver":{"type":"int","value":1}}}
            """);
        try
        {
            using var game = new DemoProcess(display, ["--dev", "--verbose", "--data-dir", data, "--scene", "scenes/Rooftop.scene.json"]);
            string Expect(string text) => game.WaitForText(text, Wait) ?? throw new Xunit.Sdk.XunitException($"no \"{text}\" line:\n{game.Output}");
            var window = XPointer.WindowId(display);
            Screenshot Picture(string name)
            {
                XPointer.Key(display, window, "F12");
                var saved = Expect("Screenshot saved to ");
                var target = Path.Combine(folder, name + ".png");
                File.Copy(saved[(saved.IndexOf("Screenshot saved to ", StringComparison.Ordinal) + 20)..].Trim(), target, overwrite: true);
                return Screenshot.Load(target);
            }

            // A fresh installation on a fourth scene: the prompt asks for a rating before the level starts.
            Expect("[RateUsController] ShowWindow");
            Thread.Sleep(600);
            var rate = Picture("meta-rate");
            Assert.True(IsGreen(rate.At(new Vector2(680, 250))), $"the RATE button is {rate.At(new Vector2(680, 250))}");
            XPointer.Click(display, window, 520, 490); // LATER
            Thread.Sleep(500);
            XPointer.Click(display, window, 640, 360); // the tutorial: the level starts
            Thread.Sleep(500);
            XPointer.Key(display, window, "p");        // developer shortcut: the level is won
            Expect("Level_Complete_");
            // The finish panel comes a second later; the bar fills half a second after it, in 0.8 s.
            Expect("ShowClaimButton => scout_revolver is ready to claim");
            Thread.Sleep(500);
            var progression = Picture("meta-progression");
            Assert.True(IsGreen(progression.At(new Vector2(775, 125))), $"the CLAIM button is {progression.At(new Vector2(775, 125))}");

            XPointer.Click(display, window, 845, 615); // CLAIM
            Expect("ClaimProgression => unlocked scout_revolver");
            Thread.Sleep(300);
            Picture("meta-unlock");
            XPointer.Click(display, window, 640, 500); // GREAT
            Thread.Sleep(300);

            XPointer.Click(display, window, 930, 470); // the finish panel's SHOP
            // The shop opens on the weapon just claimed and equipped, and slides in for a third of a second.
            Expect("PreviewWeapon => scout_revolver");
            Thread.Sleep(1000);
            XPointer.Click(display, window, 145, 526); // the Marksman Rifle's tile
            Expect("PreviewWeapon => marksman_rifle");
            Thread.Sleep(1200);
            var shop = Picture("meta-shop");
            // The preview window shows the turning rifle: many pixels that are not the stage's backdrop.
            int model = shop.Count((new Vector2(745, 242), new Vector2(1278, 622)), c => Vector3.Distance(c, Backdrop) > 0.12f);
            Assert.True(model > 1500, $"the preview shows {model} pixels of a model");
            Assert.True(IsGreen(shop.At(new Vector2(1145, 90))), $"the BUY button is {shop.At(new Vector2(1145, 90))}");

            XPointer.Click(display, window, 1011, 658); // BUY
            Expect("BuyWeapon => bought marksman_rifle for 1800");
            Thread.Sleep(800);
            var bought = Picture("meta-bought");
            Assert.False(IsGreen(bought.At(new Vector2(1145, 90))), "the BUY button is still shown after the purchase");
            Thread.Sleep(500);
            _out.WriteLine($"pictures in {folder}");
            game.Dispose();
            CheckSaved(File.ReadAllText(Path.Combine(data, "prefs.json")));
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    // What was saved while the game ran: the claim, the purchase and the coins it cost, and the prompt's showing.
    static void CheckSaved(string prefs)
    {
        var entries = JsonDocument.Parse(prefs).RootElement.GetProperty("entries");
        string Text(string key) => entries.TryGetProperty(key, out var e) ? e.GetProperty("value").ToString() : "(none)";
        Assert.Equal(("1", "1", "1"), (Text("scout_revolver"), Text("marksman_rifle"), Text("LatestProgressionIndex")));
        Assert.Equal(("marksman_rifle", "200"), (Text("PlayerWeapon"), Text("stickshot.coins")));
        Assert.NotEqual("(none)", Text("RateUs_LastShownDate"));
        Assert.Equal("(none)", Text("RateUs_IsRated"));
    }

    static readonly Vector3 Backdrop = new(0x1E / 255f, 0x4A / 255f, 0x66 / 255f);

    static bool IsGreen(Vector3 c) => c.Y > 0.55f && c.Y > c.X * 1.3f && c.Y > c.Z * 1.3f;
}
