/*
 * Checks that the player's rig turns towards a zombie handed to ChangeAwareness while that zombie
 * lives, and keeps its heading when the zombie is already dead.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Enemy;

public class PlayerWatchTests : EnemyFixture
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_rig_turns_to_a_watched_zombie_only_while_it_lives(bool alive)
    {
        var zombie = new SceneObject("Zombie");
        zombie.Transform.Position = new Vector3(5f, 0f, 0f);
        var enemy = zombie.AddComponent<SingleEnemy>();
        enemy.m_Player = PlayerLink;
        enemy.m_WeaponChance = 0f;
        Host.Step();
        if (!alive) enemy.Die();
        var before = Player.Transform.Rotation;

        Player.ChangeAwareness(zombie.Transform);
        Host.RunSeconds(0.5f);

        // Ten degrees separates a real turn from drift within the half second.
        Assert.Equal(alive, Rotations.Angle(before, Player.Transform.Rotation) > 10f);
    }
}
