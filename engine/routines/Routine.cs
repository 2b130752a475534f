/*
 * Drives an iterator body in steps, from one wait to the next. Step advances the body and hands
 * each yielded value to SetWait, which records what to wait for; ReadyInFramePass then tells
 * whether that wait is over, and Step should follow only once it is. Waits for the end of frame or
 * a fixed step are never ready in that pass, so their resumption has to be decided elsewhere.
 */
using System.Collections;

namespace Engine;

/// <summary>A routine spread over frames, owned by a behaviour; yield it from another routine to wait for it.</summary>
public sealed class Routine : YieldInstruction
{
    internal enum WaitKind { None, Frame, Seconds, UnscaledSeconds, Until, While, EndOfFrame, FixedStep, Routine }

    /// <summary>
    /// The innermost iterator is on top; the ones below are paused until it ends.
    /// </summary>
    readonly Stack<IEnumerator> _stack = new();
    internal readonly Behaviour Owner;
    internal WaitKind Kind;
    internal int ResumeFrame;
    internal float ResumeTime;
    internal Func<bool>? Condition;
    internal Routine? Awaited;
    internal int FixedStepsSeen;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    /// <summary>True until the routine has run to its end or been stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>
    /// Only lowers the flag: a body that stops itself runs on to its next yield, and Step then
    /// ignores the yielded value. Routines awaiting this one are released as if it had finished.
    /// </summary>
    public void Stop() => IsRunning = false;

    /// <summary>Runs the routine to its next wait; false when it has finished.</summary>
    internal bool Step(Runtime rt)
    {
        while (IsRunning)
        {
            if (!Owner.IsAlive) { IsRunning = false; break; }
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception in a nested iterator ends the whole routine; the outer ones do not
                // resume.
                Log.Exception(e, Owner);
                IsRunning = false;
                break;
            }
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0) { IsRunning = false; break; }
                // The outer iterator carries on within the same Step, so the end of a nested one
                // costs no extra frame.
                continue;
            }
            if (!IsRunning) break;
            if (SetWait(rt, top.Current)) return true;
        }
        return false;
    }

    /// <summary>
    /// Returns false only for a nested iterator, which Step must start at once.
    /// </summary>
    bool SetWait(Runtime rt, object? current)
    {
        var clock = rt.Clock;
        Condition = null; Awaited = null;
        switch (current)
        {
            case null:
                Kind = WaitKind.Frame; ResumeFrame = clock.FrameCount + 1; return true;
            case WaitForSeconds w:
                // Both limits must pass: a wait of 0 seconds yielded in frame 10 still resumes no
                // earlier than frame 11.
                Kind = WaitKind.Seconds; ResumeTime = clock.GameTime + w.Seconds; ResumeFrame = clock.FrameCount + 1; return true;
            case WaitForSecondsUnscaled w:
                Kind = WaitKind.UnscaledSeconds; ResumeTime = clock.UnscaledTime + w.Seconds; ResumeFrame = clock.FrameCount + 1; return true;
            case WaitUntil w:
                Kind = WaitKind.Until; Condition = w.Condition; ResumeFrame = clock.FrameCount + 1; return true;
            case WaitWhile w:
                Kind = WaitKind.While; Condition = w.Condition; ResumeFrame = clock.FrameCount + 1; return true;
            case WaitForEndOfFrame:
                Kind = WaitKind.EndOfFrame; return true;
            case WaitForFixedUpdate:
                Kind = WaitKind.FixedStep; FixedStepsSeen = rt.FixedStepCount; return true;
            case Routine r:
                if (!r.IsRunning) { Kind = WaitKind.Frame; ResumeFrame = clock.FrameCount + 1; return true; }
                // No ResumeFrame applies here, so the waiter can resume in the very frame the
                // awaited routine ends.
                Kind = WaitKind.Routine; Awaited = r; return true;
            case IEnumerator nested:
                _stack.Push(nested);
                Kind = WaitKind.None;
                return false;
            default:
                // Any other value waits one frame, as a plain yield does.
                Kind = WaitKind.Frame; ResumeFrame = clock.FrameCount + 1; return true;
        }
    }

    internal bool ReadyInFramePass(Runtime rt)
    {
        var clock = rt.Clock;
        switch (Kind)
        {
            case WaitKind.Frame: return clock.FrameCount >= ResumeFrame;
            case WaitKind.Seconds: return clock.FrameCount >= ResumeFrame && clock.GameTime >= ResumeTime - 1e-6f;
            case WaitKind.UnscaledSeconds: return clock.FrameCount >= ResumeFrame && clock.UnscaledTime >= ResumeTime - 1e-6f;
            case WaitKind.Until: return clock.FrameCount >= ResumeFrame && SafeCondition(true);
            case WaitKind.While: return clock.FrameCount >= ResumeFrame && !SafeCondition(false);
            case WaitKind.Routine: return !Awaited!.IsRunning;
            default: return false;
        }
    }

    /// <summary>
    /// If the condition throws, stopValue makes the wait look over (true for Until, false for
    /// While), so the next Step sees IsRunning false and reports the end.
    /// </summary>
    bool SafeCondition(bool stopValue)
    {
        try { return Condition!(); }
        catch (Exception e) { Log.Exception(e, Owner); IsRunning = false; return stopValue; }
    }
}
