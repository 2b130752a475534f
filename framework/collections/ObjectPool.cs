namespace Norv.Framework.Collections;

/// <summary>A pool of plain objects made with their default constructor.</summary>
public class ObjectPool<T> : BaseObjectPool<T> where T : new()
{
    public ObjectPool(int capacity = 0) : base(capacity) { }
    public ObjectPool(IEnumerable<T> items) : base(items) { }

    protected override T CreateObject() => new T();
}
