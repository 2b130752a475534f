using Engine;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;
using Stickshot.Bot;

namespace Stickshot.App;

/// <summary>
/// <c>app --headless --bot</c>: the bot plays every level of the build once, in the order the level counter takes
/// them, at difficulty round 1.
/// </summary>
public static class BotPlayer
{
    public static int Run(HeadlessHost host, LogRecorder errors, TextWriter output)
    {
        int levels = Math.Max(SceneManager.SceneCountInBuild - 1, 0);
        int won = 0, lost = 0, claims = 0, purchases = 0;
        var bot = new LevelBot(host.Input);
        // Each pass through the levels raises the stored round; the bot checks every level at round 1, as it is built,
        // also those it reaches after the last level has started the next round.
        int round = DifficultyRound.Current;
        if (round != 1) output.WriteLine($"bot: plays round 1 (the saves had reached round {round})");
        var coins = Resources.Load<Norv.Framework.PrimaryResourceSystem.IntResource>("DataAssets/Coins");
        for (int i = 0; i < levels; i++)
        {
            // A termination signal ends the run like a quit: what was won is saved, the rest is not played.
            if (host.Runtime.QuitRequested) break;
            DifficultyRound.StartOver();
            host.Play(bot.WaitForLevel());
            if (!bot.LevelOpened)
            {
                output.WriteLine($"bot: level {i + 1} of {levels} did not open");
                lost++;
                continue;
            }
            host.Play(bot.PlayLevel());
            var result = bot.LastResult ?? throw new InvalidOperationException("The bot's level play ended without a result.");
            if (host.Runtime.QuitRequested && result.Outcome != LevelOutcome.Won) break;
            output.WriteLine($"bot: {result.Scene} (build index {result.BuildIndex}) {result.Outcome.ToString().ToLowerInvariant()} " +
                             $"in {result.Seconds:0.0}s, {result.Shots} shots, {result.Keys} keys, {result.ChestsOpened} chests, " +
                             $"weapon {result.Weapon}, coins {coins?.GetValue() ?? 0}");
            for (; claims < bot.Claims.Count; claims++) output.WriteLine($"bot: claimed {bot.Claims[claims]} on the progression bar");
            for (; purchases < bot.Purchases.Count; purchases++)
                output.WriteLine($"bot: bought {bot.Purchases[purchases].Weapon} for {bot.Purchases[purchases].Price} coins");
            if (result.Outcome == LevelOutcome.Won) won++;
            else
            {
                lost++;
                // A lost level is left the way the next one would be reached.
                PlayerController.instance?.LoadNextLevel();
            }
        }
        int weapons = Resources.LoadAll<WeaponScriptable>("Weapons").Count(w => w.IsOwned());
        // The quit moments come first, so that their lines (and errors) precede the summary line.
        host.Runtime.Shutdown();
        int errorCount = errors.Errors.Count();
        output.WriteLine($"bot: levels={levels} won={won} lost={lost} errors={errorCount} weapons={weapons}");
        return won == levels && errorCount == 0 ? 0 : 1;
    }
}
