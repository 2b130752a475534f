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

    public override string ToString() => GetType().Name + EventText.OfTypes(ArgTypes);
}
