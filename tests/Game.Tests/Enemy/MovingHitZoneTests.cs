using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Game.Tests.Gameplay;

namespace Game.Tests.Enemy;

/// <summary>
/// A zombie's hit zones are carried by its walk animation, so they move every step: a projectile from the shipped
/// content, fired at a hand of a walking shipped zombie, still lands on that hand and counts there.
/// </summary>
public class MovingHitZoneTests : GameFixture
{
    public MovingHitZoneTests() : base(1f / 60f)
    {
        ContentSceneSource.Install(ContentFolder.Find() ?? throw new DirectoryNotFoundException("no content folder"));
    }

    [Theory]
    [InlineData(SingleEnemyPart.EnemyPartType.LeftHand, 18f, 3f)]
    [InlineData(SingleEnemyPart.EnemyPartType.RightHand, 18f, 3f)]
    [InlineData(SingleEnemyPart.EnemyPartType.LeftHand, 30f, 8f)]
    [InlineData(SingleEnemyPart.EnemyPartType.RightHand, 30f, 8f)]
    public void A_fast_projectile_hits_the_hand_of_a_walking_zombie(SingleEnemyPart.EnemyPartType hand, float speed, float distance)
    {
        var floor = new SceneObject("Floor") { Layer = PhysicsLayers.NameToLayer("Environment") };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, -40f);
        var zombie = Load("Templates/Zombies/Zombie").Instantiate(new Vector3(0f, 0f, 10f), Rotations.Euler(0f, 180f, 0f));
        var enemy = zombie.GetComponent<SingleEnemy>()!;
        enemy.StartAttack(target.Transform);
        // Well into the walk, the arms swinging.
        Host.RunSeconds(1f);
        Assert.True(enemy.isMoving);

        var part = zombie.GetComponentsInChildren<SingleEnemyPart>().Single(p => p.PartType == hand);
        var zone = part.GetComponent<Collider>()!;
        Vector3 Centre() { var (min, max) = zone.Bounds; return (min + max) * 0.5f; }
        var from = part.Transform.Position;
        Host.RunFrames(6);
        var velocity = (part.Transform.Position - from) * 10f;
        Assert.True(velocity.Length() > 0.2f, $"the hand moves ({velocity})");
        // Fired from in front of the zombie, led by where the hand will be when the projectile gets there.
        var aim = Centre() + velocity * (distance / speed);
        var start = aim + new Vector3(0f, 0f, -distance);
        var projectile = Load("Templates/Projectiles/Projectile").Instantiate(start, Rotations.LookRotation(aim - start));
        projectile.GetComponent<DrainBullet>()!.m_MovementSpeed = speed;

        Host.RunSeconds(distance / speed + 0.3f);

        Assert.Equal(1, part.HitCounter);
        Assert.Same(part, enemy.HittedPart(projectile));
    }

    static Template Load(string path) => Resources.Load<Template>(path) ?? throw new InvalidOperationException($"no template '{path}'");
}
