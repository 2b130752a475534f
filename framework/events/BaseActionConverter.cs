namespace Norv.Framework.GenericEventSystem;

/// <summary>
/// An adapter that lets an action of fewer arguments listen to an event of more: its own raw action takes the
/// event's arguments and passes the leading ones on. It compares by the action it carries, so a removal through
/// a new adapter finds the stored one.
/// </summary>
public abstract class BaseActionConverter<TAction, TInternalAction> : IActionReference<TAction>
    where TAction : Delegate where TInternalAction : Delegate
{
    protected readonly TInternalAction m_InternalAction;
    protected readonly TAction m_Action;

    protected BaseActionConverter(TInternalAction? internalAction)
    {
        m_InternalAction = internalAction ?? throw new ArgumentException($"The internal action of {GetType().Name} can not be null");
        m_Action = ConvertAction(m_InternalAction);
    }

    public virtual TAction? Action => m_Action;
    public virtual Delegate? InternalAction => m_InternalAction;

    public virtual bool Equals(IActionReference<TAction>? other) =>
        other != null && other.InternalAction is TInternalAction theirs && theirs.Equals(m_InternalAction);

    /// <summary>Returns the raw action of the event's arity that calls <paramref name="internalAction"/>.</summary>
    protected abstract TAction ConvertAction(TInternalAction internalAction);

    public override bool Equals(object? obj) => obj is IActionReference<TAction> r && Equals(r);
    public override int GetHashCode() => m_InternalAction.GetHashCode();
    public override string ToString() => EventText.OfAction(m_InternalAction);
}
