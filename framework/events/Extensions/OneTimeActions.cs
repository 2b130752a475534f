using Engine;
using Norv.Framework.PrimaryResourceSystem;

namespace Norv.Framework.GenericEventSystem.Extensions;

/// <summary>Raises <see cref="OnDone"/> the first time it is tried and <see cref="OnCouldntDo"/> after that, for the component's life.</summary>
public class OneTimeAction : EventableBehaviour
{
    [EditorSet] protected bool m_AutoMarkDone = true;
    protected bool m_IsDone;

    public readonly CustomEvent OnDone = new();
    public readonly CustomEvent OnCouldntDo = new();

    public bool AutoMarkDone { get => m_AutoMarkDone; set => m_AutoMarkDone = value; }
    public bool IsDone => m_IsDone;

    public void TryToDo()
    {
        if (m_IsDone)
        {
            OnCouldntDo.Invoke();
            return;
        }
        if (m_AutoMarkDone) m_IsDone = true;
        OnDone.Invoke();
    }

    public void MarkDone() => m_IsDone = true;
    public void MarkUndone() => m_IsDone = false;

    /// <summary>0 OnDone, 1 OnCouldntDo.</summary>
    public override void AddEvents(EventList list)
    {
        list.Add(OnDone);
        list.Add(OnCouldntDo);
    }

    /// <summary>0 TryToDo, 1 MarkDone, 2 MarkUndone.</summary>
    public override void AddActions(ActionList list)
    {
        list.Add(TryToDo);
        list.Add(MarkDone);
        list.Add(MarkUndone);
    }
}

/// <summary>
/// A one-time action whose flag is the stored bool resource <see cref="m_IsDone"/>, so it stays done across runs of
/// the application. Without a resource it does its action every time.
/// </summary>
public class PermanentOneTimeAction : EventableBehaviour
{
    [EditorSet] protected BoolResource? m_IsDone;
    [EditorSet] protected bool m_AutoMarkDone = true;

    public readonly CustomEvent OnDone = new();
    public readonly CustomEvent OnCouldntDo = new();

    public BoolResource? IsDoneResource { get => m_IsDone; set => m_IsDone = value; }
    public bool AutoMarkDone { get => m_AutoMarkDone; set => m_AutoMarkDone = value; }

    public void TryToDo()
    {
        if (m_IsDone)
        {
            if (m_IsDone!.GetValue())
            {
                OnCouldntDo.Invoke();
                return;
            }
            if (m_AutoMarkDone) MarkDone();
        }
        OnDone.Invoke();
    }

    /// <summary>Sets the flag and saves it at once.</summary>
    public void MarkDone() => SetDone(true);
    public void MarkUndone() => SetDone(false);

    void SetDone(bool done)
    {
        if (!m_IsDone) return;
        m_IsDone!.SetValue(done);
        m_IsDone.Save();
    }

    /// <summary>0 OnDone, 1 OnCouldntDo.</summary>
    public override void AddEvents(EventList list)
    {
        list.Add(OnDone);
        list.Add(OnCouldntDo);
    }

    /// <summary>0 TryToDo, 1 MarkDone, 2 MarkUndone.</summary>
    public override void AddActions(ActionList list)
    {
        list.Add(TryToDo);
        list.Add(MarkDone);
        list.Add(MarkUndone);
    }
}
