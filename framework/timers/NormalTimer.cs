using Engine;
using Norv.Framework.GenericEventSystem;

namespace Norv.Framework.Timers;

/// <summary>
/// Counts game time up to <see cref="m_Duration"/>: <see cref="OnStartTimer"/> at a restart, <see cref="OnUpdateTimer"/>
/// with the elapsed time every frame while it runs, and <see cref="OnEndTimer"/> when the duration is reached.
/// It does not start by itself.
/// </summary>
public class NormalTimer : Behaviour, IMultipleEvent, IMultipleEventHandler, IActivatable
{
    [EditorSet] protected float m_Duration = 10f;
    protected FrameStopWatch m_StopWatch;
    protected readonly DestroyCallbacks m_OnDestroy = new();

    public readonly CustomEvent<float> OnStartTimer = new();
    public readonly CustomEvent<float> OnEndTimer = new();
    public readonly CustomEvent<float> OnUpdateTimer = new();

    public float Duration { get => m_Duration; set => m_Duration = value; }
    public float ElapsedTime => m_StopWatch.ElapsedTime;

    public virtual bool IsActivated => m_StopWatch.IsRunning;

    public virtual void Activate(bool isActivated)
    {
        if (isActivated) ResumeTimer();
        else PauseTimer();
    }

    public void RestartTimer()
    {
        m_StopWatch.Restart();
        OnStartTimer.Invoke(m_Duration);
        OnUpdate(0f);
    }

    public void ResumeTimer() => m_StopWatch.Resume();
    public void PauseTimer() => m_StopWatch.Pause();

    /// <summary>0 RestartTimer, 1 ResumeTimer, 2 PauseTimer, 3 Activate(bool).</summary>
    public virtual void AddActions(ActionList list)
    {
        list.Add(RestartTimer);
        list.Add(ResumeTimer);
        list.Add(PauseTimer);
        list.Add<bool>(Activate);
    }

    /// <summary>0 OnStartTimer, 1 OnEndTimer, 2 OnUpdateTimer.</summary>
    public virtual void AddEvents(EventList list)
    {
        list.Add(OnStartTimer);
        list.Add(OnEndTimer);
        list.Add(OnUpdateTimer);
    }

    protected virtual void OnUpdate(float elapsedTime) => OnUpdateTimer.Invoke(elapsedTime);

    protected override void Update()
    {
        if (!m_StopWatch.IsRunning) return;
        float elapsed = m_StopWatch.ElapsedTime;
        if (elapsed < m_Duration)
        {
            OnUpdate(elapsed);
            return;
        }
        OnUpdate(m_Duration);
        m_StopWatch.Pause();
        OnEndTimer.Invoke(m_Duration);
    }

    public void AddOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestroy.Add(callback);
    public void RemoveOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestroy.Remove(callback);

    protected override void OnDestroy() => m_OnDestroy.Notify(this);
}
