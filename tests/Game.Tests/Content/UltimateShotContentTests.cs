/*
 * Runs the whole path of the ultimate shot in the last scene of the build. Projectiles are placed
 * in front of zombie chests one at a time, and each hit must raise the level's meter by one. Once
 * full, the meter arms itself and resets, and the next bullet the gun makes must come from the
 * large template and use up the activation.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Scenes;
using Game.Tests.Gameplay;
using PartType = SingleEnemyPart.EnemyPartType;

namespace Game.Tests.Content;

/// <summary>The shipped zombie bodies fill the level's ultimate-shot meter: one count for each projectile that hits one.</summary>
public class UltimateShotContentTests : GameFixture
{
    public UltimateShotContentTests() : base(1f / 60f) =>
        ContentSceneSource.Install(ContentFolder.Find() ?? throw new DirectoryNotFoundException("no content folder"));

    [Fact]
    public void Seven_projectiles_into_zombies_arm_the_large_shot_and_the_gun_fires_it_next()
    {
        SceneManager.LoadScene(SceneManager.SceneCountInBuild - 1);
        Host.RunFrames(3);
        var meter = Assert.IsType<UltimateShotController>(UltimateShotController.instance);
        var gun = Assert.IsType<GunController>(GunController.instance);
        var projectile = Resources.Load<SceneObject>("Templates/Projectiles/Projectile")!;
        var zombies = SceneObject.FindObjectsOfType<SingleEnemy>();
        // The loop below spends a different zombie on each shot, so the level needs at least as
        // many as the meter requires.
        Assert.True(zombies.Length >= meter.RequiredShot, $"the level holds {zombies.Length} zombies");

        for (int i = 0; i < meter.RequiredShot; i++)
        {
            var chest = zombies[i].GetComponentsInChildren<SingleEnemyPart>().Single(p => p.PartType == PartType.Chest);
            var target = chest.Transform.Position;
            // The shot starts 0.8 units from the chest on the gun's side, so it has only a short
            // way to fly.
            var from = target + Vector3.Normalize(gun.Transform.Position - target) * 0.8f;
            var shot = SceneObject.Instantiate(projectile, from, Quaternion.Identity, null);
            shot.Transform.LookAt(target);
            Host.RunFrames(20);
            // Exactly one, so a projectile whose contact was counted twice would fail here.
            Assert.Equal(1, chest.HitCounter);
            Assert.Equal(i + 1, meter.CurrentShot);
        }
        // The full meter shakes its button, then arms by itself and falls back to zero.
        Host.RunSeconds(1f);
        Assert.True(meter.isActivated);
        Assert.Equal(0, meter.CurrentShot);

        // Bullets from the loop may still exist, so the new one is found as the bullet missing
        // from this set.
        var before = SceneObject.FindObjectsOfType<DrainBullet>().ToHashSet();
        gun.InstantiateBullet();
        var fired = Assert.Single(SceneObject.FindObjectsOfType<DrainBullet>(), b => !before.Contains(b));
        // An instance carries the template's name with "(Clone)" added, which is removed before
        // comparing.
        Assert.Equal(gun.m_LargeBulletTemplate!.Root.Name, fired.SceneObject.Name.Replace("(Clone)", ""));
        Assert.False(meter.isActivated);
        Assert.Empty(LogLines.Errors);
    }
}
