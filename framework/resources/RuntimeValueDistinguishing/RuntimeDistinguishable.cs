using Engine;

namespace Norv.Framework.RuntimeValueDistinguishing;

/// <summary>
/// A two-slot value holder: the designer's initial value, which the running game reads and writes, and a current
/// value stored with the asset that the running game leaves alone.
/// </summary>
[Serializable]
public class RuntimeDistinguishable<T> where T : struct
{
    public const int InitialValueId = 0;
    public const int CurrentValueId = 1;

    /// <summary>Initial value which is set in editor</summary>
    [EditorSet] protected T m_InitialValue;

    /// <summary>Current value which can change during playing</summary>
    [EditorSet] protected T m_CurrentValue;

    public RuntimeDistinguishable() { }
    public RuntimeDistinguishable(T initialValue) => m_InitialValue = initialValue;

    public virtual T Value
    {
        get => m_InitialValue;
        set => m_InitialValue = value;
    }

    public virtual bool DeepCopyOnInitialize => false;

    public virtual void Initialize() { }

    public override string ToString() => m_InitialValue.ToString() ?? "";
}
