/*
 * Supplies the resource tests with ready-made resources and a preference store that counts its
 * calls. Make writes the serialized fields directly, then enables the resource, so that start-up
 * code sees complete data. CountingStore passes calls on to a memory store, which lets a test tell
 * whether storage was touched at all.
 */
using Engine;
using Norv.Framework;
using Norv.Framework.PrimaryResourceSystem;
using Norv.Framework.ResourceCore.Initialization;
using Norv.Framework.RuntimeValueDistinguishing;

namespace Framework.Tests.Resources;

/// <summary>Makes resources the way a loaded asset file does: fields set first, then the asset is enabled.</summary>
public static class Make
{
    /// <summary>
    /// With enable set to false the resource comes back configured but not enabled, and the caller
    /// has to enable it.
    /// </summary>
    public static T Resource<T>(string key, Action<T>? configure = null, bool autoLoad = true, bool autoSave = true, bool enable = true)
        where T : StorableResource, new()
    {
        var r = new T { Name = typeof(T).Name + ":" + key };
        // The field is found by its name, so renaming m_Key makes this line fail at run time, not
        // at compile time.
        SerializedType.Find(typeof(T), "m_Key")!.Set(r, new UniqueID(key));
        r.InitializeOptions = new ResourceInitializeOptions(StartValueMode.InitialValue, autoLoad, autoSave);
        // Runs after the key and options are set, so the callback can override them, and before
        // enabling, so its values are there at start-up.
        configure?.Invoke(r);
        if (enable) r.EnsureEnabled();
        return r;
    }

    /// <summary>
    /// The initial value is written through the callback, because setting it after enabling would
    /// be too late for the resource's initialization.
    /// </summary>
    public static IntResource Int(string key, int initial, bool autoLoad = true, bool autoSave = true, bool enable = true) =>
        Resource<IntResource>(key, r => SerializedType.Find(typeof(IntResource), "m_Value")!.Set(r, new DistinguishableInt(initial)), autoLoad, autoSave, enable);
}

/// <summary>A JSON-stored resource holding a 3D vector.</summary>
public class Vector3Storable : CustomStorable<System.Numerics.Vector3, DistinguishableVector3> { }

/// <summary>A store that counts what it is asked, around the in-memory one.</summary>
public sealed class CountingStore : IPreferenceStore
{
    readonly MemoryPreferenceStore _inner = new();
    /// <summary>
    /// Grows by one per call, reads and Save included, and is never reset here; compare it before
    /// and after an action.
    /// </summary>
    public int Touches;

    public bool HasKey(string key) { Touches++; return _inner.HasKey(key); }
    public void DeleteKey(string key) { Touches++; _inner.DeleteKey(key); }
    public void DeleteAll() { Touches++; _inner.DeleteAll(); }
    public int GetInt(string key, int defaultValue) { Touches++; return _inner.GetInt(key, defaultValue); }
    public float GetFloat(string key, float defaultValue) { Touches++; return _inner.GetFloat(key, defaultValue); }
    public string GetString(string key, string defaultValue) { Touches++; return _inner.GetString(key, defaultValue); }
    public void SetInt(string key, int value) { Touches++; _inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { Touches++; _inner.SetFloat(key, value); }
    public void SetString(string key, string value) { Touches++; _inner.SetString(key, value); }
    public void Save() { Touches++; _inner.Save(); }
}
