using Engine;

namespace Norv.Framework.Singletons;

/// <summary>
/// An application-wide asset reached through <see cref="Instance"/>, loaded on first access from the resources
/// folder at the path its <typeparamref name="TPlugin"/> names, or from "DataAssets", or made in memory.
/// </summary>
public abstract class AssetSingleton<T, TPlugin> : BaseAssetSingleton
    where T : AssetSingleton<T, TPlugin>, new()
    where TPlugin : AssetPathPlugin, new()
{
    public const string BasePath = "DataAssets";

    static T? m_Instance;
    static BehaviourProxy? m_Proxy;

    bool m_IsAlive = true;

    public static T? Instance
    {
        get
        {
            if (IsAlive) return m_Instance;
            var path = new TPlugin().Path;
            var found = Find(path);
            m_Instance = found;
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

    public static new bool IsAlive => m_Instance is { } i && ((EngineObject)i).IsAlive && i.m_IsAlive;

    /// <summary>The proxy component, made on demand; derived singletons run their routines on it.</summary>
    protected static BehaviourProxy? Proxy
    {
        get
        {
            if (EngineObject.IsNone(m_Proxy)) CreateBehaviourProxy();
            return m_Proxy;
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
        if (!EngineObject.IsNone(m_Proxy) || EngineObject.IsNone(m_Instance)) return;
        var holder = new SceneObject(m_Instance!.Name + "_Proxy");
        holder.SetActive(false);
        var proxy = holder.AddComponent<BehaviourProxy>();
        m_Proxy = proxy;
        proxy.m_Parent = m_Instance;
        // The engine has no editor hierarchy to hide it from; surviving scene loads is what matters at run time.
        SceneObject.DontDestroyOnLoad(holder);
        holder.SetActive(true);
    }

    public override void Initialize() { }

    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }

    protected sealed override void OnDisable()
    {
        if (ReferenceEquals(m_Instance, this)) m_IsAlive = false;
        OnDisabled();
    }

    protected sealed override void OnDestroy()
    {
        if (ReferenceEquals(m_Instance, this)) m_IsAlive = false;
        OnDestroyed();
    }
}
