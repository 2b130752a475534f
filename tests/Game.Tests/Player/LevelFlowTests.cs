/*
 * Checks how the player rig leaves a level and how it shakes the camera. The scene tests swap in a
 * build of five recording scenes, let the rig start with one host step, call the rig's method,
 * then run frames until loading ends. What was loaded and what the level counter stored are then
 * compared. The other tests drive the rig's methods directly and read the camera noise, the coins
 * and the event file.
 */
using Engine;
using Engine.Cameras;
using Engine.Scenes;
using Norv.Framework.HandyCamera;
using HandyVirtualCamera = Norv.Framework.HandyCamera.VirtualCamera;
using SystemVirtualCamera = Engine.Cameras.VirtualCamera;

namespace Game.Tests.Player;

public class LevelFlowTests : PlayerFixture
{
    /// <summary>
    /// Names of the loaded scenes in load order; comparing the whole list also catches a scene
    /// loaded twice.
    /// </summary>
    readonly List<string> _loaded = new();

    void FiveScenes()
    {
        var build = new CodeSceneSource();
        for (int i = 0; i < 5; i++)
        {
            // Declared inside the loop, so each scene's callback captures its own name and not the
            // last one.
            string name = i == 0 ? "Startup" : "Level" + i;
            build.Add(name, _ => _loaded.Add(name));
        }
        Host.Runtime.Scenes.Source = build;
    }

    /// <summary>
    /// With five scenes, level 3 stores 4 and 4 % 5 opens Level4; level 4 stores 5 and 5 % 5 = 0
    /// opens Startup. The stored counter itself does not wrap.
    /// </summary>
    [Theory]
    [InlineData(3, 4, "Level4")]
    [InlineData(4, 5, "Startup")]
    public void The_next_level_stores_the_counter_plus_one_and_loads_it_modulo_the_build(int level, int stored, string scene)
    {
        Preferences.SetInt("level", level);
        FiveScenes();
        Host.Step();

        Player.LoadNextLevel();
        Host.RunUntil(() => !GameScenes.IsLoading, 10);

        Assert.Equal(stored, Preferences.GetInt("level"));
        Assert.Equal([scene], _loaded);
    }

    [Fact]
    public void A_restart_loads_the_level_the_counter_names_again()
    {
        FiveScenes();
        Host.Step();
        Player.RestartGame();
        Host.RunUntil(() => !GameScenes.IsLoading, 10);
        Assert.Equal(["Level3"], _loaded);
        Assert.Equal(3, Preferences.GetInt("level"));
    }

    [Fact]
    public void Overlapping_camera_shakes_keep_the_noise_on_until_a_fifth_of_a_second_after_the_last()
    {
        var cameraObject = new SceneObject("PlayerCamera");
        var noise = cameraObject.AddComponent<SystemVirtualCamera>().Noise;
        var link = Asset.Create<VirtualCameraAssetLink>("PlayerCameraLink");
        link.Link(cameraObject.AddComponent<HandyVirtualCamera>());
        Player.m_PlayerVirtualCameraAssetLink = link;
        Host.Step();

        // Shakes start at 0, 0.1 and 0.2 seconds, so the first two run out by 0.3, when the loop
        // ends. The noise must outlast them: still on at 0.36, off at 0.46, after the last shake's
        // end at 0.4.
        for (int i = 0; i < 3; i++)
        {
            Player.DoCameraShake();
            Assert.Equal(1f, noise.AmplitudeGain);
            Assert.Equal(1f, noise.FrequencyGain);
            Host.RunSeconds(0.1f);
        }
        Assert.Equal(1f, noise.AmplitudeGain);
        Host.RunSeconds(0.06f);
        Assert.Equal(1f, noise.AmplitudeGain);
        Host.RunSeconds(0.1f);
        Assert.Equal(0f, noise.AmplitudeGain);
        Assert.Equal(0f, noise.FrequencyGain);
        Assert.Equal(0, Player.m_CameraShakeNumber);
    }

    [Fact]
    public void The_inert_revive_and_double_coin_buttons_change_nothing()
    {
        Host.RunSeconds(0.2f);
        Player.DoRevive();
        Player.DeclineRevive();
        Player.GetDoubleCoinBtn();
        Host.RunSeconds(0.2f);
        Assert.Empty(AttributionTokens());
        Assert.Equal(0, Coins.GetValue());
    }
}
