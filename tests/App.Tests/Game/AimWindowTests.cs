using Stickshot.App.Tests.Rendering;
using Stickshot.App.Tests.UI;
using Stickshot.App.Tests.Window;
using Xunit.Abstractions;

namespace Stickshot.App.Tests.Game;

/// <summary>
/// The aim range in a real window (a child process): the real pointer clicks heads and hands of zombies standing at
/// 3, 10 and 30 m, and each click's projectile hits the part clicked; and a picture of the ultimate shot in slow
/// motion, saved as "game-window/ultimate-slow-motion.png" beside the test assembly.
/// </summary>
[Collection(Stickshot.App.Tests.Game.GameWindowCollection.Name)]
public class AimWindowTests
{
    readonly ITestOutputHelper _out;
    public AimWindowTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    [Trait("Category", "Window")]
    public void Clicks_on_heads_and_hands_near_and_far_hit_the_part_under_the_pointer()
    {
        Skip.If(VirtualDisplay.SkipReason != null, VirtualDisplay.SkipReason);
        Skip.If(!XPointer.Available, XPointer.MissingReason);
        var display = VirtualDisplay.Display!;
        using var range = new DemoProcess(display, ["aim-range", "--frames", "6000"]);
        var ready = range.WaitForLine("aim-range ready", TimeSpan.FromSeconds(60));
        Assert.True(ready != null, "the aim range never came up:\n" + range.Output);
        var window = XPointer.WindowId(display);

        var targets = ready!.Split(' ').Skip(2).Select(t => t.Split('=')[0]).ToArray();
        Assert.Equal(["near-Head", "near-LeftHand", "mid-Head", "mid-LeftHand", "far-Head", "far-LeftHand"], targets);
        foreach (var target in targets)
        {
            var (x, y) = DemoProcess.ReadPoint(ready, target);
            XPointer.Click(display, window, x, y);
            var hit = range.WaitForLine("aim-range hit", TimeSpan.FromSeconds(15));
            _out.WriteLine($"{target} at {x},{y}: {hit}");
            Assert.True(hit == "aim-range hit " + target, $"clicked {target} at {x},{y}, got \"{hit}\"; the range said:\n{range.Output}");
        }
    }

    [SkippableFact]
    [Trait("Category", "Window")]
    public void The_ultimate_shot_flies_in_slow_motion()
    {
        Skip.If(VirtualDisplay.SkipReason != null, VirtualDisplay.SkipReason);
        var folder = Path.Combine(AppContext.BaseDirectory, "game-window");
        Directory.CreateDirectory(folder);
        var shot = Path.Combine(folder, "ultimate-slow-motion.png");
        File.Delete(shot);
        using var range = new DemoProcess(VirtualDisplay.Display!, ["aim-range", "--frames", "3000", "--ultimate", shot]);
        var saved = range.WaitForLine("aim-range ultimate", TimeSpan.FromSeconds(90));
        Assert.True(saved != null, "no picture of the ultimate shot:\n" + range.Output);
        _out.WriteLine($"{saved}: {shot}");
        Assert.StartsWith("aim-range ultimate saved timescale=0.3", saved);
        Assert.True(range.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal(0, range.ExitCode);
        var picture = Screenshot.Load(shot);
        // The large orange projectile is on its way down the middle of the view, towards the far zombie it was fired at.
        int orange = 0;
        for (int y = 150; y < 500; y += 4)
            for (int x = 440; x < 840; x += 4)
            {
                var c = picture.At(new System.Numerics.Vector2(x, 720 - y));
                if (c.X > 0.8f && c.Y > 0.35f && c.Y < 0.7f && c.Z < 0.35f) orange++;
            }
        Assert.True(orange > 40, $"only {orange} orange samples where the ultimate projectile flies");
    }
}
