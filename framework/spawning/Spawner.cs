using System.Collections;
using System.Numerics;
using Engine;
using Norv.Framework.Collections;
using Norv.Framework.Collections.Plugins;
using Norv.Framework.GenericEventSystem;

namespace Norv.Framework.Spawning;

/// <summary>
/// Keeps one pool per spawnable template and puts pooled objects at chosen positions. Which template and which
/// position come from the <see cref="SpawnInfo"/>: a fixed index, or a selector. An index out of range falls back
/// to the first template and to the spawner's own position.
/// </summary>
public abstract class Spawner<T> : EventableBehaviour where T : Component, IPoolable<T>
{
    [EditorSet] protected List<T?> m_Spawnables = new();
    [EditorSet] protected List<Transform?> m_Positions = new();
    [EditorSet] protected int m_PoolSize = 1;
    protected List<ComponentPool<T>> m_SpawnablePools = new();
    protected IReadOnlyList<Vector3> m_PositionList = [];

    public readonly CustomEvent<T> OnSpawn = new();

    public List<T?> Spawnables => m_Spawnables;
    public List<Transform?> Positions => m_Positions;
    public int PoolSize { get => m_PoolSize; set => m_PoolSize = value; }
    public IReadOnlyList<ComponentPool<T>> SpawnablePools => m_SpawnablePools;
    public IReadOnlyList<Vector3> PositionList => m_PositionList;

    protected override void Awake() => Build();

    /// <summary>Makes the position view and the pools; content sets fields before the spawner is created, code may call it again after.</summary>
    public void Build()
    {
        m_PositionList = new TransformPositions(m_Positions);
        m_SpawnablePools.Clear();
        foreach (var template in m_Spawnables)
        {
            var pool = new ComponentPool<T>(m_PoolSize, template, template ? template!.Name : "", Transform, PoolDeactivationPlugin<T>.Instance);
            if (template) pool.FillPool(m_PoolSize);
            m_SpawnablePools.Add(pool);
        }
    }

    public abstract void RestartSpawning();
    public abstract void StopSpawning();
    public abstract void PlaySpawning();
    public abstract void PauseSpawning();

    /// <summary>0 RestartSpawning, 1 StopSpawning, 2 PlaySpawning, 3 PauseSpawning.</summary>
    public override void AddActions(ActionList list)
    {
        list.Add(RestartSpawning);
        list.Add(StopSpawning);
        list.Add(PlaySpawning);
        list.Add(PauseSpawning);
    }

    /// <summary>0 OnSpawn.</summary>
    public override void AddEvents(EventList list) => list.Add(OnSpawn);

    public virtual T? Spawn(SpawnInfo info)
    {
        if (m_SpawnablePools.Count == 0) return null;
        var pool = m_SpawnablePools[PoolIndex(info)];
        var position = PositionOf(info);
        var spawned = pool.GetObject();
        var template = pool.Template;
        spawned.Transform.SetPositionAndRotation(position, template ? template!.Transform.Rotation : spawned.Transform.Rotation);
        spawned.SetPool(pool);
        spawned.SceneObject.SetActive(true);
        OnSpawn.Invoke(spawned);
        return spawned;
    }

    int PoolIndex(in SpawnInfo info)
    {
        if (info.m_UseSpawnableSelector && info.m_SpawnableSelector is IIndexSelector selector && info.m_SpawnableSelector)
        {
            int picked = selector.GetIndex(m_Spawnables.Count);
            if (picked >= 0 && picked < m_SpawnablePools.Count) return picked;
        }
        else if (info.m_Spawnable >= 0 && info.m_Spawnable < m_SpawnablePools.Count) return info.m_Spawnable;
        return 0;
    }

    Vector3 PositionOf(in SpawnInfo info)
    {
        if (info.m_UsePositionSelector && info.m_PositionSelector is IPositionSelector selector && info.m_PositionSelector)
            return selector.GetPosition(m_PositionList);
        if (info.m_Position >= 0 && info.m_Position < m_Positions.Count && m_Positions[info.m_Position])
            return m_Positions[info.m_Position]!.Position;
        return Transform.Position;
    }

    /// <summary>The current positions of a list of transforms, read when asked; an empty entry reads as the origin.</summary>
    sealed class TransformPositions(List<Transform?> transforms) : IReadOnlyList<Vector3>
    {
        public Vector3 this[int index] => transforms[index] is { IsAlive: true } t ? t.Position : Vector3.Zero;
        public int Count => transforms.Count;

        public IEnumerator<Vector3> GetEnumerator()
        {
            for (int i = 0; i < transforms.Count; i++) yield return this[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
