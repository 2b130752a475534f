/*
 * Checks how the gun picks its weapon, accepts taps and releases projectiles, using the hand-built
 * scene of GunFixture. The first Host.Step builds the weapon from the saved key, so preferences
 * are written before it and taps come after it. DoShoot moves the marker and the aim target
 * immediately, but the projectile appears later, once the gun's turn is done. Tests therefore run
 * simulated seconds and then count tagged projectiles in the scene.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using TagType = TriggerCollisionTag.TagType;

namespace Game.Tests.Weapons;

public class GunControllerTests : GunFixture
{
    static readonly Vector2 Centre = new(640f, 360f);

    [Fact]
    public void A_fresh_install_builds_the_normal_gun_with_its_cool_down_and_parts()
    {
        Host.Step();

        Assert.Same(Gun, GunController.instance);
        Assert.Same(NormalGun, Gun.m_SelectedWeapon);
        Assert.Equal(0.2f, Gun.m_CoolDown);
        var holder = Assert.Single(Gun.m_GunRoot!.Children);
        // The model sits two levels down: gun root, holder, model. Matching the start of the name
        // tolerates a suffix on the instance.
        Assert.StartsWith("Pistol", Assert.Single(holder.Children).Name);
        Assert.Equal("Out", Gun.m_BulletOutHolder!.Name);
    }

    [Fact]
    public void Equipping_another_weapon_and_rebuilding_replaces_the_model_and_the_cool_down()
    {
        Host.Step();
        // Equipping writes the saved key and leaves the gun alone, so the selection below is still
        // the normal gun until InstantiateWeapon reads the key again.
        Rifle.EquipWeapon();
        Host.Step();
        Assert.Same(NormalGun, Gun.m_SelectedWeapon);

        Gun.InstantiateWeapon();
        Host.Step();

        Assert.Same(Rifle, Gun.m_SelectedWeapon);
        Assert.Equal(0.05f, Gun.m_CoolDown);
        var holder = Assert.Single(Gun.m_GunRoot!.Children);
        Assert.StartsWith("Rifle", Assert.Single(holder.Children).Name);
        Assert.True(Gun.m_BulletOutHolder!.IsAlive);
        // The muzzle must belong to the new model: its parent is the model and its grandparent the
        // holder. A reference kept from the replaced pistol would fail here.
        Assert.Same(holder, Gun.m_BulletOutHolder.Parent!.Parent);
    }

    [Fact]
    public void Two_weapons_with_the_saved_key_are_an_invalid_operation()
    {
        // No key is saved, so the gun looks for "normal_gun", which now matches both NormalGun and
        // this twin.
        Gun.m_Weapons.Add(Weapon("normal_gun", 1f, "Twin"));
        Assert.Throws<InvalidOperationException>(Gun.InstantiateWeapon);
    }

    [Fact]
    public void A_saved_key_that_no_weapon_carries_falls_back_to_the_normal_gun_with_a_warning()
    {
        Preferences.SetString(WeaponScriptable.PlayerWeaponKey, "removed_gun");
        Host.Step();
        Assert.Same(NormalGun, Gun.m_SelectedWeapon);
        Assert.True(LogLines.Contains("no weapon has the key \"removed_gun\""));
    }

    [Fact]
    public void A_tap_inside_the_cool_down_is_ignored_and_leaves_the_marker_where_it_was()
    {
        Host.Step();
        Gun.DoShoot(Centre, Vector3.Zero);
        // 0.1 s is half of the normal gun's 0.2 s cool down, so the second tap falls inside it.
        Host.RunSeconds(0.1f);
        Gun.DoShoot(new Vector2(100f, 100f), Vector3.Zero);

        Assert.Equal(Centre, AimIcon.AnchoredPosition);
        // Long enough for a wrongly queued second shot to appear as well, which makes the count of
        // one meaningful.
        Host.RunSeconds(1f);
        Assert.Equal(1, Fired(TagType.Bullet));
    }

    [Fact]
    public void Every_accepted_tap_fires_when_its_own_turn_completes_towards_its_own_aim_point()
    {
        Host.Step();
        Gun.DoShoot(Centre, Vector3.Zero);
        // Copied now because the next accepted tap moves the same target.
        var firstAim = DummyTarget.Position;
        // 0.3 s is past the 0.2 s cool down, so the second tap counts, yet the first shot is still
        // waiting for its turn to finish.
        Host.RunSeconds(0.3f);
        var second = new Vector2(900f, 500f);
        Gun.DoShoot(second, Vector3.Zero);
        var secondAim = DummyTarget.Position;
        Assert.Equal(0, Fired(TagType.Bullet));

        // Taps are at 0 s and 0.3 s. At 0.55 s the first shot is out and the second, 0.25 s old,
        // is not; at 0.85 s both are.
        Host.RunSeconds(0.25f);
        Assert.Equal(1, Fired(TagType.Bullet));
        Host.RunSeconds(0.3f);
        Assert.Equal(2, Fired(TagType.Bullet));

        // Nothing under the pointer: each aim is the fixed depth along its own ray.
        Assert.Equal(secondAim, Camera.ScreenToWorldPoint(new Vector3(second, 10f)));
        var bullets = SceneObject.FindObjectsOfType<TriggerCollisionTag>().Where(t => t.tagType == TagType.Bullet).ToArray();
        // A dot product above 0.999 means within about 2.6 degrees of the aim. Exactly one match
        // per aim shows that the two bullets did not share a target.
        foreach (var aim in new[] { firstAim, secondAim })
            Assert.Single(bullets, b => Vector3.Dot(b.Transform.Forward, Vector3.Normalize(aim - b.Transform.Position)) > 0.999f);
    }

    [Fact]
    public void An_armed_ultimate_shot_makes_the_next_projectile_large_and_the_one_after_normal()
    {
        var meter = new SceneObject("Meter").AddComponent<UltimateShotController>();
        Host.Step();
        meter.isActivated = true;

        Gun.DoShoot(Centre, Vector3.Zero);
        // 0.6 s covers both the turn before the shot and the cool down, so the next tap is
        // accepted.
        Host.RunSeconds(0.6f);
        Assert.Equal(1, Fired(TagType.LargeBullet));
        Assert.False(meter.isActivated);

        Gun.DoShoot(Centre, Vector3.Zero);
        Host.RunSeconds(0.6f);
        // Counts are running totals, since the earlier projectile is still in the scene: one large
        // is the first shot, and the normal one is the second.
        Assert.Equal(1, Fired(TagType.LargeBullet));
        Assert.Equal(1, Fired(TagType.Bullet));
    }

    [Fact]
    public void A_weapon_with_its_own_projectile_fires_it_and_an_armed_ultimate_shot_still_fires_the_large_one()
    {
        Rifle.projectileTemplate = Template.Build("Slug", root => root.AddComponent<TriggerCollisionTag>().tagType = TagType.Probe);
        // Saved before the first step, so the gun starts with the rifle and needs no rebuild.
        Rifle.EquipWeapon();
        var meter = new SceneObject("Meter").AddComponent<UltimateShotController>();
        Host.Step();

        Gun.DoShoot(Centre, Vector3.Zero);
        Host.RunSeconds(0.6f);
        meter.isActivated = true;
        Gun.DoShoot(Centre, Vector3.Zero);
        Host.RunSeconds(0.6f);

        // The zero shows that the weapon's own projectile replaced the gun's normal template.
        Assert.Equal((1, 1, 0), (Fired(TagType.Probe), Fired(TagType.LargeBullet), Fired(TagType.Bullet)));
    }

    [Fact]
    public void The_E_key_fires_at_once_without_cool_down_turn_or_cue()
    {
        var played = new Engine.Audio.AudioPlayLog();
        Engine.Audio.AudioSystem.For(Host.Runtime).Recorder = played;
        var cues = new SceneObject("Cues").AddComponent<AudioController>();
        var shot = new SceneObject("ShotCue").AddComponent<Engine.Audio.AudioSource>();
        shot.Clip = Engine.Audio.AudioClip.Create("shot", new float[100], 1, 1000);
        cues.m_ShootAudioSource = [shot];
        Host.Step();
        Gun.DoShoot(Centre, Vector3.Zero);
        // Lands in the cool down of the tap before it, so it must add neither a projectile nor a
        // cue.
        Gun.DoShoot(Centre, Vector3.Zero);
        Host.RunSeconds(0.6f);
        Assert.Single(played.Starts);
        Assert.Equal(1, Fired(TagType.Bullet));

        // E fires only in a developer run.
        Host.Input.KeyDown(Key.E);
        Host.Step();
        Host.Input.KeyUp(Key.E);
        Host.Step();
        Assert.Equal(1, Fired(TagType.Bullet));
        Host.Runtime.DeveloperMode = true;
        Host.Input.KeyDown(Key.E);
        Host.Step();
        // The release gets its own step so that the following KeyDown counts as a new press.
        Host.Input.KeyUp(Key.E);
        Host.Step();
        Host.Input.KeyDown(Key.E);
        Host.Step();

        // One tapped shot plus two E presses make three. They came within a few steps, with no
        // wait for a turn, and the cue count stays at one.
        Assert.Equal(3, Fired(TagType.Bullet));
        Assert.Single(played.Starts);
    }
}
