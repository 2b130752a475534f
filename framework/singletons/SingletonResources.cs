using Engine;

namespace Norv.Framework.Singletons;

/// <summary>
/// Where singletons look for their templates ("Blueprints") and assets ("DataAssets"): the engine's resources
/// folder by default. Tests and tools may point the two lookups elsewhere.
/// </summary>
public static class SingletonResources
{
    static readonly Asset[] s_none = [];

    /// <summary>Loads the asset of the given type at a resources path, or null.</summary>
    public static Func<string, Type, Asset?> Load { get; set; } = DefaultLoad;

    /// <summary>Loads every asset of the given type under a resources folder, in a stable order.</summary>
    public static Func<string, Type, IReadOnlyList<Asset>> LoadAll { get; set; } = DefaultLoadAll;

    public static void Reset()
    {
        Load = DefaultLoad;
        LoadAll = DefaultLoadAll;
    }

    static Asset? DefaultLoad(string path, Type type) => null;
    static IReadOnlyList<Asset> DefaultLoadAll(string folder, Type type) => s_none;
}
