/*
 * Covers components that prepare a level as it starts: the jump to the stored level, the theme
 * paint for props, the fog, the random material pick and the marker that keeps an object across
 * scene loads. Each test builds a small scene in code, fills the component's fields by hand, lets
 * the host run where the component needs frames, and reads the result from the objects or the
 * global settings.
 */
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Game.Tests.Gameplay;
using Norv.Lopsen;
using Theme = LevelProbMaterials.LevelTheme;

namespace Game.Tests.Startup;

public class LevelDressingTests : GameFixture
{
    static Material Paint(string name) => Asset.Create<Material>(name);

    /// <summary>
    /// The build has scenes 0 to 4, with levels 1 to 4. The expected level is the counter modulo 5,
    /// never negative, with 0 turned into 1: 7 gives 2, 13 gives 3, -2 gives 3, and 10 gives 0 and
    /// so 1. A counter of 5 is the normal step past the last level and gives no warning, while 7,
    /// 10, 13 and -2 do. A won mark equal to the counter moves it on by one, so 2 becomes 3.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 1, -1, false)]
    [InlineData(3, 3, 3, -1, false)]
    [InlineData(0, 1, 1, -1, false)]
    [InlineData(10, 1, 1, -1, true)]
    [InlineData(4, 4, 4, -1, false)]
    // A save from a longer build wraps into this one instead of loading a scene that is not there.
    [InlineData(7, 2, 2, -1, true)]
    [InlineData(13, 3, 3, -1, true)]
    [InlineData(-2, 3, 3, -1, true)]
    // A level won when the program ended is passed over; a mark for another level is only cleared.
    [InlineData(2, 3, 3, 2, false)]
    [InlineData(2, 2, 2, 1, false)]
    public void The_level_jump_loads_the_counter_as_a_build_index_and_starts_again_at_one_past_the_last(int stored, int loaded, int storedAfter, int won, bool warned)
    {
        // -1 in the data means that no won mark is stored.
        if (won >= 0) Preferences.SetInt(LevelFlow.WonLevelKey, won);
        var scenes = new List<int>();
        var build = new CodeSceneSource();
        for (int i = 0; i < 5; i++)
        {
            // A copy for each pass: the lambda runs after the loop, when i itself is already 5.
            int index = i;
            build.Add("Scene" + i, _ => scenes.Add(index));
        }
        Host.Runtime.Scenes.Source = build;
        // For 0 the key is left out, so that case is a first start in which the counter has only
        // its default.
        if (stored != 0) Preferences.SetInt("level", stored);
        var counter = Counter("level", 0);
        new SceneObject("Loader").AddComponent<LoadLevel>().m_LevelResource = counter;

        Host.RunFrames(5); // the level loads over frames

        Assert.Equal([loaded], scenes);
        Assert.Equal(storedAfter, counter.GetValue());
        Assert.Equal(storedAfter, Preferences.GetInt("level"));
        // The mark is gone in every case, whether it matched the counter or not; left behind, it
        // could skip a level at a later start.
        Assert.False(Preferences.HasKey(LevelFlow.WonLevelKey));
        Assert.Equal(warned, LogLines.Warnings.Any(w => w.Message.Contains("beyond this build's 4 levels")));
        Assert.Empty(LogLines.Errors);
    }

    [Theory]
    [InlineData(Theme.Gray, "gray")]
    [InlineData(Theme.Green, "green")]
    [InlineData(Theme.Pink, "pink")]
    [InlineData(Theme.Yellow, "yellow")]
    [InlineData(Theme.None, "own")]
    public void A_theme_paints_every_active_prop_and_none_leaves_them(Theme theme, string expected)
    {
        var own = Paint("own");
        var holder = new SceneObject("Props");
        var props = new List<MeshRenderer>();
        for (int i = 0; i < 3; i++)
        {
            var prop = new SceneObject("Prop" + i);
            // The third prop hangs below the first one, so the paint has to reach deeper than the
            // holder's direct children.
            prop.Transform.SetParent(i == 2 ? props[0].Transform : holder.Transform, false);
            var renderer = prop.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = own;
            props.Add(renderer);
        }
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(holder.Transform, false);
        hidden.AddComponent<MeshRenderer>().SharedMaterial = own;
        hidden.SetActive(false);

        var dressing = new SceneObject("Dressing");
        // Inactive while the fields are filled, because the theme is applied on activation; no
        // frame is run before the check.
        dressing.SetActive(false);
        var themes = dressing.AddComponent<LevelProbMaterials>();
        themes.m_GrayProbMaterial = Paint("gray");
        themes.m_GreenProbMaterial = Paint("green");
        themes.m_PinkProbMaterial = Paint("pink");
        themes.m_YellowProbMaterial = Paint("yellow");
        themes.m_LevelTheme = theme;
        themes.m_ProbHolder = holder.Transform;
        dressing.SetActive(true);

        Assert.All(props, p => Assert.Equal(expected, p.SharedMaterial!.Name));
        // The inactive object lies under the same holder and must keep its own material under
        // every theme.
        Assert.Same(own, hidden.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void The_fog_controller_switches_the_scenes_fog_on_with_its_settings()
    {
        // Switched off first, so that finding it on later can only be the controller's work.
        RenderSettings.Fog = false;
        var fog = new SceneObject("Fog").AddComponent<LevelFogController>();
        fog.m_FogMode = FogMode.ExponentialSquared;
        fog.m_FogColor = Color.Red;
        fog.m_StartDistance = 4f;
        fog.m_EndDistance = 40f;
        // The fields are set after AddComponent, so the controller has to read them in this first
        // step and not when it is added.
        Host.Step();

        Assert.True(RenderSettings.Fog);
        Assert.Equal(FogMode.ExponentialSquared, RenderSettings.FogMode);
        Assert.Equal(Color.Red, RenderSettings.FogColor);
        Assert.Equal(4f, RenderSettings.FogStartDistance);
        Assert.Equal(40f, RenderSettings.FogEndDistance);
    }

    [Fact]
    public void A_random_material_pick_gives_every_target_the_same_one()
    {
        var paints = new List<Material> { Paint("a"), Paint("b"), Paint("c") };
        var seen = new HashSet<string>();
        for (int round = 0; round < 20; round++)
        {
            var change = new SceneObject("Change").AddComponent<ChangeShader>();
            change.m_TargetMaterials = paints;
            change.m_TargetRenderer = Enumerable.Range(0, 4).Select(i => (Renderer)new SceneObject("R" + i).AddComponent<MeshRenderer>()).ToList();
            Host.Step();
            // Four renderers reduced to their distinct names must leave one: the pick is made once
            // for the component, not once for each target.
            var picked = change.m_TargetRenderer.Select(r => r.SharedMaterial!.Name).Distinct().ToArray();
            Assert.Single(picked);
            seen.Add(picked[0]);
        }
        // A subset and not equality, because twenty random picks may happen to miss one of the
        // three materials.
        Assert.Subset(new HashSet<string> { "a", "b", "c" }, seen);
    }

    [Fact]
    public void The_keep_marker_makes_its_object_a_root_that_survives_a_scene_load()
    {
        Host.Runtime.Scenes.Source = new CodeSceneSource().Add("Next", _ => { });
        var parent = new SceneObject("Parent");
        var kept = new SceneObject("Music");
        kept.Transform.SetParent(parent.Transform, false);
        kept.AddComponent<DontDestroyScript>();
        // The marker needs this step to act before the load. Still a child at that point, the
        // object would be destroyed together with its parent.
        Host.Step();

        SceneManager.LoadScene(0);
        Host.RunFrames(2);

        Assert.True(kept.IsAlive);
        Assert.Null(kept.Transform.Parent);
        Assert.False(parent.IsAlive);
    }
}
