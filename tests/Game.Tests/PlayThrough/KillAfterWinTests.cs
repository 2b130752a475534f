using _Project.Scripts.Skarvel.Chest;
using Engine;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Services;
using Norv.Framework.PrimaryResourceSystem;
using Stickshot.Bot;

namespace Game.Tests.PlayThrough;

/// <summary>
/// The program is killed a second after a level is won: what is in the preference file at that moment is all the
/// next start has. It must hold the win, the coins it paid and the score.
/// </summary>
public class KillAfterWinTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "stickshot-kill-" + Guid.NewGuid().ToString("N")[..12]);
    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    static IntResource Counter(string name) => Resources.Load<IntResource>("DataAssets/" + name)!;

    static HeadlessHost Start(string dataDir, out EngineServices services)
    {
        // A new runtime starts with no scene-wide instances: the last run's are gone with it.
        var host = new HeadlessHost();
        host.Runtime.SeedChance(20261224);
        services = Application.Configure(dataDir);
        services.Attach(host.Runtime);
        ContentSceneSource.LoadStartScene();
        return host;
    }

    [Fact]
    public void A_kill_one_second_after_a_win_keeps_the_level_its_coins_and_its_score()
    {
        var played = Path.Combine(_root, "played");
        var afterKill = Path.Combine(_root, "after-kill");
        int coins, score, won;
        var host = Start(played, out var services);
        try
        {
            var bot = new LevelBot(host.Input);
            host.Play(bot.WaitForLevel());
            Assert.True(bot.LevelOpened);
            won = SceneManager.ActiveScene.BuildIndex;
            host.Play(bot.PlayLevel(moveOn: false));
            Assert.Equal(LevelOutcome.Won, bot.LastResult!.Outcome);
            host.RunSeconds(1f);
            // Coins still flying to the meter are owed in the store: the next start pays them. A score still counting
            // up (a late hit) is stored at the value it counts to.
            var scoreCounter = PlayerController.instance!.m_ScoreResource!;
            (coins, score) = (Counter("Coins").GetValue() + Stickshot.Screens.CoinFlight.Owed, scoreCounter.GetTargetValue());
            Assert.True(coins > 0 && score > 0, $"coins {coins}, score {score}");
            // The kill: only what is on disk now goes on.
            Directory.CreateDirectory(afterKill);
            File.Copy(services.PreferenceStore.FilePath, Path.Combine(afterKill, FilePreferenceStore.DefaultFileName));
        }
        finally
        {
            host.Dispose();
            services.Dispose();
        }

        host = Start(afterKill, out services);
        try
        {
            var bot = new LevelBot(host.Input);
            host.Play(bot.WaitForLevel());
            Assert.True(bot.LevelOpened);
            Assert.Equal(won + 1, SceneManager.ActiveScene.BuildIndex);
            Assert.Equal(won + 1, Counter("Level").GetValue());
            Assert.Equal(coins, Counter("Coins").GetValue());
            Assert.Equal(score, Preferences.GetInt(Counter("Score").StorageId));
        }
        finally
        {
            host.Dispose();
            services.Dispose();
        }
    }
}
