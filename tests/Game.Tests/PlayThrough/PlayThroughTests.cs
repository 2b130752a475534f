using _Project.Scripts.Skarvel.Chest;
using Engine;
using Engine.Content;
using Engine.Scenes;
using Engine.Services;
using Game.Tests.Gameplay;
using Norv.Framework.PrimaryResourceSystem;
using Stickshot.Bot;

namespace Game.Tests.PlayThrough;

/// <summary>
/// The shipped content played by the bot through the real input path: every level of the build in a row, then the
/// failure path. Counters, chests, the level jump, the analytics and attribution files and the log are checked.
/// </summary>
public class PlayThroughTests : GameFixture
{
    readonly string _services = Path.Combine(Path.GetTempPath(), "stickshot-playthrough-" + Guid.NewGuid().ToString("N"));

    public PlayThroughTests() : base(1f / 60f)
    {
        ServiceSettings.DataFolder = _services;
        // Zombies, chest prizes, horde waves and cues are drawn at random: a fixed seed makes every run the same game.
        Host.Runtime.SeedChance(20261222);
    }

    public override void Dispose()
    {
        base.Dispose();
        if (Directory.Exists(_services)) Directory.Delete(_services, recursive: true);
    }

    static IntResource Counter(string name) => Resources.Load<IntResource>("DataAssets/" + name)
        ?? throw new InvalidOperationException($"no DataAssets/{name}");

    sealed class LevelBook
    {
        public int ZombieScore, CoinsBefore, ScoreAtFinish = -1, PaidScore = -1, PropScoreAtFinish, PrizesAtFinish, CoinsAtFinish;
        public List<BreakableEnv> Props = new();
    }

    [Fact]
    public void The_bot_wins_every_level_and_the_score_chests_coins_level_jump_and_events_add_up()
    {
        ContentSceneSource.LoadStartScene();
        int levels = SceneManager.SceneCountInBuild - 1;
        Assert.True(levels >= 5, $"the build holds {levels} level scenes");
        var bot = new LevelBot(Host.Input);
        var zombieCounts = new List<int>();

        for (int level = 1; level <= levels; level++)
        {
            Host.Play(bot.WaitForLevel());
            Assert.True(bot.LevelOpened, $"level {level} did not open");
            Assert.Equal(level, SceneManager.ActiveScene.BuildIndex);
            Assert.Equal(level, Counter("Level").GetValue());

            var book = new LevelBook { CoinsBefore = Counter("Coins").GetValue() };
            var zombies = SceneObject.FindObjectsOfType<SingleEnemy>();
            zombieCounts.Add(zombies.Length);
            foreach (var z in zombies) book.ZombieScore += z.m_ScoreAmount;
            // Horde stops send more zombies later, from pools that wait inactive.
            foreach (var horde in SceneObject.FindObjectsOfType<HordeStop>()) book.ZombieScore += horde.PlannedScore;
            book.Props.AddRange(SceneObject.FindObjectsOfType<BreakableEnv>());
            bot.Moment = moment =>
            {
                if (moment != "finish") return;
                // A kill in the last half second is still counting up on screen: the score is where the count heads.
                book.ScoreAtFinish = PlayerController.instance!.m_ScoreResource!.GetTargetValue();
                // What the finish panel shows is what it pays. A box a late projectile breaks after the finish
                // still scores, but is not paid.
                book.PaidScore = int.Parse(PlayerController.instance!.m_DoubleScoreLabel!.Value);
                book.CoinsAtFinish = PlayerController.instance!.m_TotalCoinResource!.GetTargetValue();
                foreach (var p in book.Props) if (!p.IsAlive) book.PropScoreAtFinish += p.m_ScoreAmount;
                foreach (var chest in ChestController.instance!.m_SingleChestUis)
                    if (chest.Model is { } model ? model.IsOpen : chest.m_OpenedBox!.ActiveSelf) book.PrizesAtFinish += chest.m_PrizeAmount;
            };

            Host.Play(bot.PlayLevel());
            var result = bot.LastResult!;

            Assert.Equal(LevelOutcome.Won, result.Outcome);
            Assert.Equal((3, 3), (result.Keys, result.ChestsOpened));
            Assert.Equal(book.ZombieScore + book.PropScoreAtFinish, book.ScoreAtFinish);
            Assert.True(book.PrizesAtFinish > 0, $"level {level}: the chests paid nothing");
            Assert.InRange(book.PaidScore, 0, book.ScoreAtFinish);
            Assert.Equal(book.CoinsBefore + book.PaidScore + book.PrizesAtFinish, book.CoinsAtFinish);
            // The shop comes after the finish: what the bot bought there is what the coins lost.
            int prices = bot.Purchases.Where(p => p.BuildIndex == level).Sum(p => p.Price);
            Assert.Equal(book.CoinsBefore + book.PaidScore + book.PrizesAtFinish - prices, Counter("Coins").GetValue());
        }

        // After the last level the cleared-every-level screen starts round 2, and its button plays level 1 again.
        Host.Play(bot.WaitForLevel());
        Assert.True(bot.LevelOpened);
        Assert.Equal((1, 1), (SceneManager.ActiveScene.BuildIndex, Counter("Level").GetValue()));
        Assert.Equal(2, Preferences.GetInt("stickshot.round"));
        Assert.Equal("Level 1 · Round 2", PlayerController.instance!.m_CurrentLevelText!.Value);
        Host.RunSeconds(1f);
        Assert.Equal(Counter("Coins").GetValue(), Preferences.GetInt("stickshot.coins"));

        // Weapons: the first step of the progression was claimed and at least one weapon bought; every one is owned,
        // the last one taken is equipped, and the level that opened built it.
        Assert.NotEmpty(bot.Claims);
        Assert.NotEmpty(bot.Purchases);
        var taken = bot.Claims.Concat(bot.Purchases.Select(p => p.Weapon)).ToArray();
        Assert.All(taken, key => Assert.Equal(1, Preferences.GetInt(key)));
        Assert.Contains(Preferences.GetString("PlayerWeapon"), taken);
        Assert.Equal(Preferences.GetString("PlayerWeapon"), GunController.instance!.m_SelectedWeapon!.uniqueKey);

        for (int i = 1; i < zombieCounts.Count; i++)
            Assert.True(zombieCounts[i] >= zombieCounts[i - 1], $"level {i + 1} holds fewer zombies than level {i}: {string.Join(", ", zombieCounts)}");

        var analytics = AnalyticsEvents();
        var attribution = AttributionTokens();
        for (int level = 1; level <= levels; level++)
        {
            Assert.Contains((Analytics.EventLevelStart, level), analytics);
            Assert.Contains((Analytics.EventLevelEnd, level), analytics);
            Assert.Contains($"Level_Start_{level}", attribution);
            Assert.Contains($"Level_Complete_{level}", attribution);
        }
        Assert.Empty(LogLines.Errors);
    }

    // After the last stop the camera holds the view it finished on behind the finish panel, on a level rig.
    [Fact]
    public void The_finish_camera_holds_still_and_level()
    {
        ContentSceneSource.LoadStartScene();
        var bot = new LevelBot(Host.Input);
        Host.Play(bot.WaitForLevel());
        Host.Play(bot.PlayLevel(moveOn: false));
        Assert.Equal(LevelOutcome.Won, bot.LastResult!.Outcome);
        Host.RunSeconds(0.5f);
        var camera = Engine.Rendering.Camera.Main!.Transform;
        var held = camera.Rotation;
        var at = camera.Position;
        for (int frame = 0; frame < 180; frame++)
        {
            Host.Step();
            Assert.True(Rotations.Angle(held, camera.Rotation) < 1f, $"the finish camera turned by {Rotations.Angle(held, camera.Rotation):0.0} degrees");
            Assert.True(System.Numerics.Vector3.Distance(at, camera.Position) < 0.05f, "the finish camera drifted");
        }
        // The rig the player camera rides stands level (the chest room may have its own camera over it).
        var rig = PlayerController.instance!.Transform.EulerAngles;
        Assert.True(MathF.Abs(MathF.IEEERemainder(rig.X, 360f)) < 1f && MathF.Abs(MathF.IEEERemainder(rig.Z, 360f)) < 1f, $"the rig finished tilted: {rig}");
        Assert.Empty(LogLines.Errors);
    }

    [Fact]
    public void Zombies_that_nobody_shoots_reach_the_rig_the_level_is_lost_without_paying_and_restart_plays_it_again()
    {
        Preferences.SetInt("stickshot.level", 2);
        ContentSceneSource.LoadStartScene();
        var bot = new LevelBot(Host.Input) { Shoots = false, LevelTimeLimit = 120f };
        Host.Play(bot.WaitForLevel());
        Assert.True(bot.LevelOpened);
        Assert.Equal(2, SceneManager.ActiveScene.BuildIndex);
        int coins = Counter("Coins").GetValue();

        Host.Play(bot.PlayLevel());
        var result = bot.LastResult!;

        Assert.Equal(LevelOutcome.Lost, result.Outcome);
        var player = PlayerController.instance!;
        Assert.True(player.m_IsPlayerDead);
        // A clear, short death: the red edge is up, the view holds level and still, no zombie stands inside the
        // camera, and the game-over panel is up within a second.
        Assert.True(HitCue.instance is { Alpha: > 0.3f }, "no red edge when the player was caught");
        var facing = player.Transform.Rotation;
        for (int frame = 0; frame < 60; frame++)
        {
            Host.Step();
            var euler = player.Transform.EulerAngles;
            Assert.True(Rotations.Angle(facing, player.Transform.Rotation) < 2f, "the view turned after the death");
            Assert.True(MathF.Abs(MathF.IEEERemainder(euler.X, 360f)) < 1f && MathF.Abs(MathF.IEEERemainder(euler.Z, 360f)) < 1f, $"the view tilted to {euler}");
            foreach (var zombie in SceneObject.FindObjectsOfType<SingleEnemy>())
            {
                if (!zombie.isAlive) continue;
                var apart = zombie.Transform.Position - player.Transform.Position;
                Assert.True(new System.Numerics.Vector2(apart.X, apart.Z).Length() > EnemyGroup.StandOffDistance - 0.05f, $"{zombie.Name} stands inside the camera");
            }
        }
        Assert.True(player.m_GameOverPanel!.SceneObject.ActiveSelf && player.m_GameOverPanel.Alpha > 0.9f, "the game-over panel is not shown");
        Assert.False(player.m_FinishLevelPanel!.SceneObject.ActiveSelf);
        Assert.Equal(coins, Counter("Coins").GetValue());
        Assert.Contains((PlayerController.AnalyticsFail, 2), AnalyticsEvents());
        Assert.Contains("Level_Fail_2", AttributionTokens());
        Assert.True(LogLines.Contains("[PlayerController] KillPlayer => Player is Dead!"));

        // The restart button goes through the start-up scene back to the same level.
        Host.Play(bot.TapRestart());
        Assert.True(bot.RestartTapped);
        Host.Play(bot.WaitForLevel());
        Assert.True(bot.LevelOpened);
        Assert.NotSame(player, PlayerController.instance);
        Assert.Equal((2, 2), (SceneManager.ActiveScene.BuildIndex, Counter("Level").GetValue()));
        Assert.Empty(LogLines.Errors);
        Assert.DoesNotContain(LogLines.Warnings, w => w.Message.Contains("redundant"));
    }

    static string[] AttributionTokens() =>
        Attribution.Events.ReadLines().Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("token").GetString()!).ToArray();

    static (string Name, int Level)[] AnalyticsEvents() => Analytics.Events.ReadLines().Select(l =>
    {
        var root = System.Text.Json.JsonDocument.Parse(l).RootElement;
        return (root.GetProperty("event").GetString()!, root.GetProperty("parameters").GetProperty("LevelIndex").GetInt32());
    }).ToArray();
}
