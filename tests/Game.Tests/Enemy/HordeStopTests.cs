using Engine;
using Engine.Content;
using Engine.Scenes;
using Game.Tests.Gameplay;

namespace Game.Tests.Enemy;

/// <summary>The horde stops of the shipped levels: pooled zombies in waves that join the stop's group.</summary>
public class HordeStopTests : GameFixture
{
    public HordeStopTests() : base(1f / 60f) =>
        ContentSceneSource.Install(ContentFolder.Find() ?? throw new DirectoryNotFoundException("no content folder"));

    [Theory]
    [InlineData("Yard", 4)]
    [InlineData("Warehouse", 3)]
    public void The_group_holds_the_route_until_every_wave_has_come_and_fallen(string level, int waves)
    {
        SceneManager.LoadScene(level);
        Host.Step();
        var horde = Assert.Single(SceneObject.FindObjectsOfType<HordeStop>());
        var dust = horde.GetComponent<Norv.Framework.GenericEventSystem.Extensions.ParticleEmitter>()!.Particles.Single()!;
        var eyes = horde.SceneObject.Transform.Find("Horde Eyes")!.SceneObject;
        Assert.True(dust.IsPlaying && eyes.ActiveSelf); // the horde stirs ahead before it comes
        var group = horde.m_Group!;
        Assert.Equal(waves, horde.PlannedCount);
        // Every zombie the waves need waits in the pools already, inactive.
        Assert.True(horde.SpawnablePools.Sum(p => p.Count) >= waves);
        int before = group.Enemies.Count;
        var spawned = new List<HordeZombie>();
        horde.OnSpawn.AddListener(spawned.Add);

        group.StartAttack();
        Assert.Single(spawned); // the first wave comes as the attack starts
        group.KillAllEnemies();
        Host.RunSeconds(0.5f);
        Assert.True(group.IsAttacking, "the group finished before its horde had come");

        Host.RunSeconds(6f);
        Assert.Equal(waves, spawned.Count);
        Assert.True(horde.HasSentAll);
        Assert.False(dust.IsPlaying || eyes.ActiveSelf); // all out: the dust settles and the eyes are gone
        Assert.Equal(before + waves, group.Enemies.Count);
        // The later waves walk at the rig with the rest of the group.
        Assert.All(spawned.Skip(1), z => Assert.True(z.Enemy!.isAlive && z.Enemy.isAttacking));

        group.KillAllEnemies();
        Host.RunSeconds(0.2f);
        Assert.False(group.IsAttacking);
        Assert.Empty(LogLines.Errors);
    }
}
