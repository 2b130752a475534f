using Engine;
using Engine.Content;

namespace Norv.Framework.Singletons;

/// <summary>
/// Where singletons look for their templates ("Blueprints") and assets ("DataAssets"): the engine's resources
/// folder (content/Resources) by default. Tests and tools may point the two lookups elsewhere.
/// </summary>
public static class SingletonResources
{
    /// <summary>Loads the asset of the given type at a resources path, or null.</summary>
    public static Func<string, Type, Asset?> Load { get; set; } = DefaultLoad;

    /// <summary>Loads every asset of the given type under a resources folder, in path order.</summary>
    public static Func<string, Type, IReadOnlyList<Asset>> LoadAll { get; set; } = DefaultLoadAll;

    public static void Reset()
    {
        Load = DefaultLoad;
        LoadAll = DefaultLoadAll;
    }

    static Asset? DefaultLoad(string path, Type type)
    {
        try
        {
            var asset = Resources.Load<Asset>(path);
            return asset != null && type.IsInstanceOfType(asset) ? asset : null;
        }
        catch (ContentException e)
        {
            // A broken file is reported; the singleton goes on to its next place to look.
            Log.Exception(e);
            return null;
        }
    }

    static IReadOnlyList<Asset> DefaultLoadAll(string folder, Type type)
    {
        List<Asset> all;
        try { all = Resources.LoadAll<Asset>(folder); }
        catch (ContentException e)
        {
            Log.Exception(e);
            return [];
        }
        all.RemoveAll(a => !type.IsInstanceOfType(a));
        return all;
    }
}
