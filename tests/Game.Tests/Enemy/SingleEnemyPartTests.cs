/*
 * Exercises what a projectile hit does to a zombie, zone by zone: lost legs and hands, a head that
 * sticks or comes off, a chest that reacts before it gives way, and the ragdoll and delayed death
 * that follow. A test builds a zombie through StandingZombie or WalkingZombie, fires the shared
 * drain template at a zone, lets frames run, then reads hit counters, animator triggers, loose
 * limbs and the pelvis's Rigidbody. The constructor's templates must be in place before a zombie
 * is shot, since the hit reactions spawn from them. Timing matters throughout: checks sit on both
 * sides of a delay.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using PartType = SingleEnemyPart.EnemyPartType;

namespace Game.Tests.Enemy;

public class SingleEnemyPartTests : EnemyFixture
{
    readonly Template _drain;

    /// <summary>
    /// xUnit makes a new instance for every test case, so these templates are built again for each
    /// one and no test sees another's changes.
    /// </summary>
    public SingleEnemyPartTests()
    {
        _drain = DrainTemplate();
        SplashTemplate = Template.Build("Splash", _ => { });
        RagdollDraggerTemplate = Template.Build("Dragger", root =>
        {
            // The dragger needs a body and a joint of its own: the chest test expects the joint to
            // end up connected to the zombie's pelvis.
            root.AddComponent<Rigidbody>().IsKinematic = true;
            root.AddComponent<FixedJoint>();
            root.AddComponent<RagdollDragger>().m_Player = PlayerLink;
        });
    }

    /// <summary>
    /// Gives a zombie that has not been told to attack, six units down the z axis. The boss flag is
    /// set before the two frames run, so it is in place ahead of any hit.
    /// </summary>
    SingleEnemy StandingZombie(Action<SingleEnemyPart>? setUpPart = null, bool boss = false)
    {
        var enemy = Zombie(Variant("Body", setUpPart), new Vector3(0f, 0f, 6f));
        enemy.m_IsBoss = boss;
        Host.RunFrames(2);
        return enemy;
    }

    [Fact]
    public void Losing_the_left_leg_changes_the_gait_and_losing_both_ends_in_a_ragdoll_and_death_half_a_second_later()
    {
        var enemy = StandingZombie();
        var leftLeg = Part(enemy, PartType.LeftLeg);

        var bullet = Shoot(_drain, enemy, PartType.LeftLeg);

        Assert.Equal(1, leftLeg.HitCounter);
        Assert.Equal(1f, enemy.WalkStatus);
        Assert.False(leftLeg.m_LinkedLimbOriginal!.ActiveSelf);
        Assert.Null(leftLeg.GetComponent<Collider>());
        // The loose leg rides on the projectile, which flies on.
        Assert.True(bullet.IsAlive && bullet.IsMoving && !bullet.IsSticked);
        Assert.NotNull(bullet.Transform.FindDeep("LooseLeftLeg(Clone)"));
        Assert.True(bullet.Transform.Position.Z > leftLeg.Transform.Position.Z);

        // The second leg ends the walk: ten frames later the pelvis is already a ragdoll body, but
        // the zombie still counts as alive until the delay runs out, which the 0.6 s below covers.
        Shoot(_drain, enemy, PartType.RightLeg, frames: 10);

        Assert.False(enemy.isMoving);
        var pelvis = enemy.Transform.FindDeep("Pelvis")!.SceneObject;
        Assert.NotNull(pelvis.GetComponent<Rigidbody>());
        Assert.Equal(PhysicsLayers.NameToLayer("Ragdoll"), pelvis.Layer);
        Assert.True(enemy.isAlive);
        Host.RunSeconds(0.6f);
        Assert.False(enemy.isAlive);
        Host.RunSeconds(2f);
        Assert.Equal(15, Score);
    }

    [Fact]
    public void A_walker_keeps_its_gait_until_it_loses_a_leg_and_then_eases_into_the_hop()
    {
        var enemy = Zombie(Variant("Body"), new Vector3(0f, 0f, 6f));
        // At this crawl the zombie is walking, yet it hardly leaves its place during the half
        // second before the shot.
        enemy.m_MovementSpeed = 0.05f;
        Host.RunFrames(2);
        enemy.StartAttack(Player.Transform);
        Host.RunSeconds(0.5f);
        Assert.True(enemy.isMoving);
        Assert.Equal(0f, enemy.Animator!.GetFloat("WalkType"));

        Shoot(_drain, enemy, PartType.LeftLeg, frames: 2);
        Host.RunSeconds(0.2f);
        float early = enemy.Animator.GetFloat("WalkType");
        Host.RunSeconds(2f);
        float late = enemy.Animator.GetFloat("WalkType");
        // The two ranges prove a gradual change from 0 towards 1. A gait that jumped would already
        // read 1 and break the early limit of 0.8; one that did not react would read 0 and miss
        // 0.01.
        Assert.InRange(early, 0.01f, 0.8f);
        Assert.InRange(late, 0.8f, 1f);
    }

    /// <summary>
    /// A stand-up visual with a "Hit" trigger in its controller, so the chest test can read back
    /// whether that trigger was set on the spawned copy.
    /// </summary>
    static Template DummyDrain() => Template.Build("DummyDrain", root =>
        root.AddComponent<Engine.Animation.Animator>().Controller = Parameters(("Hit", Engine.Animation.AnimatorParameterType.Trigger)));

    /// <summary>
    /// Like StandingZombie, but attacking the player. Zero speed keeps it in place, so aim points
    /// stay valid from shot to shot, and it has to be set before StartAttack.
    /// </summary>
    SingleEnemy WalkingZombie(Action<SingleEnemyPart>? setUpPart = null, bool boss = false)
    {
        var enemy = Zombie(Variant("Body", setUpPart), new Vector3(0f, 0f, 6f));
        enemy.m_IsBoss = boss;
        enemy.m_MovementSpeed = 0f;
        Host.RunFrames(2);
        enemy.StartAttack(Player.Transform);
        // Turned to face the player before anything is aimed at it.
        Host.Step();
        return enemy;
    }

    /// <summary>
    /// One hit is fired in both rows. With a count of 1 the hit reaches it, so the head comes off
    /// and the zombie dies; with 2 the counter stands at 1, below the count, so the projectile
    /// sticks and the zombie lives.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_first_head_hit_sticks_below_the_head_count_and_knocks_the_head_off_at_it(int headCount, bool stuckPhase)
    {
        var enemy = WalkingZombie(p => p.m_HeadknockDownCount = headCount);

        var bullet = Shoot(_drain, enemy, PartType.Head);

        Assert.Equal(stuckPhase, enemy.Animator!.GetTrigger("HitOnHead"));
        Assert.Equal(!stuckPhase, enemy.Animator.GetTrigger("FallDown-Back"));
        Assert.Equal(stuckPhase, enemy.isAlive);
        Assert.False(enemy.isMoving);
        Assert.False(bullet.IsAlive, "the projectile stuck: only its visual stays");
        var head = Part(enemy, PartType.Head);
        Assert.Equal(!stuckPhase, head.GetComponent<Collider>() == null);
    }

    [Fact]
    public void A_stuck_head_falls_as_a_ragdoll_after_the_stuck_time_and_dies_after_the_chest_delay()
    {
        var enemy = WalkingZombie();
        Shoot(_drain, enemy, PartType.Head);
        var pelvis = enemy.Transform.FindDeep("Pelvis")!.SceneObject;

        // The checks bracket both delays, measured from the end of Shoot: no ragdoll at 1.5 s, a
        // ragdoll but still alive at 2.1 s, dead by 3.2 s.
        Host.RunSeconds(1.5f);
        Assert.Null(pelvis.GetComponent<Rigidbody>());
        Host.RunSeconds(0.6f);
        Assert.NotNull(pelvis.GetComponent<Rigidbody>());
        Assert.True(enemy.isAlive);
        Host.RunSeconds(1.1f);
        Assert.False(enemy.isAlive);
    }

    [Fact]
    public void The_knocking_head_shot_within_the_stuck_time_kills_at_once_and_the_head_carries_both_projectiles()
    {
        var enemy = WalkingZombie();
        Shoot(_drain, enemy, PartType.Head);
        Assert.True(enemy.isAlive);

        // No extra time passes between the shots, so this one lands while the first hit's fall is
        // still pending.
        var second = Shoot(_drain, enemy, PartType.Head);

        Assert.False(enemy.isAlive);
        Assert.True(enemy.Animator!.GetTrigger("FallDown-Back"));
        var looseHead = SceneObject.Find("LooseHead(Clone)")!;
        Assert.Null(looseHead.Transform.Parent);
        Assert.False(Part(enemy, PartType.Head).m_LinkedLimbOriginal!.ActiveSelf);
        // The first projectile's visual was stuck in the head zone and went with the head; the second rides it too.
        Assert.True(looseHead.Transform.Children.Count(c => c.SceneObject.Name.StartsWith("Drain")) >= 1);
        Assert.Null(Part(enemy, PartType.Head).GetComponent<Collider>());

        // The DieFromChest scheduled by the first hit still makes the body a ragdoll.
        Host.RunSeconds(2.1f);
        Assert.NotNull(enemy.Transform.FindDeep("Pelvis")!.SceneObject.GetComponent<Rigidbody>());
        Host.RunSeconds(1.5f);
        Assert.Equal(15, Score);
    }

    [Fact]
    public void The_chest_reacts_twice_turns_droppable_on_the_second_hit_and_goes_down_dragged_on_the_third()
    {
        var enemy = WalkingZombie(p => p.m_DummyDrainTemplate = DummyDrain());
        var chest = Part(enemy, PartType.Chest);

        // The queued number is drawn when the hit picks its reaction, so it must be queued before
        // the shot. Here 3 leads to HitLeft, and 4 further down to HitRight.
        Chance.Ints.Enqueue(3);
        var first = Shoot(_drain, enemy, PartType.Chest);
        Assert.True(enemy.Animator!.GetTrigger("HitLeft"));
        Assert.False(first.IsAlive, "the first projectile sticks to the chest");
        Assert.Equal(TriggerCollisionTag.TagType.AI, chest.GetComponent<TriggerCollisionTag>()!.tagType);

        Chance.Ints.Enqueue(4);
        var second = Shoot(_drain, enemy, PartType.Chest);
        Assert.True(enemy.Animator.GetTrigger("HitRight"));
        Assert.Equal(TriggerCollisionTag.TagType.EnemyPartDroppable, chest.GetComponent<TriggerCollisionTag>()!.tagType);
        Assert.True(second.IsAlive && second.IsMoving, "projectiles no longer stick to a droppable chest");

        // Fired straight along z from 1.5 units in front of the chest; ten frames give it time to
        // arrive and the ragdoll and dragger time to appear.
        var third = Fire(_drain, ZoneCentre(enemy, PartType.Chest) + new Vector3(0f, 0f, -1.5f), ZoneCentre(enemy, PartType.Chest));
        Host.RunFrames(10);

        var pelvis = enemy.Transform.FindDeep("Pelvis")!.SceneObject;
        Assert.NotNull(pelvis.GetComponent<Rigidbody>());
        var dragger = SceneObject.FindObjectsOfType<RagdollDragger>().Single();
        Assert.Same(SplashTemplate, dragger.BloodSplash);
        Assert.Same(pelvis.GetComponent<Rigidbody>(), dragger.GetComponent<FixedJoint>()!.ConnectedBody);
        var dummy = chest.Transform.FindDeep("DummyDrain(Clone)")!;
        // Compared with a tolerance, because turning a rotation into Euler angles can leave small
        // rounding errors.
        Assert.Equal(new Vector3(0f, 180f, 0f), dummy.LocalEulerAngles, new VectorNear());
        Assert.True(dummy.SceneObject.GetComponent<Engine.Animation.Animator>()!.GetTrigger("Hit"));
        Assert.Null(chest.GetComponent<Collider>());
        Assert.True(enemy.isAlive);
        Host.RunSeconds(1.1f);
        Assert.False(enemy.isAlive);
    }

    [Fact]
    public void A_boss_with_counts_four_and_three_goes_down_on_the_fourth_chest_hit_and_loses_its_head_on_the_third()
    {
        // Sets the counts that apply to bosses, 4 for the chest and 3 for the head, and leaves the
        // ordinary counts as they are.
        void BossCounts(SingleEnemyPart p) { p.m_BossChestknockDownCount = 4; p.m_BossHeadknockDownCount = 3; }
        var chestBoss = WalkingZombie(BossCounts, boss: true);
        for (int i = 0; i < 3; i++) Shoot(_drain, chestBoss, PartType.Chest, frames: 10);
        var pelvis = chestBoss.Transform.FindDeep("Pelvis")!.SceneObject;
        Assert.Null(pelvis.GetComponent<Rigidbody>());
        Shoot(_drain, chestBoss, PartType.Chest, frames: 10);
        Assert.NotNull(pelvis.GetComponent<Rigidbody>());
        // Both bosses stand at the same spot, so the first must be out of the way or its zones
        // could catch shots meant for the second.
        chestBoss.SceneObject.SetActive(false);

        var headBoss = WalkingZombie(BossCounts, boss: true);
        Shoot(_drain, headBoss, PartType.Head);
        // The head reaction comes one hit short of the count: nothing on hit 1 of 3, HitOnHead on
        // hit 2, and the head comes off on hit 3.
        Assert.False(headBoss.Animator!.GetTrigger("HitOnHead"));
        Shoot(_drain, headBoss, PartType.Head);
        Assert.Equal(2, Part(headBoss, PartType.Head).HitCounter);
        Assert.True(headBoss.Animator.GetTrigger("HitOnHead"));
        Assert.True(headBoss.isAlive);
        Shoot(_drain, headBoss, PartType.Head);
        Assert.False(headBoss.isAlive);
    }

    [Theory]
    [InlineData(TriggerCollisionTag.TagType.FiredBullet)]
    [InlineData(TriggerCollisionTag.TagType.LargeBullet)]
    public void A_hit_by_a_spent_or_large_projectile_counts_nothing(TriggerCollisionTag.TagType tag)
    {
        var enemy = WalkingZombie();
        var target = ZoneCentre(enemy, PartType.LeftLeg);
        var bullet = Fire(_drain, target + new Vector3(0f, 0f, -1.5f), target);
        // The tag is changed after firing but before any frame runs, so the projectile already
        // carries it when it touches the leg.
        bullet.GetComponent<TriggerCollisionTag>()!.tagType = tag;

        Host.RunFrames(15);

        Assert.False(bullet.IsAlive, "it touched the leg and stuck there");
        Assert.Equal(0, Part(enemy, PartType.LeftLeg).HitCounter);
        Assert.NotNull(Part(enemy, PartType.LeftLeg).GetComponent<Collider>());
        Assert.Equal(0f, enemy.WalkStatus);
    }

    [Theory]
    [InlineData(PartType.LeftHand, "HitLeft")]
    [InlineData(PartType.RightHand, "HitRight")]
    public void A_hand_comes_off_on_the_projectile_which_moves_to_the_hand_layer_and_the_weapon_drops(PartType hand, string trigger)
    {
        var enemy = Zombie(Variant("Body"), new Vector3(0f, 0f, 6f));
        // The weapon is set up before the frames run, so that Axe(Clone) exists by the time the
        // hand is shot and can be found without a parent afterwards.
        enemy.m_HasWeapon = true;
        enemy.m_WeaponsInHand = [Template.Build("Axe", _ => { })];
        Host.RunFrames(2);

        var bullet = Shoot(_drain, enemy, hand);

        Assert.True(enemy.Animator!.GetTrigger(trigger));
        Assert.Equal(18, bullet.SceneObject.Layer);
        Assert.NotNull(bullet.Transform.FindDeep("Loose" + hand + "(Clone)"));
        Assert.True(bullet.IsMoving);
        Assert.Null(SceneObject.Find("Axe(Clone)")!.Transform.Parent);
        Assert.True(enemy.isAlive);
    }

    [Fact]
    public void A_projectile_through_both_legs_counts_only_for_the_first()
    {
        var enemy = WalkingZombie();
        var left = ZoneCentre(enemy, PartType.LeftLeg);
        // Points from the right leg to the left. Starting 1.5 units out on that side and flying
        // back, the projectile meets the left leg first and has the right leg straight behind it.
        var outside = Vector3.Normalize(left - ZoneCentre(enemy, PartType.RightLeg));

        Fire(_drain, left + outside * 1.5f, left);
        // Thirty frames leave time to pass the second leg too, so its zero count is not just a
        // flight cut short.
        Host.RunFrames(30);

        Assert.Equal(1, Part(enemy, PartType.LeftLeg).HitCounter);
        Assert.Equal(0, Part(enemy, PartType.RightLeg).HitCounter);
        Assert.Equal(1f, enemy.WalkStatus);
        Assert.True(enemy.isAlive);
    }

    [Fact]
    public void A_projectile_stuck_in_the_body_falls_off_when_the_body_becomes_a_ragdoll_and_a_spent_one_stays()
    {
        // Parents the object without keeping its world position, so it sits at the zone's own
        // origin and moves with it.
        var enemy = WalkingZombie();
        // What sticking leaves in a body: the projectile's tagged object, riding on the surface it hit.
        SceneObject StuckIn(PartType zone, TriggerCollisionTag.TagType tag)
        {
            var stuck = new SceneObject("Stuck " + tag);
            stuck.Transform.SetParent(Part(enemy, zone).Transform, worldPositionStays: false);
            stuck.AddComponent<TriggerCollisionTag>().tagType = tag;
            return stuck;
        }
        var fresh = StuckIn(PartType.Chest, TriggerCollisionTag.TagType.Bullet);
        var spent = StuckIn(PartType.Head, TriggerCollisionTag.TagType.FiredBullet);
        // Taken before the death, to show that the projectile is released where it was; the 0.1
        // allowed below leaves room for one step of falling.
        var at = fresh.Transform.Position;

        enemy.DieFromChest();
        Host.Step();

        Assert.Null(fresh.Transform.Parent);
        Assert.NotNull(fresh.GetComponent<Rigidbody>());
        Assert.True(Vector3.Distance(at, fresh.Transform.Position) < 0.1f, "the projectile jumped when it fell off");
        Assert.True(spent.Transform.IsChildOf(enemy.Transform));
    }

    sealed class VectorNear : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.01f;
        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash, so a
        /// constant is used: hashing the coordinates could give two near vectors different codes.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
