/*
 * Drives particle systems through a headless host with a fixed 0.02 s frame and checks their
 * counts, states and positions over time. Most tests configure a system through Make, start it
 * with Play or fill it with Emit, then let the host run before looking again. Time moves only when
 * the host runs, so anything asserted straight after a call must be the immediate effect of that
 * call.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ParticleSystemTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.02f);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The object stays inactive during setup, so activation sees the finished settings.
    /// PlayOnAwake is cleared before setup runs, which leaves the caller to start the system unless
    /// setup turns it on again.
    /// </summary>
    static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var o = new SceneObject("Particles");
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        setup(ps);
        o.SetActive(true);
        return ps;
    }

    [Fact]
    public void Burst_at_start_lives_its_lifetime_then_the_system_goes_quiet()
    {
        var ps = Make(p => { p.Looping = false; p.Duration = 0.5f; p.RateOverTime = 0f; p.Bursts.Add(new ParticleBurst(0f, 30)); p.StartLifetime = 1f; });
        ps.Play();
        // No frame has run yet: Play itself releases the burst at time zero.
        Assert.Equal(30, ps.ParticleCount);
        _host.RunSeconds(0.6f);
        Assert.Equal(30, ps.ParticleCount);
        // At 0.6 s the 0.5 s duration is over, so the system no longer plays, but its particles
        // live until 1 s and keep it busy. At 1.1 s both have ended.
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsBusy);
        _host.RunSeconds(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsBusy);
    }

    [Fact]
    public void Looping_emitter_settles_at_rate_times_lifetime_and_repeats_its_bursts()
    {
        var ps = Make(p => { p.Looping = true; p.Duration = 1f; p.RateOverTime = 20f; p.StartLifetime = 0.5f; p.Bursts.Add(new ParticleBurst(0.5f, 7)); });
        ps.Play();
        _host.RunSeconds(2.2f);
        // Steady state: 20/s for 0.5 s; the bursts at 0.5 s and 1.5 s have died by 2.2 s.
        Assert.InRange(ps.ParticleCount, 9, 11);
        _host.RunSeconds(0.32f); // now 2.52 s: the third burst (at 2.5 s) is out
        // The rate holds about 20 × 0.5 = 10 particles and the burst adds 7, so 17 are expected,
        // with one either way for frame timing.
        Assert.InRange(ps.ParticleCount, 16, 18);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Stop_keeps_or_clears_particles_and_pause_freezes_them()
    {
        // With a zero rate the five emitted particles are the only ones, and their 10 s lifetime
        // outlasts the test, so the counts stay exact.
        var ps = Make(p => { p.RateOverTime = 0f; p.StartLifetime = 10f; p.StartSpeed = 1f; p.Shape = ParticleShape.Point; });
        ps.Play();
        ps.Emit(5);
        ps.Pause();
        var before = ps.Particles[0].Position;
        _host.RunSeconds(0.5f);
        Assert.True(ps.IsPaused);
        Assert.Equal(before, ps.Particles[0].Position);
        // Play after Pause resumes the same particles rather than starting over, so the first one
        // moves on from where it froze.
        ps.Play();
        _host.RunSeconds(0.1f);
        Assert.NotEqual(before, ps.Particles[0].Position);
        ps.Stop();
        Assert.True(ps.IsStopped);
        Assert.Equal(5, ps.ParticleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Pool_caps_the_count_and_deactivation_clears()
    {
        var ps = Make(p => { p.MaxParticles = 8; p.StartLifetime = 5f; });
        // Emit works without Play. Of the 20 requested, the 8 that fit are made and the rest are
        // dropped without an error.
        ps.Emit(20);
        Assert.Equal(8, ps.ParticleCount);
        ps.SceneObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Play_on_awake_starts_when_activated_and_children_follow_play_and_stop()
    {
        // Built by hand because Make would clear PlayOnAwake, and the parent relies on its default
        // here.
        var root = new SceneObject("Effect");
        root.SetActive(false);
        var parent = root.AddComponent<ParticleSystem>();
        var child = new SceneObject("Sparks");
        child.Transform.SetParent(root.Transform);
        var sparks = child.AddComponent<ParticleSystem>();
        sparks.PlayOnAwake = false;
        root.SetActive(true);
        Assert.True(parent.IsPlaying);
        // Activation starts just the systems with PlayOnAwake set; an explicit Play on the parent
        // is what reaches the child.
        Assert.False(sparks.IsPlaying);
        parent.Play();
        Assert.True(sparks.IsPlaying);
        parent.Stop(withChildren: true);
        Assert.False(sparks.IsPlaying);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_emitter_moves_and_local_ones_follow()
    {
        var world = Make(p => { p.SimulationSpace = ParticleSpace.World; p.StartSpeed = 0f; p.StartLifetime = 5f; p.Shape = ParticleShape.Point; });
        var local = Make(p => { p.SimulationSpace = ParticleSpace.Local; p.StartSpeed = 0f; p.StartLifetime = 5f; p.Shape = ParticleShape.Point; });
        // Both particles are born at the origin with no speed, so a later difference in position
        // can come only from the simulation space.
        world.Emit(1);
        local.Emit(1);
        world.Transform.Position = new Vector3(5, 0, 0);
        local.Transform.Position = new Vector3(5, 0, 0);
        _host.Step();
        Assert.Equal(Vector3.Zero, world.WorldPositionOf(world.Particles[0]));
        Assert.Equal(new Vector3(5, 0, 0), local.WorldPositionOf(local.Particles[0]));
    }
}
