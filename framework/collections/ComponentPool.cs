/*
 * Keeps spare component copies parked under a scene parent and brings them back out. The base pool
 * owns the stack and calls the two hooks here: on taking, the item is renamed, handed to the
 * plug-in and then unparented; on giving back, the plug-in runs first and the move under the
 * parent follows.
 */
using Engine;
using Norv.Framework.Collections.Plugins;

namespace Norv.Framework.Collections;

/// <summary>
/// A pool of component copies whose spare objects wait under <see cref="m_PoolParent"/>; a plug-in may activate
/// and deactivate them on the way out and back.
/// </summary>
public class ComponentPool<T> : EngineObjectPool<T> where T : Component
{
    protected Transform? m_PoolParent;
    protected IComponentPoolPlugin<T>? m_Plugin;

    public ComponentPool(int capacity, T? template, string? initialName, Transform? poolParent, bool controlActivation)
        : this(capacity, template, initialName, poolParent, controlActivation ? ActivationPlugin<T>.Instance : null) { }

    public ComponentPool(int capacity, T? template, string? initialName, Transform? poolParent, IComponentPoolPlugin<T>? plugin)
        : base(capacity, template, initialName)
    {
        m_PoolParent = poolParent;
        m_Plugin = plugin;
    }

    public ComponentPool(IEnumerable<T> items, T? template, string? initialName, Transform? poolParent, bool controlActivation)
        : this(items, template, initialName, poolParent, controlActivation ? ActivationPlugin<T>.Instance : null) { }

    /// <summary>
    /// The base constructor stacks these items without the give-back hook, so they keep their
    /// current parent and active state until they are first taken and returned.
    /// </summary>
    public ComponentPool(IEnumerable<T> items, T? template, string? initialName, Transform? poolParent, IComponentPoolPlugin<T>? plugin)
        : base(items, template, initialName)
    {
        m_PoolParent = poolParent;
        m_Plugin = plugin;
    }

    public Transform? PoolParent => m_PoolParent;
    public IComponentPoolPlugin<T>? Plugin => m_Plugin;

    protected override void DoOnGetObject(T item)
    {
        base.DoOnGetObject(item);
        m_Plugin?.InitializeItem(item);
        // Only an item still directly under the pool parent is detached; a newly created copy has
        // no parent, and one moved elsewhere stays there.
        if (m_PoolParent && ReferenceEquals(item.Transform.Parent, m_PoolParent))
            item.Transform.SetParent(null, m_WorldTransformStays);
    }

    protected override void DoOnPoolObject(T item)
    {
        // With the activation plug-in the item is already inactive when it is moved.
        m_Plugin?.FinalizeItem(item);
        if (m_PoolParent) item.Transform.SetParent(m_PoolParent, m_WorldTransformStays);
    }
}
