/*
 * Four physics callbacks share one path: each looks up the other object's tag, drops the contact
 * when there is none, and hands the tag to RaiseTrigger or RaiseCollision with the three events
 * for its kind and direction. Those helpers choose which events fire. Listeners attach to the
 * public event fields or through the list that AddEvents fills.
 */
using Engine;
using Engine.Physics;
using Norv.Framework.GenericEventSystem;

/// <summary>
/// Turns the trigger and collision callbacks of its object into typed events, filtered by the other object's
/// <see cref="TriggerCollisionTag"/>. The any-tag event comes first, then the player or the enemy one; the tag is
/// read again between them, so a player listener that retags the other object to AI also raises the AI event.
/// </summary>
public class TriggerCollisionEvent : Behaviour, IMultipleEvent
{
    /// <summary>
    /// Trigger events carry the Transform of the tag's object, while collision events carry the
    /// whole Collision.
    /// </summary>
    public readonly CustomEvent<Transform> OnPlayerEnterTrigger = new();
    public readonly CustomEvent<Transform> OnPlayerExitTrigger = new();
    public readonly CustomEvent<Transform> OnAIEnterTrigger = new();
    public readonly CustomEvent<Transform> OnAIExitTrigger = new();
    public readonly CustomEvent<Transform> OnAnyEnterTrigger = new();
    public readonly CustomEvent<Transform> OnAnyExitTrigger = new();
    public readonly CustomEvent<Collision> OnPlayerEnterCollision = new();
    public readonly CustomEvent<Collision> OnPlayerExitCollision = new();
    public readonly CustomEvent<Collision> OnAIEnterCollision = new();
    public readonly CustomEvent<Collision> OnAIExitCollision = new();
    public readonly CustomEvent<Collision> OnAnyEnterCollision = new();
    public readonly CustomEvent<Collision> OnAnyExitCollision = new();

    /// <summary>The order is the event index that wiring data stores.</summary>
    public void AddEvents(EventList list)
    {
        // Indices count from 0 in call order: OnPlayerEnterTrigger is 0, OnAnyEnterTrigger 4 and
        // OnAnyExitCollision 11. Inserting or moving a line shifts the events after it, and stored
        // wiring would then reach the wrong one, so a new event belongs at the end.
        list.Add(OnPlayerEnterTrigger);
        list.Add(OnPlayerExitTrigger);
        list.Add(OnAIEnterTrigger);
        list.Add(OnAIExitTrigger);
        list.Add(OnAnyEnterTrigger);
        list.Add(OnAnyExitTrigger);
        list.Add(OnPlayerEnterCollision);
        list.Add(OnPlayerExitCollision);
        list.Add(OnAIEnterCollision);
        list.Add(OnAIExitCollision);
        list.Add(OnAnyEnterCollision);
        list.Add(OnAnyExitCollision);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = TriggerCollisionTag.Find(other.Transform);
        if (tag == null) return;
        Log.Info("[TriggerCollisionEvent] OnTriggerEnter: {0}", other.Name);
        RaiseTrigger(tag, OnAnyEnterTrigger, OnPlayerEnterTrigger, OnAIEnterTrigger);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var tag = TriggerCollisionTag.Find(other.Transform);
        if (tag == null) return;
        RaiseTrigger(tag, OnAnyExitTrigger, OnPlayerExitTrigger, OnAIExitTrigger);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var tag = TriggerCollisionTag.Find(collision.Transform);
        if (tag == null) return;
        RaiseCollision(tag, collision, OnAnyEnterCollision, OnPlayerEnterCollision, OnAIEnterCollision);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        var tag = TriggerCollisionTag.Find(collision.Transform);
        if (tag == null) return;
        RaiseCollision(tag, collision, OnAnyExitCollision, OnPlayerExitCollision, OnAIExitCollision);
    }

    static void RaiseTrigger(TriggerCollisionTag tag, CustomEvent<Transform> any, CustomEvent<Transform> player, CustomEvent<Transform> ai)
    {
        // Read once before any listener runs, so each event of this contact passes the same
        // transform.
        var transform = tag.Transform;
        any.Invoke(transform);
        // A Bullet tag matches neither test, so unless a listener retags it, only the any-tag
        // event is raised.
        if (tag.tagType == TriggerCollisionTag.TagType.Player) player.Invoke(transform);
        if (tag.tagType == TriggerCollisionTag.TagType.AI) ai.Invoke(transform);
    }

    /// <summary>
    /// Same order as RaiseTrigger, but listeners get the collision without the tag; one that needs
    /// the tag finds it again, as SingleKeyManager.OnHitByBullet does.
    /// </summary>
    static void RaiseCollision(TriggerCollisionTag tag, Collision collision, CustomEvent<Collision> any, CustomEvent<Collision> player, CustomEvent<Collision> ai)
    {
        any.Invoke(collision);
        if (tag.tagType == TriggerCollisionTag.TagType.Player) player.Invoke(collision);
        // Tested last, so the retagging works one way: an AI listener that changes the tag to
        // Player raises no player event for this contact.
        if (tag.tagType == TriggerCollisionTag.TagType.AI) ai.Invoke(collision);
    }
}
