/*
 * Checks how bones get their ids and how their colliders, bodies and joints are copied into limb
 * records. Apart from the FillId theory, each test builds a RagdollCharacter, alters it where
 * needed, runs GenerateFiles and reads the configuration's limb list. Ids come from a static
 * counter shared by all labels, so a test that needs a certain start value sets it first. A
 * capture that throws midway leaves the records made so far in the list, which two of the tests
 * rely on.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using NORV.TovikRagdoll;

namespace Game.Tests.Ragdoll;

public class RagdollCaptureTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.02f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Three digits are a minimum width, not a limit: 7 becomes "007", while 1000 keeps its four
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(0, "000")]
    [InlineData(7, "007")]
    [InlineData(999, "999")]
    [InlineData(1000, "1000")]
    public void FillId_hands_out_zero_padded_numbers_of_at_least_three_digits(int counter, string expected)
    {
        var label = new SceneObject("Bone").AddComponent<SingleRagdollSetting>();
        SingleRagdollSetting.counter = counter;
        label.FillId();
        Assert.Equal(expected, label.uniqueID);
        // Each call uses up one number, so the next label filled after 999 would get "1000".
        Assert.Equal(counter + 1, SingleRagdollSetting.counter);
    }

    [Fact]
    public void GenerateFiles_labels_the_bones_in_hierarchy_order_and_captures_every_collider_bone()
    {
        var zombie = new RagdollCharacter(Vector3.Zero);
        using var log = new LogRecorder();

        zombie.Generator.GenerateFiles();

        var limbs = zombie.Config.RagdollLimbs;
        Assert.Equal(new[] { "000", "001", "002" }, limbs.Select(l => l.limbID));
        Assert.Equal("000", zombie.Pelvis.GetComponent<SingleRagdollSetting>()!.uniqueID);
        // The arm has no collider, so the capture passes it by and gives it neither a label nor a
        // record.
        Assert.Null(zombie.Arm.GetComponent<SingleRagdollSetting>());

        var pelvis = limbs[0];
        Assert.True(pelvis.boxCollider.hasComponent);
        Assert.Equal(new Vector3(0.4f, 0.3f, 0.25f), pelvis.boxCollider.size);
        Assert.Equal(new Vector3(0f, 0.05f, 0f), pelvis.boxCollider.center);
        Assert.True(pelvis.rigidBody.hasComponent);
        Assert.Equal(3f, pelvis.rigidBody.mass);
        Assert.Equal(0.25f, pelvis.rigidBody.drag);
        Assert.Equal(RigidbodyInterpolation.Interpolate, pelvis.rigidBody.interpolation);
        Assert.Equal(RigidbodyConstraints.FreezeRotationY, pelvis.rigidBody.constraints);
        Assert.False(pelvis.sphereCollider.hasComponent || pelvis.capsulCollider.hasComponent || pelvis.characterJoint.hasComponent);

        // The spine has a capsule, a body and a joint; the other two collider records stay empty.
        var spine = limbs[1];
        Assert.True(spine.capsulCollider.hasComponent && spine.rigidBody.hasComponent && spine.characterJoint.hasComponent);
        Assert.False(spine.boxCollider.hasComponent || spine.sphereCollider.hasComponent);
        Assert.Equal((0.15f, 0.6f, 1), (spine.capsulCollider.radius, spine.capsulCollider.height, spine.capsulCollider.direction));
        var joint = spine.characterJoint;
        // The record names the connected bone by its id instead of holding a reference, which is
        // why labels must be in place when joints are captured and when they are restored.
        Assert.Equal("000", joint.connectedBody);
        Assert.Equal(new Vector3(0f, -0.3f, 0f), joint.anchor);
        Assert.Equal(Vector3.UnitZ, joint.swingAxis);
        Assert.Equal((-15f, 0.1f, 0.01f), (joint.lowTwistLimit.limit, joint.lowTwistLimit.bounciness, joint.lowTwistLimit.contactDistance));
        Assert.Equal((30f, 0.2f, 0.05f), (joint.swing1Limit.limit, joint.swing1Limit.bounciness, joint.swing1Limit.contactDistance));
        Assert.Equal((50f, 3f), (joint.swingLimitSpring.spring, joint.swingLimitSpring.damper));
        Assert.Equal(900f, joint.breakForce);
        // The head is the third limb and hangs on the spine, so its joint names "001".
        Assert.Equal("001", limbs[2].characterJoint.connectedBody);

        // Each captured joint shows its limits before and after the copy: damper|spring, bounciness|limit|distance.
        Assert.True(log.Contains($"swingLimitSpring: {3f}|{50f}"));
        Assert.True(log.Contains($"Swing1Limit: {0.2f}|{30f}|{0.05f}"));
        Assert.True(log.Contains($" -- Swing1Limit: {0.2f}|{30f}|{0.05f}"));
    }

    [Fact]
    public void A_second_capture_clears_the_limbs_and_renumbers_labels_from_zero_whatever_they_held()
    {
        var zombie = new RagdollCharacter(Vector3.Zero);
        // The two old ids, one numeric and one not, and the counter at 40 are all values that must
        // not show up in the result.
        zombie.Pelvis.AddComponent<SingleRagdollSetting>().uniqueID = "050";
        zombie.Head.AddComponent<SingleRagdollSetting>().uniqueID = "spare";
        SingleRagdollSetting.counter = 40;

        zombie.Generator.GenerateFiles();
        // The second run finds the limbs of the first. If it did not clear them, the list would
        // hold six records instead of three.
        zombie.Generator.GenerateFiles();

        Assert.Equal(new[] { "000", "001", "002" }, zombie.Config.RagdollLimbs.Select(l => l.limbID));
        Assert.Equal("002", zombie.Head.GetComponent<SingleRagdollSetting>()!.uniqueID);
        // A bone that already has a label keeps that one and gets a new id in it, so repeated
        // captures do not pile up labels.
        Assert.Single(zombie.Head.GetComponents<SingleRagdollSetting>());
    }

    [Fact]
    public void A_first_capture_on_unlabelled_bones_numbers_on_from_the_shared_counter()
    {
        var zombie = new RagdollCharacter(Vector3.Zero);
        // None of the bones has a label yet, and the capture goes on from the counter as it
        // stands: 5 gives "005", "006" and "007".
        SingleRagdollSetting.counter = 5;

        zombie.Generator.GenerateFiles();

        Assert.Equal(new[] { "005", "006", "007" }, zombie.Config.RagdollLimbs.Select(l => l.limbID));
    }

    [Fact]
    public void A_collider_on_a_bone_without_a_body_stops_the_capture_keeping_the_limbs_before_it()
    {
        var zombie = new RagdollCharacter(Vector3.Zero);
        // The collider makes the arm a bone to capture, but it has no Rigidbody to read, and that
        // ends the capture with an exception.
        zombie.Arm.AddComponent<BoxCollider>();

        Assert.Throws<NullReferenceException>(zombie.Generator.GenerateFiles);

        // Pelvis, spine and head come before the arm (the spine's child after the head).
        Assert.Equal(3, zombie.Config.RagdollLimbs.Count);
    }

    [Fact]
    public void A_joint_without_a_connected_body_logs_its_name_and_stops_the_capture()
    {
        var zombie = new RagdollCharacter(Vector3.Zero);
        // The joint stays on the head but leads nowhere, so there is no bone whose id could be
        // stored for it.
        zombie.Head.GetComponent<CharacterJoint>()!.ConnectedBody = null;
        using var log = new LogRecorder();

        Assert.Throws<NullReferenceException>(zombie.Generator.GenerateFiles);

        Assert.True(log.Contains("[TovikRagdollWrapper] Assign: Connected body is empty! =>Head"));
        // These are the pelvis and the spine. The head's own record is missing because the
        // exception comes before it reaches the list.
        Assert.Equal(2, zombie.Config.RagdollLimbs.Count);
    }

    [Fact]
    public void A_bone_with_two_colliders_gives_two_limbs_with_the_same_id_and_all_its_components()
    {
        var zombie = new RagdollCharacter(Vector3.Zero);
        // The head now has a sphere and a box. The capture makes one record per collider, and each
        // record takes in all of the bone's components, so both records describe the same set.
        zombie.Head.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.3f);

        zombie.Generator.GenerateFiles();

        var head = zombie.Config.RagdollLimbs.Where(l => l.limbID == "002").ToList();
        Assert.Equal(2, head.Count);
        Assert.All(head, l => Assert.True(l.sphereCollider.hasComponent && l.boxCollider.hasComponent && l.rigidBody.hasComponent));
    }
}
