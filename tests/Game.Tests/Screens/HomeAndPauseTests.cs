/*
 * Drives the shipped home screen, level and pause pages from start to finish with simulated taps
 * and key presses, then reads the resulting page, time scale, sound and scene. OpenHome loads the
 * start scene and waits for the home screen; OpenLevel goes on from there into a level and waits
 * for its PauseController. Pages slide and boxes fade over several frames, so a test has to let
 * frames pass with Settle between an input and the check or tap that depends on it.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Gameplay;
using Norv.Framework.PrimaryResourceSystem;
using Norv.Framework.UI.Paging;
using Stickshot.Bot;
using Stickshot.Screens;

namespace Game.Tests.Screens;

/// <summary>The shipped home screen, pause and settings, worked through the pointer and the keys as a player works them.</summary>
public class HomeAndPauseTests : GameFixture
{
    public HomeAndPauseTests() : base(1f / 60f) { }

    static IntResource Counter(string name) => Resources.Load<IntResource>("DataAssets/" + name)!;

    /// <summary>
    /// Taps the centre of the target's rectangle on the screen instead of calling the button, so
    /// the input must find its way to the target as a real pointer would. The target must be in
    /// place already: tapping during a slide would use a passing position.
    /// </summary>
    void Tap(Component target)
    {
        var rect = target.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{target.SceneObject.Path} has no rectangle");
        Host.Tap(rect.ScreenRect.Center);
    }

    /// <summary>The component of the object with that name (inactive ones too); one and only one.</summary>
    static T Named<T>(string name) where T : Component =>
        Assert.Single(SceneObject.FindObjectsOfType<T>(includeInactive: true), c => c.SceneObject.Name == name);

    /// <summary>
    /// The key is only handed to the input here; the step after it lets the game react.
    /// </summary>
    void Press(Key key)
    {
        Host.Input.QuickKey(key);
        Host.Step();
    }

    /// <summary>
    /// At 1/60 second a frame the default of 60 frames is one second, enough for a page to finish
    /// sliding.
    /// </summary>
    void Settle(int frames = 60) => Host.RunFrames(frames);

    HomeScreen OpenHome()
    {
        ContentSceneSource.LoadStartScene();
        Assert.True(Host.RunUntil(() => HomeScreen.instance is { IsReady: true }, 120), "the home screen did not come up");
        return HomeScreen.instance!;
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 1)] // a counter at a multiple of the build's size starts again at level 1
    public void Play_on_the_home_screen_opens_the_scene_whose_build_index_is_the_level_counter(int stored, int expected)
    {
        // The 0 in the data stands for the number of scenes in the build, which an attribute
        // cannot hold. With N scenes the indexes end at N - 1, so a counter of N is one past the
        // last level and the game opens level 1.
        if (stored == 0) stored = SceneManager.SceneCountInBuild;
        // Stored before the home screen opens, as its level label shows this value.
        Preferences.SetInt("stickshot.level", stored);
        var home = OpenHome();
        Assert.Equal($"Level {expected}", home.m_LevelText!.Value);

        Tap(home.m_PlayButton!);
        Assert.True(Host.RunUntil(() => PlayerController.instance is { IsAlive: true }, 300));
        Assert.Equal(expected, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(expected, Counter("Level").GetValue());
        Assert.Empty(LogLines.Errors);
    }

    [Fact]
    public void Settings_slide_in_and_escape_brings_the_home_page_back_where_escape_asks_to_quit_and_yes_quits()
    {
        var home = OpenHome();
        var settingsPage = Named<Page>("Settings Page");
        Tap(Named<Button>("Settings Button"));
        Settle();
        Assert.Same(settingsPage, home.m_Manager!.CurrentPage);
        // A local position of zero means that the slide has ended with the page in its resting
        // place.
        Assert.Equal(Vector3.Zero, settingsPage.Transform.LocalPosition);

        // After a tab was chosen Escape still goes back along the pages.
        Tap(Named<Button>("Gameplay Tab"));
        Settle();
        Assert.True(Named<RectTransform>("Gameplay Tab Page").SceneObject.ActiveSelf);
        Assert.False(Named<RectTransform>("Sound Tab Page").SceneObject.ActiveSelf);
        Press(Key.Escape);
        Settle();
        Assert.Same(home.m_HomePage, home.m_Manager.CurrentPage);

        // The same key now has another meaning: with the home page current there is no page to go
        // back to, so the quit box opens.
        Press(Key.Escape);
        Settle(20);
        Assert.True(home.m_QuitBox!.IsShowing);
        Assert.Equal(HomeScreen.QuitQuestion, home.m_QuitBox.m_Message!.Value);
        Tap(Named<Button>("No Button"));
        Settle(30);
        Assert.False(home.m_QuitBox.SceneObject.ActiveSelf);
        // No must close the box without leaving a quit request behind, or the Yes check further
        // down would prove nothing.
        Assert.False(Host.Runtime.QuitRequested);

        Tap(Named<Button>("Quit Button"));
        Settle(20);
        Tap(Named<Button>("Yes Button"));
        Assert.True(Host.Runtime.QuitRequested);
    }

    /// <summary>
    /// Reaches a level through the home screen, with the bot's WaitForLevel doing the way in
    /// between. The PauseController is awaited separately, and ten more frames let the level run
    /// before a test interferes.
    /// </summary>
    PauseController OpenLevel()
    {
        OpenHome();
        Host.Play(new LevelBot(Host.Input).WaitForLevel());
        Assert.True(Host.RunUntil(() => PauseController.instance is { IsAlive: true }, 60));
        Settle(10);
        return PauseController.instance!;
    }

    [Fact]
    public void Escape_in_a_level_pauses_game_time_and_sound_while_the_pages_still_move_and_only_the_player_resumes()
    {
        var pause = OpenLevel();
        var pausePage = pause.m_PausePage!;
        Press(Key.Escape);
        Settle();
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(AudioListener.Pause);
        Assert.Equal(Vector3.Zero, pausePage.Transform.LocalPosition); // slid in on real time
        // Game time is noted while paused and compared for exact equality after more than a
        // hundred further frames, so even a single frame that advanced it would fail the test.
        float stopped = Time.GameTime;

        // Losing and regaining focus changes nothing; settings open over the pause and Escape comes back to it.
        Host.Runtime.SetApplicationPaused(true);
        Host.Runtime.SetApplicationPaused(false);
        Tap(Named<Button>("Settings Button"));
        Settle();
        Assert.Equal("Settings Page", pause.m_Manager!.CurrentPage!.Name);
        Press(Key.Escape);
        Settle();
        Assert.Same(pausePage, pause.m_Manager.CurrentPage);
        Assert.Equal(stopped, Time.GameTime);

        Tap(Named<Button>("Resume Button"));
        Settle();
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(AudioListener.Pause);
        Assert.True(Time.GameTime > stopped);
        Assert.Empty(LogLines.Errors);
    }

    [Fact]
    public void Focus_loss_pauses_a_running_level_and_home_leaves_it_for_the_home_screen()
    {
        var pause = OpenLevel();
        Host.Runtime.SetApplicationPaused(true);
        Settle();
        Assert.True(pause.IsPaused);
        // Regaining focus must not resume the level by itself; the pause lasts until the player
        // acts.
        Host.Runtime.SetApplicationPaused(false);
        Settle();
        Assert.True(pause.IsPaused);

        Tap(Named<Button>("Home Button"));
        Assert.True(Host.RunUntil(() => HomeScreen.instance is { IsReady: true }, 300));
        // The time scale is global and outlives the scene, so leaving a paused level has to set it
        // back to 1 or the home screen would inherit stopped time.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
    }
}
