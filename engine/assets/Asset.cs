namespace Engine;

[Flags]
public enum AssetFlags
{
    None = 0,
    /// <summary>Keep the asset loaded (and enabled) although nothing refers to it.</summary>
    KeepLoaded = 1,
}

/// <summary>
/// A shared data object (a resource, a link, a weapon definition, a material...). It is enabled when first loaded
/// and disabled when unloaded or when the application quits.
/// </summary>
public abstract class Asset : EngineObject
{
    public AssetFlags Flags { get; set; }

    /// <summary>The resources path it was loaded from ("DataAssets/Coins"), or null for one made in code.</summary>
    public string? ResourcePath { get; internal set; }

    public bool IsEnabled { get; private set; }

    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Makes an asset in code and enables it, as loading one does.</summary>
    public static T Create<T>(string? name = null) where T : Asset, new()
    {
        var a = new T { Name = name ?? typeof(T).Name };
        a.EnsureEnabled();
        return a;
    }

    /// <summary>Runs the enabled moment once, the first time the asset is loaded.</summary>
    public void EnsureEnabled()
    {
        if (IsEnabled || !IsAlive) return;
        IsEnabled = true;
        Runtime.CurrentOrNull?.Assets.Track(this);
        try { OnEnable(); }
        catch (Exception e) { Log.Exception(e, this); }
    }

    /// <summary>Runs the disabled moment (unloading, or quitting); a later load enables it again.</summary>
    public void Disable()
    {
        if (!IsEnabled) return;
        IsEnabled = false;
        Runtime.CurrentOrNull?.Assets.Untrack(this);
        try { OnDisable(); }
        catch (Exception e) { Log.Exception(e, this); }
    }

    internal override void DestroyNow()
    {
        if (!IsAlive) return;
        Disable();
        try { OnDestroy(); }
        catch (Exception e) { Log.Exception(e, this); }
        MarkDead();
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

/// <summary>The enabled assets of a runtime, disabled in reverse order of enabling when it shuts down.</summary>
public sealed class AssetRegistry
{
    readonly List<Asset> _enabled = new();

    public IReadOnlyList<Asset> Enabled => _enabled;

    internal void Track(Asset a) { if (!_enabled.Contains(a)) _enabled.Add(a); }
    internal void Untrack(Asset a) => _enabled.Remove(a);

    internal void DisableAll()
    {
        for (int i = _enabled.Count - 1; i >= 0; i = Math.Min(i - 1, _enabled.Count - 1))
            _enabled[i].Disable();
    }
}
