using Engine;

namespace Norv.Framework.Collections.Plugins;

/// <summary>
/// What a component pool does to an item as it is taken and as it is given back. The plugins below hold no state,
/// so one of each serves every pool of every runtime.
/// </summary>
public interface IComponentPoolPlugin<T> where T : Component
{
    void InitializeItem(T item);
    void FinalizeItem(T item);
}

/// <summary>Items are active while out of the pool and inactive while in it.</summary>
public sealed class ActivationPlugin<T> : IComponentPoolPlugin<T> where T : Component
{
    public static ActivationPlugin<T> Instance { get; } = new ActivationPlugin<T>();

    public void InitializeItem(T item) => item.SceneObject.SetActive(true);
    public void FinalizeItem(T item) => item.SceneObject.SetActive(false);
}

/// <summary>Items are activated when taken; giving them back leaves them as they are.</summary>
public sealed class GetActivationPlugin<T> : IComponentPoolPlugin<T> where T : Component
{
    public static GetActivationPlugin<T> Instance { get; } = new GetActivationPlugin<T>();

    public void InitializeItem(T item) => item.SceneObject.SetActive(true);
    public void FinalizeItem(T item) { }
}

/// <summary>Items are deactivated when given back; taking them leaves them as they are.</summary>
public sealed class PoolDeactivationPlugin<T> : IComponentPoolPlugin<T> where T : Component
{
    public static PoolDeactivationPlugin<T> Instance { get; } = new PoolDeactivationPlugin<T>();

    public void InitializeItem(T item) { }
    public void FinalizeItem(T item) => item.SceneObject.SetActive(false);
}
