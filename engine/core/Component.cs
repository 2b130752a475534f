using Engine.Physics;

namespace Engine;

/// <summary>
/// A part of a scene object. The engine calls its moments in the frame order written down in
/// <see cref="Runtime.RunFrame"/>: created (<see cref="Awake"/>), enabled, before the first frame, every frame,
/// after every frame, every physics step, contacts, pause and quit, disabled and destroyed.
/// </summary>
public abstract class Component : EngineObject
{
    SceneObject _sceneObject = null!;
    // Kept beside the object: behaviours reach their transform every frame, and one hop is cheaper than two.
    Transform _transform = null!;

    public SceneObject SceneObject
    {
        get => _sceneObject;
        internal set { _sceneObject = value; _transform = value.Transform; }
    }

    public Transform Transform => _transform;

    public override string Name { get => SceneObject?.Name ?? ""; set => SceneObject.Name = value; }

    // Lifecycle state, driven by SceneObject and Runtime.
    internal bool Awoken;
    internal bool EnabledCalled;
    internal bool Started;
    internal bool StartQueued;
    internal int UpdateSlot = -1, LateSlot = -1, FixedSlot = -1;
    internal MomentTable.Entry Moments = null!;

    /// <summary>Own enabled flag; plain components are always enabled, behaviours have a switch.</summary>
    public virtual bool IsEnabledSelf => true;

    /// <summary>True when enabled and its object is active in the hierarchy of a loaded scene.</summary>
    public bool IsActiveAndEnabled => IsAlive && EnabledCalled;

    public int Layer => SceneObject.Layer;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnCollisionEnter2D(Physics2D.Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Physics2D.Collision2D collision) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of game time, unless this component is destroyed first.</summary>
    public DelayedCall Invoke(Action action, float delaySeconds, bool unscaledTime = false) =>
        Runtime.Current.DelayedCalls.Schedule(this, action, delaySeconds, unscaledTime);

    /// <summary>Drops every delayed call scheduled on this component.</summary>
    public void CancelInvokes() => Runtime.Current.DelayedCalls.CancelAll(this);

    internal override void DestroyNow()
    {
        if (this is Transform) { SceneObject.DestroyNowFromComponent(); return; }
        SceneObject.RemoveComponentNow(this);
    }

    internal void RunAwake()
    {
        if (Awoken) return;
        Awoken = true;
        Runtime.GuardMoment(this, "Awake", static c => c.Awake());
    }

    public override string ToString() => $"{SceneObject?.Path ?? "?"} ({GetType().Name})";
}

/// <summary>A component with an enabled switch.</summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsAlive || SceneObject == null) return;
            SceneObject.OnComponentEnabledChanged(this);
        }
    }

    public override bool IsEnabledSelf => _enabled;

    /// <summary>Starts a routine owned by this behaviour: it runs to its first wait now, and ends with its owner.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator body) => Runtime.Current.Routines.Start(this, body);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Runtime.Current.Routines.StopAll(this);
}
