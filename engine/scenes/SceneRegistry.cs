namespace Engine.Scenes;

/// <summary>
/// The runtime's scenes: the build list, the loaded scenes, the active one and the persistent scene that holds
/// objects marked to survive scene loads. A load asked for during a frame takes effect at the end of that frame,
/// so that no object is destroyed under a running moment; outside a frame it takes effect at once.
/// </summary>
public sealed class SceneRegistry
{
    readonly Runtime _rt;
    readonly List<Scene> _loaded = new();
    readonly List<SceneLoadOperation> _operations = new();
    readonly List<(int Index, LoadSceneMode Mode)> _requested = new();
    readonly Dictionary<Type, Component> _instances = new();
    readonly Dictionary<int, (ISceneSource Source, Task<object> Work)> _ahead = new();

    internal SceneRegistry(Runtime rt)
    {
        _rt = rt;
        PersistentScene = new Scene("DontDestroyOnLoad", -1, null) { IsLoaded = true };
        ActiveScene = new Scene("Untitled", -1, null) { IsLoaded = true };
        _loaded.Add(ActiveScene);
    }

    public ISceneSource Source { get; set; } = new CodeSceneSource();

    /// <summary>The scene-wide instance published for a component type (see <see cref="SceneInstance{T}"/>), or null.</summary>
    internal Component? InstanceOf(Type type) => _instances.GetValueOrDefault(type);

    internal void SetInstance(Type type, Component? instance)
    {
        if (instance is null) _instances.Remove(type);
        else _instances[type] = instance;
    }
    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }

    /// <summary>Loaded scenes, the persistent one last.</summary>
    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            for (int i = 0; i < _loaded.Count; i++) yield return _loaded[i];
            yield return PersistentScene;
        }
    }

    public int SceneCount => _loaded.Count;
    public int SceneCountInBuild => Source.Count;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    /// <summary>A scene of the build could not be loaded (its build index and why); the scenes loaded before stay.</summary>
    public event Action<int, Exception>? SceneLoadFailed;
    public event Action<Scene, Scene>? ActiveSceneChanged;

    public Scene GetSceneAt(int index) => _loaded[index];

    public Scene? GetSceneByBuildIndex(int buildIndex) => _loaded.FirstOrDefault(s => s.BuildIndex == buildIndex);

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == PersistentScene) return false;
        var old = ActiveScene;
        ActiveScene = scene;
        if (old != scene) ActiveSceneChanged?.Invoke(old, scene);
        return true;
    }

    void CheckIndex(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Source.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex,
                $"Scene build index {buildIndex} is outside the build list (0..{Source.Count - 1}).");
    }

    /// <summary>Loads a scene of the build list; during a frame it is in place at the end of the frame.</summary>
    public void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        CheckIndex(buildIndex);
        if (_rt.InFrame) _requested.Add((buildIndex, mode));
        else LoadNow(buildIndex, mode, Prepare(buildIndex));
    }

    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => LoadScene(IndexOf(name), mode);

    public int IndexOf(string name)
    {
        for (int i = 0; i < Source.Count; i++) if (Source.NameOf(i) == name) return i;
        throw new ArgumentException($"No scene named '{name}' in the build list.", nameof(name));
    }

    /// <summary>
    /// Starts reading and building a scene of the build on a worker thread while frames run on (the next level while
    /// the home screen or a level's finish panel shows), so that loading it later only brings its objects to life.
    /// Does nothing where the scene source cannot prepare off the main thread or the scene is being prepared already.
    /// A load of another scene lets the prepared one go (waiting for it if it is still being read); one that failed is
    /// prepared again, in place, when loaded, so that its errors come from that load.
    /// </summary>
    public void PrepareAhead(int buildIndex)
    {
        CheckIndex(buildIndex);
        var source = Source;
        if (!source.PreparesOffThread || _ahead.ContainsKey(buildIndex)) return;
        var work = Task.Run(() => source.Prepare(buildIndex));
        // A scene that fails to read is read again when loaded, and one never loaded (the program quit first) is
        // never waited for: its failure is seen here, so that it is not reported later as an unobserved task error.
        work.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        _ahead[buildIndex] = (source, work);
    }

    /// <summary>True while a scene prepared ahead waits to be loaded (or is still being prepared).</summary>
    public bool IsPreparedAhead(int buildIndex) => _ahead.ContainsKey(buildIndex);

    /// <summary>The scene read and built for a load: the one prepared ahead when there is one (waiting for it to finish), else read now.</summary>
    object Prepare(int buildIndex)
    {
        foreach (var (index, other) in _ahead.ToArray())
        {
            if (index == buildIndex && ReferenceEquals(other.Source, Source)) continue;
            _ahead.Remove(index);
            // Let go now (once it is read), so that what it would hold does not outlive the scene being left.
            try { other.Source.Discard(other.Work.GetAwaiter().GetResult()); }
            catch (Exception) { }
        }
        if (_ahead.Remove(buildIndex, out var ahead))
        {
            // A broken scene is read again here, so that its errors come from the load that asked for it.
            try { return ahead.Work.GetAwaiter().GetResult(); }
            catch (Exception) { }
        }
        return Source.Prepare(buildIndex);
    }

    /// <summary>Loads a scene over the next frames; see <see cref="SceneLoadOperation"/>.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        CheckIndex(buildIndex);
        var op = new SceneLoadOperation { BuildIndex = buildIndex, Mode = mode };
        _operations.Add(op);
        return op;
    }

    public SceneLoadOperation UnloadSceneAsync(Scene scene)
    {
        var op = new SceneLoadOperation { UnloadTarget = scene, BuildIndex = scene.BuildIndex };
        _operations.Add(op);
        return op;
    }

    /// <summary>Advances asynchronous operations, one stage per frame, in the order they were asked for.</summary>
    internal void AdvanceOperations()
    {
        if (_operations.Count == 0) return;
        var op = _operations[0];
        try
        {
            if (op.UnloadTarget != null)
            {
                Unload(op.UnloadTarget);
                _operations.RemoveAt(0);
                op.Finish();
                return;
            }
            switch (op.Stage)
            {
                case 0:
                    op.Prepared = Prepare(op.BuildIndex);
                    op.Progress = 0.9f;
                    op.Stage = 1;
                    break;
                case 1:
                    if (!op.AllowSceneActivation) break;
                    op.Scene = LoadNow(op.BuildIndex, op.Mode, op.Prepared!);
                    _operations.RemoveAt(0);
                    op.Finish();
                    break;
            }
        }
        catch (Exception e)
        {
            _operations.RemoveAt(0);
            op.Error = e;
            op.IsDone = true;
            Failed(op.BuildIndex, e);
        }
    }

    /// <summary>Carries out loads asked for during the frame.</summary>
    internal void ApplyRequested()
    {
        while (_requested.Count > 0)
        {
            var (index, mode) = _requested[0];
            _requested.RemoveAt(0);
            try { LoadNow(index, mode, Prepare(index)); }
            catch (Exception e) { Failed(index, e); }
        }
    }

    void Failed(int buildIndex, Exception e)
    {
        Log.Error("Loading scene {0} failed: {1}", buildIndex, e.Message);
        try { SceneLoadFailed?.Invoke(buildIndex, e); }
        catch (Exception inHandler) { Log.Exception(inHandler); }
    }

    Scene LoadNow(int buildIndex, LoadSceneMode mode, object prepared)
    {
        if (mode == LoadSceneMode.Single)
            foreach (var s in _loaded.ToArray()) UnloadInternal(s, keepAHome: false);
        var scene = new Scene(Source.NameOf(buildIndex), buildIndex, Source.PathOf(buildIndex)) { IsLoaded = true };
        _loaded.Add(scene);
        if (mode == LoadSceneMode.Single || ActiveScene == null || !ActiveScene.IsLoaded) SetActiveSceneInternal(scene);
        Source.Populate(prepared, scene);
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    void SetActiveSceneInternal(Scene scene)
    {
        var old = ActiveScene;
        ActiveScene = scene;
        if (old != scene) ActiveSceneChanged?.Invoke(old, scene);
    }

    /// <summary>Destroys a scene's objects at once and forgets the scene.</summary>
    public void Unload(Scene scene) => UnloadInternal(scene, keepAHome: true);

    void UnloadInternal(Scene scene, bool keepAHome)
    {
        if (scene == PersistentScene || !scene.IsLoaded) return;
        foreach (var root in scene.Roots.ToArray()) EngineObject.DestroyImmediate(root);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        SceneUnloaded?.Invoke(scene);
        if (ActiveScene == scene && keepAHome)
        {
            if (_loaded.Count > 0) SetActiveSceneInternal(_loaded[^1]);
            else
            {
                // Objects made while no scene is loaded still need a home.
                var scratch = new Scene("Untitled", -1, null) { IsLoaded = true };
                _loaded.Add(scratch);
                SetActiveSceneInternal(scratch);
            }
        }
    }

    internal void UnloadAllForShutdown()
    {
        foreach (var s in _loaded.ToArray()) Unload(s);
        foreach (var root in PersistentScene.Roots.ToArray()) EngineObject.DestroyImmediate(root);
    }
}

/// <summary>Static access to the current runtime's scenes.</summary>
public static class SceneManager
{
    static SceneRegistry R => Runtime.Current.Scenes;
    public static Scene ActiveScene => R.ActiveScene;
    public static int SceneCount => R.SceneCount;
    public static int SceneCountInBuild => R.SceneCountInBuild;
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => R.LoadScene(buildIndex, mode);
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => R.LoadScene(name, mode);
    public static SceneLoadOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => R.LoadSceneAsync(buildIndex, mode);
    public static SceneLoadOperation UnloadSceneAsync(Scene scene) => R.UnloadSceneAsync(scene);
    public static Scene GetSceneAt(int index) => R.GetSceneAt(index);
    public static bool SetActiveScene(Scene scene) => R.SetActiveScene(scene);
}
