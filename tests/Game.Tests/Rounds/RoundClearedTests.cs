/*
 * Checks what happens when the player finishes level 4 in a build of one start-up scene and four
 * levels. LoadNextLevel then brings up the round-cleared screen instead of a scene, and the next
 * round is in the preferences before its button is pressed. The scenes are code stubs that write
 * their names to a list, so that list shows which scene was loaded and at what point.
 */
using Engine;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Player;

namespace Game.Tests.Rounds;

public class RoundClearedTests : PlayerFixture
{
    readonly List<string> _loaded = new();

    public RoundClearedTests() : base(level: 4)
    {
        ContentSceneSource.Install(ContentFolder.Find() ?? throw new DirectoryNotFoundException("no content folder"));
        var build = new CodeSceneSource();
        foreach (var name in new[] { "Startup", "Level1", "Level2", "Level3", "Level4" }) build.Add(name, _ => _loaded.Add(name));
        Host.Runtime.Scenes.Source = build;
    }

    [Fact]
    public void Past_the_last_level_the_cleared_screen_stores_round_two_at_level_one_and_plays_on_into_it()
    {
        var screen = new SceneObject("RoundCleared").AddComponent<RoundClearedScreen>();
        screen.m_Panel = new SceneObject("Panel").AddComponent<CanvasGroup>();
        screen.m_Panel.SceneObject.SetActive(false);
        screen.m_ButtonText = new SceneObject("Button").AddComponent<Text>();
        // The screen hides this object when it shows its own panel.
        screen.m_HidePanel = Player.m_FinishLevelPanel!.SceneObject;
        Host.Step();
        Assert.Equal(1, DifficultyRound.Current);

        Player.LoadNextLevel();
        // Long enough for the panel's fade to reach an alpha of 1.
        Host.RunSeconds(0.6f);

        Assert.Empty(_loaded);
        Assert.True(screen.m_Panel.SceneObject.ActiveSelf);
        Assert.Equal(1f, screen.m_Panel.Alpha, 2);
        Assert.False(Player.m_FinishLevelPanel.SceneObject.ActiveSelf);
        Assert.Equal("PLAY ROUND 2", screen.m_ButtonText.Value);
        // Both are kept at once: a player who quits here starts round 2 at level 1.
        Assert.Equal(2, Preferences.GetInt("stickshot.round"));
        Assert.Equal(1, Preferences.GetInt("level"));

        // The level display of round 2 names the round beside the level.
        Player.Initialize();
        // Initialize runs again because the label is filled from the stored values, which changed
        // after the first time.
        Assert.Equal("Level 1 · Round 2", Player.m_CurrentLevelText!.Value);

        screen.PlayNextRound();
        Host.RunUntil(() => !GameScenes.IsLoading, 10);
        Assert.Equal(["Level1"], _loaded);
        Assert.Empty(LogLines.Errors);
    }
}
