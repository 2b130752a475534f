/*
 * Forwards designer actions to the tween of a TweenComponent, whose callbacks Start has hooked to
 * the events. Each control first passes through Need, which hands out the tween or throws.
 * Controls such as Pause, Flip or Goto then call the tween directly, while those that set it
 * playing go through Run, which either does the step at once or starts a routine on a shared
 * container. That routine pauses competing tweens, does the step, waits until the tween completes
 * or is killed, and then plays the paused ones again.
 */
using System.Collections;
using Engine;
using Engine.Scenes;
using Engine.Tweening;
using Norv.Framework.GenericEventSystem;

namespace Norv.Framework.TweenExtensions;

/// <summary>
/// Puts one designer-made tween under the event system: its callbacks become events, and play, pause, rewind,
/// restart, complete, kill and seek become actions. With <see cref="m_PauseOtherAnimations"/> it also keeps other
/// tweens of this object off the same target while its own plays, and lets them go on when it has completed.
/// </summary>
public class TweenOccurrence : EventableBehaviour
{
    /// <summary>The host of every pause-others routine; it survives scene loads, so a routine outlives its occurrence.</summary>
    public sealed class CoroutineContainer : Behaviour { }

    public sealed class NullTweenException : InvalidOperationException
    {
        public NullTweenException() { }
        public NullTweenException(string message) : base(message) { }
    }

    public const string ContainerName = "Tween_Occurance_Coroutines";

    [EditorSet] protected TweenComponent? m_TweenAnimation;
    [EditorSet] protected bool m_PauseOtherAnimations;
    /// <summary>
    /// Matters only with m_PauseOtherAnimations on: true limits the pausing to tweens of the same
    /// kind (see IsSameKind), false takes every playing sibling with the same target.
    /// </summary>
    [EditorSet] protected bool m_PauseSameTypes = true;

    public readonly CustomEvent OnStart = new();
    public readonly CustomEvent OnPlay = new();
    public readonly CustomEvent OnPause = new();
    public readonly CustomEvent OnUpdate = new();
    public readonly CustomEvent OnRewind = new();
    public readonly CustomEvent OnComplete = new();
    public readonly CustomEvent OnStepComplete = new();
    public readonly CustomEvent OnKill = new();
    public readonly CustomEvent<int> OnWaypointChange = new();

    /// <summary>
    /// Names the start operation, so that Run can hand it to the routine, which must pause the
    /// siblings before doing it.
    /// </summary>
    enum PlayStep { Play, PlayForward, PlayBackwards, Restart, RestartNoDelay }

    /// <summary>
    /// Scratch buffer for the sibling search. It is filled and read before the routine's first
    /// yield, so overlapping routines can share it.
    /// </summary>
    readonly List<TweenComponent> m_Siblings = new();

    public TweenComponent? TweenAnimation { get => m_TweenAnimation; set => m_TweenAnimation = value; }
    public bool PauseOtherAnimations { get => m_PauseOtherAnimations; set => m_PauseOtherAnimations = value; }
    public bool PauseSameTypes { get => m_PauseSameTypes; set => m_PauseSameTypes = value; }

    protected override void Start()
    {
        // The callbacks go on the tween that exists when Start runs; setting TweenAnimation later
        // does not move them.
        if (!m_TweenAnimation || !m_TweenAnimation!.HasTween) return;
        m_TweenAnimation.Tween
            .OnStart(OnStart.Invoke)
            .OnPlay(OnPlay.Invoke)
            .OnPause(OnPause.Invoke)
            .OnUpdate(OnUpdate.Invoke)
            .OnRewind(OnRewind.Invoke)
            .OnComplete(OnComplete.Invoke)
            .OnStepComplete(OnStepComplete.Invoke)
            .OnKill(OnKill.Invoke)
            .OnWaypointChange(OnWaypointChange.Invoke);
    }

    /// <summary>
    /// The operation name serves only the exception text. The check runs in the caller, so a
    /// missing tween throws there and not inside a routine.
    /// </summary>
    Tween Need(string operation)
    {
        if (m_TweenAnimation && m_TweenAnimation!.HasTween) return m_TweenAnimation.Tween;
        throw new NullTweenException($"The tween of {m_TweenAnimation?.ToString() ?? "null"} is not created yet. You can not call {operation} on it. You're may be calling it in Awake phase which the tween is created at.");
    }

    static bool IsPlaying(Tween tween) => tween.IsActive && tween.IsPlaying;

    public void Play()
    {
        // A tween that already plays is left alone, so a repeated call starts no second routine.
        if (!IsPlaying(Need("Play"))) Run(PlayStep.Play);
    }

    /// <summary>
    /// With others paused, they stay so during this pause: the tween is still active and
    /// incomplete, and the routine goes on waiting.
    /// </summary>
    public void Pause() => Need("Pause").Pause();

    public void TogglePause()
    {
        var tween = Need("TogglePause");
        if (IsPlaying(tween)) tween.Pause();
        else Run(PlayStep.Play);
    }

    public void PlayForward()
    {
        // Playing in either direction counts as playing, so this does not turn a tween that is
        // running backwards.
        if (!IsPlaying(Need("PlayForward"))) Run(PlayStep.PlayForward);
    }

    public void PlayBackwards()
    {
        if (!IsPlaying(Need("PlayBackwards"))) Run(PlayStep.PlayBackwards);
    }

    public void Flip() => Need("Flip").Flip();
    public void Rewind() => Need("Rewind").Rewind(includeDelay: true);
    public void RewindNoDelay() => Need("Rewind").Rewind(includeDelay: false);

    public void Restart()
    {
        // Called only for its check; the tween is restarted even while it plays.
        Need("Restart");
        Run(PlayStep.Restart);
    }

    public void RestartNoDelay()
    {
        Need("Restart");
        Run(PlayStep.RestartNoDelay);
    }

    public void Complete() => Need("Complete").Complete();
    public void Kill() => Need("Kill").Kill();
    public void KillAndComplete() => Need("Kill").Kill(complete: true);

    public void RestartIfPaused()
    {
        // Anything that is not playing counts here, not just a paused tween.
        if (!IsPlaying(Need("Restart"))) Run(PlayStep.Restart);
    }

    public void RestartIfPausedNoDelay()
    {
        if (!IsPlaying(Need("Restart"))) Run(PlayStep.RestartNoDelay);
    }

    public void Goto(float to) => Need("Goto").Goto(to, andPlay: false);

    public void GotoFullPosition(float to)
    {
        // Tween is a struct handle, and C# does not allow setting a property on a struct straight
        // from a call's result, hence the local.
        var tween = Need("fullPosition");
        tween.FullPosition = to;
    }

    public void GotoWaypoint(int waypointIndex) => Need("GotoWaypoint").GotoWaypoint(waypointIndex, andPlay: false);

    void Run(PlayStep step)
    {
        if (!m_PauseOtherAnimations) DoStep(step);
        else Container().StartRoutine(PauseOthersWhilePlaying(step));
    }

    void DoStep(PlayStep step)
    {
        var tween = m_TweenAnimation!.Tween;
        switch (step)
        {
            case PlayStep.Play: tween.Play(); break;
            case PlayStep.PlayForward: tween.PlayForward(); break;
            case PlayStep.PlayBackwards: tween.PlayBackwards(); break;
            case PlayStep.Restart: tween.Restart(includeDelay: true); break;
            case PlayStep.RestartNoDelay: tween.Restart(includeDelay: false); break;
        }
    }

    // One container per runtime, kept by it: a new runtime makes its own.
    static CoroutineContainer Container()
    {
        // Reusing the kept container puts the routines of all occurrences on one object; the
        // object is created at the first need.
        if (SceneInstance<CoroutineContainer>.Get() is { } kept) return kept;
        var holder = new SceneObject(ContainerName);
        var made = holder.AddComponent<CoroutineContainer>();
        SceneObject.DontDestroyOnLoad(holder);
        SceneInstance<CoroutineContainer>.Set(made);
        return made;
    }

    /// <summary>
    /// After the first yield the routine uses only its locals, so it can finish without this
    /// component and is not affected by a later change of m_TweenAnimation.
    /// </summary>
    IEnumerator PauseOthersWhilePlaying(PlayStep step)
    {
        var own = m_TweenAnimation!;
        var ownTween = own.Tween;
        // Local to each routine because it must last across the yields. If a restart comes while
        // an earlier routine waits, the siblings are already paused, so the new list stays empty
        // and the earlier routine resumes them.
        var paused = new List<TweenComponent>();
        m_Siblings.Clear();
        SceneObject.GetComponents(m_Siblings);
        foreach (var other in m_Siblings)
        {
            // Siblings that are not playing stay out of the list; otherwise the end of the routine
            // would start tweens that were idle before.
            if (ReferenceEquals(other, own) || !IsPlaying(other.Tween)) continue;
            if (m_PauseSameTypes && !IsSameKind(own, other)) continue;
            // Targets are compared by reference, so a sibling that animates another object keeps
            // playing.
            if (!ReferenceEquals(other.Tween.Target, ownTween.Target)) continue;
            other.Tween.Pause();
            paused.Add(other);
        }
        // The siblings are paused by now, so they do not write to the target alongside this tween.
        DoStep(step);
        yield return null;
        while (ownTween.IsActive && !ownTween.IsComplete) yield return null;
        // A sibling may have been destroyed during the wait, so each is checked before its tween
        // is played.
        foreach (var other in paused)
            if (other && !ReferenceEquals(other, own)) other.Tween.Play();
    }

    /// <summary>
    /// Two TweenAnimations match when their AnimationType is equal. When own is not a
    /// TweenAnimation, any TweenPath matches and a TweenAnimation does not.
    /// </summary>
    static bool IsSameKind(TweenComponent own, TweenComponent other) => own is Engine.Tweening.TweenAnimation value
        ? other is Engine.Tweening.TweenAnimation otherValue && otherValue.AnimationType == value.AnimationType
        : other is TweenPath;

    /// <summary>0 OnStart, 1 OnPlay, 2 OnPause, 3 OnUpdate, 4 OnRewind, 5 OnComplete, 6 OnStepComplete, 7 OnKill, 8 OnWaypointChange(int).</summary>
    public override void AddEvents(EventList list)
    {
        // The numbers in the summary follow from the order of these calls, so an entry put in the
        // middle shifts all later ones.
        list.Add(OnStart);
        list.Add(OnPlay);
        list.Add(OnPause);
        list.Add(OnUpdate);
        list.Add(OnRewind);
        list.Add(OnComplete);
        list.Add(OnStepComplete);
        list.Add(OnKill);
        list.Add(OnWaypointChange);
    }

    /// <summary>
    /// 0 Play, 1 Pause, 2 TogglePause, 3 PlayForward, 4 PlayBackwards, 5 Flip, 6 Rewind, 7 RewindNoDelay, 8 Restart,
    /// 9 RestartNoDelay, 10 Complete, 11 Kill, 12 KillAndComplete, 13 RestartIfPaused, 14 RestartIfPausedNoDelay,
    /// 15 Goto(float), 16 GotoFullPosition(float), 17 GotoWaypoint(int).
    /// </summary>
    public override void AddActions(ActionList list)
    {
        // As with the events, order sets the number; the typed entries at the end take their
        // argument from the caller.
        list.Add(Play);
        list.Add(Pause);
        list.Add(TogglePause);
        list.Add(PlayForward);
        list.Add(PlayBackwards);
        list.Add(Flip);
        list.Add(Rewind);
        list.Add(RewindNoDelay);
        list.Add(Restart);
        list.Add(RestartNoDelay);
        list.Add(Complete);
        list.Add(Kill);
        list.Add(KillAndComplete);
        list.Add(RestartIfPaused);
        list.Add(RestartIfPausedNoDelay);
        list.Add<float>(Goto);
        list.Add<float>(GotoFullPosition);
        list.Add<int>(GotoWaypoint);
    }
}
