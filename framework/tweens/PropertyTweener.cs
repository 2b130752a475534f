using Engine;
using Engine.Tweening;
using Norv.Framework.GenericEventSystem;

namespace Norv.Framework.TweenExtensions;

/// <summary>
/// The shared part of the components that animate one UI property with a tween they build themselves: the
/// settings, the controls offered as designer actions, and the tween's callbacks raised as framework events. The
/// tween drives a step from 0 to 1 and the kind maps the clamped step onto its property, so an ease that
/// overshoots stops at the end values. A killed tween clears the reference; the next play builds a new one, which
/// reads the start value again when told to start from the current one.
/// </summary>
public abstract class PropertyTweener : Behaviour, IMultipleEvent, IMultipleEventHandler
{
    [EditorSet] public float m_Duration;
    [EditorSet] public Ease m_Ease = Ease.OutQuad;
    [EditorSet] public float m_Delay;
    [EditorSet] public bool m_IgnoreTimeScale;
    [EditorSet] public int m_Loops = 1;
    [EditorSet] public LoopType m_LoopType = LoopType.Restart;
    [EditorSet] public bool m_IsAutoKill = true;
    [EditorSet] public bool m_IsSpeedBased;
    [EditorSet] public bool m_IsRelative;
    [EditorSet] public string m_Id = "";

    protected readonly DestroyCallbacks m_OnDestroy = new();

    public readonly CustomEvent OnStart = new();
    public readonly CustomEvent OnPlay = new();
    public readonly CustomEvent OnPause = new();
    public readonly CustomEvent OnUpdate = new();
    public readonly CustomEvent OnRewind = new();
    public readonly CustomEvent OnComplete = new();
    public readonly CustomEvent OnStepComplete = new();
    public readonly CustomEvent OnKill = new();

    Tween m_Tween;
    float m_Step;

    static readonly Func<PropertyTweener, float> s_getStep = static t => t.m_Step;
    static readonly Action<PropertyTweener, float> s_setStep = static (t, v) => { t.m_Step = v; t.Apply(Math.Clamp(v, 0f, 1f)); };

    /// <summary>The tween built by the component, or none.</summary>
    public Tween Tweening => m_Tween;

    /// <summary>Reads the property's current value as the start value.</summary>
    protected abstract void ReadStart();

    /// <summary>Sets the property to its value at <paramref name="step"/> (0 to 1) from the start to the end value.</summary>
    protected abstract void Apply(float step);

    protected abstract bool StartFromCurrent { get; }

    void Build()
    {
        if (m_Tween.IsActive) return;
        if (StartFromCurrent) ReadStart();
        m_Step = 0f;
        var t = Tweens.To(this, s_getStep, s_setStep, 1f, m_Duration)
            .SetEase(m_Ease)
            .SetAutoKill(m_IsAutoKill)
            .SetRecyclable(true)
            .SetLoops(m_Loops, m_LoopType)
            .SetDelay(m_Delay)
            .SetSpeedBased(m_IsSpeedBased)
            .SetRelative(m_IsRelative)
            .SetUnscaled(m_IgnoreTimeScale);
        if (!string.IsNullOrEmpty(m_Id)) t.SetId(m_Id);
        t.OnStart(OnStart.Invoke).OnPlay(OnPlay.Invoke).OnPause(OnPause.Invoke).OnUpdate(OnUpdate.Invoke)
            .OnRewind(OnRewind.Invoke).OnComplete(OnComplete.Invoke).OnStepComplete(OnStepComplete.Invoke)
            .OnKill(HandleKill);
        m_Tween = t;
    }

    void HandleKill()
    {
        m_Tween = default;
        OnKill.Invoke();
    }

    public void Play() { Build(); m_Tween.Play(); }
    public void Pause() => m_Tween.Pause();
    public void TogglePause()
    {
        if (!m_Tween.IsActive) { Play(); return; }
        m_Tween.TogglePause();
    }
    public void PlayForward() => m_Tween.PlayForward();
    public void PlayBackwards() => m_Tween.PlayBackwards();
    public void Flip() => m_Tween.Flip();
    public void Rewind() => m_Tween.Rewind(includeDelay: true);
    public void RewindWithoutDelay() => m_Tween.Rewind(includeDelay: false);
    public void Restart() { Build(); m_Tween.Restart(includeDelay: true); }
    public void RestartWithoutDelay() { Build(); m_Tween.Restart(includeDelay: false); }
    public void Complete() => m_Tween.Complete();
    public void Kill() => m_Tween.Kill();
    public void KillAndComplete() => m_Tween.Kill(complete: true);
    public void Goto(float to) => m_Tween.Goto(to, andPlay: false);
    public void GotoFullPosition(float to) { if (m_Tween.IsActive) { var t = m_Tween; t.FullPosition = to; } }

    public void AddEvents(EventList list)
    {
        list.Add(OnStart);
        list.Add(OnPlay);
        list.Add(OnPause);
        list.Add(OnUpdate);
        list.Add(OnRewind);
        list.Add(OnComplete);
        list.Add(OnStepComplete);
        list.Add(OnKill);
    }

    public void AddActions(ActionList list)
    {
        list.Add(new CustomAction(Play));
        list.Add(new CustomAction(Pause));
        list.Add(new CustomAction(TogglePause));
        list.Add(new CustomAction(PlayForward));
        list.Add(new CustomAction(PlayBackwards));
        list.Add(new CustomAction(Flip));
        list.Add(new CustomAction(Rewind));
        list.Add(new CustomAction(RewindWithoutDelay));
        list.Add(new CustomAction(Restart));
        list.Add(new CustomAction(RestartWithoutDelay));
        list.Add(new CustomAction(Complete));
        list.Add(new CustomAction(Kill));
        list.Add(new CustomAction(KillAndComplete));
        list.Add(new CustomAction<float>(Goto));
        list.Add(new CustomAction<float>(GotoFullPosition));
    }

    public void AddOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestroy.Add(callback);
    public void RemoveOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestroy.Remove(callback);

    // The tween is not killed here: a fade started on a closing panel may finish on its own.
    protected override void OnDestroy() => m_OnDestroy.Notify(this);
}
