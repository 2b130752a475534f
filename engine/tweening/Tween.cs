namespace Engine.Tweening;

/// <summary>
/// A handle to a running tween. Settings and callbacks chain (<c>t.SetEase(Ease.OutBack).SetDelay(0.2f)</c>).
/// The handle carries the tween's version: once the tween is killed (or recycled for another tween) every query
/// answers "not active" and every control is ignored, so a kept handle can never touch someone else's tween.
/// <c>default(Tween)</c> is no tween.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    readonly TweenCore? _core;
    readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    internal TweenCore? CoreOrNull => Live;

    // A tween whose target has been destroyed is as good as killed: it is dropped at the next update.
    TweenCore? Live => _core != null && _core.Version == _version && _core.Alive && !_core.TargetDestroyed ? _core : null;

    // ---- state ----------------------------------------------------------------------------------

    /// <summary>True while the tween exists: running, paused, or completed and kept (auto-kill off).</summary>
    public bool IsActive => Live != null;
    public bool IsPlaying => Live is { Playing: true };
    public bool IsComplete => Live is { Completed: true };
    public bool IsBackwards => Live is { Backwards: true };
    /// <summary>True once the delay is over and the start values have been read.</summary>
    public bool IsStarted => Live is { Started: true };
    public bool IsDelayComplete => Live is { DelayDone: true };

    /// <summary>Seconds played; with <paramref name="includeLoops"/> counting the runs already done.</summary>
    public float Elapsed(bool includeLoops = true) => Live is { } c ? (includeLoops ? c.FullPosition : c.Position) : 0f;

    /// <summary>Length of one run or, with <paramref name="includeLoops"/>, of all runs (infinity when endless).</summary>
    public float Duration(bool includeLoops = true) => Live is { } c ? (includeLoops ? c.FullDuration : c.Duration) : 0f;

    /// <summary>Progress of the whole tween, 0 to 1 (of the current run when endless).</summary>
    public float ElapsedPercentage(bool includeLoops = true)
    {
        if (Live is not { } c || c.Duration <= 0f) return Live is { Completed: true } ? 1f : 0f;
        if (!includeLoops || c.Loops < 0) return c.Position / c.Duration;
        return c.FullPosition / c.FullDuration;
    }

    public int CompletedLoops => Live is { } c ? (c.Completed ? Math.Max(c.Loops, 0) : c.LoopIndex) : 0;
    public int Loops => Live?.Loops ?? 0;
    public float Delay => Live?.Delay ?? 0f;
    public float ElapsedDelay => Live?.DelayElapsed ?? 0f;
    public object? Target => Live?.Target;
    public object? Id => Live?.Id;
    public Ease Ease => Live?.Ease ?? Ease.Linear;
    /// <summary>The curve of a tween with the custom ease (so another tween can copy it).</summary>
    public EaseFunction? CustomEase => Live?.CustomEase;
    /// <summary>The parameter of the back or elastic ease (NaN for the usual value).</summary>
    public float EaseParameter => Live?.EaseParameter ?? float.NaN;
    public LoopType LoopType => Live?.LoopType ?? LoopType.Restart;
    public bool IsRelative => Live is { Relative: true };
    public bool IsSpeedBased => Live is { SpeedBased: true };
    public bool IsAutoKill => Live is { AutoKill: true };
    public bool IsUnscaled => Live is { Unscaled: true };
    public float TimeScale => Live?.TimeScale ?? 0f;

    /// <summary>Position within the whole duration, loops included; setting it keeps the playing state.</summary>
    public float FullPosition
    {
        get => Live?.FullPosition ?? 0f;
        set { if (Live is { } c) c.Goto(value, null); }
    }

    /// <summary>Length of a path tween's path (0 for other kinds).</summary>
    public float PathLength() => Live?.PathLength ?? 0f;

    /// <summary>The point of a path tween's path at <paramref name="percentage"/> (0 to 1) of its length.</summary>
    public System.Numerics.Vector3 PathPoint(float percentage) => Live?.PathPoint(percentage) ?? default;

    // ---- settings (chainable) -------------------------------------------------------------------

    public Tween SetEase(Ease ease) { if (Live is { } c) { c.Ease = ease; c.CustomEase = null; } return this; }

    /// <summary>An ease with its parameter: the overshoot of the back curves or the amplitude of the elastic ones.</summary>
    public Tween SetEase(Ease ease, float parameter) { if (Live is { } c) { c.Ease = ease; c.EaseParameter = parameter; c.CustomEase = null; } return this; }

    public Tween SetEase(EaseFunction curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Live is { } c) { c.Ease = Ease.Custom; c.CustomEase = curve; }
        return this;
    }

    public Tween SetEase(TweenCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        return SetEase(curve.Evaluator);
    }

    public Tween SetDelay(float seconds) { if (Live is { } c) { c.Delay = MathF.Max(0f, seconds); c.DelayDone = c.Started || c.Delay <= c.DelayElapsed; } return this; }

    /// <summary>Number of runs (-1 for endless) and how they follow one another.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Live is { } c) { c.Loops = loops < 0 ? -1 : Math.Max(loops, 1); c.LoopType = loopType; }
        return this;
    }

    /// <summary>The end value is added to the start value instead of being taken as it stands.</summary>
    public Tween SetRelative(bool relative = true) { if (Live is { Started: false } c) c.Relative = relative; return this; }

    /// <summary>Runs on unscaled time (on while the game's time scale is 0).</summary>
    public Tween SetUnscaled(bool unscaled = true) { if (Live is { } c) c.Unscaled = unscaled; return this; }

    /// <summary>The duration given is a speed (units, degrees or value per second); the real duration follows at start.</summary>
    public Tween SetSpeedBased(bool speedBased = true) { if (Live is { Started: false } c) c.SpeedBased = speedBased; return this; }

    /// <summary>Vector values are rounded to whole numbers.</summary>
    public Tween SetSnapping(bool snapping = true) { if (Live is { } c) c.Snapping = snapping; return this; }

    /// <summary>Kill on completion (default on). Off keeps a completed tween for rewinds and restarts until killed.</summary>
    public Tween SetAutoKill(bool autoKill = true) { if (Live is { } c) c.AutoKill = autoKill; return this; }

    /// <summary>Return the tween to a pool when killed, so starting the next allocates nothing.</summary>
    public Tween SetRecyclable(bool recyclable = true) { if (Live is { } c) c.Recycle = recyclable; return this; }

    public Tween SetId(object? id) { if (Live is { } c) c.Id = id; return this; }

    /// <summary>Ties the tween to <paramref name="target"/>: group controls find it, and an engine object's destruction drops it.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } c) { c.Target = target; c.TargetObject = target as EngineObject; }
        return this;
    }

    public Tween SetTimeScale(float timeScale) { if (Live is { } c) c.TimeScale = MathF.Max(0f, timeScale); return this; }

    /// <summary>Plays from the given end value back to the value the target has when the tween starts.</summary>
    public Tween From(bool from = true) { if (Live is { Started: false } c) c.IsFrom = from; return this; }

    // ---- callbacks (each kind holds one callback; setting replaces it) --------------------------

    public Tween OnStart(Action? action) { if (Live is { } c) c.StartCallback = action; return this; }
    public Tween OnPlay(Action? action) { if (Live is { } c) c.PlayCallback = action; return this; }
    public Tween OnPause(Action? action) { if (Live is { } c) c.PauseCallback = action; return this; }
    public Tween OnUpdate(Action? action) { if (Live is { } c) c.UpdateCallback = action; return this; }
    public Tween OnRewind(Action? action) { if (Live is { } c) c.RewindCallback = action; return this; }
    public Tween OnComplete(Action? action) { if (Live is { } c) c.CompleteCallback = action; return this; }
    public Tween OnStepComplete(Action? action) { if (Live is { } c) c.StepCompleteCallback = action; return this; }
    public Tween OnKill(Action? action) { if (Live is { } c) c.KillCallback = action; return this; }
    /// <summary>A path tween reports the index of each waypoint it reaches.</summary>
    public Tween OnWaypointChange(Action<int>? action) { if (Live is { } c) c.WaypointCallback = action; return this; }

    /// <summary>A completion callback that gets <paramref name="state"/>: pass a static lambda and nothing is captured.</summary>
    public Tween OnComplete<TState>(TState state, Action<TState> action) where TState : class
    {
        ArgumentNullException.ThrowIfNull(action);
        if (Live is { } c)
        {
            c.CompleteState = state;
            c.CompleteStateCallback = action;
            c.CompleteStateInvoker = StateInvoker<TState>.Invoke;
        }
        return this;
    }

    static class StateInvoker<TState> where TState : class
    {
        public static readonly Action<Delegate, object?> Invoke = static (d, s) => ((Action<TState>)d)((TState)s!);
    }

    // ---- building a sequence (only on a tween made by Tweens.Sequence) -------------------------

    SequenceTween AsSequence() => Live as SequenceTween
        ?? throw new InvalidOperationException(Live == null ? "The sequence is no longer active." : $"{this} is not a sequence; make one with Tweens.Sequence().");

    /// <summary>Adds <paramref name="tween"/> at the end of the sequence.</summary>
    public Tween Append(Tween tween) { AsSequence().Append(tween); return this; }
    /// <summary>Adds <paramref name="tween"/> at the start time of the last appended entry, so both play together.</summary>
    public Tween Join(Tween tween) { AsSequence().Join(tween); return this; }
    /// <summary>Adds <paramref name="tween"/> at <paramref name="atTime"/> seconds into the sequence.</summary>
    public Tween Insert(float atTime, Tween tween) { AsSequence().Insert(atTime, tween); return this; }
    public Tween AppendInterval(float seconds) { AsSequence().AppendInterval(seconds); return this; }
    public Tween AppendCallback(Action callback) { AsSequence().AppendCallback(callback); return this; }
    public Tween InsertCallback(float atTime, Action callback) { AsSequence().InsertCallback(atTime, callback); return this; }

    // ---- controls -------------------------------------------------------------------------------

    public void Play() => Live?.Play();
    public void PlayForward() => Live?.PlayForward();
    public void PlayBackwards() => Live?.PlayBackwards();
    public void Pause() => Live?.Pause();
    public void TogglePause() => Live?.TogglePause();
    /// <summary>Reverses the direction, keeping the playing state.</summary>
    public void Flip() => Live?.Flip();
    /// <summary>Back to the start and paused; with <paramref name="includeDelay"/> the delay will be waited out again.</summary>
    public void Rewind(bool includeDelay = true) => Live?.Rewind(includeDelay);
    /// <summary>From the start and playing; <paramref name="changeDelayTo"/> (when not negative) replaces the delay.</summary>
    public void Restart(bool includeDelay = true, float changeDelayTo = -1f) => Live?.Restart(includeDelay, changeDelayTo);
    /// <summary>To the end at once; completion fires (once) and an auto-kill tween is killed.</summary>
    public void Complete() => Live?.Complete();

    /// <summary>Kills the tween (after sending it to its end when <paramref name="complete"/>). Killing twice is harmless.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { } c) return;
        if (complete) c.Complete();
        if (c.Version == _version) c.Kill(quiet: false);
    }

    /// <summary>Moves to <paramref name="time"/> seconds of the whole duration (loops included), then plays or stays paused.</summary>
    public void Goto(float time, bool andPlay = false) => Live?.Goto(time, andPlay);

    /// <summary>Moves a path tween to waypoint <paramref name="index"/>, then plays or stays paused.</summary>
    public void GotoWaypoint(int index, bool andPlay = false) => Live?.GotoWaypoint(index, andPlay);

    /// <summary>For routines: <c>yield return tween.WaitForCompletion();</c> waits until it completes or is killed.</summary>
    public System.Collections.IEnumerator WaitForCompletion()
    {
        var t = this;
        while (t.IsActive && !t.IsComplete) yield return null;
    }

    /// <summary>True while active; lets <c>if (tween)</c> read naturally.</summary>
    public static implicit operator bool(Tween t) => t.IsActive;

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _version == other._version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(_core, _version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
    public override string ToString() => Live is { } c ? $"{c.Kind} tween of {c.Target ?? "nothing"} ({c.FullPosition:0.###}/{c.FullDuration:0.###} s)" : "no tween";
}
