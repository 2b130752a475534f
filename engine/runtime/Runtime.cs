using Engine.Input;
using Engine.Scenes;

namespace Engine;

/// <summary>
/// One running engine: clocks, scenes, the per-moment component lists, routines, delayed calls, services and
/// the frame systems. Hosts create it; engine code reaches it through <see cref="Current"/>.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    static Runtime? s_current;

    readonly ComponentList _update = new(static c => c.UpdateSlot, static (c, s) => c.UpdateSlot = s);
    readonly ComponentList _late = new(static c => c.LateSlot, static (c, s) => c.LateSlot = s);
    readonly ComponentList _fixed = new(static c => c.FixedSlot, static (c, s) => c.FixedSlot = s);
    readonly List<Component> _pendingStart = new();
    readonly List<Component> _startBatch = new();
    readonly List<EngineObject> _destroyQueue = new();
    readonly List<(EngineObject Obj, float Due)> _delayedDestroy = new();
    readonly List<IFrameSystem>[] _systems;
    // Read by a scene being prepared on a worker thread (SceneRegistry.PrepareAhead) while frames may add services.
    readonly System.Collections.Concurrent.ConcurrentDictionary<Type, object> _services = new();
    object?[] _slots = new object?[8];
    float _fixedAccumulator;

    public Runtime(IInputBackend? input = null)
    {
        if (s_current != null) throw new InvalidOperationException("An engine runtime is already running; dispose it before starting another.");
        s_current = this;
        // A repeat count belongs to the run that logged it; a new run starts with none.
        Log.ForgetRepeats();
        InputBackend = input ?? new ScriptedInput();
        Clock = new Clock();
        Scenes = new SceneRegistry(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCallScheduler(this);
        _systems = new List<IFrameSystem>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _systems.Length; i++) _systems[i] = new List<IFrameSystem>();
    }

    /// <summary>The running engine. Throws when none runs, which is a programming error.</summary>
    public static Runtime Current => s_current ?? throw new InvalidOperationException("No engine runtime is running: start one through a host.");
    public static Runtime? CurrentOrNull => s_current;

    public Clock Clock { get; }
    public SceneRegistry Scenes { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCallScheduler DelayedCalls { get; }
    public AssetRegistry Assets { get; } = new();
    public InputState Input { get; } = new();
    public IInputBackend InputBackend { get; set; }
    public bool InFrame { get; private set; }
    public bool IsPaused { get; private set; }
    // Set from a signal's thread too, read by the frame loop.
    volatile bool _quitRequested;
    public bool QuitRequested => _quitRequested;
    public bool HasShutDown { get; private set; }

    /// <summary>
    /// The runtime's one source of chance: every draw of the game and the framework comes from it, so a run seeded
    /// with <see cref="SeedChance"/> (the bot's, a test's) plays the same way each time.
    /// </summary>
    public System.Random Chance { get; private set; } = new();

    public void SeedChance(int seed) => Chance = new System.Random(seed);

    /// <summary>The running runtime's source of chance; outside a runtime, the process's shared one.</summary>
    public static System.Random CurrentChance => s_current?.Chance ?? System.Random.Shared;

    /// <summary>Developer shortcuts (keys that finish a level or fire) work only in a run started with the developer option.</summary>
    public bool DeveloperMode { get; set; }
    internal int FixedStepCount { get; private set; }

    /// <summary>Raised when the runtime shuts down, after the quit moments and before assets are disabled.</summary>
    public event Action? Quitting;

    // ---- services and systems -----------------------------------------------------------------

    /// <summary>A per-runtime service, made on first use.</summary>
    public T GetService<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create();
        _services[typeof(T)] = made;
        return made;
    }

    public T? TryGetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// A per-runtime service for hot paths (read every frame or every call): found by a number its type gets once,
    /// not by hashing, and made on first use. It is a service like the others (<see cref="TryGetService{T}"/> finds
    /// it, shutdown disposes it). Pass a static lambda so that a lookup allocates nothing.
    /// </summary>
    public T Slot<T>(Func<Runtime, T> create) where T : class
    {
        int i = SlotNumber<T>.Value;
        var slots = _slots;
        if ((uint)i < (uint)slots.Length && slots[i] is T found) return found;
        return MakeSlot(i, create);
    }

    T MakeSlot<T>(int i, Func<Runtime, T> create) where T : class
    {
        if (i >= _slots.Length) Array.Resize(ref _slots, Math.Max(i + 1, _slots.Length * 2));
        var made = TryGetService<T>() ?? create(this);
        _services[typeof(T)] = made;
        _slots[i] = made;
        return made;
    }

    static int s_slotTypes;

    // The engine's own services that hot paths reach (every tween start, every physics query) sit in fields: a
    // generic slot over a class type costs a lookup of its number on each call.
    internal Tweening.TweenRunner? TweenRunnerService;
    internal Physics.PhysicsWorld? PhysicsService;
    internal Physics2D.PhysicsWorld2D? Physics2DService;

    /// <summary>Keeps a service made for one of the fields above, so that shutdown disposes it like the others.</summary>
    internal T Keep<T>(T service) where T : class
    {
        _services[typeof(T)] = service;
        return service;
    }

    // Numbers are handed out once per type for the process; what a slot holds belongs to each runtime.
    static class SlotNumber<T>
    {
        public static readonly int Value = Interlocked.Increment(ref s_slotTypes) - 1;
    }

    /// <summary>Where <see cref="Preferences"/> keeps values while this runtime runs.</summary>
    public IPreferenceStore PreferenceStore
    {
        get => _preferences;
        set => _preferences = value ?? throw new ArgumentNullException(nameof(value));
    }

    IPreferenceStore _preferences = Preferences.ProgramStore ?? new MemoryPreferenceStore();

    /// <summary>Frames per second the desktop host caps at; 0 or less runs uncapped. Headless runs ignore it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public void AddSystem(FramePhase phase, IFrameSystem system)
    {
        var list = _systems[(int)phase];
        if (!list.Contains(system)) list.Add(system);
    }

    public void RemoveSystem(FramePhase phase, IFrameSystem system) => _systems[(int)phase].Remove(system);

    void RunSystems(FramePhase phase)
    {
        var list = _systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Run(phase); }
            catch (Exception e) { Log.Error("Frame system {0} failed in {1}: {2}", list[i].GetType().Name, phase, e); }
        }
    }

    // ---- component registration ---------------------------------------------------------------

    internal void EnableComponent(Component c)
    {
        c.EnabledCalled = true;
        GuardMoment(c, "OnEnable", static x => x.OnEnable());
        if (!c.IsAlive || !c.EnabledCalled) return;
        var m = c.Moments;
        if (m.Update) _update.Add(c);
        if (m.LateUpdate) _late.Add(c);
        if (m.FixedUpdate) _fixed.Add(c);
        if (!c.Started && !c.StartQueued)
        {
            if (m.Start) { c.StartQueued = true; _pendingStart.Add(c); }
            else c.Started = true;
        }
    }

    internal void DisableComponent(Component c)
    {
        c.EnabledCalled = false;
        _update.Remove(c);
        _late.Remove(c);
        _fixed.Remove(c);
        GuardMoment(c, "OnDisable", static x => x.OnDisable());
    }

    internal void Forget(Component c)
    {
        _update.Remove(c);
        _late.Remove(c);
        _fixed.Remove(c);
        DelayedCalls.CancelAll(c);
    }

    internal static void GuardMoment(Component c, string moment, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Log.ErrorWith(c, "{0} of {1} failed: {2}", moment, c, e); }
    }

    // ---- destruction --------------------------------------------------------------------------

    internal void RequestDestroy(EngineObject obj, float delaySeconds)
    {
        if (delaySeconds > 0f) { _delayedDestroy.Add((obj, Clock.GameTime + delaySeconds)); return; }
        if (obj.DestroyRequested) return;
        obj.DestroyRequested = true;
        _destroyQueue.Add(obj);
    }

    void ProcessDestroys()
    {
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (obj, due) = _delayedDestroy[i];
            if (!obj.IsAlive) { _delayedDestroy.RemoveAt(i); continue; }
            if (Clock.GameTime >= due - 1e-6f)
            {
                _delayedDestroy.RemoveAt(i);
                if (!obj.DestroyRequested) { obj.DestroyRequested = true; _destroyQueue.Add(obj); }
            }
        }
        // Destroying may ask for more destruction (OnDestroy destroying others): keep going until none is left.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var obj = _destroyQueue[i];
            if (obj.IsAlive) obj.DestroyNow();
        }
        _destroyQueue.Clear();
    }

    // ---- application moments ------------------------------------------------------------------

    /// <summary>Tells every live component that the application lost (true) or regained (false) focus.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        ForEachLiveComponent(c => GuardMoment(c, "OnApplicationPause", x => x.OnApplicationPause(paused)));
    }

    /// <summary>Asks the host to end the program after this frame.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>The quit moment: components hear it, then assets are disabled (resources save), then scenes go.</summary>
    public void Shutdown()
    {
        if (HasShutDown) return;
        HasShutDown = true;
        ForEachLiveComponent(static c => GuardMoment(c, "OnApplicationQuit", static x => x.OnApplicationQuit()));
        try { Quitting?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
        Assets.DisableAll();
        Scenes.UnloadAllForShutdown();
        foreach (var s in _services.Values) (s as IDisposable)?.Dispose();
    }

    void ForEachLiveComponent(Action<Component> action)
    {
        var all = new List<Component>();
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var root in scene.Roots) root.GetComponentsInChildren(all, includeInactive: false);
        foreach (var c in all) if (c.IsAlive && c.EnabledCalled) action(c);
    }

    public void Dispose()
    {
        if (!HasShutDown) Shutdown();
        if (s_current == this) s_current = null;
    }
}
