using Engine;

namespace Norv.Framework.Singletons;

/// <summary>
/// An application-wide asset reached through <see cref="Instance"/>, loaded on first access from the resources
/// folder at the path its <typeparamref name="TPlugin"/> names, or from "DataAssets", or made in memory.
/// The instance and its proxy belong to the running runtime, as its assets do: a new runtime loads its own.
/// </summary>
public abstract class AssetSingleton<T, TPlugin> : BaseAssetSingleton
    where T : AssetSingleton<T, TPlugin>, new()
    where TPlugin : AssetPathPlugin, new()
{
    public const string BasePath = "DataAssets";

    sealed class Held
    {
        public T? Instance;
        public BehaviourProxy? Proxy;
    }

    // What this runtime has loaded; with no runtime running there is nothing, and nothing can be loaded.
    static Held? Current => Runtime.CurrentOrNull?.Slot(static _ => new Held());

    bool m_IsAlive = true;

    public static T? Instance
    {
        get
        {
            if (IsAlive) return Current!.Instance;
            var held = Runtime.Current.Slot(static _ => new Held());
            var path = new TPlugin().Path;
            var found = Find(path);
            held.Instance = found;
            if (found != null)
            {
                // A loaded asset is enabled; one that was unloaded and is loaded again is alive again, so that the
                // next access does not load and initialise it once more.
                found.EnsureEnabled();
                found.m_IsAlive = true;
                if (found.m_UseProxy) CreateBehaviourProxy();
                found.Initialize();
            }
            else
                Log.Error("There is no asset file in the specified address {0} for DataAsset manager of type {1}. The class won't be loaded.", path, typeof(T).FullName);
            return found;
        }
    }

    public static new bool IsAlive => Current?.Instance is { } i && ((EngineObject)i).IsAlive && i.m_IsAlive;

    /// <summary>The proxy component, made on demand; derived singletons run their routines on it.</summary>
    protected static BehaviourProxy? Proxy
    {
        get
        {
            if (EngineObject.IsNone(Current?.Proxy)) CreateBehaviourProxy();
            return Current?.Proxy;
        }
    }

    static T? Find(string path)
    {
        if (SingletonResources.Load(path, typeof(T)) is T atPath && atPath) return atPath;
        if (SingletonResources.Load(BasePath + "/" + path, typeof(T)) is T inBase && inBase) return inBase;
        foreach (var asset in SingletonResources.LoadAll(BasePath, typeof(T)))
            if (asset is T any && any) return any;
        var made = Asset.Create<T>(typeof(T).Name);
        Log.Warning("The scriptable singleton of type {0} was not found in the resources folder. It was created in the runtime which is not persistent.", typeof(T).FullName);
        return made;
    }

    internal static void CreateBehaviourProxy()
    {
        if (Current is not { } held || !EngineObject.IsNone(held.Proxy) || EngineObject.IsNone(held.Instance)) return;
        var holder = new SceneObject(held.Instance.Name + "_Proxy");
        holder.SetActive(false);
        var proxy = holder.AddComponent<BehaviourProxy>();
        held.Proxy = proxy;
        proxy.m_Parent = held.Instance;
        // The engine has no editor hierarchy to hide it from; surviving scene loads is what matters at run time.
        SceneObject.DontDestroyOnLoad(holder);
        holder.SetActive(true);
    }

    public override void Initialize() { }

    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }

    protected sealed override void OnDisable()
    {
        if (ReferenceEquals(Current?.Instance, this)) m_IsAlive = false;
        OnDisabled();
    }

    protected sealed override void OnDestroy()
    {
        if (ReferenceEquals(Current?.Instance, this)) m_IsAlive = false;
        OnDestroyed();
    }
}
