using System.Numerics;
using Engine;
using Norv.Framework.Collections;

namespace Norv.Framework.Spawning;

/// <summary>A spawnable component: it is told its pool, and gives itself back when its job is done.</summary>
public interface IPoolable<T> : IValueGetter<Component> where T : Component
{
    void SetPool(ComponentPool<T> pool);
    void PoolSelf();
}

public interface IIndexSelector
{
    int GetIndex(int listCount);
}

public interface IPositionSelector
{
    Vector3 GetPosition(IReadOnlyList<Vector3> positions);
}
