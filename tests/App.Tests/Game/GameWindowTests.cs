using System.Numerics;
using Stickshot.App.Tests.Rendering;
using Stickshot.App.Tests.Window;
using Xunit.Abstractions;

namespace Stickshot.App.Tests.Game;

/// <summary>
/// Level 1 played by the bot in a real window (a child process): the pictures of the start, a fight, the chest room and
/// the finish panel are saved in "game-window" beside the test assembly and checked where the layout puts things.
/// </summary>
[Collection(GameWindowCollection.Name)]
public class GameWindowTests
{
    readonly ITestOutputHelper _out;
    public GameWindowTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    [Trait("Category", "Window")]
    public void The_bot_plays_level_one_in_a_window_from_the_tutorial_through_a_fight_to_the_finish_panel()
    {
        Skip.If(VirtualDisplay.SkipReason != null, VirtualDisplay.SkipReason);
        var output = BotWindowRun.Play("level1", ["start", "fight", "chests", "finish"], "", TimeSpan.FromMinutes(4),
            "the bot did not finish level 1 within four minutes");
        _out.WriteLine(output);
        Assert.Contains("bot: Street won", output);

        var start = Screenshot.Load(BotWindowRun.Picture("level1", "start"));
        var fight = Screenshot.Load(BotWindowRun.Picture("level1", "fight"));
        var finish = Screenshot.Load(BotWindowRun.Picture("level1", "finish"));
        _out.WriteLine($"pictures in {BotWindowRun.PictureFolder}");

        // The tutorial's finger marker sits under the screen centre: a red dot in a white disc.
        var dot = start.At(new Vector2(640, 280));
        Assert.True(dot.X > 0.8f && dot.Y < 0.5f && dot.Z < 0.4f, $"tutorial finger dot is {dot}");
        // The coin icon of the in-level panel: hidden behind the tutorial, shown in the fight.
        var coinAtStart = start.At(new Vector2(52, 670));
        var coinInFight = fight.At(new Vector2(52, 670));
        Assert.True(IsYellow(coinInFight), $"coin icon in the fight is {coinInFight}");
        Assert.False(IsYellow(coinAtStart), $"coin icon before the start is {coinAtStart}");
        // The finish panel's green "next level" button.
        var next = finish.At(new Vector2(490, 250));
        Assert.True(next.Y > 0.55f && next.Y > next.X * 1.4f && next.Y > next.Z * 1.4f, $"next-level button is {next}");
    }

    static bool IsYellow(Vector3 c) => c.X > 0.8f && c.Y > 0.65f && c.Z < 0.45f;
}
