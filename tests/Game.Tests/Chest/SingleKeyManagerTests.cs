/*
 * Checks which shots pick up a chest key. The constructor places a key 5 units ahead and connects
 * its collision event to its hit handler, and Shoot sends a small tagged sphere at it. The tests
 * then read the room's key count, the haptic pulses and which objects are still alive.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Services;
using _Project.Scripts.Skarvel.Chest;
using Game.Tests.Gameplay;
using TagType = TriggerCollisionTag.TagType;

namespace Game.Tests.Chest;

public class SingleKeyManagerTests : GameFixture
{
    readonly ChestController _room;
    readonly SingleKeyManager _key;

    public SingleKeyManagerTests()
    {
        _room = new SceneObject("ChestRoom").AddComponent<ChestController>();
        var key = new SceneObject("Key");
        key.Transform.Position = new Vector3(0f, 0f, 5f);
        key.AddComponent<SphereCollider>().Radius = 0.5f;
        _key = key.AddComponent<SingleKeyManager>();
        _key.m_OnPopParticle = Template.Build("Pop", _ => { });
        // The level data wires the key's collision event to its hit handler.
        key.AddComponent<TriggerCollisionEvent>().OnAnyEnterCollision.AddListener(_key.OnHitByBullet);
        Host.Step();
    }

    /// <summary>
    /// Fires from the origin along Z and returns the shot so a test can see whether it survived. At
    /// 20 units a second the spheres touch at z = 5 - 0.5 - 0.1 = 4.4, after about 0.22 seconds,
    /// well within the 0.5 that are run.
    /// </summary>
    SceneObject Shoot(TagType? tag)
    {
        var shot = new SceneObject("Shot");
        // A null tag adds no tag component at all, which covers an untagged object hitting the
        // key.
        if (tag is { } t) shot.AddComponent<TriggerCollisionTag>().tagType = t;
        shot.AddComponent<SphereCollider>().Radius = 0.1f;
        var body = shot.AddComponent<Rigidbody>();
        // Gravity would pull the shot below the key's line before it arrives.
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 20f);
        Host.RunSeconds(0.5f);
        return shot;
    }

    [Fact]
    public void A_fresh_projectile_collects_the_key_with_a_pop_and_a_pulse_and_both_go()
    {
        var shot = Shoot(TagType.Bullet);

        Assert.Equal(1, _room.m_CollectedKeysCount);
        Assert.False(_key.IsAlive);
        Assert.False(shot.IsAlive);
        Assert.Equal(1, Haptics.SelectionPulses);
        var pop = SceneObject.Find("Pop(Clone)");
        Assert.NotNull(pop);
        Assert.Equal(new Vector3(0f, 0f, 5f), pop!.Transform.Position);
        // The pop effect has to clean itself up; two seconds is the longest it may stay.
        Host.RunSeconds(2f);
        Assert.False(pop.IsAlive);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(TagType.FiredBullet)]
    [InlineData(TagType.LargeBullet)]
    [InlineData(TagType.AI)]
    public void Anything_but_a_fresh_projectile_leaves_the_key_in_place(TagType? tag)
    {
        Shoot(tag);
        Assert.Equal(0, _room.m_CollectedKeysCount);
        Assert.True(_key.IsAlive);
        Assert.Equal(0, Haptics.SelectionPulses);
    }
}
