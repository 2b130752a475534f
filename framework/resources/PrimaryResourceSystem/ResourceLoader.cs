/*
 * Brings a list of storable resources to a loaded state, at once or spread over frames, and moves
 * JSON-stored values in and out of the preferences. Both passes go through HandleEntry, which
 * loads a stored resource and initializes and saves one that is not. A CustomStorable comes back
 * here from its own Save and Load, through the static methods, which exchange a data object with
 * it and use its StorageId as the key.
 */
using System.Collections;
using Engine;
using Norv.Framework.GenericEventSystem;

namespace Norv.Framework.PrimaryResourceSystem;

/// <summary>
/// Forces a load pass over a designer-chosen list of resources (writing the starting values of those not stored
/// yet), and saves and loads JSON-stored resources. Designers reach it through its actions.
/// </summary>
public class ResourceLoader : Behaviour, IMultipleEventHandler
{
    public const int ResourcesId = 0;

    /// <summary>
    /// Unreadable JSON has no value here; it surfaces as an exception from LoadFromPrefStore.
    /// </summary>
    public enum LoadResult { Succeeded = 0, KeyNotFound = 1, InvalidKey = 2 }

    [EditorSet] int m_ResourceLoadPerFrame = 100;
    [EditorSet] List<Asset?>? m_Resources;
    readonly DestroyCallbacks m_OnDestroy = new();

    public int ResourceLoadPerFrame { get => m_ResourceLoadPerFrame; set => m_ResourceLoadPerFrame = value; }

    public List<Asset?>? Resources { get => m_Resources; set => m_Resources = value; }

    public void AddActions(ActionList list)
    {
        list.Add(LoadDeterminedResources);
        list.Add<ICustomStorable>(SaveStorable);
        list.Add<ICustomStorable>(LoadStorable);
    }

    public void AddOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestroy.Add(callback);
    public void RemoveOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestroy.Remove(callback);

    protected override void OnDestroy() => m_OnDestroy.Notify(this);

    public void LoadDeterminedResources()
    {
        if (m_Resources == null) return;
        // Stops at the first bad entry: those before it stay loaded, those after it are not
        // touched.
        for (int i = 0; i < m_Resources.Count; i++)
            if (!HandleEntry(i)) return;
    }

    /// <summary>
    /// The same pass spread over frames: the first frame handles one entry, every later frame
    /// <see cref="ResourceLoadPerFrame"/> entries (its absolute value; 0 counts as 1).
    /// </summary>
    public IEnumerator LoadDeterminedResourcesAsync()
    {
        if (m_Resources == null) yield break;
        // At least 1, because the remainder below would divide by zero.
        int perFrame = Math.Max(1, Math.Abs(m_ResourceLoadPerFrame));
        for (int c = 0; c < m_Resources.Count; c++)
        {
            if (!HandleEntry(c)) yield break;
            // Index 0 always passes this test, hence the single entry in the first frame. With 3
            // per frame the entries go 0, then 1 to 3, then 4 to 6.
            if (c % perFrame == 0) yield return null;
        }
    }

    bool HandleEntry(int index)
    {
        // An empty slot fails this test too and ends the pass like an entry of the wrong type.
        if (m_Resources![index] is not IStorableResource resource)
        {
            Log.ErrorWith(this, "Entry {0} of the resource list of {1} is {2}, not a storable resource; the load pass stops there.",
                index, Name, m_Resources[index]?.ToString() ?? "empty");
            return false;
        }
        if (resource.IsStored) resource.Load();
        else
        {
            // Initialize comes before Save so that the starting values are what gets written.
            resource.Initialize();
            resource.Save();
        }
        return true;
    }

    public static void SaveStorable(ICustomStorable storable)
    {
        var data = storable.GetStorageData();
        if (!SaveToPrefStore(data, storable.StorageId)) Log.Error(GetInvalidKeySaveMessage(storable));
    }

    /// <summary>
    /// The JSON is read into the data object, and the storable receives it only after the whole
    /// read succeeded. Failures while reading or applying are logged and not rethrown, so a load
    /// pass goes on to its next entry.
    /// </summary>
    public static void LoadStorable(ICustomStorable storable)
    {
        var data = storable.GetStorageData();
        var key = storable.StorageId;
        // Declared outside the try so that the catch can log the text; it is already assigned when
        // the JSON conversion throws.
        string dataString = "";
        try
        {
            switch (LoadFromPrefStore(data, key, out dataString))
            {
                case LoadResult.Succeeded:
                    storable.SetStorageData(data);
                    break;
                // Not an error: nothing has been saved under the key yet, and the storable keeps
                // the value it has.
                case LoadResult.KeyNotFound:
                    Log.Info("The key \"{0}\" from object \"{1}\" doesn't exist in PrefStore. It has its default value.", key, storable);
                    break;
                case LoadResult.InvalidKey:
                    Log.Error(GetInvalidKeyLoadMessage(storable));
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, storable as EngineObject);
            Log.Error("The data string \"{0}\" for object \"{1}\" couldn't convert from json to object.", dataString, storable);
        }
    }

    /// <summary>
    /// False means the key was null or empty and nothing was written; SaveStorable turns that into
    /// an error log.
    /// </summary>
    public static bool SaveToPrefStore(object data, string key)
    {
        var json = JsonUtility.ToJson(data);
        if (string.IsNullOrEmpty(key)) return false;
        Preferences.SetString(key, json);
        return true;
    }

    public static LoadResult LoadFromPrefStore(object data, string key) => LoadFromPrefStore(data, key, out _);

    /// <summary>Overwrites <paramref name="data"/>'s fields from the JSON under <paramref name="key"/>; unreadable JSON throws.</summary>
    public static LoadResult LoadFromPrefStore(object data, string key, out string dataString)
    {
        if (string.IsNullOrEmpty(key))
        {
            dataString = "";
            return LoadResult.InvalidKey;
        }
        dataString = Preferences.GetString(key, "");
        // A missing key reads as the empty default, so a stored empty string counts as not found
        // as well.
        if (string.IsNullOrEmpty(dataString)) return LoadResult.KeyNotFound;
        JsonUtility.FromJsonOverwrite(dataString, data);
        return LoadResult.Succeeded;
    }

    public static string GetInvalidKeySaveMessage(IStorageData data) =>
        string.Format("The local key of {0} is empty or null! It's value won't be saved.", data);

    public static string GetInvalidKeyLoadMessage(IStorageData data) =>
        string.Format("The local key of {0} is empty or null! It's value won't be loaded.", data);
}
