/*
 * Tests StagingSpawner: timed stages, pools, fallbacks for bad indices, and the selectors that
 * choose templates and positions. Spawner builds one with templates named A, B and so on, and its
 * listeners write the game time and name of each spawn and loop to _heard. Tests either call Spawn
 * directly or run stages by moving the host's clock forward. Pooled is the spawned component; it
 * keeps the pool it was given so that it can return itself.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Norv.Framework.Collections;
using Norv.Framework.Spawning;

namespace Framework.Tests.Spawning;

public class Pooled : Behaviour, IPoolable<Pooled>
{
    public ComponentPool<Pooled>? Pool;
    public Component GetValue() => this;
    public void SetPool(ComponentPool<Pooled> pool) => Pool = pool;
    /// <summary>
    /// Requires SetPool to have been called, which holds for objects that came out of a spawner's
    /// pool.
    /// </summary>
    public void PoolSelf() => Pool!.PoolObject(this);
}

public class PooledSpawner : StagingSpawner<Pooled> { }

public class SpawnerTests : IDisposable
{
    /// <summary>
    /// A quarter second is exact in binary, so the summed times print as whole numbers such as "3"
    /// in the expected entries.
    /// </summary>
    readonly HeadlessHost _host = new(0.25f);
    readonly List<string> _heard = new();

    public void Dispose() => _host.Dispose();

    static Pooled Template(string name)
    {
        var o = new SceneObject(name);
        // A rotation other than the identity lets a test see that a spawned object takes over its
        // template's rotation.
        o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        o.SetActive(false);
        return o.AddComponent<Pooled>();
    }

    PooledSpawner Spawner(int templates, int positions = 0, int poolSize = 1)
    {
        var holder = new SceneObject("spawner");
        // X is 9 here while the listed positions have X 0, so X alone tells whether a spawn fell
        // back to the spawner's own place.
        holder.Transform.Position = new Vector3(9f, 0f, 0f);
        // Templates, positions and pool size have to be set before activation, since the pools are
        // already filled when this method returns.
        holder.SetActive(false);
        var spawner = holder.AddComponent<PooledSpawner>();
        for (int i = 0; i < templates; i++) spawner.Spawnables.Add(Template(((char)('A' + i)).ToString()));
        for (int i = 0; i < positions; i++)
        {
            var at = new SceneObject("at" + i);
            at.Transform.Position = new Vector3(0f, 0f, i + 1);
            spawner.Positions.Add(at.Transform);
        }
        spawner.PoolSize = poolSize;
        spawner.OnSpawn.AddListener(s => _heard.Add($"{Time.GameTime} {s.Name}"));
        spawner.OnCompleteEachLoop.AddListener(() => _heard.Add($"{Time.GameTime} loop"));
        spawner.OnCompleteLoops.AddListener(() => _heard.Add($"{Time.GameTime} done"));
        holder.SetActive(true);
        return spawner;
    }

    /// <summary>
    /// Counts entries by their ending, which leaves out the "loop" and "done" entries.
    /// </summary>
    int Spawns() => _heard.Count(h => h.EndsWith(" A"));

    static SpawnStage Stage(float idle, int spawnable = 0, int position = 0) =>
        new() { m_IdleTime = idle, m_SpawnInfo = new SpawnInfo { m_Spawnable = spawnable, m_Position = position } };

    /// <summary>
    /// A stage spawns first and idles afterwards. With waits of 1 and 2 seconds the first loop
    /// spawns at 0 and 1 and closes at 3; the second spawns at 3 and 4 and closes at 6, where
    /// "done" follows "loop".
    /// </summary>
    [Fact]
    public void Stages_spawn_then_wait_and_the_list_runs_its_loops()
    {
        var spawner = Spawner(templates: 1, positions: 1);
        spawner.Stages.Add(Stage(1f));
        spawner.Stages.Add(Stage(2f));
        spawner.StageLoops = 2;
        spawner.RestartSpawning();
        _host.RunSeconds(7f);
        Assert.Equal(new[] { "0 A", "1 A", "3 loop", "3 A", "4 A", "6 loop", "6 done" }, _heard);
    }

    [Fact]
    public void Spawned_objects_come_from_the_pool_at_their_position_in_the_templates_rotation_and_go_back()
    {
        var spawner = Spawner(templates: 2, positions: 2, poolSize: 2);
        Assert.Equal(2, spawner.SpawnablePools[1].Count);
        var b = spawner.Spawn(new SpawnInfo { m_Spawnable = 1, m_Position = 1 })!;
        Assert.Equal("B", b.Name);
        Assert.True(b.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0f, 0f, 2f), b.Transform.Position);
        Assert.Equal(spawner.Spawnables[1]!.Transform.Rotation, b.Transform.Rotation);
        Assert.Same(spawner.SpawnablePools[1], b.Pool);
        b.PoolSelf();
        Assert.False(b.SceneObject.ActiveSelf);
        // The count was 2 before the spawn, so being 2 again shows that the object went back into
        // the pool it was taken from.
        Assert.Equal(2, spawner.SpawnablePools[1].Count);
    }

    /// <summary>
    /// The two indices fall back separately: spawnable 1 with position -1 still gives B, but at the
    /// spawner's place.
    /// </summary>
    [Theory]
    [InlineData(5, 7, "A", 9f)]  // indices out of range: the first template at the spawner's own place
    [InlineData(1, -1, "B", 9f)]
    [InlineData(0, 0, "A", 0f)]
    public void Out_of_range_indices_fall_back_to_the_first_template_and_the_spawners_position(int spawnable, int position, string name, float x)
    {
        var spawner = Spawner(templates: 2, positions: 1);
        var spawned = spawner.Spawn(new SpawnInfo { m_Spawnable = spawnable, m_Position = position })!;
        Assert.Equal(name, spawned.Name);
        Assert.Equal(x, spawned.Transform.Position.X);
    }

    [Fact]
    public void A_random_selector_spreads_spawns_over_the_templates_each_from_its_own_pool()
    {
        var spawner = Spawner(templates: 2);
        var selector = Asset.Create<RandomIndexSelector>("random");
        // A fixed seed makes the run repeatable. An even choice gives about 200 of 400 spawns to
        // A, well inside the range of 160 to 240 checked below.
        selector.RandomSource = new System.Random(3);
        var info = new SpawnInfo { m_SpawnableSelector = selector, m_UseSpawnableSelector = true };
        var counts = new Dictionary<string, int> { ["A"] = 0, ["B"] = 0 };
        for (int i = 0; i < 400; i++)
        {
            var s = spawner.Spawn(info)!;
            counts[s.Name]++;
            Assert.Same(spawner.SpawnablePools[s.Name == "A" ? 0 : 1], s.Pool);
            // Returning each object before the next spawn lets a pool of one serve all 400 rounds.
            s.PoolSelf();
        }
        Assert.InRange(counts["A"], 160, 240);
    }

    [Fact]
    public void A_weighted_selector_never_picks_a_zero_chance_and_fills_missing_weights_with_the_default()
    {
        var selector = new SceneObject("weights").AddComponent<WeightedIndexSelector>();
        selector.ChanceWeights.AddRange([1f, 0f]);
        selector.DefaultChance = 1f;
        selector.RandomSource = new System.Random(5);
        // Asking for three indices with two weights adds a third weight of 1. The weights are then
        // 1, 0 and 1, so only 0 and 2 can come up, and Count has grown to 3.
        var picked = Enumerable.Range(0, 200).Select(_ => selector.GetIndex(3)).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 2 }, picked);
        Assert.Equal(3, selector.Count);

        var positions = new SceneObject("where").AddComponent<WeightedPositionSelector>();
        positions.ChanceWeights.AddRange([0f, 0f]);
        // When all the weights are zero, the first position is chosen.
        Assert.Equal(new Vector3(1f, 0f, 0f), positions.GetPosition([new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f)]));
    }

    [Fact]
    public void Stopping_forgets_the_sequence_and_playing_again_restarts_it()
    {
        var spawner = Spawner(templates: 1);
        spawner.Stages.Add(Stage(1f));
        spawner.StageLoops = -1;
        spawner.PlaySpawning();
        // Spawns fall at 0 and 1 seconds, giving two. The paused 3 seconds add none, and playing
        // after the stop spawns at once, which makes the third.
        _host.RunSeconds(1.5f);
        spawner.PauseSpawning();
        _host.RunSeconds(3f);
        Assert.Equal(2, Spawns());
        spawner.StopSpawning();
        Assert.False(spawner.IsSpawning);
        spawner.PlaySpawning();
        Assert.Equal(3, Spawns());
    }
}
