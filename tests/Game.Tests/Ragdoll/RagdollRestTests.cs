using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Game.Tests.Gameplay;
using NORV.TovikRagdoll;
using Xunit.Abstractions;

namespace Game.Tests.Ragdoll;

/// <summary>
/// The zombie bodies as the content ships them, knocked down from standing: every joint's limits hold the standing
/// pose inside them, the bones weigh what a body's parts weigh, and the body comes to rest soon after it falls, on
/// the floor and not in it, with every limb within its joint's limits and no leg raised stiffly into the air.
/// </summary>
public class RagdollRestTests : GameFixture
{
    readonly ITestOutputHelper _out;

    // Body, which way it faces, and how far its legs are mid-stride when it falls (the walk swings them).
    public static TheoryData<string, float, float> Falls => new()
    {
        { "Walker", 0f, 0f }, { "Walker", 35f, 30f }, { "Brute", 0f, -30f }, { "Skinny", 70f, 30f }, { "Hunch", 0f, 0f },
        { "BossWalker", 0f, 30f }, { "BossBrute", 20f, 0f },
    };

    public RagdollRestTests(ITestOutputHelper output) : base(0.02f)
    {
        _out = output;
        ContentSceneSource.Install(ContentFolder.Find() ?? throw new DirectoryNotFoundException("no content folder"));
        var floor = new SceneObject("Floor") { Layer = PhysicsLayers.NameToLayer("Environment") };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, 30f);
    }

    /// <summary>The rotation of the bone against its parent bone, taken apart about the joint's axis (local to the bone).</summary>
    static (float Swing, float Twist) Angles(Quaternion restRelative, Quaternion nowRelative, Vector3 axis)
    {
        var d = Quaternion.Normalize(Quaternion.Inverse(restRelative) * nowRelative);
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        axis = Vector3.Normalize(axis);
        var v = new Vector3(d.X, d.Y, d.Z);
        float along = Vector3.Dot(v, axis);
        float twist = 2f * MathF.Atan2(along, d.W) * 180f / MathF.PI;
        var twistQ = Quaternion.Normalize(new Quaternion(axis * along, d.W));
        var swingQ = d * Quaternion.Inverse(twistQ);
        float swing = 2f * MathF.Acos(Math.Clamp(MathF.Abs(swingQ.W), 0f, 1f)) * 180f / MathF.PI;
        return (swing, twist);
    }

    [Theory]
    [MemberData(nameof(Falls))]
    public void A_knocked_down_body_rests_with_every_limb_within_its_joint_limits(string body, float facing, float stride)
    {
        var zombie = Resources.Load<Template>("Templates/Zombies/Bodies/" + body)!.Instantiate(Vector3.Zero, Rotations.Euler(0f, facing, 0f));
        Host.Step();
        zombie.GetComponentInChildren<Engine.Animation.Animator>()!.Enabled = false;
        var bones = zombie.GetComponentsInChildren<SingleRagdollSetting>().ToDictionary(b => b.SceneObject.Name, b => b.Transform);
        // The standing pose, which the limits are meant for.
        var standing = bones.ToDictionary(b => b.Key, b => b.Value.Rotation);
        bones["LeftLeg"].LocalRotation *= Rotations.Euler(-stride, 0f, 0f);
        bones["RightLeg"].LocalRotation *= Rotations.Euler(stride, 0f, 0f);
        Assert.True(zombie.GetComponentInChildren<TovikRuntimeRagdollGenerator>()!.RestoreRagdoll());
        Host.Step();

        var joints = zombie.GetComponentsInChildren<CharacterJoint>();
        Assert.Equal(8, joints.Length);
        var rest = joints.ToDictionary(j => j, j => Quaternion.Inverse(standing[j.ConnectedBody!.SceneObject.Name]) * standing[j.SceneObject.Name]);
        foreach (var j in joints)
        {
            // Standing is inside every limit: no joint starts pressed against one.
            Assert.True(j.LowTwistLimit.Limit <= 0f && j.HighTwistLimit.Limit >= 0f, $"{body} {j.Name}: twist {j.LowTwistLimit.Limit}..{j.HighTwistLimit.Limit} excludes standing");
            Assert.True(j.Swing1Limit.Limit > 0f && j.Swing2Limit.Limit > 0f, $"{body} {j.Name}: no room to swing");
        }

        // Masses as a body's parts: trunk heaviest, each leg outweighing each arm, the head a small share.
        var bodies = zombie.GetComponentsInChildren<SingleRagdollSetting>().Select(b => b.GetComponent<Rigidbody>()!).ToArray();
        float total = bodies.Sum(b => b.Mass);
        float Share(string name) => bodies.Where(b => b.SceneObject.Name.Contains(name)).Sum(b => b.Mass) / total;
        _out.WriteLine($"{body}: total {total:0.0} kg, " + string.Join(", ", bodies.Select(b => $"{b.SceneObject.Name} {b.Mass / total:P0}")));
        Assert.InRange(Share("Hips") + Share("Spine"), 0.38f, 0.6f);
        Assert.InRange(Share("Head"), 0.05f, 0.1f);
        Assert.True(Share("LeftLeg") > Share("LeftArm") + Share("LeftHand"), $"{body}: an arm outweighs a leg");

        // A chest hit: the torso is thrown back and up.
        var back = Vector3.Transform(new Vector3(0f, 0.8f, -4f), Rotations.Euler(0f, facing, 0f));
        foreach (var b in bodies) if (b.SceneObject.Name is "Spine" or "Head") b.Velocity = back;
        // Down and still soon after: every limb asleep or all but motionless for a whole second, within 10 s of the
        // hit (a body that keeps trembling or rocking fails here, and a limb slow for a moment at the top of a
        // bounce does not pass). How soon it rests is the stress benchmark's figure, about 1.3 s (3 s and more
        // while limbs turned about their joints); Jitter2 does not repeat a run exactly, so the margin is wide.
        static bool Still(Rigidbody b) => b.IsSleeping || b.Velocity.Length() < 0.05f;
        float waited = 0f, stillFor = 0f;
        while (waited < 10f && stillFor < 1f)
        {
            Host.RunSeconds(0.1f);
            waited += 0.1f;
            stillFor = bodies.All(Still) ? stillFor + 0.1f : 0f;
        }
        _out.WriteLine($"{body}: still from {waited - stillFor:0.0} s after the hit");
        Assert.True(stillFor >= 1f, $"{body}: not still for a second within 10 s of the hit; moving at the end: " +
            string.Join(", ", bodies.Where(b => !Still(b)).Select(b => $"{b.SceneObject.Name} {b.Velocity.Length():0.00} m/s")));
        foreach (var b in bodies)
        {
            // Lying on the floor, not sunk into it.
            float lowest = b.SceneObject.GetComponentsInChildren<Collider>().Min(c => c.Bounds.Min.Y);
            Assert.True(lowest > -0.05f, $"{body} {b.SceneObject.Name}: sunk {-lowest:0.00} m into the floor");
        }

        foreach (var j in joints)
        {
            var now = Quaternion.Inverse(j.ConnectedBody!.Transform.Rotation) * j.Transform.Rotation;
            var (swing, twist) = Angles(rest[j], now, j.Axis);
            float swingLimit = MathF.Max(j.Swing1Limit.Limit, j.Swing2Limit.Limit);
            _out.WriteLine($"{body} {j.Name}: swing {swing:0} (limit {swingLimit:0}), twist {twist:0} ({j.LowTwistLimit.Limit:0}..{j.HighTwistLimit.Limit:0})");
            // The twist limit corrects gently (so that limits meeting at once do not kick the chain): it may rest a
            // few degrees past its limit, never far.
            Assert.True(swing <= swingLimit + 8f, $"{body} {j.Name}: swung {swing:0} degrees past its {swingLimit:0} limit");
            Assert.InRange(twist, j.LowTwistLimit.Limit - 10f, j.HighTwistLimit.Limit + 10f);
        }
        foreach (var leg in joints.Where(j => j.Name.Contains("Leg")))
        {
            var along = Vector3.Normalize(leg.Transform.TransformDirection(leg.Axis));
            // The bone's axis runs from hip to foot: a leg raised more than about 45 degrees is one stuck pointing up.
            Assert.True(along.Y < 0.7f, $"{body} {leg.Name}: the leg points up ({along})");
        }
        Assert.Empty(LogLines.Errors);
    }
    // A body that has settled on the floor is held by its settling drag only while it lies still: kicked along the
    // floor it slides about as far as a body that never settled (1.7 against 1.9 m; with the settling drag held on
    // it stops within 0.8 m).
    [Fact]
    public void A_settled_body_kicked_again_slides_freely()
    {
        var zombie = Resources.Load<Template>("Templates/Zombies/Bodies/Walker")!.Instantiate(Vector3.Zero, Quaternion.Identity);
        Host.Step();
        zombie.GetComponentInChildren<Engine.Animation.Animator>()!.Enabled = false;
        Assert.True(zombie.GetComponentInChildren<TovikRuntimeRagdollGenerator>()!.RestoreRagdoll());
        var bodies = zombie.GetComponentsInChildren<SingleRagdollSetting>().Select(b => b.GetComponent<Rigidbody>()!).ToArray();
        var hips = bodies.Single(b => b.SceneObject.Name == "Hips");
        foreach (var b in bodies) if (b.SceneObject.Name is "Spine" or "Head") b.Velocity = new Vector3(0f, 0.8f, -4f);
        Host.RunSeconds(4f);
        Assert.True(bodies.All(b => b.IsSleeping || b.Velocity.Length() < 0.05f), "the body lies still before the kick");

        var from = hips.Transform.Position;
        foreach (var b in bodies) b.Velocity = new Vector3(3f, 0.5f, 0f);
        Host.RunSeconds(1f);
        float slid = hips.Transform.Position.X - from.X;
        _out.WriteLine($"slid {slid:0.00} m");
        Assert.True(slid > 1.2f, $"the settled body slid only {slid:0.00} m");
    }
}
