using Engine;
using Norv.Framework.GenericEventSystem;
using Norv.Framework.ResourceCore;
using Norv.Framework.ResourceCore.Initialization;

namespace Norv.Framework.PrimaryResourceSystem;

/// <summary>
/// A designer-made asset holding one piece of game state under one preference key (its <see cref="m_Key"/> text).
/// Enabled, it initialises and loads the stored value, or writes its starting value when nothing is stored yet;
/// disabled (unloaded, or quitting), it tells registrations into its actions and saves.
/// </summary>
public abstract class StorableResource : BaseResource, IStorableResource, IMultipleEventHandler
{
    [EditorSet] protected NeverUnloadFlag m_NeverUnload;
    [EditorSet] protected UniqueID m_Key = UniqueID.NewID();
    [EditorSet] ResourceInitializeOptions m_InitializeOptions = new(StartValueMode.InitialValue, autoLoad: true, autoSave: true);
    readonly DestroyCallbacks m_OnDestroy = new();

    public ResourceInitializeOptions InitializeOptions
    {
        get => m_InitializeOptions;
        set => m_InitializeOptions = value;
    }

    public override void Initialize() => m_NeverUnload.Initialize(this);

    public virtual void AddOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestroy.Add(callback);
    public virtual void RemoveOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestroy.Remove(callback);

    public virtual bool IsStored => Preferences.HasKey(StorageId);
    public virtual string StorageId => m_Key.ID;

    protected override void OnEnable()
    {
        Initialize();
        if (m_InitializeOptions.InitialCanLoad(IsStored)) Load();
        if (m_InitializeOptions.InitialCanSave(IsStored)) Save();
        m_NeverUnload.Initialize(this);
    }

    protected override void OnDisable()
    {
        // A failing destroy callback must not cost the player the value: the save still runs, then the error goes on.
        try { m_OnDestroy.Notify(this); }
        finally { if (m_InitializeOptions.m_AutoSave) Save(); }
    }

    public abstract void Save();
    public abstract void Load();

    /// <summary>Action 0 is <see cref="Save"/>, action 1 <see cref="Load"/>; derived kinds append after them.</summary>
    public virtual void AddActions(ActionList list)
    {
        list.Add(Save);
        list.Add(Load);
    }

    public void LogInvalidKeySaveMessage() => Log.ErrorWith(this, ResourceLoader.GetInvalidKeySaveMessage(this));
    public void LogInvalidKeyLoadMessage() => Log.ErrorWith(this, ResourceLoader.GetInvalidKeyLoadMessage(this));

    public static bool TrySaveInt(StorableResource resource, int value)
    {
        if (string.IsNullOrEmpty(resource.StorageId)) { resource.LogInvalidKeySaveMessage(); return false; }
        Preferences.SetInt(resource.StorageId, value);
        return true;
    }

    public static bool TryLoadInt(StorableResource resource, out int value)
    {
        value = 0;
        if (string.IsNullOrEmpty(resource.StorageId)) { resource.LogInvalidKeyLoadMessage(); return false; }
        if (!resource.IsStored) return false;
        value = Preferences.GetInt(resource.StorageId);
        return true;
    }

    public override int GetHashCode() => m_Key.GetHashCode();
}
