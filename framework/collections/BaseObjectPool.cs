namespace Norv.Framework.Collections;

/// <summary>
/// Spare objects on a stack: taking gives the top one (or a new one when none is spare), giving back pushes it.
/// The pool never limits its size and does not track which objects are out.
/// </summary>
public abstract class BaseObjectPool<T>
{
    protected readonly Stack<T> m_Pool;

    protected BaseObjectPool(int capacity) => m_Pool = new Stack<T>(Math.Max(0, capacity));

    /// <summary>Starts with <paramref name="items"/> as spares, the last one on top; their give-back step is not run.</summary>
    protected BaseObjectPool(IEnumerable<T> items) => m_Pool = new Stack<T>(items ?? throw new ArgumentNullException(nameof(items)));

    /// <summary>Number of spare objects.</summary>
    public int Count => m_Pool.Count;

    protected abstract T CreateObject();
    protected virtual void DoOnGetObject(T item) { }
    protected virtual void DoOnPoolObject(T item) { }

    public void FillPool(int count)
    {
        for (int i = 0; i < count; i++) PoolObject(CreateObject());
    }

    public void FillPool(IEnumerable<T> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        foreach (var item in items) PoolObject(item);
    }

    public T GetObject()
    {
        var item = m_Pool.Count > 0 ? m_Pool.Pop() : CreateObject();
        DoOnGetObject(item);
        return item;
    }

    public void PoolObject(T item)
    {
        m_Pool.Push(item);
        DoOnPoolObject(item);
    }
}
