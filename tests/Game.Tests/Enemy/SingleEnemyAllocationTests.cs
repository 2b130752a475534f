/*
 * Measures the managed memory a walking zombie costs per frame by comparing the thread's
 * allocation counter before and after 100 frames, once a warm-up is over.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Game.Tests.Gameplay;

namespace Game.Tests.Enemy;

/// <summary>A zombie from the shipped content, walking at a far target: its frames make no garbage once under way.</summary>
public class SingleEnemyAllocationTests : GameFixture
{
    public SingleEnemyAllocationTests() : base(1f / 60f)
    {
        ContentSceneSource.Install(ContentFolder.Find() ?? throw new DirectoryNotFoundException("no content folder"));
    }

    [Fact]
    public void A_walking_content_zombie_allocates_nothing_per_frame()
    {
        var floor = new SceneObject("Floor") { Layer = PhysicsLayers.NameToLayer("Environment") };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, -40f);
        var template = Resources.Load<Template>("Templates/Zombies/Zombie");
        Assert.NotNull(template);
        var zombie = template!.Instantiate(new Vector3(0f, 0f, 10f), Rotations.Euler(0f, 180f, 0f));
        var enemy = zombie.GetComponent<SingleEnemy>()!;
        enemy.m_MovementSpeed = 0.02f;
        enemy.StartAttack(target.Transform);

        // Two seconds of warm-up at 1/60 s a frame take the one-off, first-use allocations, which
        // would otherwise be counted.
        Host.RunFrames(120);
        var from = zombie.Transform.Position;
        // The counter covers this thread alone and only grows. The asserts wait until after the
        // second reading, since they may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // A zombie standing idle could also allocate nothing, so the result counts only if it
        // really walked.
        Assert.True(enemy.isMoving);
        Assert.True(zombie.Transform.Position.Z < from.Z, "the zombie walks towards its target");
    }
}
