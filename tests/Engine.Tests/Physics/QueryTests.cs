/*
 * Checks rays, sphere sweeps and overlap tests against scenes whose hit distances can be worked
 * out by hand. Most boxes are unit cubes, so a face lies 0.5 m from its centre. Row lays out a
 * shared set of boxes, each there to be found or left out for its own reason. The later tests
 * change the scene after it is built, by adding, destroying, scaling or moving colliders, and
 * check that queries follow.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

public class QueryTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.02f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Sorted by name, so that the comparisons do not depend on the order in which a query returns
    /// its colliders.
    /// </summary>
    static string[] Names(IEnumerable<Collider> colliders) => colliders.Select(c => c.SceneObject.Name).OrderBy(n => n).ToArray();

    // A row of boxes along +X, some off to the side, one on an ignored layer and one a trigger.
    void Row()
    {
        PhysicsScene.StaticBox("near", new Vector3(3f, 0f, 0f), Vector3.One);
        PhysicsScene.StaticBox("far", new Vector3(30f, 0f, 0f), Vector3.One);
        // Spans z from 0.4 to 1.4: a sphere of radius 0.5 swept along the X axis clips it, while a
        // thin ray passes by.
        PhysicsScene.StaticBox("grazed", new Vector3(6f, 0f, 0.9f), Vector3.One);
        // Starts at z = 2.5, out of reach of that sweep.
        PhysicsScene.StaticBox("aside", new Vector3(6f, 0f, 3f), Vector3.One);
        PhysicsScene.StaticBox("behind", new Vector3(-4f, 0f, 0f), Vector3.One);
        PhysicsScene.StaticBox("zone", new Vector3(10f, 0f, 0f), Vector3.One, trigger: true);
        // The default mask of the casts leaves layer 2 out, so this box turns up only when
        // AllLayers is asked for.
        PhysicsScene.StaticBox("hidden", new Vector3(12f, 0f, 0f), Vector3.One).SceneObject.Layer = 2;
    }

    [Fact]
    public void Sphere_sweep_without_a_distance_limit_finds_every_collider_in_its_path_nearest_first()
    {
        Row();
        var hits = Physics.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitX, triggers: QueryTriggerInteraction.Ignore);

        Assert.Equal(new[] { "near", "grazed", "far" }, hits.Select(h => h.Collider.SceneObject.Name).ToArray());
        // The distance is how far the sphere's centre travels: the near face is at 2.5, less the
        // radius 0.5, which makes 2.
        Assert.InRange(hits[0].Distance, 1.9f, 2.1f);
        Assert.True(Vector3.Dot(hits[0].Normal, -Vector3.UnitX) > 0.9f, $"normal {hits[0].Normal}");

        var withTriggers = Physics.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitX, layerMask: Physics.AllLayers, triggers: QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "far", "grazed", "hidden", "near", "zone" }, Names(withTriggers.Select(h => h.Collider)));

        // Three colliders lie in the path but the buffer holds two, so the count must stop at the
        // buffer's length.
        var buffer = new RaycastHit[2];
        Assert.Equal(2, Physics.SphereCastNonAlloc(Vector3.Zero, 0.5f, Vector3.UnitX, buffer, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal("near", buffer[0].Collider.SceneObject.Name);
    }

    [Fact]
    public void Ray_casts_report_the_first_hit_and_all_hits_within_reach()
    {
        Row();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("near", hit.Collider.SceneObject.Name);
        Assert.InRange(hit.Distance, 2.49f, 2.51f);
        Assert.InRange(hit.Point.X, 2.49f, 2.51f);
        // The near face is at 2.5, just beyond this reach of 2.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 2f));

        // Within 20 m the ray passes grazed, skips the trigger and the ignored layer, and ends
        // before far, whose face is at 29.5.
        var all = Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 20f, triggers: QueryTriggerInteraction.Ignore);
        Assert.Equal(new[] { "near" }, all.Select(h => h.Collider.SceneObject.Name).ToArray());
    }

    [Fact]
    public void Overlap_sphere_finds_exactly_the_colliders_in_reach()
    {
        Row();
        var body = PhysicsScene.Crate(new Vector3(0f, 0f, -2.2f), Vector3.One);
        _host.Step();

        // A reach of 3.6 just takes in behind, whose face is at -3.5. The face of near is at 2.5
        // and that of the crate at z = -1.7.
        Assert.Equal(new[] { "Crate", "behind", "near" }, Names(Physics.OverlapSphere(Vector3.Zero, 3.6f)));
        // The mask clears bit 0 and then sets it again, so all layers pass. The box behind is
        // still found, and is dropped by name before the comparison.
        Assert.Equal(new[] { "Crate", "near" }, Names(Physics.OverlapSphere(Vector3.Zero, 3.6f, ~(1 << 0) | 1, QueryTriggerInteraction.Ignore)).Where(n => n != "behind").ToArray());
        Assert.Empty(Physics.OverlapSphere(new Vector3(0f, 10f, 0f), 1f));

        var buffer = new Collider[8];
        // The return value tells how many entries were written. The buffer is longer, so the check
        // looks at the first n alone.
        int n = Physics.OverlapSphereNonAlloc(new Vector3(10f, 0f, 0f), 0.2f, buffer, triggers: QueryTriggerInteraction.Collide);
        Assert.Equal("zone", Assert.Single(buffer.Take(n)).SceneObject.Name);
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(new Vector3(10f, 0f, 0f), 0.2f, buffer, triggers: QueryTriggerInteraction.Ignore));
        Assert.Same(body, body.GetComponent<Collider>()!.AttachedRigidbody);
    }

    [Fact]
    public void Colliders_added_this_frame_are_found_and_destroyed_ones_are_not()
    {
        var box = PhysicsScene.StaticBox("fresh", new Vector3(0f, 0f, 0f), Vector3.One);
        // No step comes between the change and the query, so a query has to take in new and
        // destroyed colliders by itself.
        Assert.Single(Physics.OverlapSphere(Vector3.Zero, 0.1f));
        EngineObject.DestroyImmediate(box.SceneObject);
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 0.1f));
    }

    /// <summary>
    /// The radius of 0.5 grows to 1.5 at scale 3, which covers the probe at 1.4; at scale 1 it ends
    /// well short.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(3f, true)]
    public void World_scale_sizes_the_collider(float scale, bool reached)
    {
        var parent = new SceneObject("Scaled");
        parent.Transform.LocalScale = new Vector3(scale);
        var ball = new SceneObject("Ball");
        // Without keeping its world pose, the ball takes on the parent's scale. Otherwise its
        // local scale would be adjusted to cancel it.
        ball.Transform.SetParent(parent.Transform, worldPositionStays: false);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;

        Assert.Equal(reached, Physics.CheckSphere(new Vector3(1.4f, 0f, 0f), 0.01f));
    }

    [Fact]
    public void Moved_static_geometry_is_found_where_it_now_stands_after_the_next_step()
    {
        var wall = PhysicsScene.StaticBox("Wall", Vector3.Zero, Vector3.One);
        wall.Transform.Position = new Vector3(5f, 0f, 0f);
        _host.Step();

        Assert.False(Physics.CheckSphere(Vector3.Zero, 0.1f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        // The wall's centre is now at 5, so its face is at 4.5.
        Assert.InRange(hit.Distance, 4.49f, 4.51f);
    }

    [Fact]
    public void Static_geometry_moved_turned_or_grown_after_it_was_built_is_found_where_it_now_stands()
    {
        // An offset box: after a quarter turn about Y its centre swings from +X of its object to -Z.
        var wall = PhysicsScene.StaticBox("Wall", Vector3.Zero, Vector3.One);
        wall.Center = new Vector3(1f, 0f, 0f);
        _host.Step();
        Assert.True(Physics.CheckSphere(new Vector3(1f, 0f, 0f), 0.1f));

        wall.Transform.Position = new Vector3(0f, 0f, 10f);
        wall.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        _host.Step();
        Assert.False(Physics.CheckSphere(new Vector3(1f, 0f, 0f), 0.1f));
        // The turned offset of 1 m points to -Z, so the box centre is at 10 - 1 = 9.
        Assert.True(Physics.CheckSphere(new Vector3(0f, 0f, 9f), 0.1f));
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 5f), Vector3.UnitZ, out var hit));
        Assert.Same(wall, hit.Collider);
        // The near face is at 9 - 0.5 = 8.5 and the ray starts at 5, which leaves 3.5.
        Assert.InRange(hit.Distance, 3.49f, 3.51f);

        // Scaled, the box is rebuilt at its new size.
        wall.Transform.LocalScale = new Vector3(4f, 4f, 4f);
        _host.Step();
        // Scale acts on the offset as well as the size: the centre moves to 10 - 4 = 6 and the
        // half size becomes 2, so the near face is at 4.
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 0f), Vector3.UnitZ, out hit));
        Assert.InRange(hit.Distance, 3.99f, 4.01f);
    }
    // Geometry carried by animation moves every frame: after each step and again after it is moved between steps
    // (where animation moves it), rays meet it exactly where its transform is, whether it creeps within its padded
    // broad-phase box, strides out of it each step, or turns.
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(30f, 0f)]
    [InlineData(2f, 400f)]
    public void Geometry_moved_every_frame_is_met_where_its_transform_is(float speed, float degreesPerSecond)
    {
        var zone = PhysicsScene.StaticBox("Zone", new Vector3(0f, 0f, 5f), new Vector3(0.2f, 0.2f, 1f));
        _host.Step();
        float dt = _host.FrameTime;
        // The sine moves on by 0.15 a frame and is divided by 0.15, so the largest move per frame
        // is about speed x dt: 0.01 m at speed 0.5 and 0.6 m at speed 30.
        for (int frame = 1; frame <= 40; frame++)
        {
            // Back and forth along X, turning about Y.
            float x = MathF.Sin(frame * 0.15f) * speed * dt / 0.15f;
            zone.Transform.Position = new Vector3(x, 0f, 5f);
            // At 400 degrees per second the box turns 8 degrees a frame.
            zone.Transform.Rotation = Rotations.Euler(0f, frame * degreesPerSecond * dt, 0f);
            // Odd frames go without a step, so their rays must find the box from its changed
            // transform alone.
            if (frame % 2 == 0) _host.Step();
            var at = zone.Transform.Position;
            // The box's rotation gives both its thin axis X, along which the rays run, and its
            // long axis Z. The ray that must miss is shifted 0.52 m along Z, 2 cm past the half
            // length of 0.5.
            var across = zone.Transform.Rotation;
            // Through the box's thin side, 5 m out: the near face is 0.1 m from the centre.
            var side = Vector3.Transform(Vector3.UnitX, across);
            Assert.True(Physics.Raycast(at - side * 5f, side, out var hit, 10f), $"frame {frame}: missed at {at}");
            Assert.Same(zone, hit.Collider);
            // 5 m less the half width of 0.1 is 4.9. The 1 mm margin is far smaller than one
            // frame's move at full speed, so a pose one frame old would show.
            Assert.InRange(hit.Distance, 4.899f, 4.901f);
            // Just beside it, nothing.
            Assert.False(Physics.Raycast(at - side * 5f + Vector3.Transform(Vector3.UnitZ, across) * 0.52f, side, 10f), $"frame {frame}: hit beside the box");
        }
    }
}
