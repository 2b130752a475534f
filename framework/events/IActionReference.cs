namespace Norv.Framework.GenericEventSystem;

/// <summary>The raw action an adapter carries; none for a plain action.</summary>
public interface IInternalActionReference
{
    Delegate? InternalAction { get; }
}

/// <summary>What an event stores per listener: a plain action of its own arity, or an adapter of a smaller one.</summary>
public interface IActionReference<TAction> : IEquatable<IActionReference<TAction>>, IInternalActionReference
    where TAction : Delegate
{
    TAction? Action { get; }
}
