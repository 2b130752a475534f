/*
 * Plays a list of child tweens and callbacks, sorted by start time, as one tween. Open empties the
 * list, the insert and append methods fill it and extend Duration, and EnsureOpen refuses them
 * once the sequence has started. Apply turns the eased value into a time and compares it with
 * _lastTime, then sends Forward or Backward over the entries between the two. Children get their
 * time only from here, through SetNestedTime.
 */
namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks played as one tween. Nested tweens stop running on their own and
/// follow the sequence's time; each reads its start value when the sequence first reaches it, so chained moves
/// of one target follow on from one another. Callbacks fire when the time passes them going forwards.
/// A sequence cannot change once it has started.
/// </summary>
internal sealed class SequenceTween : TweenCore
{
    struct Entry
    {
        public float Start, Span;
        public TweenCore? Child;
        /// <summary>
        /// The child's Version at insertion; a later mismatch means the core no longer stands for
        /// the inserted tween and must be left alone.
        /// </summary>
        public int ChildVersion;
        public Action? Callback;
    }

    readonly List<Entry> _entries = new(8);
    float _lastAppendStart;
    /// <summary>
    /// Entry starts are at least 0, so -1 lets a callback at time 0 pass the strict "from &lt;
    /// Start" test.
    /// </summary>
    float _lastTime = -1f;
    int _lastLoop;

    internal override string Kind => "sequence";

    internal void Open()
    {
        _entries.Clear();
        _lastAppendStart = 0f;
        _lastTime = -1f;
        _lastLoop = 0;
        Ease = Ease.Linear;
    }

    void EnsureOpen()
    {
        if (Started) throw new InvalidOperationException("A sequence cannot change once it has started playing.");
    }

    internal void Insert(float at, Tween tween)
    {
        EnsureOpen();
        var child = tween.CoreOrNull ?? throw new ArgumentException("Only an active tween can go into a sequence.", nameof(tween));
        if (child == this) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (child.Parent != null) throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        if (child.Started) throw new ArgumentException("A tween that has started playing cannot go into a sequence.", nameof(tween));
        child.Parent = this;
        child.Playing = false;
        // An endless nested tween plays one run: the sequence has to end somewhere.
        float span = child.Delay + (child.Loops < 0 ? child.Duration : child.Duration * child.Loops);
        // A delay of 0.5, a duration of 2 and 3 loops give a span of 6.5.
        Add(new Entry { Start = MathF.Max(0f, at), Span = span, Child = child, ChildVersion = child.Version });
    }

    internal void Append(Tween tween)
    {
        // Read before Insert, which can grow Duration.
        float at = Duration;
        Insert(at, tween);
        _lastAppendStart = at;
    }

    internal void Join(Tween tween) => Insert(_lastAppendStart, tween);

    internal void AppendInterval(float seconds)
    {
        EnsureOpen();
        // A Join after an interval starts together with the interval, not after it.
        _lastAppendStart = Duration;
        Duration += MathF.Max(0f, seconds);
    }

    internal void InsertCallback(float at, Action callback)
    {
        EnsureOpen();
        ArgumentNullException.ThrowIfNull(callback);
        Add(new Entry { Start = MathF.Max(0f, at), Callback = callback });
    }

    internal void AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>
    /// Entries with equal starts keep the order they were added in, because the scan stops at the
    /// first start that is not later.
    /// </summary>
    void Add(Entry e)
    {
        // Kept in start order so that forwards passes run earlier entries first.
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].Start > e.Start) i--;
        _entries.Insert(i, e);
        Duration = MathF.Max(Duration, e.Start + e.Span);
    }

    protected override void Startup()
    {
        _lastTime = -1f;
        _lastLoop = 0;
    }

    protected override void Apply(float eased, int loop)
    {
        // Except with Yoyo, a new loop starts the timeline over: started children go back to their
        // beginning and callbacks can fire again.
        if (LoopIndex != _lastLoop)
        {
            _lastLoop = LoopIndex;
            if (LoopType != LoopType.Yoyo)
            {
                SetChildrenToStart();
                _lastTime = -1f;
            }
        }
        float time = eased * Duration;
        if (time >= _lastTime) Forward(_lastTime, time);
        else Backward(_lastTime, time);
        _lastTime = time;
    }

    internal override void OnRewound() => _lastTime = -1f;

    bool ChildUsable(in Entry e)
    {
        var c = e.Child!;
        if (c.Version != e.ChildVersion || !c.Alive) return false;
        if (c.TargetDestroyed) { c.Kill(quiet: true); return false; }
        return true;
    }

    void Forward(float from, float to)
    {
        // A callback may kill or change this very sequence, so the pass stops once Stamp differs
        // or the core is dead.
        int stamp = Stamp;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Callback != null)
            {
                if (from < e.Start && e.Start <= to)
                {
                    Fire(e.Callback, "sequence");
                    if (stamp != Stamp || !Alive) return;
                }
                continue;
            }
            // A child jumped over in one step still lands on its end: with start 1 and span 2,
            // going from 0.5 to 4 gives it time 2.
            if (to >= e.Start && from < e.Start + e.Span && ChildUsable(e))
                e.Child!.SetNestedTime(Math.Clamp(to - e.Start, 0f, e.Span));
        }
    }

    void Backward(float from, float to)
    {
        // Runs last to first, so where children share a target the earliest one writes last and
        // its value stands.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Child == null) continue;
            if (from > e.Start && to < e.Start + e.Span && ChildUsable(e))
                e.Child.SetNestedTime(Math.Clamp(to - e.Start, 0f, e.Span));
        }
    }

    void SetChildrenToStart()
    {
        // Reverse order again lets the first child of a shared target have the last word; children
        // that never started are skipped.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Child != null && ChildUsable(e) && e.Child.Started) e.Child.SetNestedTime(0f);
        }
    }

    /// <summary>
    /// The version check keeps a core that has since moved on to another tween from being killed
    /// here.
    /// </summary>
    internal override void OnKilledWith(bool quiet)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Child != null && e.Child.Version == e.ChildVersion) e.Child.Kill(quiet);
        }
    }

    protected override void Clear()
    {
        _entries.Clear();
    }
}
