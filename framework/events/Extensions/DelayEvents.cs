using Engine;
using Engine.Tweening;

namespace Norv.Framework.GenericEventSystem.Extensions;

/// <summary>
/// Raises <see cref="OnAfterDelay"/> <see cref="Delay"/> seconds after each <see cref="StartDelay"/>, in game time or,
/// with <see cref="m_IgnoreTimeScale"/>, in real time. Every call schedules its own raise; a pending raise holds the
/// event and still happens after the component is destroyed.
/// </summary>
public abstract class BaseDelayEvent : EventableBehaviour
{
    static readonly Action<CustomEvent> s_Raise = static e => e.Invoke();

    [EditorSet] protected bool m_IgnoreTimeScale;

    public readonly CustomEvent OnAfterDelay = new();

    public bool IgnoreTimeScale { get => m_IgnoreTimeScale; set => m_IgnoreTimeScale = value; }

    protected abstract float Delay { get; }

    public void StartDelay() => Tweens.DelayedCall(Delay, OnAfterDelay, s_Raise, m_IgnoreTimeScale);

    /// <summary>0 OnAfterDelay.</summary>
    public override void AddEvents(EventList list) => list.Add(OnAfterDelay);

    /// <summary>0 StartDelay.</summary>
    public override void AddActions(ActionList list) => list.Add(StartDelay);
}

/// <summary>A delay of <see cref="m_Delay"/> seconds.</summary>
public class DelayEvent : BaseDelayEvent
{
    [EditorSet] protected float m_Delay = 1f;

    public float DelaySeconds { get => m_Delay; set => m_Delay = value; }

    protected override float Delay => m_Delay;
}

/// <summary>A delay drawn anew for every start, uniformly from <see cref="m_MinDelay"/> to <see cref="m_MaxDelay"/>, both included.</summary>
public class RandomDelayEvent : BaseDelayEvent
{
    [EditorSet] protected float m_MinDelay;
    [EditorSet] protected float m_MaxDelay = 1f;

    public float MinDelay { get => m_MinDelay; set => m_MinDelay = value; }
    public float MaxDelay { get => m_MaxDelay; set => m_MaxDelay = value; }

    /// <summary>Where the delays come from; a seeded source makes them repeatable.</summary>
    public System.Random RandomSource { get => _randomSource ?? Engine.Runtime.CurrentChance; set => _randomSource = value; }
    System.Random? _randomSource;

    protected override float Delay
    {
        get
        {
            double unit = RandomSource.Next(int.MaxValue) / (double)(int.MaxValue - 1);
            return (float)(m_MinDelay + (m_MaxDelay - (double)m_MinDelay) * unit);
        }
    }

    /// <summary>The delay the next start would use (a new draw).</summary>
    public float NextDelay() => Delay;
}

/// <summary>
/// After <see cref="m_InitialDelay"/> raises <see cref="OnAfterInitialDelay"/>, then every <see cref="m_RepeatingDelay"/>
/// <see cref="OnAfterRepeatingDelay"/>, in game time. At most one event per frame: after a long frame the periods
/// missed are raised one per frame, keeping the rhythm without drift.
/// </summary>
public class RepeatingDelayEvent : EventableBehaviour
{
    [EditorSet] protected float m_InitialDelay = 1f;
    [EditorSet] protected float m_RepeatingDelay = 1f;
    [EditorSet] protected bool m_IsStarted = true;
    protected float m_StartTime;
    protected bool m_InitialDelayPassed;

    public readonly CustomEvent OnAfterInitialDelay = new();
    public readonly CustomEvent OnAfterRepeatingDelay = new();

    public float InitialDelay { get => m_InitialDelay; set => m_InitialDelay = value; }
    public float RepeatingDelay { get => m_RepeatingDelay; set => m_RepeatingDelay = value; }
    public bool IsStarted { get => m_IsStarted; set => m_IsStarted = value; }

    protected override void Start()
    {
        if (m_IsStarted) m_StartTime = Time.GameTime;
    }

    protected override void Update()
    {
        if (!m_IsStarted) return;
        float elapsed = Time.GameTime - m_StartTime;
        if (!m_InitialDelayPassed)
        {
            if (m_InitialDelay <= elapsed)
            {
                m_InitialDelayPassed = true;
                m_StartTime += m_InitialDelay;
                OnAfterInitialDelay.Invoke();
            }
        }
        else if (elapsed >= m_RepeatingDelay)
        {
            m_StartTime += m_RepeatingDelay;
            OnAfterRepeatingDelay.Invoke();
        }
    }

    /// <summary>Starts counting from now; once the initial delay has passed, a restart goes straight to repeating periods.</summary>
    public void StartDelay()
    {
        m_IsStarted = true;
        m_StartTime = Time.GameTime;
    }

    public void StopDelay() => m_IsStarted = false;

    /// <summary>0 OnAfterInitialDelay, 1 OnAfterRepeatingDelay.</summary>
    public override void AddEvents(EventList list)
    {
        list.Add(OnAfterInitialDelay);
        list.Add(OnAfterRepeatingDelay);
    }

    /// <summary>0 StartDelay, 1 StopDelay.</summary>
    public override void AddActions(ActionList list)
    {
        list.Add(StartDelay);
        list.Add(StopDelay);
    }
}
