using Engine;
using Engine.Hosting;
using Stickshot.App.Desktop;
using Stickshot.Bot;

namespace Stickshot.App;

/// <summary>
/// <c>app --bot</c> in a window: the bot plays while the desktop passes draw every frame it steps. With
/// <c>--screenshot PATH</c> it plays the first level only and saves PATH-start.png, PATH-fight.png, PATH-coins.png
/// (the payout flying, when caught in flight) and PATH-finish.png.
/// </summary>
public static class BotWindow
{
    /// <param name="levelOnly">
    /// The bot plays the level only: the home screen and the pause are left to the window's own mouse and keys (a
    /// player, or a test driving the real pointer); the bot shoots nothing while the game is paused.
    /// </param>
    /// <param name="services">The program's folders and preference file, given to the bot's runtime when set.</param>
    public static int Run(string? screenshotPath, TextWriter output, bool levelOnly = false, int drawEvery = 1, EngineServices? services = null)
    {
        using var host = new HeadlessHost();
        services?.Attach(host.Runtime);
        host.Runtime.SeedChance(BotPlayer.Seed);
        if (levelOnly) host.Runtime.InputBackend = new Input.SharedInput(new Input.RaylibInputBackend(), host.Input);
        using var errors = new LogRecorder();
        var desktop = new DesktopHost(host.Runtime) { DrawEvery = drawEvery };
        var passes = new List<IDesktopPass>(DesktopPasses.Create(host.Runtime));
        foreach (var pass in passes)
        {
            desktop.AddPass(pass);
            pass.Initialize(host.Runtime);
        }
        try
        {
            if (!GameBoot.LoadContent(null)) return 1;
            var bot = new LevelBot(host.Input) { PressesPlay = !levelOnly };
            if (screenshotPath != null)
            {
                var stem = screenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? screenshotPath[..^4] : screenshotPath;
                // The frame just drawn is on screen: save it before the next one.
                bot.Moment = moment => DesktopHost.TakeScreenshot($"{stem}-{moment}.png");
                // A person at the home screen may take a while: settings first, then Play.
                host.Play(bot.WaitForLevel(levelOnly ? 60 * 180 : 600));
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
