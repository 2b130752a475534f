using Engine.Scenes;

namespace Engine.Content;

// How long assets stay enabled: held by the scenes that refer to them, by scenes being prepared, by resources loads
// (pinned) and by the keep-loaded flag; released when a scene unloads and nothing else holds them.
public sealed partial class ContentLibrary
{
    /// <summary>Assets a prepared scene will hold: counted as held from now, so unloading the old scene keeps shared ones.</summary>
    internal void HoldPending(HashSet<Asset> assets)
    {
        lock (Gate) _pending.Add(assets);
    }

    internal void AttachScene(Scene scene, HashSet<Asset> assets)
    {
        lock (Gate)
        {
            _pending.Remove(assets);
            _sceneAssets[scene] = assets;
            EnableWithDependencies(assets);
        }
    }

    internal void ReleasePending(HashSet<Asset> assets)
    {
        lock (Gate) _pending.Remove(assets);
    }

    /// <summary>Keeps an asset loaded for as long as the game runs (what loading through Resources does) and enables it.</summary>
    internal void Pin(Asset a)
    {
        lock (Gate)
        {
            _pinned.Add(a);
            EnableWithDependencies(new[] { a });
        }
    }

    /// <summary>Enables assets, each after the assets it refers to.</summary>
    void EnableWithDependencies(IEnumerable<Asset> roots)
    {
        var order = new List<Asset>();
        Closure(roots, order);
        foreach (var a in order) a.EnsureEnabled();
    }

    // Post-order: an asset comes after everything it refers to.
    void Closure(IEnumerable<Asset> roots, List<Asset> order)
    {
        var seen = new HashSet<Asset>(ReferenceEqualityComparer.Instance);
        void Visit(Asset a)
        {
            if (!seen.Add(a)) return;
            if (_byAsset.TryGetValue(a, out var e)) foreach (var d in e.Dependencies) Visit(d);
            order.Add(a);
        }
        foreach (var r in roots) Visit(r);
    }

    void OnSceneUnloaded(Scene scene)
    {
        lock (Gate) ReleaseUnheld(scene);
    }

    void ReleaseUnheld(Scene scene)
    {
        _sceneAssets.Remove(scene);
        var held = new List<Asset>(_pinned);
        foreach (var set in _sceneAssets.Values) held.AddRange(set);
        foreach (var set in _pending) held.AddRange(set);
        foreach (var e in _byAsset.Values) if ((e.Asset.Flags & AssetFlags.KeepLoaded) != 0) held.Add(e.Asset);
        // Objects that outlive their scene (or were given assets in code) hold what their fields refer to.
        if (_watched != null)
            foreach (var s in _watched.Scenes.LoadedScenes)
                foreach (var root in s.Roots) AssetReferences.CollectFromTree(root, held);
        var keep = new List<Asset>();
        Closure(held, keep);
        var keepSet = new HashSet<Asset>(keep, ReferenceEqualityComparer.Instance);
        var all = new List<Asset>();
        Closure(_byAsset.Keys.ToArray(), all);
        // Dependents are disabled before what they refer to.
        for (int i = all.Count - 1; i >= 0; i--)
            if (all[i].IsEnabled && !keepSet.Contains(all[i])) all[i].Disable();
    }
}
