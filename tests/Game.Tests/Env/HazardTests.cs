/*
 * Checks breakable boxes and exploding barrels against whatever can set them off: projectiles,
 * zombies, the player and other barrels. Prop and Walker build props and zombies in code with just
 * the colliders, tags and children the hazards react to, and ShootAt fires a projectile at a
 * point. A test then steps the host or calls DoExplode, and reads what was destroyed, detached,
 * killed, paid or logged. The shared shot meter, loaded with one shot by the constructor, shows
 * whether a break reset it.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Tests.Enemy;

namespace Game.Tests.Env;

public class HazardTests : EnemyFixture
{
    readonly UltimateShotController _meter;

    public HazardTests()
    {
        _meter = new SceneObject("Meter").AddComponent<UltimateShotController>();
        // The instance is static and outlives a test, while xUnit creates this class anew for each
        // one, so every test puts its own meter there.
        UltimateShotController.instance = _meter;
        // The counted shot gives the meter something to lose; without it, a CurrentShot of 0 after
        // a break would prove nothing.
        _meter.AddSuccessShot();
    }

    /// <summary>A prop with a trigger volume, an intact model, two debris pieces and an effect, all as a level holds them.</summary>
    T Prop<T>(string name, Vector3 at, TriggerCollisionTag.TagType? tag = null) where T : BreakableEnv, new()
    {
        var root = new SceneObject(name);
        root.Transform.Position = at;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(1f, 1f, 1f);
        trigger.IsTrigger = true;
        if (tag is { } t) root.AddComponent<TriggerCollisionTag>().tagType = t;
        var prop = root.AddComponent<T>();
        prop.m_Player = PlayerLink;
        prop.m_NormalBox = Child(root, name + "Model");
        prop.m_FragBox = Child(root, name + "Debris");
        for (int i = 0; i < 2; i++)
        {
            // The pieces hang below the debris object, so they stay inactive in the scene until
            // the break frees them or switches that object on.
            var piece = Child(prop.m_FragBox, name + "Piece" + i);
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
            piece.AddComponent<Rigidbody>().UseGravity = false;
        }
        // Debris and effect start hidden, so finding them active later shows that the break did
        // it.
        prop.m_FragBox.SetActive(false);
        prop.m_Particle = Child(root, name + "Effect");
        prop.m_Particle.SetActive(false);
        return prop;
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        // Keeping the local position puts the child at its parent's place; keeping the world
        // position would leave it at the world origin.
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    /// <summary>A zombie as the blast and the triggers see it: a kinematic body with a collider tagged AI.</summary>
    SingleEnemy Walker(Vector3 at, string name = "Zombie")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 1.8f, 0.4f);
        o.AddComponent<Rigidbody>().IsKinematic = true;
        o.AddComponent<TriggerCollisionTag>().tagType = TriggerCollisionTag.TagType.AI;
        var enemy = o.AddComponent<SingleEnemy>();
        enemy.m_Player = PlayerLink;
        enemy.m_WeaponChance = 0f;
        enemy.m_MovementSpeed = 2f;
        return enemy;
    }

    /// <summary>
    /// The projectile starts 2 units in front of the target and at speed 5 needs at most 0.4 s,
    /// which fits in the 0.6 s the tests run.
    /// </summary>
    DrainBullet ShootAt(Vector3 target) => Fire(DrainTemplate(speed: 5f), target + new Vector3(0f, 0f, -2f), target);

    [Fact]
    public void A_box_entered_by_a_projectile_swallows_it_breaks_pays_and_resets_the_meter()
    {
        var box = Prop<BoxEnv>("Box", new Vector3(0f, 1f, 3f));
        // Model, effect and piece are fetched before the break, because the prop is destroyed by
        // it and the effect and piece leave its hierarchy.
        var model = box.m_NormalBox!;
        var effect = box.m_Particle!;
        var piece = box.m_FragBox!.Transform.GetChild(0).SceneObject;
        var bullet = ShootAt(box.Transform.Position).SceneObject;

        Host.RunSeconds(0.6f);

        Assert.False(bullet.IsAlive);
        Assert.False(box.SceneObject.IsAlive);
        Assert.False(model.IsAlive);
        Assert.True(effect.IsAlive && effect.ActiveSelf);
        Assert.Null(effect.Transform.Parent);
        Assert.True(piece.IsAlive && piece.ActiveInHierarchy);
        Assert.Null(piece.Transform.Parent);
        Assert.Equal(0, _meter.CurrentShot);
        Host.RunSeconds(1f);
        Assert.Equal(10, Score);
        Host.RunSeconds(1f);
        // About 2.6 s after the shot the debris has been cleared away, while the effect outlasts
        // it.
        Assert.False(piece.IsAlive);
        Assert.True(effect.IsAlive);
    }

    [Fact]
    public void Breaking_twice_logs_twice_and_breaks_once()
    {
        var box = Prop<BoxEnv>("Crate", new Vector3(0f, 1f, 3f));
        Host.RunSeconds(0.15f); // past the level start's score reset, which stops any count running

        box.DoExplode();
        box.DoExplode();
        Host.RunSeconds(1f);

        // The message is logged even for a prop that is already broken; the payment of 10 and the
        // effect come once.
        Assert.Equal(2, LogLines.Entries.Count(e => e.Message == "[ExplosiveEnv] DoExplode: Exploding: Crate"));
        Assert.Equal(10, Score);
        Assert.Equal(1, SceneObject.FindObjectsOfType<Engine.Transform>().Count(t => t.SceneObject.Name == "CrateEffect"));
    }

    [Fact]
    public void A_box_without_debris_leaves_its_pieces_hidden_and_an_untagged_visitor_breaks_nothing()
    {
        var box = Prop<BoxEnv>("Box", new Vector3(0f, 1f, 3f));
        box.m_EnableDebris = false;
        var stranger = new SceneObject("Stranger");
        stranger.Transform.Position = new Vector3(0f, 1f, 3f);
        // The visitor sits inside the trigger volume with a collider and a body of its own, so it
        // does overlap the box and lacks only a tag.
        stranger.AddComponent<SphereCollider>().Radius = 0.2f;
        stranger.AddComponent<Rigidbody>().IsKinematic = true;
        Host.RunFrames(5);
        Assert.False(box.IsBroken);

        box.DoExplode();
        var piece = box.m_FragBox!.Transform.GetChild(0).SceneObject;
        Host.Step();

        Assert.False(piece.ActiveInHierarchy);
        Assert.False(box.SceneObject.IsAlive);
    }

    [Fact]
    public void A_shot_barrel_kills_the_zombies_in_range_but_leaves_a_neighbour_barrel_without_chain_intact()
    {
        // From this barrel the neighbour is 2 units away, Near 3, Edge 4.5 and Far 7, so the blast
        // must reach Edge but not Far. The neighbour is closer than either victim and stays whole
        // because m_KillOthers is not set.
        var barrel = Prop<ExplosiveEnv>("Barrel", new Vector3(0f, 1f, 3f), TriggerCollisionTag.TagType.Barrel);
        var neighbour = Prop<ExplosiveEnv>("Neighbour", new Vector3(2f, 1f, 3f), TriggerCollisionTag.TagType.Barrel);
        var near = Walker(new Vector3(-3f, 1f, 3f), "Near");
        var edge = Walker(new Vector3(0f, 1f, 7.5f), "Edge");
        var far = Walker(new Vector3(-7f, 1f, 3f), "Far");
        Host.Step();

        ShootAt(barrel.Transform.Position);
        Host.RunSeconds(0.6f);

        Assert.True(barrel.IsExplode);
        Assert.False(near.isAlive || edge.isAlive);
        Assert.True(far.isAlive);
        Assert.False(neighbour.IsExplode);
        Assert.True(neighbour.SceneObject.IsAlive);
        Assert.True(LogLines.Contains("[ExplosiveEnv] KillOthers: Barrel"));
        Assert.True(LogLines.Contains("[ExplosiveEnv] OnTriggerEnter: Near is killed"));
        Assert.Equal(0, _meter.CurrentShot);
    }

    [Fact]
    public void A_chaining_barrel_sets_off_a_second_that_pays_but_kills_nobody()
    {
        var first = Prop<ExplosiveEnv>("First", new Vector3(0f, 1f, 3f), TriggerCollisionTag.TagType.Barrel);
        first.m_KillOthers = true;
        var second = Prop<ExplosiveEnv>("Second", new Vector3(4f, 1f, 3f), TriggerCollisionTag.TagType.Barrel);
        // Third is 4 units from Second, the same gap First's blast bridges, so its survival shows
        // that the chain ends after one link.
        var third = Prop<ExplosiveEnv>("Third", new Vector3(8f, 1f, 3f), TriggerCollisionTag.TagType.Barrel);
        // This zombie is about 4.2 units from Second, within the reach that kills in the shot
        // barrel test, and about 7.6 from First. It survives only if the chained barrel spares
        // zombies.
        var nearSecond = Walker(new Vector3(7f, 1f, 6f), "NearSecond");
        Host.Step();

        first.DoExplode(false);
        Host.RunSeconds(1f);

        Assert.True(second.IsExplode);
        Assert.False(second.SceneObject.IsAlive);
        Assert.True(LogLines.Contains("[ExplosiveEnv] DoExplode: Exploding: Second"));
        Assert.False(LogLines.Contains("[ExplosiveEnv] KillOthers: Second"));
        Assert.True(nearSecond.isAlive);
        Assert.False(third.IsExplode);
    }

    [Fact]
    public void A_zombie_walking_into_a_barrel_blows_it_up_and_dies_in_the_blast_with_the_zombies_around()
    {
        var barrel = Prop<ExplosiveEnv>("Barrel", new Vector3(0f, 1f, 3f), TriggerCollisionTag.TagType.Barrel);
        var walker = Walker(new Vector3(0f, 1f, 6f), "Walker");
        // The bystander is 3 units from the barrel and touches nothing, so only the blast can kill
        // it.
        var bystander = Walker(new Vector3(3f, 1f, 3f), "Bystander");
        Host.Step();

        walker.StartAttack(barrel.Transform);
        Host.RunSeconds(2f);

        Assert.True(barrel.IsExplode);
        Assert.False(walker.isAlive);
        Assert.False(bystander.isAlive);
    }

    [Fact]
    public void Barrels_touching_each_others_triggers_stay_intact()
    {
        var a = Prop<ExplosiveEnv>("A", new Vector3(0f, 1f, 3f), TriggerCollisionTag.TagType.Barrel);
        // Volumes 1 unit wide with centres 0.8 apart overlap by 0.2 from the start. Chaining is
        // switched on for this barrel as well, so even that must not let mere contact set either
        // off.
        var b = Prop<ExplosiveEnv>("B", new Vector3(0.8f, 1f, 3f), TriggerCollisionTag.TagType.Barrel);
        a.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        b.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        b.m_KillOthers = true;

        Host.RunSeconds(0.5f);

        Assert.False(a.IsExplode || b.IsExplode);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_rig_walking_into_a_deadly_barrel_blows_it_up_and_loses_the_level(bool killPlayer)
    {
        var barrel = Prop<ExplosiveEnv>("Barrel", new Vector3(0f, 1f, 3f), TriggerCollisionTag.TagType.Barrel);
        barrel.m_KillPlayer = killPlayer;
        Player.Transform.Position = new Vector3(0f, 1f, 0f);
        // The collider, body and Player tag make the rig visible to the barrel's trigger.
        Player.SceneObject.AddComponent<SphereCollider>().Radius = 0.4f;
        Player.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        Player.SceneObject.AddComponent<TriggerCollisionTag>().tagType = TriggerCollisionTag.TagType.Player;
        Host.Step();

        // The rig advances 0.1 a step and stops once the barrel goes off. With a radius of 0.4 it
        // reaches the trigger's face at z = 2.5 after about 21 steps; the limit of 60 ends the
        // loop if nothing happens.
        for (int i = 0; i < 60 && !barrel.IsExplode; i++)
        {
            Player.Transform.Position += new Vector3(0f, 0f, 0.1f);
            Host.Step();
        }

        Assert.True(barrel.IsExplode);
        // The barrel blows up in both cases; m_KillPlayer decides only whether the level ends and
        // the rig loses its movement.
        Assert.Equal(killPlayer, Player.m_IsLevelEnded);
        Assert.Equal(!killPlayer, Player.m_CanMove);
    }
}
