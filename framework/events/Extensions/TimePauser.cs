using Engine;

namespace Norv.Framework.GenericEventSystem.Extensions;

/// <summary>
/// Stops game time and starts it again. A pause remembers the time scale it replaced; the resume returns to it (or
/// to <see cref="m_ResumeScale"/>). Pausing paused time and resuming running time do nothing.
/// </summary>
public class TimePauser : Asset, IMultipleEvent, IMultipleEventHandler
{
    [EditorSet] protected bool m_ResumeWithPreviousScale = true;
    [EditorSet] protected float m_ResumeScale = 1f;
    protected float m_TimeScale = 1f;
    protected readonly DestroyCallbacks m_OnDestoy = new();

    public readonly CustomEvent OnPause = new();
    public readonly CustomEvent OnResume = new();

    public bool ResumeWithPreviousScale { get => m_ResumeWithPreviousScale; set => m_ResumeWithPreviousScale = value; }
    public float ResumeScale { get => m_ResumeScale; set => m_ResumeScale = value; }
    public bool IsPaused => Time.TimeScale == 0f;

    public void PauseTime()
    {
        if (Time.TimeScale == 0f) return;
        m_TimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        OnPause.Invoke();
    }

    public void ResumeTime()
    {
        if (Time.TimeScale != 0f) return;
        Time.TimeScale = m_ResumeWithPreviousScale && m_TimeScale != 0f ? m_TimeScale : m_ResumeScale;
        m_TimeScale = 1f;
        OnResume.Invoke();
    }

    public void AddOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestoy.Add(callback);
    public void RemoveOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestoy.Remove(callback);

    protected override void OnDisable() => m_OnDestoy.Notify(this);

    /// <summary>0 OnPause, 1 OnResume.</summary>
    public void AddEvents(EventList list)
    {
        list.Add(OnPause);
        list.Add(OnResume);
    }

    /// <summary>0 PauseTime, 1 ResumeTime.</summary>
    public void AddActions(ActionList list)
    {
        list.Add(PauseTime);
        list.Add(ResumeTime);
    }
}
