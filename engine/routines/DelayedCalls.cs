/*
 * Holds actions timed against game time or unscaled time. Schedule adds to a pending list,
 * cancelling only blanks an entry, and Run gathers what is due, calls it, then sweeps out blank
 * entries and those whose owner has died.
 */
namespace Engine;

/// <summary>A call scheduled on an object; dropped if that object is destroyed first.</summary>
public sealed class DelayedCall
{
    internal EngineObject? Owner;
    internal Action? Action;
    internal float DueTime;
    internal bool Unscaled;

    public bool IsPending => Action != null;

    public void Cancel() { Action = null; Owner = null; }
}

/// <summary>Runs delayed calls once their time has come, in the order they fall due.</summary>
public sealed class DelayedCallScheduler
{
    readonly Runtime _rt;
    readonly List<DelayedCall> _pending = new();
    readonly List<DelayedCall> _due = new();

    internal DelayedCallScheduler(Runtime rt) => _rt = rt;

    public int Count => _pending.Count;

    /// <summary>
    /// A negative delay counts as zero, and even then the action waits for a Run instead of being
    /// called here.
    /// </summary>
    public DelayedCall Schedule(EngineObject owner, Action action, float delaySeconds, bool unscaledTime = false)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(action);
        var now = unscaledTime ? _rt.Clock.UnscaledTime : _rt.Clock.GameTime;
        var call = new DelayedCall { Owner = owner, Action = action, DueTime = now + MathF.Max(0f, delaySeconds), Unscaled = unscaledTime };
        _pending.Add(call);
        return call;
    }

    /// <summary>
    /// Cancelled entries still count in Count until the next Run sweeps them.
    /// </summary>
    public void CancelAll(EngineObject owner)
    {
        foreach (var c in _pending) if (ReferenceEquals(c.Owner, owner)) c.Cancel();
    }

    internal void Run()
    {
        if (_pending.Count == 0) return;
        _due.Clear();
        var clock = _rt.Clock;
        foreach (var c in _pending)
        {
            if (c.Action == null) continue;
            float now = c.Unscaled ? clock.UnscaledTime : clock.GameTime;
            if (now >= c.DueTime - 1e-6f) _due.Add(c);
        }
        _due.Sort(static (a, b) => a.DueTime.CompareTo(b.DueTime));
        // Looping over the separate list lets an action schedule more calls without breaking the
        // enumeration; those wait for a later Run.
        foreach (var c in _due)
        {
            var action = c.Action;
            var owner = c.Owner;
            // Blanked before the action runs, so IsPending is already false inside it and the
            // sweep removes the entry even if the action throws.
            c.Cancel();
            if (action == null || owner == null || !owner.IsAlive) continue;
            try { action(); }
            catch (Exception e) { Log.Exception(e, owner); }
        }
        _pending.RemoveAll(static c => c.Action == null || c.Owner == null || !c.Owner.IsAlive);
    }
}
