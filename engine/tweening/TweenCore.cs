namespace Engine.Tweening;

/// <summary>
/// The pooled state of one tween: timing, loops, settings and callbacks. Kinds of tween (values, rotations, jumps,
/// shakes, paths, texts, delayed calls) derive from it and say how to capture their start and apply a progress.
/// Game code never holds one: it holds a <see cref="Tween"/> handle, which stops working when this is killed.
/// </summary>
public abstract class TweenCore
{
    internal TweenRunner? Runner;
    /// <summary>Bumped when the tween is killed, so that old handles stop matching.</summary>
    internal int Version;
    internal int Slot = -1;
    /// <summary>The number of this tween's kind, which names its pool.</summary>
    internal int PoolKind { get; init; }
    internal bool Alive;
    /// <summary>Bumped by every control call, so that a callback that restarts, seeks or kills is noticed.</summary>
    internal int Stamp;

    internal bool Playing, Started, DelayDone, Completed, Backwards, Recycle;
    internal float Duration, Delay, DelayElapsed, Position, TimeScale;
    internal int Loops, LoopIndex;
    internal LoopType LoopType;
    internal Ease Ease;
    internal float EaseParameter;
    internal EaseFunction? CustomEase;
    internal bool AutoKill, Unscaled, Relative, SpeedBased, Snapping, IsFrom;
    internal object? Id;
    internal object? Target;
    /// <summary>The engine object the tween is tied to: when it is destroyed the tween is dropped quietly.</summary>
    internal EngineObject? TargetObject;
    /// <summary>The sequence this tween plays in; such a tween follows the sequence's time instead of running on its own.</summary>
    internal SequenceTween? Parent;

    // Callbacks live in a side object made on first use and kept through recycling: most tweens have few or none,
    // and leaving them out keeps the fields the update reads close together.
    sealed class CallbackSet
    {
        public Action? Start, Play, Pause, Update, Rewind, Complete, StepComplete, Kill;
        public Action<int>? Waypoint;
        public Delegate? CompleteWithState;
        public object? CompleteState;
        public Action<Delegate, object?>? CompleteStateInvoker;

        public void Clear()
        {
            Start = Play = Pause = Update = Rewind = Complete = StepComplete = Kill = null;
            Waypoint = null;
            CompleteWithState = null; CompleteState = null; CompleteStateInvoker = null;
        }
    }

    CallbackSet? _callbacks;
    CallbackSet Callbacks => _callbacks ??= new CallbackSet();

    internal Action? StartCallback { get => _callbacks?.Start; set => Callbacks.Start = value; }
    internal Action? PlayCallback { get => _callbacks?.Play; set => Callbacks.Play = value; }
    internal Action? PauseCallback { get => _callbacks?.Pause; set => Callbacks.Pause = value; }
    internal Action? UpdateCallback { get => _callbacks?.Update; set => Callbacks.Update = value; }
    internal Action? RewindCallback { get => _callbacks?.Rewind; set => Callbacks.Rewind = value; }
    internal Action? CompleteCallback { get => _callbacks?.Complete; set => Callbacks.Complete = value; }
    internal Action? StepCompleteCallback { get => _callbacks?.StepComplete; set => Callbacks.StepComplete = value; }
    internal Action? KillCallback { get => _callbacks?.Kill; set => Callbacks.Kill = value; }
    internal Action<int>? WaypointCallback { get => _callbacks?.Waypoint; set => Callbacks.Waypoint = value; }
    internal Delegate? CompleteStateCallback { get => _callbacks?.CompleteWithState; set => Callbacks.CompleteWithState = value; }
    internal object? CompleteState { get => _callbacks?.CompleteState; set => Callbacks.CompleteState = value; }
    internal Action<Delegate, object?>? CompleteStateInvoker { get => _callbacks?.CompleteStateInvoker; set => Callbacks.CompleteStateInvoker = value; }

    /// <summary>A short name of the kind, for log lines.</summary>
    internal abstract string Kind { get; }

    /// <summary>Reads the start value from the target and works out the end (relative, from). Runs once, when the delay is over.</summary>
    protected abstract void Startup();

    /// <summary>Sets the target to the value at eased progress <paramref name="eased"/> of run <paramref name="loop"/>.</summary>
    protected abstract void Apply(float eased, int loop);

    /// <summary>The size of the change, for speed-based tweens (units per second).</summary>
    protected virtual float ChangeSize => 0f;

    /// <summary>Called when the tween goes back to its pool: drop references so nothing stays reachable.</summary>
    protected virtual void Clear() { }

    internal void Reset(TweenRunner runner)
    {
        Runner = runner;
        Alive = true;
        Stamp++;
        Playing = true; Started = false; DelayDone = false; Completed = false; Backwards = false;
        Recycle = runner.DefaultRecyclable;
        Duration = 0f; Delay = 0f; DelayElapsed = 0f; Position = 0f; TimeScale = 1f;
        Loops = 1; LoopIndex = 0; LoopType = LoopType.Restart;
        Ease = runner.DefaultEase; EaseParameter = float.NaN; CustomEase = null;
        AutoKill = runner.DefaultAutoKill; Unscaled = false; Relative = false; SpeedBased = false; Snapping = false; IsFrom = false;
        Id = null; Target = null; TargetObject = null; Parent = null;
    }

    internal void ReleaseReferences()
    {
        _callbacks?.Clear();
        CustomEase = null; Id = null; Target = null; TargetObject = null; Parent = null;
        Clear();
    }

    internal bool TargetDestroyed => TargetObject is not null && !TargetObject.IsAlive;

    // ---- progress -------------------------------------------------------------------------------

    internal float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;
    internal float FullPosition => LoopIndex * Duration + Position;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    float EasedAt(int loop, float position)
    {
        float t = Duration > 0f ? position / Duration : 1f;
        if (t > 1f) t = 1f;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        // The default and the plainest curve skip the call into the table of curves.
        if (Ease == Ease.OutQuad) return t * (2f - t);
        if (Ease == Ease.Linear) return t;
        if (CustomEase != null && Ease == Ease.Custom) return CustomEase(t);
        return Easing.Evaluate(Ease, t, EaseParameter);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    void ApplyNow()
    {
        Apply(EasedAt(LoopIndex, Position), LoopType == LoopType.Incremental ? LoopIndex : 0);
    }

    void EnsureStarted()
    {
        if (Started) return;
        Started = true;
        DelayDone = true;
        Startup();
        if (SpeedBased)
        {
            float size = ChangeSize;
            Duration = Duration > 0f ? size / Duration : 0f;
        }
    }

    /// <summary>One frame's advance by <paramref name="dt"/> seconds (already scaled). The runner calls it for playing tweens.</summary>
    internal void Advance(float dt)
    {
        // Most frames of most tweens: running, forwards, inside a run.
        if (DelayDone & Started & !Backwards)
        {
            float p = Position + dt;
            if (p < Duration)
            {
                Position = p;
                ApplyNow();
                if (UpdateCallback != null) Fire(UpdateCallback, "update");
                return;
            }
        }
        int stamp = Stamp;
        if (!DelayDone)
        {
            DelayElapsed += dt;
            if (DelayElapsed < Delay) return;
            dt = DelayElapsed - Delay;
            DelayElapsed = Delay;
            DelayDone = true;
        }
        if (!Started)
        {
            EnsureStarted();
            Fire(StartCallback, "start");
            if (stamp != Stamp) return;
            Fire(PlayCallback, "play");
            if (stamp != Stamp) return;
        }
        if (Backwards) StepBackward(dt, stamp);
        else StepForward(dt, stamp);
    }

    void StepForward(float dt, int stamp)
    {
        float d = Duration;
        Position += dt;
        while (Position >= d)
        {
            bool last = Loops >= 0 && LoopIndex >= Loops - 1;
            if (last)
            {
                Position = d;
                ApplyNow();
                Fire(UpdateCallback, "update");
                if (stamp != Stamp) return;
                Fire(StepCompleteCallback, "step complete");
                if (stamp != Stamp) return;
                Finish();
                return;
            }
            // A run ended inside this frame: show its end and report it before the next run begins.
            float carry = d > 0f ? Position - d : 0f;
            Position = d;
            ApplyNow();
            Fire(StepCompleteCallback, "step complete");
            if (stamp != Stamp) return;
            LoopIndex++;
            Position = carry;
            if (d <= 0f) break; // endless instant loops: one run per frame
        }
        ApplyNow();
        Fire(UpdateCallback, "update");
    }

    void StepBackward(float dt, int stamp)
    {
        Position -= dt;
        while (Position < 0f)
        {
            if (LoopIndex == 0 || Duration <= 0f)
            {
                Position = 0f;
                LoopIndex = 0;
                ApplyNow();
                Fire(UpdateCallback, "update");
                if (stamp != Stamp) return;
                Playing = false;
                Fire(RewindCallback, "rewind");
                return;
            }
            LoopIndex--;
            Position += Duration;
        }
        ApplyNow();
        Fire(UpdateCallback, "update");
    }

    void Finish()
    {
        int stamp = ++Stamp;
        Completed = true;
        Playing = false;
        Fire(CompleteCallback, "complete");
        if (CompleteStateInvoker != null && CompleteStateCallback != null && Alive)
        {
            try { CompleteStateInvoker(CompleteStateCallback, CompleteState); }
            catch (Exception e) { ReportCallbackError("complete", e); }
        }
        if (stamp == Stamp && Alive && AutoKill) Kill(quiet: false);
    }

    internal void Fire(Action? callback, string name)
    {
        if (callback == null || !Alive) return;
        try { callback(); }
        catch (Exception e) { ReportCallbackError(name, e); }
    }

    internal void ReportCallbackError(string name, Exception e) =>
        Log.ErrorWith(TargetObject, "Tween {0} callback failed ({1} tween, target {2}, id {3}): {4}", name, Kind, Target ?? "none", Id ?? "none", e);

    // ---- controls (the handle checks the version before calling these) --------------------------

    internal void Play()
    {
        if (Playing || (Completed && !Backwards)) return;
        Stamp++;
        Completed = false;
        Playing = true;
        if (Started) Fire(PlayCallback, "play");
    }

    internal void PlayForward()
    {
        if (Backwards) { Stamp++; Backwards = false; }
        Play();
    }

    internal void PlayBackwards()
    {
        if (!Backwards) { Stamp++; Backwards = true; }
        if (!Started || (LoopIndex == 0 && Position <= 0f)) return; // already at its start
        if (Completed) { Completed = false; Playing = false; }
        Play();
    }

    internal void Pause()
    {
        if (!Playing) return;
        Stamp++;
        Playing = false;
        Fire(PauseCallback, "pause");
    }

    internal void TogglePause()
    {
        if (Playing) Pause();
        else Play();
    }

    internal void Flip()
    {
        Stamp++;
        Backwards = !Backwards;
        if (Backwards && Completed) Completed = false;
    }

    internal void Rewind(bool includeDelay, bool fire = true)
    {
        Stamp++;
        bool moved = Started && (LoopIndex != 0 || Position != 0f || Completed);
        Playing = false;
        Completed = false;
        Backwards = false;
        if (includeDelay) { DelayElapsed = 0f; DelayDone = Delay <= 0f; }
        else DelayDone = true;
        LoopIndex = 0;
        Position = 0f;
        if (Started) ApplyNow();
        OnRewound();
        if (fire && moved) Fire(RewindCallback, "rewind");
    }

    /// <summary>Sequences forget which callbacks they have passed, so a replay fires them again.</summary>
    internal virtual void OnRewound() { }

    /// <summary>Sequences kill their nested tweens with them.</summary>
    internal virtual void OnKilledWith(bool quiet) { }

    /// <summary>
    /// Places a tween nested in a sequence at <paramref name="time"/> seconds of its own span (delay and loops
    /// included). It starts (reading its start value) when first reached, and completes once at its end; it is never
    /// killed by its own completion, since the sequence may play it again.
    /// </summary>
    internal void SetNestedTime(float time)
    {
        float local = time - Delay;
        if (local < 0f || (local == 0f && Duration > 0f))
        {
            if (!Started) return;
            Completed = false;
            LoopIndex = 0;
            Position = 0f;
            ApplyNow();
            Fire(UpdateCallback, "update");
            return;
        }
        int stamp = Stamp;
        if (!Started)
        {
            EnsureStarted();
            Fire(StartCallback, "start");
            if (stamp != Stamp || !Alive) return;
        }
        int loops = Loops < 0 ? 1 : Loops;
        if (local >= Duration * loops)
        {
            LoopIndex = loops - 1;
            Position = Duration;
            ApplyNow();
            Fire(UpdateCallback, "update");
            if (!Completed && Alive)
            {
                Completed = true;
                Fire(CompleteCallback, "complete");
            }
            return;
        }
        Completed = false;
        int loop = Duration > 0f ? (int)(local / Duration) : 0;
        LoopIndex = loop;
        Position = local - loop * Duration;
        ApplyNow();
        Fire(UpdateCallback, "update");
    }

    internal void Restart(bool includeDelay, float changeDelayTo)
    {
        if (changeDelayTo >= 0f) Delay = changeDelayTo;
        Rewind(includeDelay, fire: false);
        Playing = true;
        if (Started) Fire(PlayCallback, "play");
    }

    internal void Complete()
    {
        if (Completed) return;
        if (Loops < 0 && Backwards) return;
        Stamp++;
        int stamp = Stamp;
        if (!Started)
        {
            EnsureStarted();
            Fire(StartCallback, "start");
            if (stamp != Stamp || !Alive) return;
        }
        DelayDone = true;
        if (Backwards)
        {
            LoopIndex = 0; Position = 0f;
            ApplyNow();
            Playing = false;
            Fire(RewindCallback, "rewind");
            return;
        }
        if (Loops >= 0) LoopIndex = Math.Max(0, Loops - 1);
        Position = Duration;
        ApplyNow();
        Fire(UpdateCallback, "update");
        if (stamp != Stamp || !Alive) return;
        Finish();
    }

    /// <summary>Moves to <paramref name="time"/> within the whole duration (loops included). Reaching the end completes.</summary>
    internal void Goto(float time, bool? andPlay)
    {
        Stamp++;
        int stamp = Stamp;
        if (!Started)
        {
            EnsureStarted();
            Fire(StartCallback, "start");
            if (stamp != Stamp || !Alive) return;
        }
        DelayDone = true;
        if (time < 0f || float.IsNaN(time)) time = 0f;
        if (Loops >= 0 && time >= FullDuration)
        {
            // Already at the end: seeking there again is not a second completion.
            if (Completed) return;
            if (andPlay == false) Playing = false;
            Complete();
            return;
        }
        Completed = false;
        if (Duration > 0f)
        {
            int loop = (int)(time / Duration);
            LoopIndex = loop;
            Position = time - loop * Duration;
        }
        else { LoopIndex = 0; Position = 0f; }
        ApplyNow();
        if (andPlay.HasValue) Playing = andPlay.Value;
        Fire(UpdateCallback, "update");
    }

    internal void GotoWaypoint(int index, bool andPlay)
    {
        if (!Started) Goto(0f, false);
        if (!Alive) return;
        Goto(TimeOfWaypoint(index), andPlay);
    }

    internal void Kill(bool quiet)
    {
        if (!Alive) return;
        Stamp++;
        Alive = false;
        Playing = false;
        Version++;
        OnKilledWith(quiet);
        if (!quiet && KillCallback != null)
        {
            // The callback runs although the tween is no longer alive: it is the last word of the tween.
            try { KillCallback(); }
            catch (Exception e) { ReportCallbackError("kill", e); }
        }
        Runner?.OnKilled(this);
    }

    // ---- path support (overridden by path tweens) -----------------------------------------------

    internal virtual float TimeOfWaypoint(int index) => 0f;
    internal virtual float PathLength => 0f;
    internal virtual System.Numerics.Vector3 PathPoint(float percentage) => default;
}
