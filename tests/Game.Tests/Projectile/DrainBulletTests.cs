/*
 * Fires a drain projectile at a wall and at zombies, and checks whether it sticks, flies on or
 * expires, and what that does to the shot meter. The constructor prepares the projectile template
 * and a meter already holding two successful shots, and publishes that meter through the static
 * instance. Each test then places its targets, fires, runs the host for a set simulated time and
 * reads the scene.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.Enemy;
using Norv.Framework.GenericEventSystem;

namespace Game.Tests.Projectile;

public class DrainBulletTests : EnemyFixture
{
    readonly Template _drain;
    readonly UltimateShotController _meter;

    public DrainBulletTests()
    {
        _drain = DrainTemplate();
        var pop = Template.Build("Pop", _ => { });
        // Set on the template before any shot is fired, so that the projectiles made from it carry
        // the pop effect, which the wall test finds as Pop(Clone).
        SerializedType.Find(typeof(DrainBullet), "m_PopTemplate")!.Set(_drain.Root.GetComponent<DrainBullet>()!, pop);
        _drain.Root.GetComponent<DrainBullet>()!.m_HitRotationOffset = new Vector3(0f, 0f, 90f);
        _meter = new SceneObject("Meter").AddComponent<UltimateShotController>();
        UltimateShotController.instance = _meter;
        // Starting from two shots lets the tests tell a meter that was reset (0) from one that was
        // left alone (2).
        _meter.AddSuccessShot();
        _meter.AddSuccessShot();
    }

    static SceneObject Wall(Vector3 at)
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = at;
        // The wall is 0.5 deep, so centred at z = 3 its near face lies at 3 - 0.25 = 2.75, the
        // middle of the range allowed for the stuck visual.
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.5f);
        wall.AddComponent<TriggerCollisionTag>().tagType = TriggerCollisionTag.TagType.Probe;
        return wall;
    }

    static Rigidbody Crate(Vector3 at, bool kinematic)
    {
        var crate = new SceneObject("Crate");
        crate.Transform.Position = at;
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        var body = crate.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        // Without gravity a released crate does not start to fall, so its velocity shows the push
        // alone.
        body.UseGravity = false;
        return body;
    }

    [Fact]
    public void A_projectile_sticks_to_a_wall_pops_pushes_loose_bodies_nearby_and_never_expires()
    {
        var wall = Wall(new Vector3(0f, 1f, 3f));
        // From the hit point at about (0, 1, 2.75) this crate is some 1.1 away and the far one
        // 3.5, which puts them on either side of the push's reach.
        var near = Crate(new Vector3(1f, 0.6f, 2.6f), kinematic: true);
        var far = Crate(new Vector3(3.5f, 1f, 2.6f), kinematic: true);
        // The player's rig as near as the crate: it rides its route and is never pushed off it.
        var rig = Crate(new Vector3(-1f, 0.6f, 2.6f), kinematic: true);
        rig.SceneObject.AddComponent<TriggerCollisionTag>().tagType = TriggerCollisionTag.TagType.Player;
        var bullet = Fire(_drain, new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 3f));
        var root = bullet.SceneObject;
        var visual = root.Transform.FindDeep("Visual")!;
        var trail = root.GetComponent<TrailRenderer>()!;

        Host.RunSeconds(0.5f);

        // Only the projectile component is gone. Its object lives on as a child of the wall,
        // without the collider and body that would keep it in the physics.
        Assert.False(bullet.IsAlive);
        Assert.True(root.IsAlive);
        Assert.Same(wall.Transform, root.Transform.Parent);
        Assert.Null(root.GetComponent<Collider>());
        Assert.Null(root.GetComponent<Rigidbody>());
        Assert.Null(root.GetComponent<AwakeeEventRegisteror>());
        Assert.Equal(0.1f, trail.Time);
        Assert.True(visual.SceneObject.GetComponent<Engine.Animation.Animator>()!.GetTrigger("Hit"));
        // The visual sits on the wall's face, looking out along the normal, turned by the offset about its own axis.
        Assert.InRange(visual.Position.Z, 2.65f, 2.85f);
        Assert.Equal(1f, visual.Position.Y, 2);
        Assert.True(Vector3.Dot(visual.Forward, -Vector3.UnitZ) > 0.99f, $"visual looks along {visual.Forward}");
        // A turn of 90 degrees about the forward axis leaves Forward along -Z but swings Right
        // from horizontal to vertical; the absolute value accepts either direction.
        Assert.True(MathF.Abs(Vector3.Dot(visual.Right, Vector3.UnitY)) > 0.99f, $"visual right is {visual.Right}");
        Assert.NotNull(SceneObject.Find("Pop(Clone)"));

        Assert.False(near.IsKinematic);
        // The crate sits 0.4 below the hit point, so a push straight outwards would drive it down.
        // A positive Y needs an upward part in the push.
        Assert.True(near.Velocity.Y > 0f && near.Velocity.X > 0f, $"near crate moves {near.Velocity}");
        Assert.True(far.IsKinematic);
        Assert.True(rig.IsKinematic);
        Assert.Equal(new Vector3(-1f, 0.6f, 2.6f), rig.Position);

        Host.RunSeconds(3f);
        Assert.Null(SceneObject.Find("Pop(Clone)"));
        // This brings the time since firing to 0.5 + 3 + 2 = 5.5 s, longer than the 5.1 s by which
        // the free-flying projectile of the next test has expired.
        Host.RunSeconds(2f);
        Assert.True(root.IsAlive);
        Assert.Equal(2, _meter.CurrentShot);
    }

    [Fact]
    public void A_projectile_that_knocks_off_a_leg_flies_on_with_it_and_expires_resetting_the_meter()
    {
        var enemy = Zombie(Variant("Body"), new Vector3(0f, 0f, 6f));
        Host.RunFrames(2);
        var leg = ZoneCentre(enemy, SingleEnemyPart.EnemyPartType.LeftLeg);

        var bullet = Fire(_drain, leg + new Vector3(0f, 0f, -1.5f), leg);
        Host.RunSeconds(1f);

        Assert.True(bullet.IsAlive && bullet.IsMoving);
        Assert.NotNull(bullet.Transform.FindDeep("LooseLeftLeg(Clone)"));
        // It started 1.5 in front of the leg, so it has covered more than 6.5 units in one second:
        // the hit did not stop it.
        Assert.True(bullet.Transform.Position.Z > leg.Z + 5f);
        Assert.Equal(2, _meter.CurrentShot);

        Host.RunSeconds(4.1f);
        Assert.False(bullet.SceneObject.IsAlive);
        // The meter still read 2 after the hit, so it is the expiry that resets it.
        Assert.Equal(0, _meter.CurrentShot);
    }

    [Fact]
    public void A_projectile_that_hits_another_zombie_after_knocking_off_a_limb_sticks_to_it()
    {
        var first = Zombie(Variant("Body"), new Vector3(0f, 0f, 6f), name: "First");
        // Same body, 2 units further along the line of fire, so a projectile that passes through
        // the first zombie's left leg meets the second one's.
        var second = Zombie(Variant("Body"), new Vector3(0f, 0f, 8f), name: "Second");
        Host.RunFrames(2);
        var leg = ZoneCentre(first, SingleEnemyPart.EnemyPartType.LeftLeg);

        var bullet = Fire(_drain, leg + new Vector3(0f, 0f, -1.5f), leg);
        // The object is kept in a variable because the projectile component is expected to be dead
        // by the time the parent is checked.
        var root = bullet.SceneObject;
        Host.RunSeconds(1f);

        // Spent on the first zombie, it counts nothing on the second but stays in its leg.
        Assert.False(bullet.IsAlive);
        Assert.Equal(1, Part(first, SingleEnemyPart.EnemyPartType.LeftLeg).HitCounter);
        Assert.Equal(0, Part(second, SingleEnemyPart.EnemyPartType.LeftLeg).HitCounter);
        Assert.Same(Part(second, SingleEnemyPart.EnemyPartType.LeftLeg).Transform, root.Transform.Parent);
    }

    [Fact]
    public void A_projectile_never_sticks_to_the_limb_riding_on_it()
    {
        // Loose limbs with a body and a collider of their own, as the level's limb templates have them.
        var enemy = Zombie(Variant("Body", p => p.m_LinkedLimbTemplate = Template.Build("SolidLimb", limb =>
        {
            limb.AddComponent<CapsuleCollider>().Radius = 0.1f;
            limb.AddComponent<Rigidbody>().Mass = 2f;
        })), new Vector3(0f, 0f, 6f));
        Host.RunFrames(2);
        var leg = ZoneCentre(enemy, SingleEnemyPart.EnemyPartType.LeftLeg);

        var bullet = Fire(_drain, leg + new Vector3(0f, 0f, -1.5f), leg);
        Host.RunSeconds(1f);

        Assert.Empty(LogLines.Errors);
        // Sticking to the carried limb would end the projectile component, and counting that limb
        // as a fresh hit would raise the counter above 1.
        Assert.True(bullet.IsAlive && bullet.IsMoving);
        Assert.Equal(1, Part(enemy, SingleEnemyPart.EnemyPartType.LeftLeg).HitCounter);
    }
}
