using Engine;

namespace Norv.Framework.GenericEventSystem.Sequencing;

/// <summary>
/// Answers whether a machine is in state number <see cref="m_StateNumber"/>, counted from 1: 0 means "not started"
/// and the number of states plus one "ended". Without a machine it answers yes.
/// </summary>
public class StraightStateMachineIsInState : Behaviour, IValueGetter<bool>
{
    [EditorSet] protected SudoStraightStateMachine? m_StateMachine;
    [EditorSet] protected int m_StateNumber;

    public SudoStraightStateMachine? StateMachine { get => m_StateMachine; set => m_StateMachine = value; }
    public int StateNumber { get => m_StateNumber; set => m_StateNumber = value; }

    public bool GetValue() => !m_StateMachine || m_StateNumber == m_StateMachine!.CurrentStateIndex + 1;
}
