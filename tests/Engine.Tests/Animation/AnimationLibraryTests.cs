/*
 * Runs the ready-made zombie and weapon controllers on small object trees and checks the states,
 * bone turns and method calls that come out. Each test builds its objects, sets animator
 * parameters, then steps the headless host, because state and pose are read only after frames have
 * run. One frame is 0.05 s, so frame counts stand for clip time: 10 frames are half a second.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Animation.Library;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public class AnimationLibraryTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.05f);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a flat skeleton, with the six bones directly under the body. The bones are parented
    /// before the controller is assigned, and their names are what the clips have to find, so a
    /// renamed bone would no longer be animated.
    /// </summary>
    static Animator Zombie(out Dictionary<string, Transform> bones)
    {
        var body = new SceneObject("zombie body");
        bones = new Dictionary<string, Transform>();
        foreach (var name in new[] { "Spine", "Head", "LeftArm", "RightArm", "LeftLeg", "RightLeg" })
        {
            var t = new SceneObject(name).Transform;
            t.SetParent(body.Transform);
            bones[name] = t;
        }
        var a = body.AddComponent<Animator>();
        a.Controller = ZombieAnimations.CreateController();
        return a;
    }

    [Theory]
    [InlineData(ZombieAnimations.HitLeft, "HitLeft")]
    [InlineData(ZombieAnimations.HitRight, "HitRight")]
    [InlineData(ZombieAnimations.HitOnHead, "HitOnHead")]
    [InlineData(ZombieAnimations.FallDownBack, "FallBack")]
    public void Zombie_reacts_to_each_trigger_from_its_walk(string trigger, string state)
    {
        using var log = new LogRecorder();
        var a = Zombie(out _);
        a.SetBool(ZombieAnimations.Walk, true);
        _host.RunFrames(10);
        Assert.True(a.GetCurrentStateInfo().IsName("Walk"));
        a.SetTrigger(trigger);
        _host.RunFrames(3);
        Assert.True(a.GetCurrentStateInfo().IsName(state), $"in {a.GetCurrentStateInfo().Name}");
        // 40 frames are 2 s, enough for a hit to play out and return to Walk. The fall has no way
        // back, so FallBack must still be current.
        _host.RunFrames(40);
        Assert.Equal(state == "FallBack" ? "FallBack" : "Walk", a.GetCurrentStateInfo().Name);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Zombie_gaits_differ_for_both_legs_a_lost_left_leg_and_a_lost_right_leg()
    {
        var a = Zombie(out var bones);
        a.SetBool(ZombieAnimations.Walk, true);
        var spines = new List<Quaternion>();
        foreach (var gait in new[] { 0f, 1f, 2f })
        {
            a.SetFloat(ZombieAnimations.WalkType, gait);
            _host.RunFrames(10);
            spines.Add(bones["Spine"].LocalRotation);
        }
        // Spine turns are compared in degrees between neighbouring gaits, 0 with 1 and 1 with 2.
        Assert.True(Rotations.Angle(spines[0], spines[1]) > 5f);
        Assert.True(Rotations.Angle(spines[1], spines[2]) > 5f);
    }

    /// <summary>
    /// The test never calls these methods itself, so the counts can only come from the animation
    /// played on the same object.
    /// </summary>
    public sealed class DummyBullet : Behaviour
    {
        public int Shown, Hidden;
        public void ShowDummyBullet() => Shown++;
        public void HideDummyBullet() => Hidden++;
    }

    [Fact]
    public void Weapon_hand_kicks_on_each_shoot_and_hides_then_shows_the_dummy_bullet()
    {
        var weapon = new SceneObject("weapon");
        var dummy = weapon.AddComponent<DummyBullet>();
        var a = weapon.AddComponent<Animator>();
        a.Controller = WeaponAnimations.CreateHandController();
        _host.RunFrames(2);
        a.SetTrigger(WeaponAnimations.Shoot);
        _host.RunFrames(2);
        Assert.NotEqual(Quaternion.Identity, weapon.Transform.LocalRotation);
        _host.RunFrames(10);
        Assert.Equal((1, 1), (dummy.Hidden, dummy.Shown));
        a.SetTrigger(WeaponAnimations.Shoot);
        // 12 frames match the 2 + 10 after the first shot, so both counts rise by exactly one
        // again.
        _host.RunFrames(12);
        Assert.Equal((2, 2), (dummy.Hidden, dummy.Shown));
        Assert.True(a.GetCurrentStateInfo().IsName("Idle"));
    }
}
