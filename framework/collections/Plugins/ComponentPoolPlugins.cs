using Engine;

namespace Norv.Framework.Collections.Plugins;

/// <summary>What a component pool does to an item as it is taken and as it is given back.</summary>
public interface IComponentPoolPlugin<T> where T : Component
{
    void InitializeItem(T item);
    void FinalizeItem(T item);
}

/// <summary>Items are active while out of the pool and inactive while in it.</summary>
public sealed class ActivationPlugin<T> : IComponentPoolPlugin<T> where T : Component
{
    static ActivationPlugin<T>? s_Instance;
    public static ActivationPlugin<T> Instance => s_Instance ??= new ActivationPlugin<T>();

    public void InitializeItem(T item) => item.SceneObject.SetActive(true);
    public void FinalizeItem(T item) => item.SceneObject.SetActive(false);
}

/// <summary>Items are activated when taken; giving them back leaves them as they are.</summary>
public sealed class GetActivationPlugin<T> : IComponentPoolPlugin<T> where T : Component
{
    static GetActivationPlugin<T>? s_Instance;
    public static GetActivationPlugin<T> Instance => s_Instance ??= new GetActivationPlugin<T>();

    public void InitializeItem(T item) => item.SceneObject.SetActive(true);
    public void FinalizeItem(T item) { }
}

/// <summary>Items are deactivated when given back; taking them leaves them as they are.</summary>
public sealed class PoolDeactivationPlugin<T> : IComponentPoolPlugin<T> where T : Component
{
    static PoolDeactivationPlugin<T>? s_Instance;
    public static PoolDeactivationPlugin<T> Instance => s_Instance ??= new PoolDeactivationPlugin<T>();

    public void InitializeItem(T item) { }
    public void FinalizeItem(T item) => item.SceneObject.SetActive(false);
}
