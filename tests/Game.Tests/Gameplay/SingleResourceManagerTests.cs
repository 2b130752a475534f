/*
 * Checks how SingleResourceManager moves an integer resource to a new value, on screen and in the
 * preferences. A change without force counts up or down over half a second but stores its target
 * at once; a forced change sets and stores the value immediately. Most tests build a resource with
 * Counter and a manager over it with Manager, then step once so that the manager starts before it
 * is used. They then stop the clock at chosen moments of a count and compare the shown value, the
 * stored value and the target.
 */
using Engine;

namespace Game.Tests.Gameplay;

public class SingleResourceManagerTests : GameFixture
{
    static string[] Shown(SingleResourceManager m) => m.m_ScoreHolder!.Select(t => t.Value).ToArray();

    [Fact]
    public void Before_its_first_frame_the_manager_shows_the_stored_value_and_takes_the_change_event_over()
    {
        // The preference is written before Counter enables the resource, so the stored 42 wins
        // over the starting value 0.
        Preferences.SetInt("coins", 42);
        var coins = Counter("coins", 0);
        int heardByOthers = 0;
        // This listener is added before the manager's first frame, when the manager takes the
        // event for itself; it must hear nothing afterwards.
        coins.OnChangeValue.AddListener(_ => heardByOthers++);
        var manager = Manager(coins, texts: 2, prefix: "$");

        Host.Step();
        Assert.Equal(["$42", "$42"], Shown(manager));
        manager.ChangeValue(7, force: true);

        Assert.Equal(0, heardByOthers);
        Assert.Equal(["$7", "$7"], Shown(manager));
        Assert.Equal(7, Preferences.GetInt("coins"));
    }

    [Fact]
    public void AddValue_stores_the_new_value_at_once_and_counts_up_to_it_over_half_a_second()
    {
        var score = Counter("score", 5);
        var manager = Manager(score, texts: 2, prefix: "Score ");
        Host.Step();

        manager.AddValue(10);
        Host.RunSeconds(0.25f);
        int midway = manager.GetValue();
        // Halfway through the count from 5 to 15 the value must have left 5 and not yet reached
        // 15.
        Assert.InRange(midway, 6, 14);
        Assert.Equal(15, Preferences.GetInt("score")); // a kill during the count keeps what was paid

        Host.RunSeconds(0.4f);
        Assert.Equal(15, manager.GetValue());
        Assert.Equal(15, Preferences.GetInt("score"));
        Assert.Equal(["Score 15", "Score 15"], Shown(manager));
    }

    /// <summary>
    /// The gaps put the second amount in the same frame, in the middle of the first count and after
    /// its end. At 0.2 s the shown value is still below 10, so the sum is 30 only if the 20 is
    /// added to the target and not to the value on show.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    [InlineData(0.6f)]
    public void Amounts_added_close_together_all_arrive(float apart)
    {
        var score = Counter("score", 0);
        var manager = Manager(score, prefix: "#");
        Host.Step();

        manager.AddValue(10);
        Host.RunSeconds(apart);
        manager.AddValue(20);
        Host.RunSeconds(0.7f);

        Assert.Equal(30, manager.GetValue());
        Assert.Equal(30, Preferences.GetInt("score"));
        Assert.Equal(["#30"], Shown(manager));
    }

    [Fact]
    public void ChangeValue_without_force_counts_and_with_force_sets_and_stores_at_once()
    {
        var level = Counter("level", 3);
        var manager = Manager(level, texts: 0);
        Host.Step();

        manager.ChangeValue(0, force: true);
        Assert.Equal(0, manager.GetValue());
        Assert.Equal(0, Preferences.GetInt("level"));

        manager.ChangeValue(9, force: false);
        Host.Step();
        // After one frame the value is still on its way from 0 to 9, while the store already holds
        // 9.
        Assert.NotEqual(9, manager.GetValue());
        Assert.Equal(9, Preferences.GetInt("level"));
        Host.RunSeconds(0.6f);
        Assert.Equal(9, manager.GetValue());
        Assert.Equal(9, Preferences.GetInt("level"));
    }

    [Fact]
    public void A_quit_during_a_count_stores_the_counts_target()
    {
        var coins = Counter("coins", 100);
        var manager = Manager(coins, texts: 0);
        Host.Step();

        manager.AddValue(-60); // a purchase
        Host.Step();
        // The count from 100 to 40 has run for a single frame, so saving the value on show would
        // store too much.
        Host.Runtime.Shutdown(); // the quit moment, then the assets save as they are disabled

        Assert.Equal(40, Preferences.GetInt("coins"));
    }

    [Fact]
    public void A_forced_change_stops_a_running_count_so_its_old_target_is_not_carried_on()
    {
        var score = Counter("score", 0);
        var manager = Manager(score, texts: 0);
        Host.Step();

        manager.AddValue(50);
        Host.Step();
        manager.ChangeValue(0, force: true); // the next level starts while the kill still counts
        // This outlasts a half-second count, so one that was still running would have reached 50
        // by now.
        Host.RunSeconds(0.7f);

        Assert.Equal(0, manager.GetValue());
        Assert.Equal(0, Preferences.GetInt("score"));
        Assert.Equal(0, manager.GetTargetValue());
    }

    [Fact]
    public void A_count_running_when_the_manager_goes_still_finishes_and_saves_and_nobody_listens_after()
    {
        var coins = Counter("coins", 0);
        var manager = Manager(coins);
        Host.Step();

        manager.AddValue(30);
        // The manager goes before the count has had a frame, so the result is read from the
        // resource itself. The listener count of 0 shows that the manager's own listener is gone
        // too.
        Engine.EngineObject.Destroy(manager.SceneObject);
        Host.RunSeconds(0.7f);

        Assert.Equal(30, coins.GetValue());
        Assert.Equal(30, Preferences.GetInt("coins"));
        Assert.Equal(0, coins.OnChangeValue.ListenerCount);
    }

    [Fact]
    public void An_unset_resource_or_text_list_stops_the_change_with_an_error()
    {
        // Neither manager is stepped, so the exceptions come from the change calls themselves and
        // not from a failed start.
        var noResource = Manager(Counter("a", 0));
        noResource.m_ScoreResource = null;
        Assert.Throws<InvalidOperationException>(() => noResource.AddValue(1));

        var noTexts = Manager(Counter("b", 0));
        noTexts.m_ScoreHolder = null;
        var e = Assert.Throws<InvalidOperationException>(() => noTexts.ChangeValue(1, force: true));
        Assert.Contains("m_ScoreHolder", e.Message);
    }
}
