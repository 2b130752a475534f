namespace Norv.Framework.GlobalMessagingSystem;

/// <summary>
/// The base of every message. Messages are matched by <see cref="name"/>, the simple name of the most derived
/// class, so a message of a derived class does not reach the handlers of its base class.
/// </summary>
public class BaseMessage
{
    public readonly string name;

    public BaseMessage() => name = GetType().Name;
}

/// <summary>Handles a message; true consumes it, so that no later handler gets it.</summary>
public delegate bool MessageHandler(BaseMessage message);
