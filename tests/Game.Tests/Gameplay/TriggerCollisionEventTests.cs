/*
 * Checks which events TriggerCollisionEvent raises, in which order and with which payload, for
 * other objects with different tags. A Recorder listens to the component's events and writes them
 * into one list, while Gate and Mover build the two sides of a trigger contact. WalkThrough moves
 * the mover through the gate frame by frame, so entry and exit both happen. The collision test
 * shoots a ball at a solid part instead, and the last test looks only at the order in which the
 * events are listed.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Norv.Framework.GenericEventSystem;
using TagType = TriggerCollisionTag.TagType;

namespace Game.Tests.Gameplay;

public class TriggerCollisionEventTests : GameFixture
{
    /// <summary>Every event of the component, recorded by name in the order raised, with its payload's transform.</summary>
    sealed class Recorder
    {
        public readonly List<(string Name, Transform? Payload)> Raised = new();

        /// <summary>
        /// All listeners write to the same list, so its order is the order of raising, whatever the
        /// order of these lines. A new event has to be added here, or the tests won't notice it.
        /// </summary>
        public Recorder(TriggerCollisionEvent e)
        {
            Trigger(e.OnPlayerEnterTrigger, nameof(e.OnPlayerEnterTrigger));
            Trigger(e.OnPlayerExitTrigger, nameof(e.OnPlayerExitTrigger));
            Trigger(e.OnAIEnterTrigger, nameof(e.OnAIEnterTrigger));
            Trigger(e.OnAIExitTrigger, nameof(e.OnAIExitTrigger));
            Trigger(e.OnAnyEnterTrigger, nameof(e.OnAnyEnterTrigger));
            Trigger(e.OnAnyExitTrigger, nameof(e.OnAnyExitTrigger));
            Hit(e.OnPlayerEnterCollision, nameof(e.OnPlayerEnterCollision));
            Hit(e.OnPlayerExitCollision, nameof(e.OnPlayerExitCollision));
            Hit(e.OnAIEnterCollision, nameof(e.OnAIEnterCollision));
            Hit(e.OnAIExitCollision, nameof(e.OnAIExitCollision));
            Hit(e.OnAnyEnterCollision, nameof(e.OnAnyEnterCollision));
            Hit(e.OnAnyExitCollision, nameof(e.OnAnyExitCollision));
        }

        void Trigger(CustomEvent<Transform> e, string name) => e.AddListener(t => Raised.Add((name, t)));
        /// <summary>
        /// Collision events carry a Collision, so its transform is taken out here to let both kinds
        /// share one list and one payload check.
        /// </summary>
        void Hit(CustomEvent<Collision> e, string name) => e.AddListener(c => Raised.Add((name, c.Transform)));

        public string[] Names => Raised.Select(r => r.Name).ToArray();
    }

    /// <summary>
    /// The box reaches from -0.5 to 0.5 along X and from 0 to 2 in height, across the path of the
    /// mover at height 1.
    /// </summary>
    static TriggerCollisionEvent Gate()
    {
        var gate = new SceneObject("Gate");
        gate.Transform.Position = new Vector3(0f, 1f, 0f);
        gate.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        gate.GetComponent<BoxCollider>()!.IsTrigger = true;
        return gate.AddComponent<TriggerCollisionEvent>();
    }

    /// <summary>A kinematic ball on a root that may carry a tag; the collider sits on a child when asked.</summary>
    static Rigidbody Mover(TagType? tag, bool colliderOnChild = false)
    {
        var root = new SceneObject("Walker");
        root.Transform.Position = new Vector3(-3f, 1f, 0f);
        // A null tag leaves the component off altogether, which is a different case from a
        // component set to TagType.None.
        if (tag is { } t) root.AddComponent<TriggerCollisionTag>().tagType = t;
        var holder = root;
        if (colliderOnChild)
        {
            holder = new SceneObject("Walker_Hand");
            holder.Transform.SetParent(root.Transform, false);
        }
        holder.AddComponent<SphereCollider>().Radius = 0.3f;
        // The body always sits on the root, also when the collider is on the child, so the object
        // touched and the object that carries the tag can differ.
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        return body;
    }

    void WalkThrough(Rigidbody mover)
    {
        // 80 steps of 0.08 lead from -3 to 3.4. Each step is much shorter than the gate is wide,
        // so the ball of radius 0.3 can't jump over it.
        for (int i = 0; i < 80; i++)
        {
            mover.Transform.Position += new Vector3(0.08f, 0f, 0f);
            Host.Step();
        }
        // Makes sure the mover really got past the gate, since an exit event missing for lack of
        // movement would mislead.
        Assert.True(mover.Transform.Position.X > 2f);
    }

    /// <summary>
    /// The general event comes before the one for the tag, on entry and on exit. None and Bullet
    /// have no events of their own and raise only the general pair; an object without a tag
    /// component raises nothing.
    /// </summary>
    public static TheoryData<TagType?, string[]> TriggerCases => new()
    {
        { null, [] },
        { TagType.None, ["OnAnyEnterTrigger", "OnAnyExitTrigger"] },
        { TagType.Player, ["OnAnyEnterTrigger", "OnPlayerEnterTrigger", "OnAnyExitTrigger", "OnPlayerExitTrigger"] },
        { TagType.AI, ["OnAnyEnterTrigger", "OnAIEnterTrigger", "OnAnyExitTrigger", "OnAIExitTrigger"] },
        { TagType.Bullet, ["OnAnyEnterTrigger", "OnAnyExitTrigger"] },
    };

    [Theory]
    [MemberData(nameof(TriggerCases))]
    public void Passing_through_a_trigger_raises_the_events_of_the_other_objects_tag(TagType? tag, string[] expected)
    {
        var recorder = new Recorder(Gate());
        var mover = Mover(tag);

        WalkThrough(mover);

        Assert.Equal(expected, recorder.Names);
        Assert.All(recorder.Raised, r => Assert.Same(mover.Transform, r.Payload));
        // One line on entry, none on exit, none at all for an untagged object.
        var lines = LogLines.Entries.Where(e => e.Message.StartsWith("[TriggerCollisionEvent]", StringComparison.Ordinal)).Select(e => e.Message);
        Assert.Equal(tag == null ? [] : ["[TriggerCollisionEvent] OnTriggerEnter: Walker"], lines);
    }

    [Fact]
    public void An_enemy_tagged_on_its_root_entering_through_a_child_collider_raises_with_the_roots_transform()
    {
        var recorder = new Recorder(Gate());
        var mover = Mover(TagType.AI, colliderOnChild: true);

        WalkThrough(mover);

        Assert.Equal(["OnAnyEnterTrigger", "OnAIEnterTrigger", "OnAnyExitTrigger", "OnAIExitTrigger"], recorder.Names);
        Assert.All(recorder.Raised, r => Assert.Same(mover.Transform, r.Payload));
        // The log names the child that was touched, while the payload is the transform of the
        // tagged root.
        Assert.True(LogLines.Contains("[TriggerCollisionEvent] OnTriggerEnter: Walker_Hand"));
    }

    [Fact]
    public void A_player_listener_that_retags_the_other_object_as_an_enemy_also_raises_the_enemy_event()
    {
        var gate = Gate();
        var recorder = new Recorder(gate);
        var mover = Mover(TagType.Player);
        // The tag is read again after the player event, so the new value also raises the AI event
        // in the same entry. On exit the tag is AI from the start, so no player exit follows the
        // player entry.
        gate.OnPlayerEnterTrigger.AddListener(t => t.SceneObject.GetComponent<TriggerCollisionTag>()!.tagType = TagType.AI);

        WalkThrough(mover);

        Assert.Equal(["OnAnyEnterTrigger", "OnPlayerEnterTrigger", "OnAIEnterTrigger", "OnAnyExitTrigger", "OnAIExitTrigger"], recorder.Names);
    }

    [Theory]
    [InlineData(TagType.Bullet, new[] { "OnAnyEnterCollision", "OnAnyExitCollision" })]
    [InlineData(TagType.Player, new[] { "OnAnyEnterCollision", "OnPlayerEnterCollision", "OnAnyExitCollision", "OnPlayerExitCollision" })]
    [InlineData(TagType.AI, new[] { "OnAnyEnterCollision", "OnAIEnterCollision", "OnAnyExitCollision", "OnAIExitCollision" })]
    public void A_body_bouncing_off_a_part_raises_the_collision_events_of_its_tag(TagType tag, string[] expected)
    {
        var part = new SceneObject("Chest");
        // The top of the part is at 0.25 and the ball's underside starts at 1.25. At 6 units per
        // second, without gravity, it closes that gap in about 9 frames of 0.02 s, well inside the
        // limit of 100.
        part.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 2f);
        var recorder = new Recorder(part.AddComponent<TriggerCollisionEvent>());
        var ball = new SceneObject("Shot");
        ball.Transform.Position = new Vector3(0f, 1.5f, 0f);
        ball.AddComponent<TriggerCollisionTag>().tagType = tag;
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = ball.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, -6f, 0f);

        Assert.True(Host.RunUntil(() => recorder.Raised.Count > 0, 100), "the ball never touched the part");
        // Send it away again so that the contact ends.
        body.Velocity = new Vector3(0f, 6f, 0f);
        // 20 frames at 6 units per second carry the ball 2.4 units away, enough to end the contact
        // and raise the exit events.
        Host.RunFrames(20);

        Assert.Equal(expected, recorder.Names);
        Assert.All(recorder.Raised, r => Assert.Same(ball.Transform, r.Payload));
    }

    [Fact]
    public void Events_are_offered_in_the_stored_index_order()
    {
        var e = new SceneObject("Part").AddComponent<TriggerCollisionEvent>();
        var list = new List<BaseEvent>();
        e.AddEvents(new EventList(list));

        // Here the order is player, AI, any, unlike the order of raising, where any comes first.
        // Stored indexes point into this list, so moving an entry would make them name another
        // event.
        BaseEvent[] expected =
        [
            e.OnPlayerEnterTrigger, e.OnPlayerExitTrigger, e.OnAIEnterTrigger, e.OnAIExitTrigger, e.OnAnyEnterTrigger, e.OnAnyExitTrigger,
            e.OnPlayerEnterCollision, e.OnPlayerExitCollision, e.OnAIEnterCollision, e.OnAIExitCollision, e.OnAnyEnterCollision, e.OnAnyExitCollision,
        ];
        Assert.Equal(expected, list);
    }
}
