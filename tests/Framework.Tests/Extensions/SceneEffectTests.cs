/*
 * Exercises scene-level effects: pausing time, switching objects and behaviours, particles, camera
 * shake and scene reloading. Tests act on components or assets directly and then read engine state
 * such as TimeScale, ActiveSelf or the camera position. Where an effect needs time to unfold, the
 * host is run at 0.05 s per frame, so the durations in the tests are simulated, not real.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Norv.Framework.GenericEventSystem.Extensions;

namespace Framework.Tests.Extensions;

public class SceneEffectTests : IDisposable
{
    readonly HeadlessHost _host = new(0.05f);
    readonly List<string> _heard = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The defaults resume with the scale found at pausing; resumeScale matters only when
    /// resumeWithPrevious is false.
    /// </summary>
    TimePauser Pauser(bool resumeWithPrevious = true, float resumeScale = 1f)
    {
        var pauser = Asset.Create<TimePauser>("pauser");
        pauser.ResumeWithPreviousScale = resumeWithPrevious;
        pauser.ResumeScale = resumeScale;
        pauser.OnPause.AddListener(() => _heard.Add("pause"));
        pauser.OnResume.AddListener(() => _heard.Add("resume"));
        return pauser;
    }

    [Fact]
    public void A_second_pause_does_nothing_and_the_resume_returns_to_the_scale_before_the_first()
    {
        var pauser = Pauser();
        Time.TimeScale = 0.5f;
        pauser.PauseTime();
        // If this call stored the current scale again, it would remember 0 and the resume would
        // leave time standing still instead of returning to 0.5.
        pauser.PauseTime();
        Assert.Equal(0f, Time.TimeScale);
        pauser.ResumeTime();
        Assert.Equal(0.5f, Time.TimeScale);
        pauser.ResumeTime(); // time runs: nothing to resume
        Assert.Equal(new[] { "pause", "resume" }, _heard);
    }

    [Fact]
    public void Without_the_previous_scale_the_resume_uses_its_own()
    {
        var pauser = Pauser(resumeWithPrevious: false, resumeScale: 2f);
        Time.TimeScale = 0.5f;
        pauser.PauseTime();
        pauser.ResumeTime();
        Assert.Equal(2f, Time.TimeScale);
    }

    [Fact]
    public void Paused_time_holds_game_time_still()
    {
        var pauser = Pauser();
        pauser.PauseTime();
        float before = Time.GameTime;
        // Ten frames would normally advance game time by about 0.5 s; at scale 0 it must not move
        // at all.
        _host.RunFrames(10);
        Assert.Equal(before, Time.GameTime);
        pauser.ResumeTime();
        _host.RunFrames(10);
        Assert.True(Time.GameTime > before);
    }

    [Fact]
    public void Object_activators_switch_their_target_and_the_hierarchy_toggle_goes_by_what_is_seen()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var own = child.AddComponent<ObjectActivator>();
        own.ToggleSelfActivation();
        Assert.False(child.ActiveSelf);
        own.ChangeActivation(true);
        Assert.True(child.ActiveSelf);

        var field = new SceneObject("switch").AddComponent<ObjectActivatorField>();
        field.AttachedSceneObject = child;
        // The child is now inactive in the hierarchy while its own flag is still true, the state
        // in which the two toggles differ.
        parent.SetActive(false);
        field.ToggleHierarchyActivation(); // self-active but unseen: stays on
        Assert.True(child.ActiveSelf);
        field.ToggleSelfActivation();
        Assert.False(child.ActiveSelf);
        // The parent is still off, so the child counts as unseen and its own flag is switched on.
        field.ToggleHierarchyActivation();
        Assert.True(child.ActiveSelf);

        var arg = Asset.Create<ObjectActivatorArg>("arg");
        // The argument asset switches the object that carries the component, not the child the
        // field points to.
        arg.Deactivate(field);
        Assert.False(field.SceneObject.ActiveSelf);
        arg.Activate(null); // an empty component is skipped
        // No target is attached; the check is simply that this call does not throw.
        new SceneObject("empty").AddComponent<ObjectActivatorField>().Activate();
    }

    [Fact]
    public void The_behaviour_enabler_switches_its_component_and_fails_loudly_without_one()
    {
        var holder = new SceneObject("holder");
        var target = holder.AddComponent<ParticleEmitter>();
        var enabler = holder.AddComponent<BehaviourEnabler>();
        Assert.Throws<NullReferenceException>(() => enabler.Activate());
        enabler.Behaviour = target;
        enabler.Deactivate();
        Assert.False(target.Enabled);
        Assert.False(enabler.IsActivated);
        enabler.Activate(true);
        Assert.True(target.Enabled);
    }

    [Fact]
    public void The_particle_emitter_plays_pauses_and_stops_its_systems_skipping_empty_entries()
    {
        var holder = new SceneObject("sparks");
        var system = holder.AddComponent<ParticleSystem>();
        system.RateOverTime = 50f;
        var emitter = holder.AddComponent<ParticleEmitter>();
        // The empty entry comes first, so the emitter has to go on past it to reach the real
        // system.
        emitter.Particles.Add(null);
        emitter.Particles.Add(system);
        emitter.ClearParticlesOnStop = true;
        emitter.Play();
        // Five frames are 0.25 s, enough for about 12 particles at 50 per second.
        _host.RunFrames(5);
        Assert.True(system.IsPlaying);
        Assert.True(system.ParticleCount > 0);
        emitter.Pause();
        Assert.True(system.IsPaused);
        emitter.Stop();
        Assert.True(system.IsStopped);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void Repeated_shakes_always_bring_the_camera_back_to_where_it_stood_before_the_first()
    {
        var camera = new SceneObject("camera").AddComponent<Engine.Rendering.Camera>();
        camera.Transform.Position = new Vector3(1f, 2f, 3f);
        var shaker = new SceneObject("shaker").AddComponent<CameraShakeAction>();
        // A full run lasts 0.5 + 0.3 = 0.8 s. The second shake starts at 0.2 s, and 0.6 s later it
        // is about 0.1 s into its return.
        shaker.ShakeDuration = 0.5f;
        shaker.MoveBackDuration = 0.3f;
        shaker.Shake();
        _host.RunSeconds(0.2f);
        Assert.NotEqual(new Vector3(1f, 2f, 3f), camera.Transform.Position);
        shaker.Shake(); // during the shake
        _host.RunSeconds(0.6f); // into the return
        Assert.True(shaker.IsShaking);
        // The camera is still away from its starting point here. Taking this position as the new
        // home would make it drift with every interrupted shake.
        shaker.Shake(); // during the return
        _host.RunSeconds(1f);
        Assert.False(shaker.IsShaking);
        Assert.Equal(new Vector3(1f, 2f, 3f), camera.Transform.Position);

        shaker.IsActive = false;
        shaker.Shake();
        Assert.False(shaker.IsShaking);
    }

    [Fact]
    public void The_scene_reloader_loads_the_active_scene_again()
    {
        int built = 0;
        // The builder runs on each load, so built counts loads: one from LoadScene and one from
        // the reload.
        _host.Runtime.Scenes.Source = new CodeSceneSource().Add("Only", _ => { built++; new SceneObject("thing"); });
        SceneManager.LoadScene(0);
        // The reference is taken before reloading, because a later Find could return the new
        // "thing" instead of the one that must be gone.
        var first = SceneObject.Find("thing");
        Asset.Create<SceneReloader>("reloader").ReloadScene();
        Assert.Equal(2, built);
        Assert.False(first!.IsAlive);
    }
}
