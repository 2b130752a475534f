namespace Norv.Framework.GenericEventSystem;

/// <summary>Root of all actions: a raw action (a delegate bound to one method and optionally one object) in a wrapper.</summary>
public abstract class BaseAction
{
    /// <summary>The wrapped raw action, untyped; null when empty.</summary>
    public abstract Delegate? RawAction { get; }
    public abstract IReadOnlyList<Type> ArgTypes { get; }
    /// <summary>The name of the method the raw action calls ("" when empty).</summary>
    public abstract string ActionName { get; }
    public abstract void AddToEvent(BaseEvent e);
    public abstract void RemoveFromEvent(BaseEvent e);

    public override string ToString() => EventText.OfAction(RawAction);
}
