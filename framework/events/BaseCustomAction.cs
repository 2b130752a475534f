namespace Norv.Framework.GenericEventSystem;

/// <summary>A plain action: equal to any reference whose raw action calls the same method on the same object.</summary>
public abstract class BaseCustomAction<TAction> : BaseAction, IActionReference<TAction> where TAction : Delegate
{
    protected readonly TAction? m_Action;

    protected BaseCustomAction(TAction? action) => m_Action = action;

    public override Delegate? RawAction => m_Action;
    public override string ActionName => m_Action?.Method.Name ?? "";

    public virtual TAction? Action => m_Action;
    public virtual Delegate? InternalAction => null;

    public virtual bool Equals(IActionReference<TAction>? other) => other != null && Equals(other.Action, m_Action);

    public override bool Equals(object? obj) => obj is IActionReference<TAction> r && Equals(r);
    public override int GetHashCode() => m_Action?.GetHashCode() ?? 0;
}
