using Engine;
using Engine.Content;
using Engine.Scenes;
using Game.Tests.Gameplay;
using Norv.Framework.Audio;
using Norv.Framework.SceneLoading;

namespace Game.Tests.Startup;

/// <summary>Scene changes of the shipped content: through the loader and the scenes' reference assets, behind the loading overlay.</summary>
public class SceneChangeTests : GameFixture
{
    public SceneChangeTests() : base(1f / 60f) =>
        ContentSceneSource.Install(ContentFolder.Find() ?? throw new DirectoryNotFoundException("no content folder"));

    [Fact]
    public void The_start_up_scene_opens_the_level_behind_the_overlay_and_a_second_request_meanwhile_is_dropped()
    {
        // A pass through the start-up scene that does not stop at the home screen, as a restart makes.
        Stickshot.Screens.HomeRequest.For(Host.Runtime).Pending = false;
        ContentSceneSource.LoadStartScene();
        Host.Step();
        var loader = SceneLoader.Instance!;
        // The spare audio sources are made with the start-up scene, not at the level's first sound.
        var pool = Assert.Single(SceneObject.FindObjectsOfType<AudioSourcePool>());
        Assert.True(pool.SpareCount > 0, "the audio pool has no spare sources before the first sound");
        var overlay = Assert.Single(SceneObject.FindObjectsOfType<LoadingOverlay>());
        Assert.Equal(1, loader.LoadingScene!.BuildIndex);
        Assert.Same(Resources.Load<SceneReference>("Scenes/Street"), loader.LoadingScene);
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex); // activation held until the level is ready
        Host.Step();
        Assert.True(overlay.IsShown);

        GameScenes.Load(3);
        Assert.Equal(1, loader.LoadingScene!.BuildIndex);

        Host.RunUntil(() => !loader.IsLoading, 20);
        Assert.Equal("Street", SceneManager.ActiveScene.Name);
        Host.RunFrames(30);
        Assert.False(overlay.IsShown);
        Assert.Same(overlay, Assert.Single(SceneObject.FindObjectsOfType<LoadingOverlay>()));
        Assert.Same(pool, AudioSourcePool.Instance);

        GameScenes.Reload();
        Host.RunUntil(() => !loader.IsLoading, 20);
        Assert.Equal("Street", SceneManager.ActiveScene.Name);
        Assert.Same(loader.CurrentScene, loader.PreviousScene);
        Assert.Empty(LogLines.Errors);
    }

    [Fact]
    public void Every_scene_of_the_build_has_its_reference_asset_and_every_level_its_music()
    {
        var scenes = Host.Runtime.Scenes;
        for (int i = 0; i < scenes.SceneCountInBuild; i++)
        {
            var name = scenes.Source.NameOf(i);
            var reference = Resources.Load<SceneReference>(GameScenes.ReferenceFolder + name);
            Assert.True(reference != null, $"{name} has no reference asset");
            Assert.Equal(i, reference!.BuildIndex);
            SceneManager.LoadScene(i);
            Assert.True(SceneObject.FindObjectsOfType<Norv.Framework.Audio.MusicChanger>().Length == 1, $"{name} has no music changer");
        }
    }
}
