namespace Norv.Framework.GenericEventSystem;

/// <summary>An action that cannot listen to an event: higher arity, or argument types that do not agree.</summary>
public class ActionNotSupportedException : Exception
{
    public const string DefaultMessage = "BaseAction type is not supported to be added to or removed from the BaseEvent type";

    public ActionNotSupportedException() : base(DefaultMessage) { }
    public ActionNotSupportedException(string message) : base(message) { }
    public ActionNotSupportedException(string message, Exception innerException) : base(message, innerException) { }
}
