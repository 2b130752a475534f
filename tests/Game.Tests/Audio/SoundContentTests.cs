/*
 * Plays the real content scenes to check sound as the game uses it. One test follows the music
 * player from the home screen into the level and back, expecting the same object with a changed
 * clip; the other fires many hit cues at once and watches the source pool lend and regain its
 * voices. The constructor installs the content folder as the scene source, which has to happen
 * before the start scene is loaded.
 */
using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Scenes;
using Game.Tests.Gameplay;
using Norv.Framework.Audio;

namespace Game.Tests.Audio;

/// <summary>The shipped sound: music that lives across scenes, and cues on pooled sources.</summary>
public class SoundContentTests : GameFixture
{
    /// <summary>
    /// A missing content folder fails here with a clear error, before a test can load a scene.
    /// </summary>
    public SoundContentTests() : base(1f / 60f) =>
        ContentSceneSource.Install(ContentFolder.Find() ?? throw new DirectoryNotFoundException("no content folder"));

    [Fact]
    public void The_home_theme_plays_at_start_up_and_the_same_player_switches_to_the_level_theme_and_back_home_quietly()
    {
        ContentSceneSource.LoadStartScene();
        Host.Step();
        var player = PersistentMusic.Instance.MusicPlayer!;
        Assert.Equal("music_home", player.Clip!.Synth);
        Assert.True(player.IsPlaying && player.Loop);
        Host.Play(new Stickshot.Bot.LevelBot(Host.Input).WaitForLevel()); // Play on the home screen
        Host.RunUntil(() => !GameScenes.IsLoading && PlayerController.instance != null, 30);
        // The wait ends as soon as the level's player exists; one more step lets the new scene's
        // objects run before the music is checked.
        Host.Step();
        Assert.Same(player, PersistentMusic.Instance.MusicPlayer);
        Assert.Equal("music_level", player.Clip!.Synth);
        Assert.True(player.IsPlaying);

        // Home again: the start-up scene's own music player gives way to the one that lived through the level.
        Stickshot.Screens.HomeScreen.ReturnHome();
        Host.RunUntil(() => !GameScenes.IsLoading && SceneManager.ActiveScene.BuildIndex == 0, 60);
        // Gives the returning scene's duplicate music object time to disappear, so that exactly
        // one is found below.
        Host.RunFrames(3);
        Assert.Same(player, PersistentMusic.Instance.MusicPlayer);
        Assert.Single(SceneObject.FindObjectsOfType<PersistentMusic>());
        Assert.Equal("music_home", player.Clip!.Synth);
        Assert.True(player.IsPlaying);
        Assert.Empty(LogLines.Warnings);
        Assert.Empty(LogLines.Errors);
    }

    [Fact]
    public void Ten_hits_in_one_frame_each_get_a_pooled_voice_and_none_cuts_another_off()
    {
        // Must be cleared before the start scene loads, or the home screen would wait for a press
        // that this test does not make.
        Stickshot.Screens.HomeRequest.For(Host.Runtime).Pending = false; // straight into the level
        ContentSceneSource.LoadStartScene();
        Host.RunUntil(() => !GameScenes.IsLoading && AudioController.instance != null, 30);
        Host.Step();
        var cues = AudioController.instance!;
        // No step is run between the calls, so the ten requests fall in one frame and no voice can
        // be returned and reused in between.
        for (int i = 0; i < 10; i++) cues.PlayEnemyHit();
        var pool = AudioSourcePool.Instance;
        Assert.Equal(10, pool.TakenCount);
        Host.Step();
        // Filtering by the pool's source name leaves out other sources, such as the music player.
        var voices = SceneObject.FindObjectsOfType<AudioSource>().Where(s => s.Name == AudioSourcePool.SourceName && s.IsPlaying).ToList();
        Assert.Equal(10, voices.Count);
        // One second outlasts the hit cue, so the voices have gone back to the pool as spares and
        // are not destroyed.
        Host.RunSeconds(1f);
        Assert.Equal(0, pool.TakenCount);
        Assert.True(pool.SpareCount >= 10);
        Assert.Empty(LogLines.Errors);
    }
}
