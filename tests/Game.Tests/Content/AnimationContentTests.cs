/*
 * Plays the shipped animator controllers on bare objects and checks the states they reach, the
 * poses they give and the events they raise. Zombie builds a body with just the named bones the
 * clips move, while the weapon test uses a single object with a counter for the clip's events.
 * Frames are 0.05 seconds long, so every frame count here stands for a time: 10 frames are half a
 * second.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Content;
using Game.Tests.Gameplay;

namespace Game.Tests.Content;

/// <summary>The zombie's and the weapon hand's animations as the content ships them.</summary>
public class AnimationContentTests : GameFixture
{
    const string Walk = "Walk", WalkType = "WalkType", Shoot = "Shoot";

    public AnimationContentTests() : base(0.05f) =>
        ContentSceneSource.Install(ContentFolder.Find() ?? throw new DirectoryNotFoundException("no content folder"));

    /// <summary>
    /// Throws when the controller is missing, so a wrong name fails here with that name instead of
    /// as a null later on.
    /// </summary>
    static AnimatorController Controller(string name) =>
        Resources.Load<AnimatorController>("Animations/" + name) ?? throw new InvalidOperationException("no controller " + name);

    /// <summary>
    /// Hands back the bones by name so a test can read the pose an animation gives them.
    /// </summary>
    static Animator Zombie(out Dictionary<string, Transform> bones)
    {
        var body = new SceneObject("zombie body");
        bones = new Dictionary<string, Transform>();
        foreach (var name in new[] { "Spine", "Head", "LeftArm", "RightArm", "LeftLeg", "RightLeg" })
        {
            var t = new SceneObject(name).Transform;
            // The names matter: clips find the bones they move by name under the animator's
            // object.
            t.SetParent(body.Transform);
            bones[name] = t;
        }
        var a = body.AddComponent<Animator>();
        a.Controller = Controller("Zombie");
        return a;
    }

    [Theory]
    [InlineData("HitLeft", "HitLeft")]
    [InlineData("HitRight", "HitRight")]
    [InlineData("HitOnHead", "HitOnHead")]
    [InlineData("FallDown-Back", "FallBack")]
    public void Zombie_reacts_to_each_trigger_from_its_walk(string trigger, string state)
    {
        var a = Zombie(out _);
        a.SetBool(Walk, true);
        Host.RunFrames(10);
        Assert.True(a.GetCurrentStateInfo().IsName("Walk"));
        a.SetTrigger(trigger);
        Host.RunFrames(3);
        Assert.True(a.GetCurrentStateInfo().IsName(state), $"in {a.GetCurrentStateInfo().Name}");
        // Forty frames are 2 seconds, enough for a hit reaction to end and return to the walk. The
        // fall is the exception and has to stay in its own state.
        Host.RunFrames(40);
        Assert.Equal(state == "FallBack" ? "FallBack" : "Walk", a.GetCurrentStateInfo().Name);
        Assert.Empty(LogLines.Warnings);
    }

    [Fact]
    public void Zombie_gaits_differ_for_both_legs_a_lost_left_leg_and_a_lost_right_leg()
    {
        var a = Zombie(out var bones);
        a.SetBool(Walk, true);
        var spines = new List<Quaternion>();
        foreach (var gait in new[] { 0f, 1f, 2f })
        {
            a.SetFloat(WalkType, gait);
            // Half a second lets the pose follow the new gait value before the spine is sampled;
            // sampling at once could catch the previous gait.
            Host.RunFrames(10);
            spines.Add(bones["Spine"].LocalRotation);
        }
        Assert.True(Rotations.Angle(spines[0], spines[1]) > 5f);
        Assert.True(Rotations.Angle(spines[1], spines[2]) > 5f);
    }

    /// <summary>
    /// Stands in for the weapon's real receiver. The clip's events call these methods by name, so
    /// renaming one breaks the link without a compile error.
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
        a.Controller = Controller("WeaponHand");
        Host.RunFrames(2);
        a.SetTrigger(Shoot);
        Host.RunFrames(2);
        // Read two frames after the trigger, while the kick is still under way; by the end of the
        // clip the hand is idle again.
        Assert.NotEqual(Quaternion.Identity, weapon.Transform.LocalRotation);
        Host.RunFrames(10);
        Assert.Equal((1, 1), (dummy.Hidden, dummy.Shown));
        a.SetTrigger(Shoot);
        // Twelve frames match the 2 + 10 of the first shot, so the second must add exactly one
        // hide and one show and end in Idle.
        Host.RunFrames(12);
        Assert.Equal((2, 2), (dummy.Hidden, dummy.Shown));
        Assert.True(a.GetCurrentStateInfo().IsName("Idle"));
    }
}
