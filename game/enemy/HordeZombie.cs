using Engine;
using Norv.Framework.Collections;
using Norv.Framework.Spawning;

/// <summary>A zombie a horde stop sends: a pooled copy of a template zombie that waits, inactive, until its wave.</summary>
public class HordeZombie : Behaviour, IPoolable<HordeZombie>
{
    ComponentPool<HordeZombie>? m_Pool;

    public SingleEnemy? Enemy => GetComponent<SingleEnemy>();

    public Component GetValue() => this;

    public void SetPool(ComponentPool<HordeZombie> pool) => m_Pool = pool;

    /// <summary>Back to the pool (inactive); a zombie that fell stays where it lies instead.</summary>
    public void PoolSelf() => m_Pool?.PoolObject(this);
}
