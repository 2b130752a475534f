using Engine;
using Engine.Physics2D;

namespace Norv.Framework.GenericEventSystem.Extensions;

/// <summary>
/// Raises <see cref="OnEnter"/> with the collision when a 2D collision begins on this object, unless one of the
/// conditions answers no. Conditions are asked in order and the first no ends the asking; empty entries are skipped,
/// and without conditions every entry is raised.
/// </summary>
public class EnterCollision2DEvent : EventableBehaviour
{
    [EditorSet] protected List<EngineObject?>? m_Conditions;

    public readonly CustomEvent<Collision2D> OnEnter = new();

    public List<EngineObject?>? Conditions { get => m_Conditions; set => m_Conditions = value; }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (m_Conditions != null)
            foreach (var condition in m_Conditions)
            {
                if (EngineObject.IsNone(condition)) continue;
                if (!Extensions.Conditions.Ask(condition!)) return;
            }
        OnEnter.Invoke(collision);
    }

    /// <summary>0 OnEnter.</summary>
    public override void AddEvents(EventList list) => list.Add(OnEnter);

    public override void AddActions(ActionList list) { }
}
