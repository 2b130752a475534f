/*
 * Exercises the player rig's controller one behaviour at a time: start-up, start of play, finish,
 * death, level display, turning and scoring. The fixture supplies a wired rig at level 3 with no
 * coins; a test changes counters or preferences, calls a controller method and steps the host so
 * routines and fades can run. Timing matters throughout: the score is reset about a tenth of a
 * second after the start, and a finish pays later, when its panel shows. Outcomes are read from
 * the panels, counters, preferences, log and event files.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Services;

namespace Game.Tests.Player;

public class PlayerControllerTests : PlayerFixture
{
    [Fact]
    public void The_start_routine_registers_the_player_finds_the_route_and_resets_the_score_after_a_tenth()
    {
        // A score left over from an earlier run. It is still 40 after the first step and becomes 0
        // once the delayed reset has run.
        Preferences.SetInt("score", 40);
        // A value other than 60, so the later check proves that the start routine sets the frame
        // rate.
        Application.TargetFrameRate = 30;
        var route = Route();
        Host.Step();
        Assert.Same(Player, PlayerController.instance);
        Assert.Same(route, Player.m_Waypoint);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Equal(40, Score.GetValue());

        Host.RunSeconds(0.15f);
        Assert.Equal(0, Score.GetValue());
        // The default of -1 tells a stored zero from a missing entry.
        Assert.Equal(0, Preferences.GetInt("score", -1));
        Assert.Empty(LogLines.Warnings);
    }

    [Fact]
    public void A_scene_without_a_route_only_logs_a_warning()
    {
        // Route() is not called here, so the start routine finds no waypoint controller; it must
        // go on without an error.
        Host.RunSeconds(0.2f);
        Assert.Contains(LogLines.Warnings, w => w.Message == "Waypoint variable in player is empty.");
        Assert.Empty(LogLines.Errors);
    }

    [Fact]
    public void StartGame_hides_the_tutorial_shows_the_level_display_and_reports_the_start()
    {
        Host.Step();
        Player.StartGame();

        Assert.False(Player.m_TutorialPanel!.ActiveSelf);
        // No step runs after StartGame and the fixture made this panel with alpha 0, so the call
        // itself must set it to 1.
        Assert.Equal(1f, Player.m_IngamePanel!.Alpha);
        Assert.Equal(["Level_Start_3"], AttributionTokens());
        Assert.Equal([(Analytics.EventLevelStart, 3)], AnalyticsEvents());
        Assert.True(LogLines.Contains("[Attribution] Level_Start_3"));
        Assert.True(LogLines.Contains("[Analytics] " + Analytics.EventLevelStart + "_3"));
    }

    [Fact]
    public void Finishing_pays_the_score_into_the_coins_on_every_call_but_reports_once()
    {
        var cues = new SceneObject("Cues").AddComponent<AudioController>();
        Host.RunSeconds(0.2f);
        // Set after the 0.2 second wait, because the start routine's reset would otherwise clear
        // it before the finish.
        Score.SetValue(25);

        Player.FinishLevel();
        Assert.True(Player.m_WinParticle!.ActiveSelf);
        Assert.Equal("25", Player.m_DoubleScoreLabel!.Value);
        // The panel is still hidden at 0.9 seconds and must be fully faded in at 1.6, so a longer
        // delay or fade in the controller breaks this test.
        Host.RunSeconds(0.9f);
        Assert.False(Player.m_FinishLevelPanel!.SceneObject.ActiveSelf);
        Host.RunSeconds(0.7f);
        Assert.True(Player.m_FinishLevelPanel.SceneObject.ActiveSelf);
        Assert.Equal(1f, Player.m_FinishLevelPanel.Alpha);
        Assert.Equal(25, Coins.GetValue());
        Assert.Equal(25, Preferences.GetInt("coins"));

        // Paying does not clear the score, so a second finish adds 25 again and gives 50, while
        // the completion event stays single.
        Player.FinishLevel();
        Host.RunSeconds(1.2f); // paid as its panel shows
        Assert.Equal(50, Coins.GetValue());
        Assert.Equal(["Level_Complete_3"], AttributionTokens());
        Assert.Equal([(Analytics.EventLevelEnd, 3)], AnalyticsEvents());
    }

    [Fact]
    public void A_fail_after_a_finish_sends_no_second_event_but_shows_game_over_and_stops_the_route()
    {
        var route = Route();
        Host.RunSeconds(0.5f);
        Player.FinishLevel();
        // No frame runs between the finish and the fail, so this is the rig's position for both
        // calls; a second of frames later it must not have moved.
        var stoppedAt = Player.Transform.Position;

        Player.GameOver();
        Host.RunSeconds(1f);

        Assert.True(Player.m_GameOverPanel!.SceneObject.ActiveSelf);
        Assert.Equal(1f, Player.m_GameOverPanel.Alpha);
        Assert.Equal(stoppedAt, Player.Transform.Position);
        Assert.False(Player.m_CanMove);
        Assert.Equal(["Level_Complete_3"], AttributionTokens());
        Assert.False(route.isFinished);
    }

    [Fact]
    public void Two_groups_reaching_the_player_in_one_frame_give_one_game_over_and_one_line()
    {
        Host.Step();
        // Both calls come before the next step, so the second must be turned away by state the
        // first sets at once, not by anything a later frame does. The null killer is accepted.
        Player.Die(null);
        Player.Die(null);
        Host.Step();

        Assert.Single(LogLines.Entries, e => e.Message == "[PlayerController] KillPlayer => Player is Dead!");
        Assert.Equal(["Level_Fail_3"], AttributionTokens());
        Assert.Equal([(PlayerController.AnalyticsFail, 3)], AnalyticsEvents());
    }

    /// <summary>
    /// The slider shows level % 5 and the labels show the ends of the block: level 7 gives 2
    /// between 5 and 10. A multiple of five opens the next block, so 10 gives 0 between 10 and 15.
    /// In the first block the left label reads 1, not 0.
    /// </summary>
    [Theory]
    [InlineData(7, 2f, "Level 7", "5", "10")]
    [InlineData(3, 3f, "Level 3", "1", "5")]
    [InlineData(10, 0f, "Level 10", "10", "15")]
    [InlineData(12, 2f, "Level 12", "10", "15")]
    [InlineData(0, 0f, "Level 0", "1", "5")]
    public void The_level_display_shows_the_levels_place_in_its_block_of_five(int level, float slider, string current, string left, string right)
    {
        Level.SetValue(level);
        // Called directly with no host step, so the display has to be filled in within the call.
        Player.Initialize();

        Assert.Equal(slider, Player.m_PassedLevelSlider!.Value);
        Assert.Equal(current, Player.m_CurrentLevelText!.Value);
        Assert.Equal(left, Player.m_LeftSideLevelNumber!.Value);
        Assert.Equal(right, Player.m_RightSideLevelNumber!.Value);
    }

    [Fact]
    public void Level_twelve_finished_sends_the_completion_with_the_level_number()
    {
        // Stored before the first step so that it replaces the fixture's level 3; a two-digit
        // number shows that the whole number reaches both events.
        Preferences.SetInt("level", 12);
        Host.Step();
        Player.FinishLevel();
        Assert.Equal(["Level_Complete_12"], AttributionTokens());
        Assert.Equal([(Analytics.EventLevelEnd, 12)], AnalyticsEvents());
    }

    [Fact]
    public void The_rig_turns_towards_the_watched_enemy_and_a_new_enemy_is_logged_once()
    {
        var zombie = new SceneObject("Zombie");
        zombie.Transform.Position = new Vector3(10f, 0f, 0f);
        // Without an offset the rig must face the zombie exactly, so the forward vector can be
        // compared with the X axis.
        Player.m_FollowRotationOffset = Vector3.Zero;
        Host.Step();

        Player.ChangeAwareness(zombie.Transform);
        Player.ChangeAwareness(zombie.Transform);
        Host.RunSeconds(0.5f);

        Assert.Single(LogLines.Entries, e => e.Message == "[PlayerController] ChangeAwareness => Player is looking at +Zombie");
        // The rig faces the enemy.
        Assert.True(Vector3.Dot(Player.Transform.Forward, Vector3.UnitX) > 0.99f, $"forward {Player.Transform.Forward}");

        // After game over the watched enemy moves to a new direction, and the unchanged rotation
        // proves that the rig no longer follows it.
        Player.GameOver();
        Host.RunSeconds(0.4f);
        zombie.Transform.Position = new Vector3(0f, 0f, 10f);
        var facing = Player.Transform.Rotation;
        Host.RunSeconds(0.5f);
        Assert.Equal(facing, Player.Transform.Rotation);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_P_key_finishes_the_level_in_a_developer_run_only(bool developer)
    {
        // The same key press is made in both cases; this flag alone decides whether it ends the
        // level.
        Host.Runtime.DeveloperMode = developer;
        Host.Step();
        Host.Input.KeyDown(Key.P);
        Host.Step();
        Assert.Equal(developer ? ["Level_Complete_3"] : [], AttributionTokens());
        Assert.Equal(developer, Player.m_IsLevelEnded);
    }

    [Fact]
    public void A_score_still_counting_when_the_level_ends_is_paid_in_full()
    {
        Host.RunSeconds(0.2f);
        Player.AddScore(40);
        // Halfway into the count the shown score may be below 40. The finish must pay the value
        // being counted to, on the label as well as in the coins.
        Host.RunSeconds(0.1f);
        Player.FinishLevel();
        Host.RunSeconds(1.2f);

        Assert.Equal("40", Player.m_DoubleScoreLabel!.Value);
        Assert.Equal(40, Coins.GetValue());
        Assert.Equal(40, Preferences.GetInt("coins"));
    }

    [Fact]
    public void Coins_the_finish_owes_are_paid_at_once_when_the_level_goes_before_its_panel_shows()
    {
        Host.RunSeconds(0.2f);
        Score.SetValue(30);
        Player.FinishLevel();
        // Well before the panel shows, so the coins are still owed: the counter reads 0 until the
        // rig is destroyed, and 30 one step later.
        Host.RunSeconds(0.3f);
        Assert.Equal(0, Coins.GetValue());
        EngineObject.Destroy(Player.SceneObject);
        Host.Step();
        Assert.Equal(30, Coins.GetValue());
        Assert.Equal(30, Preferences.GetInt("coins"));
    }

    [Fact]
    public void AddScore_counts_into_the_level_score()
    {
        Host.RunSeconds(0.2f);
        // Both amounts arrive in one frame, before any counting is visible. The second must add to
        // the first one's target, 15 + 5 = 20; adding to the shown 0 would end at 5.
        Player.AddScore(15);
        Player.AddScore(5);
        Host.RunSeconds(0.6f);
        Assert.Equal(20, Score.GetValue());
    }
}
