/*
 * Loads scenes of a nine-level build to check when the rating prompt shows, what its answers store
 * and which addresses it opens. The constructor swaps in the test clock, a recording URL opener
 * and the scene source before any load. Open loads a scene, which builds a new prompt, and waits
 * for its fade. Between loads, Preferences carry the last shown date and the rated flag, and tests
 * move _clock.Now to let days pass.
 */
using Engine;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Gameplay;

namespace Game.Tests.Meta;

/// <summary>
/// The rating prompt in the scenes of a small build, on a clock the test moves: the prompt's timing never waits for
/// real time, and the page opener is replaced so that no browser starts.
/// </summary>
public class RateUsControllerTests : GameFixture
{
    sealed class TestClock : TimeProvider
    {
        /// <summary>
        /// A fixed start in UTC keeps the stored date text independent of the time and zone of the
        /// machine that runs the tests.
        /// </summary>
        public DateTimeOffset Now = new(2026, 12, 24, 15, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    readonly TestClock _clock = new();
    readonly List<Uri> _opened = new();
    RateUsController? _prompt;
    SceneObject? _rateButton;
    string _address = "https://norv.games/stickshot/rate?id=";

    public RateUsControllerTests()
    {
        Host.Runtime.SetService<TimeProvider>(_clock);
        Application.UrlOpener = uri => { _opened.Add(uri); return true; };
        var build = new CodeSceneSource();
        for (int i = 0; i < 9; i++) build.Add("Level" + i, _ => BuildPrompt());
        Host.Runtime.Scenes.Source = build;
    }

    void BuildPrompt()
    {
        _rateButton = new SceneObject("Rate Button");
        var window = new SceneObject("Rate Prompt");
        // The window starts invisible, so an alpha of 1 can only come from the prompt showing
        // itself.
        window.AddComponent<CanvasGroup>().Alpha = 0f;
        _prompt = window.AddComponent<RateUsController>();
        // Read at load time, so a test must set _address before it calls Open.
        _prompt.m_GPlayURL = _address;
        _prompt.m_RateUsBtn = _rateButton;
    }

    void Open(int buildIndex)
    {
        SceneManager.LoadScene(buildIndex);
        Host.Step();
        Host.RunSeconds(0.3f);
    }

    /// <summary>
    /// The prompt may have removed itself, so IsAlive is asked before its CanvasGroup. An alpha of
    /// exactly 1 also requires the fade to be complete.
    /// </summary>
    bool Shown => _prompt!.IsAlive && _prompt.GetComponent<CanvasGroup>() is { Alpha: 1f, BlocksRaycasts: true, Interactable: true };

    [Theory]
    [InlineData(0, null, true)]
    [InlineData(4, 1.0, false)]
    [InlineData(4, 4.0, true)]
    [InlineData(5, 4.0, false)]
    [InlineData(8, 3.0001, true)]
    public void The_prompt_shows_on_every_fourth_scene_once_three_days_have_passed(int scene, double? daysSinceShown, bool shown)
    {
        if (daysSinceShown is { } days)
            Preferences.SetString(RateUsController.LastShownDateKey, _clock.Now.DateTime.AddDays(-days).ToString("G"));
        // Read after the setup above, so a prompt that stays hidden must leave precisely this
        // value; "(none)" stands for a missing key.
        string before = Preferences.GetString(RateUsController.LastShownDateKey, "(none)");

        Open(scene);

        Assert.Equal(shown, Shown);
        string expected = shown ? _clock.Now.DateTime.ToString("G") : before;
        Assert.Equal(expected, Preferences.GetString(RateUsController.LastShownDateKey, "(none)"));
    }

    [Fact]
    public void Rate_opens_the_page_with_the_identifier_and_the_next_start_removes_the_prompt_and_its_button()
    {
        Open(0);
        _prompt!.DoRate();
        Host.RunSeconds(0.3f);

        Assert.Equal(["https://norv.games/stickshot/rate?id=" + Application.Identifier], _opened.Select(u => u.AbsoluteUri));
        Assert.Equal(1, Preferences.GetInt(RateUsController.IsRatedKey));
        Assert.Equal((0f, false), (_prompt.GetComponent<CanvasGroup>()!.Alpha, _prompt.GetComponent<CanvasGroup>()!.BlocksRaycasts));

        // Thirty days and scene 4 would satisfy both timing conditions, so only the stored rating
        // can keep the prompt away.
        _clock.Now = _clock.Now.AddDays(30);
        Open(4);
        Assert.False(_prompt.IsAlive);
        Assert.False(_rateButton!.IsAlive);
    }

    [Fact]
    public void Later_hides_the_prompt_stores_no_rating_and_it_returns_after_the_interval()
    {
        Open(0);
        _prompt!.SkipRate();
        Host.RunSeconds(0.3f);
        // Skipping destroys the prompt, whereas after DoRate its faded window can still be read.
        Assert.False(_prompt.IsAlive);
        Assert.False(Preferences.HasKey(RateUsController.IsRatedKey));

        _clock.Now = _clock.Now.AddDays(2);
        Open(4);
        Assert.False(Shown);
        // Four days after the first showing. The refused load after two days did not restart the
        // interval, or the prompt would stay away here too.
        _clock.Now = _clock.Now.AddDays(2);
        Open(4);
        Assert.True(Shown);
        Assert.Empty(_opened);
    }

    [Theory]
    [InlineData("file:///etc/passwd?id=")]
    [InlineData("javascript:alert(1)//")]
    [InlineData("")]
    public void An_address_that_is_not_a_web_page_is_refused_and_nothing_opens(string address)
    {
        _address = address;
        Open(0);
        _prompt!.DoRate();

        Assert.Empty(_opened);
        Assert.Contains(LogLines.Errors, e => e.Message.Contains("only absolute http and https addresses are opened"));
    }

    [Fact]
    public void A_stored_date_that_cannot_be_read_keeps_the_prompt_away_with_a_warning()
    {
        Preferences.SetString(RateUsController.LastShownDateKey, "the thirteenth of Smarch");
        // Scene 0 would show the prompt if no date were stored, so an unreadable date is not
        // treated like a missing one.
        Open(0);
        Assert.False(Shown);
        Assert.Contains(LogLines.Warnings, e => e.Message.Contains("RateUs_LastShownDate"));
    }
}
