namespace Norv.Framework.GenericEventSystem;

/// <summary>
/// Root of all events. Registration components hold events and actions through their bases alone; an action joins
/// an event by double dispatch: <see cref="BaseAction.AddToEvent"/> calls the add hook of the action's arity, which
/// each event overrides for the arities it accepts (the hooks are in BaseEvent.Hooks.g.cs).
/// </summary>
public abstract partial class BaseEvent
{
    public const string RegisterNotSpportedMessage = "CustomEvent of type {0} does not support registering action: {1}";
    public const string UnRegisterNotSpportedMessage = "CustomEvent of type {0} does not support unregistering action: {1}";

    /// <summary>The argument types; the event without arguments lists the void type.</summary>
    public abstract IReadOnlyList<Type> ArgTypes { get; }

    public abstract void AddListener(BaseAction action);
    public abstract void RemoveListener(BaseAction action);
    public abstract void RemoveAllListeners();

    public string GetActionUnsupportedAddMessage(BaseAction action) =>
        string.Format(RegisterNotSpportedMessage, EventText.OfTypes(ArgTypes), EventText.OfAction(action.RawAction));

    public string GetActionUnsupportedRemoveMessage(BaseAction action) =>
        string.Format(UnRegisterNotSpportedMessage, EventText.OfTypes(ArgTypes), EventText.OfAction(action.RawAction));

    private protected ActionNotSupportedException RefuseAdd(BaseAction action) => new(GetActionUnsupportedAddMessage(action));
    private protected ActionNotSupportedException RefuseRemove(BaseAction action) => new(GetActionUnsupportedRemoveMessage(action));

    /// <summary>
    /// An action's argument types must be the event's own: delegate variance would let an Action&lt;object&gt; pass as
    /// an Action&lt;string&gt;, and then one listener list would hold actions of several shapes. No action is empty and passes.
    /// </summary>
    private protected static bool IsExactly<TAction>(Delegate? raw) where TAction : Delegate => raw == null || raw.GetType() == typeof(TAction);

    public override string ToString() => GetType().Name + EventText.OfTypes(ArgTypes);
}
