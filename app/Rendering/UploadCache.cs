using Engine;

namespace Stickshot.App.Rendering;

/// <summary>
/// GPU copies of engine resources, keyed by the resource: uploaded on first use, uploaded again only when the
/// resource's version changes, and freed once the resource has been destroyed.
/// </summary>
internal sealed class UploadCache<TSource, TGpu> where TSource : EngineObject
{
    sealed class Entry { public TGpu Gpu = default!; public int Version; }

    readonly Dictionary<TSource, Entry> _entries = new();
    readonly List<TSource> _dead = new();
    readonly Func<TSource, int> _version;
    readonly Func<TSource, TGpu> _upload;
    readonly Action<TGpu> _unload;

    public UploadCache(Func<TSource, int> version, Func<TSource, TGpu> upload, Action<TGpu> unload)
    {
        _version = version;
        _upload = upload;
        _unload = unload;
    }

    public int Count => _entries.Count;

    /// <summary>Uploads so far, first ones and repeats.</summary>
    public int Uploads { get; private set; }

    public TGpu Get(TSource source)
    {
        int version = _version(source);
        if (_entries.TryGetValue(source, out var e))
        {
            if (e.Version == version) return e.Gpu;
            _unload(e.Gpu);
        }
        else
        {
            e = new Entry();
            _entries.Add(source, e);
        }
        e.Gpu = _upload(source);
        e.Version = version;
        Uploads++;
        return e.Gpu;
    }

    public void ReleaseDestroyed()
    {
        foreach (var pair in _entries) if (!pair.Key.IsAlive) _dead.Add(pair.Key);
        foreach (var source in _dead) { _unload(_entries[source].Gpu); _entries.Remove(source); }
        _dead.Clear();
    }

    public void Clear()
    {
        foreach (var e in _entries.Values) _unload(e.Gpu);
        _entries.Clear();
    }
}
