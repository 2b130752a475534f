/*
 * Simulates small scenes of jointed 3D bodies, and one 2D body, and checks where they end up. Each
 * test builds its objects, advances the host in fixed steps, then reads back transforms,
 * velocities, contacts or whether the joint is still alive. A joint is added to an object that
 * already has its collider and body, and is then linked to another body or left tied to the world.
 * Expected values follow from the starting layout and the step length, with tolerances for solver
 * error.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Physics2D;

namespace Engine.Tests.Physics;

public class JointTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case steps its own host. The
    /// worked times below rest on this 0.02 s frame: 150 steps are 3 s.
    /// </summary>
    readonly HeadlessHost _host = new(frameTime: 0.02f);

    public void Dispose() => _host.Dispose();

    static Rigidbody Bone(string name, Vector3 at, Transform? parent)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent);
        // Set after parenting and in world space, so b1 lands at x = 1.5 and not 1.5 beyond its
        // parent.
        o.Transform.Position = at;
        // Colliders come before the body, as a ragdoll is restored.
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Direction = 0;
        capsule.Radius = 0.1f;
        // Shorter than the 1 unit between bone centres, while the joints sit at the full half unit
        // from each centre.
        capsule.Height = 0.9f;
        return o.AddComponent<Rigidbody>();
    }

    static CharacterJoint Join(Rigidbody bone, Rigidbody? to, float swing)
    {
        var joint = bone.SceneObject.AddComponent<CharacterJoint>();
        // The bone's inner end. For b1, centred at x = 1.5, that is x = 1, where b0's outer end
        // (0.5 + 0.5) also lies, so the joint starts without strain.
        joint.Anchor = new Vector3(-0.5f, 0f, 0f);
        joint.Axis = Vector3.UnitX;
        joint.Swing1Limit = new SoftJointLimit(swing);
        joint.Swing2Limit = new SoftJointLimit(swing);
        joint.ConnectedBody = to;
        return joint;
    }

    [Fact]
    public void A_chain_of_character_joints_hangs_together_within_its_swing_limits_under_gravity()
    {
        // A horizontal chain pinned to the world at x = 0; gravity pulls it down against 30 degree swing limits.
        var b0 = Bone("b0", new Vector3(0.5f, 3f, 0f), null);
        var b1 = Bone("b1", new Vector3(1.5f, 3f, 0f), b0.Transform);
        var b2 = Bone("b2", new Vector3(2.5f, 3f, 0f), b1.Transform);
        Join(b0, null, 30f);
        Join(b1, b0, 30f);
        Join(b2, b1, 30f);
        var bones = new[] { b0, b1, b2 };

        // Largest bend seen in any step, not just the last, so a brief overshoot of the limit also
        // counts.
        float worst = 0f;
        for (int i = 0; i < 150; i++)
        {
            _host.Step();
            // The first bone is measured against world X, its direction at the start; each later
            // bone against the one before it.
            var parentAxis = Vector3.UnitX;
            foreach (var bone in bones)
            {
                var axis = Vector3.Transform(Vector3.UnitX, bone.Rotation);
                // Rounding can push the dot product of two unit vectors just past 1, where Acos
                // gives NaN; the clamp keeps the angle a number.
                worst = MathF.Max(worst, MathF.Acos(Math.Clamp(Vector3.Dot(axis, parentAxis), -1f, 1f)) * 180f / MathF.PI);
                parentAxis = axis;
            }
        }

        // The lower bound proves the chain really sagged, as a rigid one would score 0; the upper
        // one allows 4 degrees beyond the 30 degree limit.
        Assert.InRange(worst, 15f, 34f);
        // Each bone's inner end stays at its parent's outer end.
        var pin = Vector3.Zero with { Y = 3f };
        foreach (var bone in bones)
        {
            var inner = bone.Transform.TransformPoint(new Vector3(-0.5f, 0f, 0f));
            Assert.True(Vector3.Distance(inner, pin) < 0.03f, $"{bone.SceneObject.Name} inner end at {inner}, expected {pin}");
            pin = bone.Transform.TransformPoint(new Vector3(0.5f, 0f, 0f));
        }
    }

    [Fact]
    public void A_ragdoll_dropped_on_the_floor_stays_on_it()
    {
        PhysicsScene.Floor();
        var pelvis = new SceneObject("pelvis");
        pelvis.Transform.Position = new Vector3(0f, 2f, 0f);
        pelvis.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.3f, 0.25f);
        var hips = pelvis.AddComponent<Rigidbody>();
        hips.Mass = 3f;
        var parts = new List<Rigidbody> { hips };
        var joints = new List<CharacterJoint>();
        foreach (var (name, offset) in new[] { ("legL", new Vector3(-0.12f, -0.55f, 0f)), ("legR", new Vector3(0.12f, -0.55f, 0f)), ("chest", new Vector3(0f, 0.5f, 0f)) })
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(pelvis.Transform);
            o.Transform.LocalPosition = offset;
            var capsule = o.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.08f;
            capsule.Height = 0.7f;
            var rb = o.AddComponent<Rigidbody>();
            var joint = o.AddComponent<CharacterJoint>();
            // Puts the joint at the end nearest the pelvis: a leg at -0.55 is held at -0.55 + 0.3
            // = -0.25, the chest at 0.5 - 0.3 = 0.2 in the pelvis's space.
            joint.Anchor = new Vector3(0f, offset.Y < 0 ? 0.3f : -0.3f, 0f);
            joint.Axis = Vector3.UnitY;
            joint.ConnectedBody = hips;
            parts.Add(rb);
            joints.Add(joint);
        }
        // Tilted only once the parts are its children, so they turn with it and the joints still
        // line up when the fall begins.
        pelvis.Transform.Rotation = Rotations.Euler(0f, 0f, 70f);

        _host.RunSeconds(4f);

        // Above 0.03 means not sunk into the floor; below 1 means it really fell from its start at
        // height 2.
        foreach (var rb in parts)
            Assert.True(rb.Transform.Position.Y > 0.03f && rb.Transform.Position.Y < 1f, $"{rb.SceneObject.Name} at {rb.Transform.Position}");
        foreach (var joint in joints)
        {
            var own = joint.Transform.TransformPoint(joint.Anchor);
            // The test never assigns ConnectedAnchor, so this also checks that the joint holds a
            // matching point on the pelvis.
            var connected = joint.ConnectedBody!.Transform.TransformPoint(joint.ConnectedAnchor);
            Assert.True(Vector3.Distance(own, connected) < 0.05f, $"{joint.SceneObject.Name} came apart: {own} vs {connected}");
        }
    }

    [Fact]
    public void A_body_fixed_to_a_moving_kinematic_anchor_follows_it()
    {
        var anchor = PhysicsScene.Crate(new Vector3(0f, 3f, 0f), new Vector3(0.2f), kinematic: true);
        var load = PhysicsScene.Crate(new Vector3(0f, 2f, 0f), new Vector3(0.5f));
        load.Mass = 5f;
        load.SceneObject.AddComponent<FixedJoint>().ConnectedBody = anchor;

        for (int i = 0; i < 100; i++)
        {
            // 0.03 per 0.02 s step is 1.5 units a second, or 3 units over the whole run.
            anchor.Transform.Position += new Vector3(0.03f, 0f, 0f);
            _host.Step();
        }

        // The load began 1 unit below the anchor, and a fixed joint must keep that offset.
        var expected = anchor.Transform.Position - new Vector3(0f, 1f, 0f);
        Assert.True(Vector3.Distance(expected, load.Transform.Position) < 0.05f, $"load at {load.Transform.Position}, anchor at {anchor.Transform.Position}");
        // The dot product is the cosine of half the angle between the rotations, so 0.999 allows
        // about 5 degrees.
        Assert.True(Quaternion.Dot(Quaternion.Identity, load.Rotation) > 0.999f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bodies_a_joint_kept_from_colliding_collide_once_it_lets_them(bool destroyJoint)
    {
        // A crate held still beside a kinematic one, half inside it, and joined to it with collision off.
        var anchor = PhysicsScene.Crate(new Vector3(0f, 2f, 0f), new Vector3(1f), kinematic: true);
        var crate = PhysicsScene.Crate(new Vector3(0f, 2f, 0.5f), new Vector3(1f));
        // Without gravity, only the joint or a contact can move the crate.
        crate.UseGravity = false;
        var log = crate.SceneObject.AddComponent<ContactLog>();
        var joint = crate.SceneObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = anchor;

        // Kept awake throughout: a body that wakes has its pairs looked for anew anyway.
        void Run(int frames) { for (int i = 0; i < frames; i++) { crate.WakeUp(); _host.Step(); } }
        Run(50);
        // A second of overlap must log no contact; otherwise the check after the release would
        // prove nothing.
        Assert.Empty(log.Entered);

        if (destroyJoint) EngineObject.Destroy(joint);
        else joint.EnableCollision = true;
        Run(25);

        // Both ways of letting go must report the anchor's own collider. Only the destroyed joint
        // also frees the crate to move, hence the extra position check.
        Assert.Contains(log.Entered, c => c.Collider == anchor.GetComponent<BoxCollider>());
        // Let go, the crate is pushed out of the other one.
        if (destroyJoint) Assert.True(crate.Transform.Position.Z > 0.9f, $"crate at {crate.Transform.Position}");
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(1000f, false)]
    public void A_joint_breaks_when_pulled_harder_than_its_break_force(float breakForce, bool breaks)
    {
        var anchor = PhysicsScene.Crate(new Vector3(0f, 3f, 0f), new Vector3(0.2f), kinematic: true);
        var load = PhysicsScene.Crate(new Vector3(0f, 2f, 0f), new Vector3(0.5f));
        load.Mass = 5f;
        var joint = load.SceneObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = anchor;
        // The 5 kg load weighs about 49 N, between the two cases: 10 N must give way and 1000 N
        // must hold.
        joint.BreakForce = breakForce;

        _host.RunSeconds(1f);

        // A broken joint is expected to be destroyed, not merely inactive.
        Assert.Equal(breaks, !joint.IsAlive);
        // With no floor, a second of free fall covers nearly 5 units, taking the load from 2 to
        // well below 0.
        if (breaks) Assert.True(load.Transform.Position.Y < 0f, $"load at {load.Transform.Position}");
        else Assert.InRange(load.Transform.Position.Y, 1.95f, 2.05f);
    }

    [Fact]
    public void A_2d_body_gets_the_force_that_is_asked_for()
    {
        var o = new SceneObject("puck");
        o.AddComponent<CircleCollider2D>().Radius = 0.25f;
        var body = o.AddComponent<Rigidbody2D>();
        body.Mass = 2f;
        // Gravity off, so that the change in Y velocity comes from the force alone.
        body.GravityScale = 0f;
        body.Velocity = new Vector2(1f, 0f);
        _host.Step();

        body.AddForce(new Vector2(0f, 10f));
        _host.Step();

        // 10 N on 2 kg for one 0.02 s step.
        Assert.Equal(0.1f, body.Velocity.Y, 3);
        Assert.Equal(1f, body.Velocity.X, 3);
        Assert.Equal(body.Velocity.Length(), body.Speed, 5);
        Assert.Equal(2f, body.Mass);
        // Two steps at 1 unit a second cover about 0.04.
        Assert.True(o.Transform.Position.X > 0.03f);

        body.GravityScale = 1f;
        float before = body.Velocity.Y;
        _host.Step();
        // The force must last one step only: 0.1 - 0.1962 gives about -0.096, whereas a force
        // still acting would add another 0.1.
        Assert.Equal(before - 9.81f * 0.02f, body.Velocity.Y, 3);
    }
}
