using System.Numerics;
using Engine.Scenes;

namespace Engine;

/// <summary>
/// A node of the scene graph: a name, an active flag, a layer, a transform and an ordered list of components.
/// An object in a loaded scene is live and its components get their moments; a detached object (a template's
/// tree, or one being built by the content loader) is inert until it is attached to a scene.
/// </summary>
public sealed class SceneObject : EngineObject
{
    readonly List<Component> _components = new(4);
    bool _activeSelf = true;
    bool _activeInHierarchy = true;
    int _layer;

    public Transform Transform { get; }
    public Scene? Scene { get; private set; }

    /// <summary>Creates an object at the root of the active scene.</summary>
    public SceneObject(string name = "Object") : this(name, Runtime.Current.Scenes.ActiveScene) { }

    SceneObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform();
        AttachComponent(Transform);
        if (scene != null)
        {
            Scene = scene;
            scene.AddRoot(this);
        }
    }

    /// <summary>Creates an object that belongs to no scene and gets no moments until attached.</summary>
    public static SceneObject CreateDetached(string name) => new(name, null);

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True while the object is in a loaded scene, where its components receive moments.</summary>
    public bool IsLive => Scene != null && Scene.IsLoaded && IsAlive;

    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of '{Path}' must be 0..31.");
            _layer = value;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The names from the root down, separated by slashes.</summary>
    public string Path
    {
        get
        {
            var p = Transform.Parent;
            return p == null ? Name : p.SceneObject.Path + "/" + Name;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool was = _activeInHierarchy;
        _activeSelf = active;
        OnHierarchyActiveMaybeChanged(was);
    }

    // ---- components -------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        BringComponentToLife(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = ComponentFactory.Create(type);
        AttachComponent(c);
        BringComponentToLife(c);
        return c;
    }

    /// <summary>Adds a component without running its moments: the content loader fills its fields first.</summary>
    internal void AddComponentInert(Component c) => AttachComponent(c);

    void AttachComponent(Component c)
    {
        if (!IsAlive) throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        if (c is Transform && _components.Count > 0) throw new InvalidOperationException($"'{Path}' already has a Transform.");
        c.SceneObject = this;
        c.Moments = MomentTable.For(c.GetType());
        _components.Add(c);
    }

    void BringComponentToLife(Component c)
    {
        if (!IsLive || !_activeInHierarchy) return;
        c.RunAwake();
        if (c.IsAlive && c.IsEnabledSelf && _activeInHierarchy && !c.EnabledCalled) Runtime.Current.EnableComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && c.IsAlive) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && c.IsAlive) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components) if (c is T t && c.IsAlive) results.Add(t);
    }

    /// <summary>The first match on this object or its descendants, each object before its children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var r = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children) child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first match on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject._activeInHierarchy) continue;
            var r = t.SceneObject.GetComponent<T>();
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t != null; t = t.Parent)
            if (includeInactive || t.SceneObject._activeInHierarchy) t.SceneObject.GetComponents(list);
        return list.ToArray();
    }

    // ---- scene-wide queries -----------------------------------------------------------------

    /// <summary>Every live component of a type in the loaded scenes, in hierarchy order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in Runtime.Current.Scenes.LoadedScenes)
            foreach (var root in scene.Roots) root.GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public static T? FindAnyObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Runtime.Current.Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
            {
                var r = root.GetComponentInChildren<T>(includeInactive);
                if (r != null) return r;
            }
        return null;
    }

    /// <summary>Finds an active object by name in the loaded scenes, or by a slash path from a root.</summary>
    public static SceneObject? Find(string nameOrPath)
    {
        foreach (var scene in Runtime.Current.Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
            {
                if (nameOrPath.Contains('/'))
                {
                    var slash = nameOrPath.IndexOf('/');
                    if (root.Name == nameOrPath[..slash])
                    {
                        var t = root.Transform.Find(nameOrPath[(slash + 1)..]);
                        if (t != null && t.SceneObject._activeInHierarchy) return t.SceneObject;
                    }
                    continue;
                }
                var found = FindIn(root, nameOrPath);
                if (found != null) return found;
            }
        return null;
    }

    static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o._activeInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var r = FindIn(c.SceneObject, name);
            if (r != null) return r;
        }
        return null;
    }

    // ---- instantiation and scene membership -------------------------------------------------

    /// <summary>Deep-copies an object tree (a template's or a live one) into the active scene, or under a parent.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false) =>
        Instantiator.Instantiate(original, parent, null, null, worldPositionStays);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiator.Instantiate(original, parent, position, rotation, false);

    /// <summary>Copies the tree that holds <paramref name="original"/> and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component =>
        (T)Instantiator.InstantiateComponent(original, parent, null, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        (T)Instantiator.InstantiateComponent(original, parent, position, rotation);

    /// <summary>Moves a root object to the scene that survives scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var so = obj as SceneObject ?? (obj as Component)?.SceneObject
            ?? throw new ArgumentException("Only scene objects and components can survive scene loads.", nameof(obj));
        var root = so.Transform.Root.SceneObject;
        root.MoveToScene(Runtime.Current.Scenes.PersistentScene, asRoot: true);
    }

    /// <summary>Places a detached tree at the root of a scene (or keeps it under its parent) and brings it to life.</summary>
    internal void AttachTo(Scene scene)
    {
        MoveToScene(scene, asRoot: Transform.Parent == null);
        if (IsLive)
        {
            _activeInHierarchy = ComputeActive();
            Activate(this);
        }
    }

    internal void MoveToScene(Scene? scene, bool asRoot)
    {
        if (Scene != null && Transform.Parent == null) Scene.RemoveRoot(this);
        SetSceneRecursive(this, scene);
        if (asRoot && scene != null && Transform.Parent == null) scene.AddRoot(this);
    }

    static void SetSceneRecursive(SceneObject o, Scene? scene)
    {
        o.Scene = scene;
        foreach (var c in o.Transform.Children) SetSceneRecursive(c.SceneObject, scene);
    }

    internal int RootIndex() => Scene?.RootIndexOf(this) ?? 0;
    internal void SetRootIndex(int index) => Scene?.SetRootIndex(this, index);
    internal void DetachFromRootList() => Scene?.RemoveRoot(this);
    internal void AttachToRootList() => Scene?.AddRoot(this);

    // ---- activation ---------------------------------------------------------------------------

    bool ComputeActive() => _activeSelf && (Transform.Parent == null || Transform.Parent.SceneObject._activeInHierarchy);

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = ComputeActive();
        if (now == wasActive) { RefreshChildren(this); return; }
        _activeInHierarchy = now;
        if (!IsLive) { RefreshChildren(this); return; }
        if (now) Activate(this); else Deactivate(this);
    }

    static void RefreshChildren(SceneObject o)
    {
        foreach (var c in o.Transform.Children)
        {
            var child = c.SceneObject;
            bool was = child._activeInHierarchy;
            child._activeInHierarchy = child.ComputeActive();
            if (was != child._activeInHierarchy || child._activeInHierarchy) RefreshChildren(child);
        }
    }

    // Activation runs parent before children; each component is created (Awake) then enabled.
    static void Activate(SceneObject o)
    {
        var rt = Runtime.Current;
        for (int i = 0; i < o._components.Count; i++)
        {
            var c = o._components[i];
            if (!c.IsAlive) continue;
            c.RunAwake();
            if (!o._activeInHierarchy || !o.IsAlive) return;
            if (c.IsAlive && c.IsEnabledSelf && !c.EnabledCalled) rt.EnableComponent(c);
        }
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            var child = o.Transform.GetChild(i).SceneObject;
            child._activeInHierarchy = child.ComputeActive();
            if (child._activeInHierarchy) Activate(child);
        }
    }

    // Deactivating marks the children inactive in the hierarchy before they hear OnDisable; destroying leaves the flag.
    static void Deactivate(SceneObject o) => DisableTree(o, markChildrenInactive: true);

    /// <summary>The one walk that disables a tree: components lose their enabled moment and routines stop, depth first.</summary>
    static void DisableTree(SceneObject o, bool markChildrenInactive)
    {
        var rt = Runtime.Current;
        for (int i = 0; i < o._components.Count; i++)
        {
            var c = o._components[i];
            if (c.EnabledCalled) rt.DisableComponent(c);
            if (c is Behaviour b) rt.Routines.StopAll(b);
        }
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            var child = o.Transform.GetChild(i).SceneObject;
            if (markChildrenInactive) child._activeInHierarchy = false;
            DisableTree(child, markChildrenInactive);
        }
    }

    internal void OnComponentEnabledChanged(Behaviour b)
    {
        if (!IsLive || !_activeInHierarchy) return;
        var rt = Runtime.Current;
        if (b.Enabled && !b.EnabledCalled)
        {
            b.RunAwake();
            if (b.IsAlive && b.Enabled && !b.EnabledCalled) rt.EnableComponent(b);
        }
        else if (!b.Enabled && b.EnabledCalled) rt.DisableComponent(b);
    }

    // ---- destruction --------------------------------------------------------------------------

    internal override void DestroyNow()
    {
        if (!IsAlive) return;
        bool live = IsLive;
        if (live) DisableTree(this, markChildrenInactive: false);
        DestroyTree(this, live);
        var parent = Transform.Parent;
        if (parent != null) parent.RemoveChildForDestroy(Transform);
        else Scene?.RemoveRoot(this);
        Transform.ClearParentForDestroy();
    }

    internal void DestroyNowFromComponent() => DestroyNow();


    static void DestroyTree(SceneObject o, bool live)
    {
        var rt = Runtime.CurrentOrNull;
        for (int i = 0; i < o._components.Count; i++)
        {
            var c = o._components[i];
            if (!c.IsAlive) continue;
            if (live && c.Awoken) Runtime.GuardMoment(c, "OnDestroy", static x => x.OnDestroy());
            c.MarkDead();
            rt?.Forget(c);
        }
        for (int i = 0; i < o.Transform.ChildCount; i++) DestroyTree(o.Transform.GetChild(i).SceneObject, live);
        o.MarkDead();
        rt?.DelayedCalls.CancelAll(o);
    }

    internal void RemoveComponentNow(Component c)
    {
        if (!c.IsAlive) return;
        var rt = Runtime.CurrentOrNull;
        if (c.EnabledCalled) rt?.DisableComponent(c);
        if (c is Behaviour b) rt?.Routines.StopAll(b);
        if (c.Awoken && IsLive) Runtime.GuardMoment(c, "OnDestroy", static x => x.OnDestroy());
        c.MarkDead();
        rt?.Forget(c);
        _components.Remove(c);
    }
}
