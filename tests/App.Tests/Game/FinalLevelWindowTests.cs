using System.Numerics;
using Stickshot.App.Tests.Rendering;
using Stickshot.App.Tests.Window;
using Xunit.Abstractions;

namespace Stickshot.App.Tests.Game;

/// <summary>
/// The last level played by the bot in a real window (a child process): its boss framed and fought with its health
/// bar up, the 3D chest room after it, and the screen that ends the round. The pictures are saved in "game-window"
/// beside the test assembly (final-boss-intro, final-boss, final-chests, final-cleared) and checked where the layout
/// puts things.
/// </summary>
[Collection(GameWindowCollection.Name)]
public class FinalLevelWindowTests
{
    readonly ITestOutputHelper _out;
    public FinalLevelWindowTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    [Trait("Category", "Window")]
    public void The_last_level_shows_its_boss_with_a_health_bar_then_the_3d_chest_room_and_the_end_of_round_screen()
    {
        Skip.If(VirtualDisplay.SkipReason != null, VirtualDisplay.SkipReason);
        // A player who has reached the last level.
        var output = BotWindowRun.Play("final", ["boss-intro", "boss", "chests", "cleared"], "--draw-every 4", TimeSpan.FromMinutes(6),
            "the bot did not finish the last level within six minutes",
            """{ "format": "stickshot-preferences", "version": 1, "entries": { "stickshot.level": { "type": "int", "value": 10 } } }""");
        _out.WriteLine(output);
        _out.WriteLine($"pictures in {BotWindowRun.PictureFolder}");
        Assert.Contains("bot: Bridge won", output);

        // The boss's health bar under its name at the top: red from its left end while the boss stands.
        var boss = Screenshot.Load(BotWindowRun.Picture("final", "boss"));
        var bar = boss.At(new Vector2(372, 523));
        Assert.True(bar.X > 0.6f && bar.Y < 0.4f && bar.Z < 0.4f, $"health bar is {bar}");
        var intro = Screenshot.Load(BotWindowRun.Picture("final", "boss-intro"));
        Assert.True(intro.At(new Vector2(372, 523)).X > 0.6f, "the bar is up while the boss is introduced");

        // The 3D chest room: the red rug under the chests, gold heaps at the sides, and no flat backdrop.
        var chests = Screenshot.Load(BotWindowRun.Picture("final", "chests"));
        var rug = chests.At(new Vector2(640, 205));
        Assert.True(rug.X > 0.55f && rug.Y < 0.45f && rug.Z < 0.45f, $"rug is {rug}");
        var heap = chests.At(new Vector2(150, 340));
        Assert.True(heap.X > 0.5f && heap.Y > 0.35f && heap.X > heap.Z * 3f, $"gold heap is {heap}");

        // The end of the round: a dark screen with the gold title and the green button into round 2.
        var cleared = Screenshot.Load(BotWindowRun.Picture("final", "cleared"));
        var backdrop = cleared.At(new Vector2(80, 80));
        Assert.True(backdrop.X < 0.2f && backdrop.Y < 0.15f && backdrop.Z < 0.3f, $"round screen backdrop is {backdrop}");
        var play = cleared.At(new Vector2(470, 230));
        Assert.True(play.Y > 0.55f && play.Y > play.X * 1.3f && play.Y > play.Z * 1.3f, $"play-round button is {play}");
    }
}
