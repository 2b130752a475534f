using Engine;
using Norv.Framework.RuntimeValueDistinguishing;

namespace Norv.Framework.PrimaryResourceSystem;

/// <summary>The object a custom storable stores as JSON: one member, "m_Value".</summary>
[Serializable]
public sealed class CustomStorableData<TData> where TData : struct
{
    public TData m_Value;
}

/// <summary>A storable resource of one plain value kept as a JSON string under its key.</summary>
public abstract class CustomStorable<TData, TDistinguishable> : StorableResource, ICustomStorable
    where TData : struct
    where TDistinguishable : RuntimeDistinguishable<TData>, new()
{
    [EditorSet] protected TDistinguishable m_Data = new();

    public TData Data
    {
        get => m_Data.Value;
        set => m_Data.Value = value;
    }

    public override void Initialize()
    {
        base.Initialize();
        m_Data ??= new TDistinguishable();
        m_Data.Initialize();
    }

    public override void Save() => ResourceLoader.SaveStorable(this);
    public override void Load() => ResourceLoader.LoadStorable(this);

    /// <summary>A fresh copy, so that a JSON read that fails half-way leaves the value untouched.</summary>
    public object GetStorageData() => new CustomStorableData<TData> { m_Value = Data };

    public void SetStorageData(object data)
    {
        if (data is not CustomStorableData<TData> d)
            throw new ArgumentException($"{this} takes storage data of type {typeof(CustomStorableData<TData>).Name}, not {data?.GetType().Name ?? "null"}.", nameof(data));
        Data = d.m_Value;
    }
}
