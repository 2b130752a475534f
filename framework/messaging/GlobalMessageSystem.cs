using Engine;
using Norv.Framework.Singletons;

namespace Norv.Framework.GlobalMessagingSystem;

/// <summary>
/// The application-wide message bus: handlers subscribe by message class; a message is dispatched at once
/// (<see cref="TriggerMessage"/>) or queued (<see cref="QueueMessage"/>) and dispatched in the next frames, within a
/// budget of <see cref="maxQueueProcessingTime"/> per frame where each dispatched message counts one frame's duration.
/// Handlers cannot be detached, and an error raised by one ends that dispatch.
/// </summary>
public class GlobalMessageSystem : ComponentSingleton<GlobalMessageSystem>
{
    readonly Dictionary<string, List<MessageHandler>> m_Listeners = new();
    readonly Queue<BaseMessage> m_MessageQueue = new();

    [EditorSet] public float maxQueueProcessingTime = 0.16667f;

    /// <summary>Messages waiting in the queue.</summary>
    public int QueuedCount => m_MessageQueue.Count;

    public bool AttachListener<T>(MessageHandler handler) where T : BaseMessage => AttachListener(typeof(T), handler);

    public bool AttachListener(Type? messageType, MessageHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (messageType == null)
        {
            Log.Info("MessagingSystem: AttachListener failed due to no message type specified");
            return false;
        }
        if (!m_Listeners.TryGetValue(messageType.Name, out var list))
        {
            list = new List<MessageHandler>();
            m_Listeners.Add(messageType.Name, list);
        }
        foreach (var h in list) if (h.Equals(handler)) return false;
        list.Add(handler);
        return true;
    }

    /// <summary>Queues the message when anybody listens to its name; otherwise drops it and answers false.</summary>
    public bool QueueMessage(BaseMessage msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (!m_Listeners.ContainsKey(msg.name)) return false;
        m_MessageQueue.Enqueue(msg);
        return true;
    }

    /// <summary>Calls the handlers of the message's name in order of attachment, until one consumes it.</summary>
    public void TriggerMessage(BaseMessage msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (!m_Listeners.TryGetValue(msg.name, out var list)) return;
        // By index: a handler that attaches another one for the same name must not break the walk.
        for (int i = 0; i < list.Count; i++)
            if (list[i](msg)) return;
    }

    protected override void Update()
    {
        float spent = 0f;
        bool budgeted = maxQueueProcessingTime > 0f;
        while (m_MessageQueue.Count > 0)
        {
            if (budgeted && spent > maxQueueProcessingTime) return;
            TriggerMessage(m_MessageQueue.Dequeue());
            if (budgeted) spent += Time.DeltaTime;
        }
    }
}
