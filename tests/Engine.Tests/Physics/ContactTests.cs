/*
 * Checks the contact and trigger moments that physics reports to components, along with where the
 * bodies end up. PhysicsScene builds floors, boxes and balls, a ContactLog on an object gathers
 * what that object is told, and the HeadlessHost advances the simulation. Logs are attached before
 * the first step so that no moment is missed. Physics settings and the layer matrix are reached
 * through static members, and the tests that change them do so before making their bodies.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class ContactTests : IDisposable
{
    /// <summary>
    /// At 0.02 s a frame, 50 steps make one second. The step counts and distances in the tests
    /// below rest on this.
    /// </summary>
    readonly HeadlessHost _host = new(frameTime: 0.02f);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Dropped_sphere_comes_to_rest_on_the_floor_and_enters_once_with_an_upward_normal(bool multithreaded)
    {
        Engine.Physics.Physics.Settings.Multithreaded = multithreaded;
        var floor = PhysicsScene.Floor();
        var ball = PhysicsScene.Ball(new Vector3(0f, 3f, 0f));
        var log = ball.SceneObject.AddComponent<ContactLog>();
        var floorLog = floor.SceneObject.AddComponent<ContactLog>();

        _host.RunSeconds(4f);

        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(ball.Velocity.Length() < 0.05f, $"still moving at {ball.Velocity}");
        // Single also guards against repeats: settling on the floor for the rest of the four
        // seconds must not count as entering again.
        var hit = Assert.Single(log.Entered);
        Assert.Same(floor, hit.Collider);
        // The floor is a collider without a body, so the ball is told of a collider alone.
        Assert.Null(hit.Rigidbody);
        Assert.NotEmpty(hit.Contacts);
        foreach (var contact in hit.Contacts)
        {
            Assert.True(Vector3.Dot(contact.Normal, Vector3.UnitY) > 0.95f, $"normal {contact.Normal}");
            Assert.InRange(contact.Point.Y, -0.1f, 0.1f);
        }
        // The ball comes down with a negative Y velocity, so a positive value here is the floor's
        // velocity minus the ball's.
        Assert.True(hit.RelativeVelocity.Y > 1f, $"relative velocity {hit.RelativeVelocity}");
        Assert.Empty(log.Exited);

        // The floor hears of the same contact, with the normal pointing at the floor and the ball's body named.
        var floorHit = Assert.Single(floorLog.Entered);
        Assert.Same(ball, floorHit.Rigidbody);
        Assert.True(Vector3.Dot(floorHit.GetContact(0).Normal, Vector3.UnitY) < -0.95f);
    }

    // The pair filter notes trigger overlaps from the workers at once; the moments still come once each, after the step.
    [Fact]
    public void A_heap_of_awake_bodies_steps_on_the_worker_threads_and_comes_back_once_asleep()
    {
        var settings = Engine.Physics.Physics.Settings;
        // With 25 balls awake the count starts well over this threshold of 12, and it drops to
        // zero once they all sleep. The test sees both sides of the switch.
        settings.MultithreadedFromAwakeBodies = 12;
        settings.WorkerThreads = 4;
        var floorLog = PhysicsScene.Floor().SceneObject.AddComponent<ContactLog>();
        // The zone spans heights 0.75 to 1.25. Balls of radius 0.3 start with their undersides at
        // 1.7 or higher and come to rest with their tops near 0.6, so they pass right through: one
        // entry and one exit each.
        var zone = PhysicsScene.StaticBox("Zone", new Vector3(0f, 1f, 0f), new Vector3(12f, 0.5f, 12f), trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        var balls = new List<Rigidbody>();
        // Integer division picks the row and the remainder the column, on a grid 2 m apart. Ball 0
        // starts at (-4, 2, -4) and ball 24 at (4, 3.2, 4), so none touch at the start.
        for (int i = 0; i < 25; i++) balls.Add(PhysicsScene.Ball(new Vector3(i % 5 * 2f - 4f, 2f + i / 5 * 0.3f, i / 5 * 2f - 4f), radius: 0.3f));

        bool onWorkers = false;
        Assert.True(_host.RunUntil(() =>
        {
            // Gathered while the balls are moving, since the flag is expected to be false again by
            // the time the run ends.
            onWorkers |= Engine.Physics.Physics.SteppedOnWorkerThreads;
            return balls.All(b => b.IsSleeping);
        }, 600), "the balls never fell asleep");
        // One more step with all balls asleep, so that the flag read below belongs to a step with
        // nothing awake.
        _host.Step();

        Assert.True(onWorkers, "25 awake balls never stepped on the worker threads");
        Assert.False(Engine.Physics.Physics.SteppedOnWorkerThreads, "still on the worker threads with every ball asleep");
        foreach (var ball in balls)
        {
            Assert.InRange(ball.Transform.Position.Y, 0.25f, 0.35f);
            Assert.Single(floorLog.Entered, c => c.Rigidbody == ball);
            Assert.Single(zoneLog.TriggerEntered, c => c.AttachedRigidbody == ball);
            Assert.Single(zoneLog.TriggerExited, c => c.AttachedRigidbody == ball);
        }
        Assert.Empty(floorLog.Exited);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_passing_through_a_trigger_enters_once_and_exits_once(bool kinematic)
    {
        var trigger = PhysicsScene.StaticBox("Gate", new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 1f), trigger: true);
        var gateLog = trigger.SceneObject.AddComponent<ContactLog>();
        var mover = PhysicsScene.Ball(new Vector3(-4f, 1f, 0f), radius: 0.3f, gravity: false);
        var moverLog = mover.SceneObject.AddComponent<ContactLog>();
        if (kinematic) mover.IsKinematic = true;
        else mover.Velocity = new Vector3(4f, 0f, 0f);

        // Both ways of moving cover the same ground: 4 m/s for 0.02 s is 0.08 m a step, and 100
        // steps carry the ball from X = -4 to about 4. The gate reaches from -0.5 to 0.5, so the
        // ball of radius 0.3 overlaps it between -0.8 and 0.8.
        for (int i = 0; i < 100; i++)
        {
            // The transform is moved before the step, so the step finds the kinematic body in its
            // new place.
            if (kinematic) mover.Transform.Position += new Vector3(0.08f, 0f, 0f);
            _host.Step();
        }

        Assert.True(mover.Transform.Position.X > 3f, $"mover at {mover.Transform.Position}");
        Assert.Same(mover.SceneObject, Assert.Single(gateLog.TriggerEntered).SceneObject);
        Assert.Single(gateLog.TriggerExited);
        Assert.Same(trigger, Assert.Single(moverLog.TriggerEntered));
        Assert.Single(moverLog.TriggerExited);
        // Overlapping a trigger must arrive as a trigger moment only, never as a collision.
        Assert.Empty(moverLog.Entered);
    }

    [Fact]
    public void A_body_that_falls_asleep_inside_a_trigger_stays_inside()
    {
        PhysicsScene.Floor();
        var zone = PhysicsScene.StaticBox("Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true);
        var log = zone.SceneObject.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball(new Vector3(0f, 1.5f, 0f));

        Assert.True(_host.RunUntil(() => ball.IsSleeping, 600), "the ball never fell asleep");
        // A further second passes with the ball asleep. If sleep were taken for leaving, an exit
        // would be logged here.
        _host.RunSeconds(1f);

        Assert.Single(log.TriggerEntered);
        Assert.Empty(log.TriggerExited);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Layers_the_matrix_separates_pass_through_each_other(bool separated)
    {
        const int ground = 9, debris = 10;
        // The last argument says whether the two layers collide, hence the negation.
        PhysicsLayers.SetCollision(ground, debris, !separated);
        PhysicsScene.Floor(layer: ground);
        var ball = PhysicsScene.Ball(new Vector3(0f, 2f, 0f), layer: debris);
        _host.RunSeconds(2f);
        if (separated) Assert.True(ball.Transform.Position.Y < -3f, $"ball stopped at {ball.Transform.Position}");
        else Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void Destroying_from_a_collision_moment_is_safe_and_deactivation_ends_contacts_without_exits()
    {
        PhysicsScene.Floor();
        var doomed = PhysicsScene.Ball(new Vector3(-2f, 1f, 0f));
        var doomedLog = doomed.SceneObject.AddComponent<ContactLog>();
        doomedLog.OnEnter = _ =>
        {
            // The object is destroyed while its own collision is being delivered, so the delivery
            // must go on without it. The new ball carries no log, so its landing does not run this
            // handler again.
            EngineObject.DestroyImmediate(doomed.SceneObject);
            // Adding a body from inside the moment is fine as well.
            PhysicsScene.Ball(new Vector3(-2f, 3f, 0f));
        };
        var parked = PhysicsScene.Ball(new Vector3(2f, 0.6f, 0f));
        var parkedLog = parked.SceneObject.AddComponent<ContactLog>();

        _host.RunSeconds(1f);
        Assert.False(doomed.IsAlive);
        // The log component is destroyed with its object, but its list is ordinary memory and can
        // still be read.
        Assert.Single(doomedLog.Entered);
        Assert.Single(parkedLog.Entered);

        // Deactivation ends the contact silently. Once active again the ball counts as newly
        // arrived, which gives a second entry with no exit between the two.
        parked.SceneObject.SetActive(false);
        _host.RunSeconds(0.2f);
        Assert.Empty(parkedLog.Exited);

        parked.SceneObject.SetActive(true);
        _host.RunSeconds(0.5f);
        Assert.Equal(2, parkedLog.Entered.Count);
        Assert.Empty(parkedLog.Exited);
    }

    [Fact]
    public void A_child_collider_belongs_to_the_nearest_body_above_it_and_collisions_reach_that_body()
    {
        PhysicsScene.Floor();
        var root = new SceneObject("Cart");
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        var cart = root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<ContactLog>();
        var wheel = new SceneObject("Wheel");
        wheel.Transform.SetParent(root.Transform);
        wheel.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        // The cart has no collider of its own, so the wheel's sphere is all that holds it up. At
        // rest the root stands 0.5 + 0.25 = 0.75 above the floor, the middle of the range checked
        // below.
        var wheelCollider = wheel.AddComponent<SphereCollider>();
        wheelCollider.Radius = 0.25f;
        var wheelLog = wheel.AddComponent<ContactLog>();

        _host.RunSeconds(2f);

        Assert.Same(cart, wheelCollider.AttachedRigidbody);
        Assert.InRange(root.Transform.Position.Y, 0.7f, 0.8f);
        // The one landing is told both to the object with the collider and to the object with the
        // body, once each.
        Assert.Single(wheelLog.Entered);
        Assert.Single(rootLog.Entered);

        // Taken off the cart, the wheel is static geometry; a body of its own then takes it over.
        wheel.Transform.SetParent(null);
        // The wheel's owner is read only after a step, both here and after it gets a body of its
        // own.
        _host.Step();
        Assert.Null(wheelCollider.AttachedRigidbody);
        var own = wheel.AddComponent<Rigidbody>();
        _host.Step();
        Assert.Same(own, wheelCollider.AttachedRigidbody);
    }

    [Fact]
    public void A_mesh_floor_holds_a_ball_and_touching_two_of_its_triangles_is_one_contact()
    {
        var ground = new SceneObject("Ground");
        var mesh = ground.AddComponent<MeshCollider>();
        // The two triangles share the edge from corner 0 to corner 2, which runs under the origin
        // where the ball falls. Both are wound clockwise as seen from above.
        mesh.SetMesh(
            new[] { new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, -5f), new Vector3(5f, 0f, 5f), new Vector3(-5f, 0f, 5f) },
            new[] { 0, 3, 2, 0, 2, 1 });
        // Right over the diagonal, the ball rests on both triangles.
        var ball = PhysicsScene.Ball(new Vector3(0f, 2f, 0f));
        var log = ball.SceneObject.AddComponent<ContactLog>();

        using var errors = new LogRecorder();
        _host.RunSeconds(2f);

        Assert.Empty(errors.Errors);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Same(mesh, Assert.Single(log.Entered).Collider);
        Assert.Empty(log.Exited);
        // With a single vertex, indices 1 and 2 point at nothing, and SetMesh must refuse them
        // with an exception.
        Assert.Throws<ArgumentException>(() => mesh.SetMesh(new[] { Vector3.Zero }, new[] { 0, 1, 2 }));
    }

    [Fact]
    public void Leaving_a_surface_exits_once_and_landing_again_enters_again()
    {
        var floor = PhysicsScene.Floor();
        var ball = PhysicsScene.Ball(new Vector3(0f, 0.6f, 0f));
        var log = ball.SceneObject.AddComponent<ContactLog>();
        _host.RunSeconds(0.5f);
        Assert.Single(log.Entered);

        ball.Velocity = new Vector3(0f, 6f, 0f);
        // Short enough to catch the ball in the air: at 6 m/s it can rise no more than 1.8 m in
        // this time.
        _host.RunSeconds(0.3f);
        var left = Assert.Single(log.Exited);
        Assert.Same(floor, left.Collider);
        // An exit still names the collider that was left, but has no contact points, so a handler
        // must not ask it for one.
        Assert.Empty(left.Contacts);

        _host.RunSeconds(2f);
        // Landing again adds a second entry, while the exit count stays at the one from the jump.
        Assert.Equal(2, log.Entered.Count);
        Assert.Single(log.Exited);
    }
}
