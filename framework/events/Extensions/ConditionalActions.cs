using Engine;

namespace Norv.Framework.GenericEventSystem.Extensions;

/// <summary>Asks conditions: objects that answer yes or no (<see cref="IValueGetter{T}"/> of bool).</summary>
public static class Conditions
{
    /// <summary>The condition's answer; an object that does not answer yes or no is an invalid-cast error.</summary>
    public static bool Ask(EngineObject condition) =>
        condition is IValueGetter<bool> getter
            ? getter.GetValue()
            : throw new InvalidCastException($"'{condition}' is used as a condition but does not answer yes or no.");
}

/// <summary>Raises <see cref="OnFailed"/> when its condition answers no, and <see cref="OnSucceeded"/> otherwise (also without a condition).</summary>
public class ConditionalAction : EventableBehaviour
{
    [EditorSet] protected EngineObject? m_Condition;

    public readonly CustomEvent OnSucceeded = new();
    public readonly CustomEvent OnFailed = new();

    public EngineObject? Condition { get => m_Condition; set => m_Condition = value; }

    public void TryToDo()
    {
        if (m_Condition && !Conditions.Ask(m_Condition!)) OnFailed.Invoke();
        else OnSucceeded.Invoke();
    }

    /// <summary>0 OnSucceeded, 1 OnFailed.</summary>
    public override void AddEvents(EventList list)
    {
        list.Add(OnSucceeded);
        list.Add(OnFailed);
    }

    /// <summary>0 TryToDo.</summary>
    public override void AddActions(ActionList list) => list.Add(TryToDo);
}

/// <summary>
/// Asks every condition in order and succeeds when all (<see cref="m_AndGate"/>) or any of them answer yes. Without a
/// list it succeeds; an empty list fails. Empty entries are skipped, and a list of nothing but empty entries fails
/// like an empty one.
/// </summary>
public class MultiConditionalAction : EventableBehaviour
{
    [EditorSet] protected List<EngineObject?>? m_Conditions;
    [EditorSet] protected bool m_AndGate;

    public readonly CustomEvent OnSucceeded = new();
    public readonly CustomEvent OnFailed = new();

    public List<EngineObject?>? Conditions { get => m_Conditions; set => m_Conditions = value; }
    public bool AndGate { get => m_AndGate; set => m_AndGate = value; }

    public void TryToDo()
    {
        if (m_Conditions == null)
        {
            OnSucceeded.Invoke();
            return;
        }
        bool asked = false;
        bool result = m_AndGate;
        foreach (var condition in m_Conditions)
        {
            if (EngineObject.IsNone(condition)) continue;
            asked = true;
            bool answer = Extensions.Conditions.Ask(condition!);
            result = m_AndGate ? result && answer : result || answer;
        }
        if (asked && result) OnSucceeded.Invoke();
        else OnFailed.Invoke();
    }

    /// <summary>0 OnSucceeded, 1 OnFailed.</summary>
    public override void AddEvents(EventList list)
    {
        list.Add(OnSucceeded);
        list.Add(OnFailed);
    }

    /// <summary>0 TryToDo.</summary>
    public override void AddActions(ActionList list) => list.Add(TryToDo);
}
