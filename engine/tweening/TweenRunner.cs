namespace Engine.Tweening;

/// <summary>
/// The per-runtime owner of every tween: it advances them once a frame (after routines and delayed calls), keeps
/// the pools of finished tweens and removes killed ones after the update, so callbacks may kill, complete or start
/// tweens at any time without disturbing the loop.
/// </summary>
public sealed class TweenRunner : IFrameSystem, IDisposable
{
    /// <summary>How many tweens may run at once before the list grows (and says so once).</summary>
    public const int DefaultCapacity = 256;

    readonly Runtime _runtime;
    readonly List<TweenCore> _active;
    // One pool per kind of tween, found by a number each kind gets once, so spawning does no hashing.
    Stack<TweenCore>?[] _pools = new Stack<TweenCore>?[16];
    // Kind numbers are type data, handed out once per tween type for the process; the pools they index are per runner.
    static int s_kinds;

    static class KindNumber<T> where T : TweenCore
    {
        public static readonly int Value = Interlocked.Increment(ref s_kinds) - 1;
    }
    int _capacity;
    bool _updating;
    bool _grewOnce;
    int _dead;
    uint _random = 2463534242u;

    TweenRunner(Runtime runtime)
    {
        _runtime = runtime;
        _capacity = DefaultCapacity;
        _active = new List<TweenCore>(_capacity);
        runtime.AddSystem(FramePhase.Frame, this);
    }

    /// <summary>The runner of the current runtime, made and hooked into the frame on first use.</summary>
    public static TweenRunner Current
    {
        get
        {
            var rt = Runtime.Current;
            return rt.TweenRunnerService ??= rt.Keep(new TweenRunner(rt));
        }
    }

    /// <summary>The ease of new tweens.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;
    /// <summary>Whether new tweens are killed when they complete.</summary>
    public bool DefaultAutoKill { get; set; } = true;
    /// <summary>Whether new tweens go back to their pool when killed.</summary>
    public bool DefaultRecyclable { get; set; }
    /// <summary>A factor on the time every tween advances by.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Tweens that are alive (running, paused, or completed and kept).</summary>
    public int ActiveCount => _active.Count - _dead;

    /// <summary>Finished tweens waiting in the pools for reuse.</summary>
    public int PooledCount
    {
        get
        {
            int n = 0;
            foreach (var s in _pools) n += s?.Count ?? 0;
            return n;
        }
    }

    public int Capacity => _capacity;

    /// <summary>Sets aside room for <paramref name="tweens"/> tweens running at once, so the list never grows in play.</summary>
    public void SetCapacity(int tweens)
    {
        if (tweens < 1) throw new ArgumentOutOfRangeException(nameof(tweens), tweens, "The tween capacity must be at least 1.");
        _capacity = Math.Max(tweens, _active.Count);
        if (_active.Capacity < _capacity) _active.Capacity = _capacity;
    }

    /// <summary>Makes <paramref name="count"/> tweens of the kind up front, so starting them later allocates nothing.</summary>
    internal void Prewarm<T>(int count) where T : TweenCore, new()
    {
        var pool = PoolOf(KindNumber<T>.Value);
        for (int i = 0; i < count; i++) pool.Push(new T { PoolKind = KindNumber<T>.Value });
    }

    internal T Spawn<T>() where T : TweenCore, new()
    {
        T tween;
        int kind = KindNumber<T>.Value;
        var pool = kind < _pools.Length ? _pools[kind] : null;
        if (pool != null && pool.Count > 0) tween = (T)pool.Pop();
        else tween = new T { PoolKind = kind };
        tween.Reset(this);
        if (_active.Count >= _capacity)
        {
            _capacity *= 2;
            _active.Capacity = _capacity;
            if (!_grewOnce)
            {
                _grewOnce = true;
                Log.Warning("Tweens: more than {0} tweens at once; the tween list grows to {1}. Set a larger capacity up front with Tweens.SetCapacity.", _capacity / 2, _capacity);
            }
        }
        tween.Slot = _active.Count;
        _active.Add(tween);
        return tween;
    }

    internal void OnKilled(TweenCore tween)
    {
        int slot = tween.Slot;
        // Outside the update the last tween can leave at once (start-then-kill stays free of garbage);
        // anything else waits for the end of the update, so indexes stay valid for whoever is iterating.
        if (!_updating && slot == _active.Count - 1 && slot >= 0 && ReferenceEquals(_active[slot], tween))
        {
            _active.RemoveAt(slot);
            Release(tween);
            return;
        }
        _dead++;
    }

    void Release(TweenCore tween)
    {
        tween.Slot = -1;
        tween.Runner = null;
        tween.ReleaseReferences();
        if (tween.Recycle) PoolOf(tween.PoolKind).Push(tween);
    }

    Stack<TweenCore> PoolOf(int kind)
    {
        if (kind >= _pools.Length) Array.Resize(ref _pools, Math.Max(kind + 1, _pools.Length * 2));
        return _pools[kind] ??= new Stack<TweenCore>(16);
    }

    public void Run(FramePhase phase)
    {
        var clock = _runtime.Clock;
        float scale = TimeScale;
        float dt = clock.DeltaTime * scale, udt = clock.UnscaledDeltaTime * scale;
        _updating = true;
        try
        {
            // Tweens started by callbacks during this pass join at the end of the list and first move next frame:
            // the span keeps to the tweens that were here when the pass began.
            var active = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_active);
            int next = 0;
            while (next < active.Length)
            {
                // The guard sits outside the loop so the loop itself stays tight; a failure resumes after the culprit.
                try { next = AdvanceAll(active, next, dt, udt); }
                catch (Exception e)
                {
                    var t = active[_cursor];
                    Log.ErrorWith(t.TargetObject, "Tween update failed and the tween was killed ({0} tween, target {1}, id {2}): {3}", t.Kind, t.Target ?? "none", t.Id ?? "none", e);
                    t.Kill(quiet: true);
                    next = _cursor + 1;
                }
            }
        }
        finally
        {
            _updating = false;
            if (_dead > 0) Compact();
        }
    }

    int _cursor;

    int AdvanceAll(Span<TweenCore> active, int from, float dt, float udt)
    {
        for (int i = from; i < active.Length; i++)
        {
            var t = active[i];
            if (!t.Alive) continue;
            // Paused and kept tweens are dropped too when their target dies, so none lingers in the list.
            if (t.TargetObject is not null && !t.TargetObject.IsAlive) { t.Kill(quiet: true); continue; }
            if (!t.Playing || t.Parent != null) continue;
            _cursor = i;
            t.Advance((t.Unscaled ? udt : dt) * t.TimeScale);
        }
        return active.Length;
    }

    void Compact()
    {
        int write = 0;
        for (int read = 0; read < _active.Count; read++)
        {
            var t = _active[read];
            if (t.Alive)
            {
                t.Slot = write;
                _active[write++] = t;
            }
            else Release(t);
        }
        _active.RemoveRange(write, _active.Count - write);
        _dead = 0;
    }

    // ---- queries and group controls -------------------------------------------------------------

    static bool Matches(TweenCore t, object targetOrId) =>
        ReferenceEquals(t.Target, targetOrId) || (t.Id != null && (ReferenceEquals(t.Id, targetOrId) || t.Id.Equals(targetOrId)));

    internal delegate void GroupAction(TweenCore tween);

    /// <summary>Runs <paramref name="action"/> on every live tween of a target or id (all when null); returns how many.</summary>
    internal int ForEach(object? targetOrId, GroupAction action)
    {
        int count = 0;
        bool wasUpdating = _updating;
        _updating = true; // kills inside wait for the compaction below
        try
        {
            for (int i = 0, n = _active.Count; i < n; i++)
            {
                var t = _active[i];
                if (!t.Alive) continue;
                if (targetOrId != null && !Matches(t, targetOrId)) continue;
                if (t.TargetDestroyed) { t.Kill(quiet: true); continue; }
                action(t);
                count++;
            }
        }
        finally
        {
            _updating = wasUpdating;
            if (!wasUpdating && _dead > 0) Compact();
        }
        return count;
    }

    internal bool Any(object targetOrId, bool playingOnly)
    {
        for (int i = 0, n = _active.Count; i < n; i++)
        {
            var t = _active[i];
            if (t.Alive && (!playingOnly || t.Playing) && !t.TargetDestroyed && Matches(t, targetOrId)) return true;
        }
        return false;
    }

    internal void Collect(object? targetOrId, List<Tween> into)
    {
        for (int i = 0, n = _active.Count; i < n; i++)
        {
            var t = _active[i];
            if (t.Alive && !t.TargetDestroyed && (targetOrId == null || Matches(t, targetOrId))) into.Add(new Tween(t));
        }
    }

    /// <summary>A cheap, deterministic random number in [0, 1) for shakes and scrambled texts.</summary>
    internal float NextRandom()
    {
        uint x = _random;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    public void Dispose()
    {
        _runtime.RemoveSystem(FramePhase.Frame, this);
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Alive) { t.Alive = false; t.Playing = false; t.Version++; }
            t.ReleaseReferences();
        }
        _active.Clear();
        Array.Clear(_pools);
    }
}
