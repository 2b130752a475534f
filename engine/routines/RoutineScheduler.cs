/*
 * Steps routine bodies at set points of the frame. Start runs the first step at once and keeps the
 * routine only if that step returns true; later each pass steps those whose wait is over. Stopping
 * leaves a routine listed until a pass ends.
 */
using System.Collections;

namespace Engine;

/// <summary>Keeps the running routines and resumes them at their moments of the frame.</summary>
public sealed class RoutineScheduler
{
    readonly Runtime _rt;
    readonly List<Routine> _running = new();
    readonly List<Routine> _resume = new();

    internal RoutineScheduler(Runtime rt) => _rt = rt;

    public int Count => _running.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.IsAlive) throw new InvalidOperationException($"Cannot start a routine on the destroyed behaviour '{owner}'.");
        if (!owner.SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on '{owner}': its object is inactive.");
        var r = new Routine(owner, body);
        if (r.Step(_rt)) _running.Add(r);
        return r;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _running) if (r.Owner == owner) r.Stop();
    }

    /// <summary>Resumes routines waiting a frame, seconds, a condition or another routine.</summary>
    internal void RunFramePass() => RunPass(static (r, rt) => r.ReadyInFramePass(rt));

    internal void RunEndOfFramePass() => RunPass(static (r, _) => r.Kind == Routine.WaitKind.EndOfFrame);

    /// <summary>
    /// The frame loop raises FixedStepCount just before this pass, so a routine with FixedStepsSeen
    /// 4 resumes at count 5.
    /// </summary>
    internal void RunFixedStepPass() => RunPass(static (r, rt) => r.Kind == Routine.WaitKind.FixedStep && rt.FixedStepCount > r.FixedStepsSeen);

    void RunPass(Func<Routine, Runtime, bool> ready)
    {
        // Gathered before stepping, so a step may start routines, which changes _running, and
        // those wait for a later pass.
        _resume.Clear();
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsRunning && ready(r, _rt)) _resume.Add(r);
        }
        // Checked again because an earlier step may have stopped this one.
        foreach (var r in _resume)
            if (r.IsRunning) r.Step(_rt);
        _running.RemoveAll(static r => !r.IsRunning || !r.Owner.IsAlive);
    }
}
