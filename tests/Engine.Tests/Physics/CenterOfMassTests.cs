using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// A body's mass is centred on its colliders, not on its transform's origin: a limb whose origin is its joint and
/// whose collider hangs below swings under its own weight and turns about its middle, while its transform, its
/// colliders and its joints stay where the game put them.
/// </summary>
public class CenterOfMassTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.02f);

    public void Dispose() => _host.Dispose();

    // A limb-like body: origin at the top, a 0.2 x 1 x 0.2 box hanging below it, centred 0.5 m under the origin.
    static (Rigidbody Body, BoxCollider Box) Limb(Vector3 at, Quaternion turn, bool gravity = true)
    {
        var o = new SceneObject("Limb");
        o.Transform.SetPositionAndRotation(at, turn);
        var box = o.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, -0.5f, 0f);
        box.Size = new Vector3(0.2f, 1f, 0.2f);
        var rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        rb.AngularDrag = 0f;
        return (rb, box);
    }

    static Vector3 Middle(Collider c)
    {
        var (min, max) = c.Bounds;
        return (min + max) * 0.5f;
    }

    // Hung from the world at its origin and started lying sideways, the limb swings down under its own weight, with
    // its joint held. The joint is made with the limb, or before its collider is on (its anchor must then stay
    // where it was made when the body's centre moves into the collider).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_limb_hung_from_its_joint_swings_down_under_its_own_weight(bool colliderAfterJoint)
    {
        var pivot = new Vector3(0f, 3f, 0f);
        // Turned a quarter about Z: the box lies along +X from the pivot.
        var (rb, box) = Limb(pivot, Rotations.Euler(0f, 0f, 90f));
        if (colliderAfterJoint) box.Enabled = false;
        var joint = rb.SceneObject.AddComponent<CharacterJoint>();
        joint.Axis = -Vector3.UnitY;
        joint.Swing1Limit = new SoftJointLimit(170f);
        joint.Swing2Limit = new SoftJointLimit(170f);
        _host.Step();
        if (colliderAfterJoint)
        {
            box.Enabled = true;
            _host.Step();
        }
        Assert.True(Middle(box).X > 0.3f, $"the limb starts sideways, its middle at {Middle(box)}");

        float lowest = float.MaxValue, drift = 0f;
        for (int i = 0; i < 60; i++)
        {
            _host.Step();
            lowest = MathF.Min(lowest, Middle(box).Y);
            drift = MathF.Max(drift, Vector3.Distance(rb.Transform.Position, pivot));
        }
        // Hanging straight down, the middle is 0.5 m below the pivot; a limb held up at its joint stays level with it.
        Assert.True(lowest < pivot.Y - 0.35f, $"the limb did not swing down: its middle got no lower than {lowest:0.00}");
        Assert.True(drift < 0.05f, $"the joint let the limb's origin drift {drift:0.000} m from the pivot");
    }

    // Spun in the air without gravity, the body turns about its collider's middle: the collider stays put and the
    // transform's origin circles it, 0.5 m away.
    [Fact]
    public void A_spun_body_turns_about_its_colliders_middle()
    {
        var (rb, box) = Limb(new Vector3(0f, 3f, 0f), Quaternion.Identity, gravity: false);
        _host.Step();
        var centre = Middle(box);
        Assert.True(Vector3.Distance(centre, new Vector3(0f, 2.5f, 0f)) < 1e-3f, $"middle at {centre}");
        Assert.True(Vector3.Distance(rb.WorldCenterOfMass, centre) < 1e-3f, $"centre of mass at {rb.WorldCenterOfMass}, collider at {centre}");
        Assert.True(Vector3.Distance(rb.CenterOfMass, new Vector3(0f, -0.5f, 0f)) < 1e-3f, $"local centre of mass {rb.CenterOfMass}");

        rb.AddTorque(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        float turned = 0f, moved = 0f, reach = 0f;
        var up = Vector3.UnitY;
        for (int i = 0; i < 25; i++)
        {
            _host.Step();
            moved = MathF.Max(moved, Vector3.Distance(Middle(box), centre));
            reach = MathF.Max(reach, MathF.Abs(Vector3.Distance(rb.Transform.Position, centre) - 0.5f));
            turned = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Transform(up, rb.Transform.Rotation), up), -1f, 1f));
        }
        Assert.True(turned > 1f, $"the body turned only {turned:0.00} rad");
        Assert.True(moved < 0.02f, $"the collider's middle wandered {moved:0.000} m");
        Assert.True(reach < 0.02f, $"the origin left its circle about the middle by {reach:0.000} m");
        Assert.True(Vector3.Distance(rb.Position, rb.Transform.Position) < 1e-4f, $"the body reports {rb.Position}, its transform is at {rb.Transform.Position}");
    }

    // A collider added to a body lying on the floor, and taken off again: the centre moves to the middle of what the
    // body is made of, and neither the transform nor the colliders jump. A trigger weighs nothing.
    [Fact]
    public void A_body_whose_colliders_change_is_centred_anew_where_it_lies()
    {
        PhysicsScene.Floor();
        var (rb, box) = Limb(new Vector3(0f, 1.01f, 0f), Quaternion.Identity);
        _host.RunSeconds(1f);
        var origin = rb.Transform.Position;
        var middle = Middle(box);
        Assert.True(MathF.Abs(middle.Y - 0.51f) < 0.03f, $"the limb stands on the floor, its middle at {middle}");

        var zone = new SceneObject("Zone");
        zone.Transform.SetParent(rb.Transform, worldPositionStays: false);
        var trigger = zone.AddComponent<SphereCollider>();
        trigger.Radius = 0.3f;
        trigger.IsTrigger = true;
        _host.Step();
        Assert.True(Vector3.Distance(rb.CenterOfMass, new Vector3(0f, -0.5f, 0f)) < 1e-3f, $"a trigger moved the centre to {rb.CenterOfMass}");

        // A second box of the same size stacked on the first: the centre goes up to where they meet, the origin.
        var top = zone.AddComponent<BoxCollider>();
        top.Center = new Vector3(0f, 0.5f, 0f);
        top.Size = new Vector3(0.2f, 1f, 0.2f);
        _host.Step();
        Assert.True(rb.CenterOfMass.Length() < 0.02f, $"two boxes centred at {rb.CenterOfMass}");
        Assert.True(Vector3.Distance(Middle(box), middle) < 0.02f, $"the first box jumped from {middle} to {Middle(box)}");
        Assert.True(Vector3.Distance(rb.Transform.Position, origin) < 0.02f, $"the transform jumped from {origin} to {rb.Transform.Position}");

        EngineObject.Destroy(top);
        _host.Step();
        _host.Step();
        Assert.True(Vector3.Distance(rb.CenterOfMass, new Vector3(0f, -0.5f, 0f)) < 0.02f, $"one box again, centred at {rb.CenterOfMass}");
        Assert.True(Vector3.Distance(Middle(box), middle) < 0.05f, $"the box moved from {middle} to {Middle(box)}");
        Assert.True(Vector3.Distance(rb.WorldCenterOfMass, Middle(box)) < 1e-3f, $"centre of mass at {rb.WorldCenterOfMass}, box at {Middle(box)}");
    }

    // Wherever the game puts such a body, its collider is where the transform says, after the step as before it.
    [Theory]
    [InlineData(false, RigidbodyInterpolation.None)]
    [InlineData(false, RigidbodyInterpolation.Interpolate)]
    [InlineData(true, RigidbodyInterpolation.None)]
    public void A_body_placed_by_its_transform_keeps_its_collider_under_the_transform(bool kinematic, RigidbodyInterpolation smoothing)
    {
        var (rb, box) = Limb(new Vector3(0f, 3f, 0f), Quaternion.Identity, gravity: false);
        rb.IsKinematic = kinematic;
        rb.Interpolation = smoothing;
        _host.Step();

        var at = new Vector3(2f, 4f, 1f);
        var turn = Rotations.Euler(30f, 40f, 60f);
        rb.Transform.SetPositionAndRotation(at, turn);
        _host.Step();
        _host.Step();
        var expected = at + Vector3.Transform(new Vector3(0f, -0.5f, 0f), turn);
        Assert.True(Vector3.Distance(rb.Transform.Position, at) < 1e-3f, $"transform moved to {rb.Transform.Position}");
        Assert.True(Vector3.Distance(Middle(box), expected) < 1e-3f, $"collider at {Middle(box)}, expected {expected}");
        Assert.True(Vector3.Distance(rb.WorldCenterOfMass, expected) < 1e-3f, $"centre of mass at {rb.WorldCenterOfMass}");
    }

    // A kinematic body moved by its transform, then given a collider that moves its centre before the next step, and
    // let go: it starts from where its transform was put, not from where its centre was before the collider came.
    [Fact]
    public void A_kinematic_body_let_go_after_its_centre_moved_starts_where_its_transform_was_put()
    {
        var (rb, _) = Limb(Vector3.Zero, Quaternion.Identity, gravity: false);
        rb.IsKinematic = true;
        _host.Step();
        var target = new Vector3(2f, 1f, 0f);
        rb.Transform.Position = target;
        _host.Step();
        var extra = rb.SceneObject.AddComponent<BoxCollider>();
        extra.Center = new Vector3(0f, -3f, 0f);
        extra.Size = new Vector3(0.2f, 1f, 0.2f);
        _ = extra.Bounds; // a query between steps brings the body up to date with its colliders
        rb.IsKinematic = false;
        _host.Step();
        Assert.True(Vector3.Distance(rb.Transform.Position, target) < 1e-3f, $"let go at {rb.Transform.Position}, put at {target}");
    }
}
