using Norv.Framework.ResourceCore;

namespace Norv.Framework.PrimaryResourceSystem;

public interface IStorageData
{
    /// <summary>The preference-store key of the data.</summary>
    string StorageId { get; }
}

public interface IStorableResource : IResource, IStorageData
{
    bool IsStored { get; }
    void Save();
    void Load();
}

/// <summary>A storable kept as JSON: it hands out an object whose serialised fields are its state, and takes it back.</summary>
public interface ICustomStorable : IStorageData
{
    void SetStorageData(object data);
    object GetStorageData();
}
