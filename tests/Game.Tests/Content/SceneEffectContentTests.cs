/*
 * Loads the shipped Street level and checks two effects in it: the camera shake set off by an
 * exploding barrel, and the scale tween on a key's model. The constructor installs the content
 * scene source before either test loads the level by name, and one step runs before the scene is
 * searched. Each test then samples a transform value, lets simulated time pass through Host and
 * compares.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Scenes;
using Game.Tests.Gameplay;
using Norv.Framework.GenericEventSystem.Extensions;
using Norv.Framework.TweenExtensions;

namespace Game.Tests.Content;

/// <summary>Framework scene effects as the shipped levels use them.</summary>
public class SceneEffectContentTests : GameFixture
{
    public SceneEffectContentTests() : base(1f / 60f) =>
        ContentSceneSource.Install(ContentFolder.Find() ?? throw new DirectoryNotFoundException("no content folder"));

    [Fact]
    public void A_barrel_blast_shakes_the_rigs_camera_which_comes_back_to_its_place()
    {
        SceneManager.LoadScene("Street");
        Host.Step();
        var shake = Assert.Single(SceneObject.FindObjectsOfType<CameraShakeAction>());
        var camera = shake.Camera!.Transform;
        // Kept in local space, so the later comparisons measure the camera's offset from its
        // parent and not any travel of the rig.
        var rest = camera.LocalPosition;
        var barrel = SceneObject.FindObjectsOfType<ExplosiveEnv>().First(b => b.m_PlayExplodeAudio);

        barrel.DoExplode(false);
        // Nine frames of 1/60 s, which must fall inside the shake; the further second below must
        // outlast it.
        Host.RunSeconds(0.15f);
        Assert.True(shake.IsShaking);
        Assert.NotEqual(rest, camera.LocalPosition);
        Host.RunSeconds(1f);
        Assert.False(shake.IsShaking);
        Assert.True(Vector3.Distance(rest, camera.LocalPosition) < 1e-4f);
    }

    [Fact]
    public void Keys_pulse_under_their_tween_occurrence_until_shot()
    {
        SceneManager.LoadScene("Street");
        Host.Step();
        var occurrence = SceneObject.FindObjectsOfType<TweenOccurrence>().First(o => o.SceneObject.Name == "Model");
        Assert.True(occurrence.TweenAnimation!.Tween.IsPlaying);
        var model = occurrence.Transform;
        float first = model.LocalScale.X;
        Host.RunSeconds(0.3f);
        Assert.NotEqual(first, model.LocalScale.X);
        occurrence.Pause();
        float held = model.LocalScale.X;
        Host.RunSeconds(0.3f);
        // Exact equality holds because a paused tween writes no new scale.
        Assert.Equal(held, model.LocalScale.X);
    }
}
