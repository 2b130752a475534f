using Engine;
using Engine.Content;

namespace Norv.Framework.Singletons;

/// <summary>
/// Where singletons look for their templates ("Blueprints") and assets ("DataAssets"): the engine's resources
/// folder (content/Resources) by default. Tests and tools may point the two lookups elsewhere.
/// </summary>
public static class SingletonResources
{
    // The lookups belong to the running runtime, so one that a test points elsewhere ends with it.
    sealed class Lookups
    {
        public Func<string, Type, Asset?> Load = DefaultLoad;
        public Func<string, Type, IReadOnlyList<Asset>> LoadAll = DefaultLoadAll;
    }

    static Lookups? Current => Runtime.CurrentOrNull?.Slot(static _ => new Lookups());

    static Lookups Changeable => Current ?? throw new InvalidOperationException(
        "The singletons' lookups belong to a running engine runtime; start one before changing them.");

    /// <summary>Loads the asset of the given type at a resources path, or null.</summary>
    public static Func<string, Type, Asset?> Load
    {
        get => Current?.Load ?? DefaultLoad;
        set => Changeable.Load = value ?? DefaultLoad;
    }

    /// <summary>Loads every asset of the given type under a resources folder, in path order.</summary>
    public static Func<string, Type, IReadOnlyList<Asset>> LoadAll
    {
        get => Current?.LoadAll ?? DefaultLoadAll;
        set => Changeable.LoadAll = value ?? DefaultLoadAll;
    }

    public static void Reset()
    {
        if (Current is not { } lookups) return;
        lookups.Load = DefaultLoad;
        lookups.LoadAll = DefaultLoadAll;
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
