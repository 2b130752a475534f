/*
 * Checks the boss fight from three sides: damage and defeat, the introduction, and thrown barrels.
 * Each test calls Boss, which builds a zombie, puts a BossController on it and fills in the bar,
 * HUD, camera and throw template the controller works with. The tests then drive it through Shoot,
 * Introduce or Throw, let Host run simulated time, and read the state left behind. Waits are
 * chosen around the durations set in the helper, so changing a duration means checking the waits
 * too.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;
using Game.Tests.Enemy;
using PartType = SingleEnemyPart.EnemyPartType;
using SystemCamera = Engine.Cameras.VirtualCamera;

namespace Game.Tests.Boss;

public class BossControllerTests : EnemyFixture
{
    readonly Template _drain;

    public BossControllerTests()
    {
        _drain = DrainTemplate();
        SplashTemplate = Template.Build("Splash", _ => { });
    }

    /// <summary>
    /// The default interval of 100 seconds also serves as the first delay, so no timed throw falls
    /// due during a test; a barrel in flight is then one the test threw itself.
    /// </summary>
    BossController Boss(int health, float throwInterval = 100f)
    {
        var enemy = Zombie(Variant("BossBody"), new Vector3(0f, 0f, 8f), name: "Boss");
        // With no speed the boss stays at its starting point 8 units out, which keeps the shooting
        // distance the same for every hit.
        enemy.m_MovementSpeed = 0f;
        var boss = enemy.SceneObject.AddComponent<BossController>();
        boss.m_BossName = "Butcher";
        boss.m_MaxHealth = health;
        boss.m_HeadDamage = 2;
        boss.m_IntroDuration = 0.5f;
        boss.m_FirstThrowDelay = throwInterval;
        boss.m_ThrowInterval = throwInterval;
        boss.m_HealthBar = new SceneObject("Bar").AddComponent<Slider>();
        boss.m_Hud = new SceneObject("Hud").AddComponent<CanvasGroup>();
        boss.m_NameText = new SceneObject("Name").AddComponent<Text>();
        boss.m_IntroCamera = new SceneObject("IntroCamera").AddComponent<SystemCamera>();
        boss.m_ThrowTemplate = Template.Build("Thrown", root =>
        {
            root.AddComponent<SphereCollider>().Radius = 0.4f;
            root.AddComponent<TriggerCollisionTag>().tagType = TriggerCollisionTag.TagType.Barrel;
            var events = root.AddComponent<TriggerCollisionEvent>();
            Wire(root, root.AddComponent<ThrownBarrel>(), events);
        });
        // Two frames run before the boss is handed over, so its components have started and the
        // bar and name are already filled when a test reads them.
        Host.RunFrames(2);
        return boss;
    }

    /// <summary>
    /// With 5 health, a chest or leg hit costs 1 and a head hit costs 2. Five body hits empty the
    /// bar, while the head needs three: 5, 3, 1, then 0.
    /// </summary>
    [Theory]
    [InlineData(PartType.Chest, 5)]
    [InlineData(PartType.Head, 3)]
    [InlineData(PartType.LeftLeg, 5)]
    public void A_boss_takes_every_hit_on_its_bar_and_falls_only_when_it_is_empty(PartType zone, int hitsToFall)
    {
        var boss = Boss(health: 5);
        var enemy = boss.GetComponent<SingleEnemy>()!;
        Assert.Equal("Butcher", boss.m_NameText!.Value);
        Assert.Equal(5f, boss.m_HealthBar!.Value);

        // Starting at 1 fires one shot fewer than needed. Both routes end at 1 health: four chest
        // hits give 5 - 4, and two head hits give 5 - 2 * 2.
        for (int i = 1; i < hitsToFall; i++) Shoot(_drain, enemy, zone, frames: 12);

        Assert.Equal(1, boss.Health);
        Assert.Equal(boss.Health, (int)boss.m_HealthBar.Value);
        // Its zones never knock it down on their own: no limb came off, no ragdoll, no stuck-head death.
        Assert.NotNull(Part(enemy, zone).GetComponent<Collider>());
        Assert.True(Part(enemy, zone).m_LinkedLimbOriginal!.ActiveSelf);
        // The wait gives any delayed death time to show itself before the boss is checked as still
        // alive; a Rigidbody on the pelvis is the sign of a ragdoll.
        Host.RunSeconds(2.5f);
        Assert.True(enemy.isAlive);
        Assert.Null(enemy.Transform.FindDeep("Pelvis")!.GetComponent<Rigidbody>());

        Shoot(_drain, enemy, zone, frames: 12);

        Assert.True(boss.IsDefeated);
        Assert.Equal(0f, boss.m_HealthBar.Value);
        Assert.NotNull(enemy.Transform.FindDeep("Pelvis")!.GetComponent<Rigidbody>());
        // The ragdoll is there right after the last hit, but isAlive is read only after this wait
        // because it may drop later than the fall.
        Host.RunSeconds(1.2f);
        Assert.False(enemy.isAlive);
        Assert.Empty(LogLines.Errors);
    }

    [Fact]
    public void An_introduction_frames_the_boss_with_its_name_then_sends_its_group()
    {
        var boss = Boss(health: 5);
        var group = boss.SceneObject.AddComponent<EnemyGroup>();
        group.m_PlayerLink = PlayerLink;
        group.m_KillDistance = 0.1f;
        boss.m_Group = group;
        Host.RunFrames(2);
        Assert.Equal(0, boss.m_IntroCamera!.Priority);

        boss.Introduce();
        // The introduction lasts 0.5 seconds, so 0.4 lands inside it and the further 0.3 below,
        // 0.7 in total, lands after its end.
        Host.RunSeconds(0.4f);

        Assert.True(boss.IsIntroducing);
        Assert.True(boss.m_IntroCamera.Priority > 10, "the intro camera outranks the rig's");
        Assert.Equal(1f, boss.m_Hud!.Alpha, 2);
        Assert.False(group.IsAttacking);

        Host.RunSeconds(0.3f);

        Assert.False(boss.IsIntroducing);
        Assert.Equal(0, boss.m_IntroCamera.Priority);
        Assert.True(group.IsAttacking);
        Assert.True(boss.GetComponent<SingleEnemy>()!.isAttacking);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_thrown_barrel_shot_in_the_air_bursts_harmlessly_and_one_left_alone_ends_the_level(bool shootIt)
    {
        var boss = Boss(health: 5);
        // Set before Throw so this flight uses it: 0.5 seconds in, the barrel still has a second
        // to go.
        boss.m_ThrowFlightTime = 1.5f;
        var barrel = boss.Throw()!;
        Assert.Single(boss.InFlight);
        Host.RunSeconds(0.5f);
        Assert.True(barrel.IsAlive && barrel.IsFlying);

        if (shootIt)
        {
            // Aims where the barrel will be 0.15 seconds from now, since the shot needs time to
            // cover the 1.5 units to it.
            var ahead = barrel.PositionAhead(0.15f);
            Fire(_drain, ahead + new Vector3(0f, 0f, -1.5f), ahead);
        }
        // This brings the total to 2 seconds, past the 1.5 second flight, so a barrel nobody shot
        // has arrived and killed the player.
        Host.RunSeconds(1.5f);

        Assert.False(barrel.IsAlive);
        Assert.Empty(boss.InFlight);
        Assert.Equal(!shootIt, Player.m_IsPlayerDead);
    }
}
