using Engine;
using Engine.Hosting;
using Stickshot.App.Desktop;
using Stickshot.Bot;

namespace Stickshot.App;

/// <summary>
/// <c>app --bot</c> in a window: the bot plays while the desktop passes draw every frame it steps. With
/// <c>--screenshot PATH</c> it plays the first level only and saves PATH-start.png, PATH-fight.png and PATH-finish.png.
/// </summary>
public static class BotWindow
{
    public static int Run(string? screenshotPath, TextWriter output)
    {
        using var host = new HeadlessHost();
        using var errors = new LogRecorder();
        var desktop = new DesktopHost(host.Runtime);
        var passes = new List<IDesktopPass>(DesktopPasses.Create(host.Runtime));
        foreach (var pass in passes)
        {
            desktop.AddPass(pass);
            pass.Initialize(host.Runtime);
        }
        try
        {
            if (!GameBoot.LoadContent(null)) return 1;
            var bot = new LevelBot(host.Input);
            if (screenshotPath != null)
            {
                var stem = screenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? screenshotPath[..^4] : screenshotPath;
                // The frame just drawn is on screen: save it before the next one.
                bot.Moment = moment => DesktopHost.TakeScreenshot($"{stem}-{moment}.png");
                host.Play(bot.WaitForLevel());
                if (!bot.LevelOpened) return 1;
                host.Play(bot.PlayLevel());
                if (bot.LastResult is not { } result) return 1;
                output.WriteLine($"bot: {result.Scene} {result.Outcome.ToString().ToLowerInvariant()} in {result.Seconds:0.0}s, {result.Shots} shots");
                return result.Outcome == LevelOutcome.Won && !errors.Errors.Any() ? 0 : 1;
            }
            return BotPlayer.Run(host, errors, output);
        }
        finally
        {
            host.Runtime.Shutdown();
            foreach (var pass in passes) pass.Shutdown();
            Raylib_cs.Raylib.CloseWindow();
        }
    }
}
