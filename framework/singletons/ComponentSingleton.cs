using Engine;
using Engine.Scenes;
using Norv.Framework.GenericEventSystem;

namespace Norv.Framework.Singletons;

/// <summary>
/// An application-wide component reached through <see cref="Instance"/>: the first one created, else one found in
/// the loaded scenes, else one made from a template in "Blueprints", else a bare new one. By default it moves to
/// the top of the scene graph and survives scene loads; later copies destroy themselves with a warning.
/// The instance belongs to the running runtime, so a new runtime (a restart, a test) never finds one of a runtime
/// that is gone.
/// </summary>
public abstract class ComponentSingleton<T> : EventableBehaviour where T : ComponentSingleton<T>, new()
{
    public const string BlueprintsPath = "Blueprints";

    [EditorSet] protected bool m_PersistAcrossScenes = true;
    int m_InitializedFrame;
    bool m_IsInitialized;

    public bool PersistAcrossScenes { get => m_PersistAcrossScenes; set => m_PersistAcrossScenes = value; }

    // The registered instance, kept by the running runtime; a destroyed one reads as none.
    static T? Registered
    {
        get => SceneInstance<T>.Get();
        set => SceneInstance<T>.Set(value);
    }

    public static T Instance
    {
        get
        {
            if (Registered is { } registered) return registered;
            var found = SceneObject.FindAnyObjectOfType<T>() ?? Create();
            Registered = found;
            found.InitializeSingleton();
            return found;
        }
    }

    /// <summary>True while a registered instance exists and has not been destroyed; never creates one.</summary>
    public static new bool IsAlive => Registered is not null;

    static T Create()
    {
        foreach (var asset in SingletonResources.LoadAll(BlueprintsPath, typeof(Template)))
        {
            if (asset is not Template template || EngineObject.IsNone(template.Root) || template.Root.GetComponent<T>() == null) continue;
            var root = template.Root.Transform;
            var copy = template.Instantiate(root.Position, root.Rotation).GetComponent<T>();
            Log.Info("The singleton was instantiated by blueprint in Blueprints folder.");
            if (copy) return copy!;
            break;
        }
        var made = new SceneObject(typeof(T).Name).AddComponent<T>();
        Log.Warning("The singleton was not instantiated by a blueprint. It was created from scratch which may not have vairables with desired values.");
        return made;
    }

    protected sealed override void Awake()
    {
        var registered = Registered;
        if (registered is null)
        {
            Registered = (T)this;
            InitializeSingleton();
        }
        else if (!ReferenceEquals(registered, this))
        {
            // A scene that brings its own copy of a service that already outlives scene loads (the start-up scene,
            // loaded again on a restart) is the normal case, not a fault: the copy goes quietly. Two copies that
            // arrive together (in one scene) are a fault and warn.
            if (registered.m_PersistAcrossScenes && registered.m_IsInitialized && registered.m_InitializedFrame < Time.FrameCount)
                Log.InfoWith(this, "Singleton of type {0} already exists. This {1} is redundant and will be destroyed", typeof(T).Name, Name);
            else
                Log.WarningWith(this, "Singleton of type {0} already exists. This {1} is redundant and will be destroyed", typeof(T).Name, Name);
            Destroy(SceneObject);
        }
    }

    void InitializeSingleton()
    {
        if (m_IsInitialized) return;
        m_IsInitialized = true;
        m_InitializedFrame = Time.FrameCount;
        if (m_PersistAcrossScenes)
        {
            Transform.SetParent(null, worldPositionStays: true);
            SceneObject.DontDestroyOnLoad(SceneObject);
        }
        AwakeInitialize();
    }

    /// <summary>The singleton's set-up; runs once, when the instance is initialized.</summary>
    protected virtual void AwakeInitialize() { }

    /// <summary>Runs at the end of the destroy step.</summary>
    protected virtual void OnDestroyed() { }

    // Replaces the eventable destroy step: a singleton does not run the destroy notification.
    protected sealed override void OnDestroy()
    {
        Log.InfoWith(this, "Singleton {0} was destroyed", Name);
        if (ReferenceEquals(Registered, this)) Registered = null;
        OnDestroyed();
    }
}
