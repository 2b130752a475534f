/*
 * Checks that a captured and stripped character gets its physics back, and what happens when the
 * configuration does not fit the bones. Most cases start from CapturedAndStripped, may then edit
 * the configuration, call RestoreRagdoll and inspect the bones. Restoring finds each bone by
 * matching a limb's id with the label left on it, so labels have to survive the stripping. A limb
 * that fails is logged and the ones after it are still restored. The host is stepped only where
 * falling or removal at the end of a frame matters.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.Physics;
using Engine.Tweening;
using NORV.TovikRagdoll;
using static TovikRagdollWrapper;

namespace Game.Tests.Ragdoll;

public class RagdollRestoreTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.02f);
    readonly int _ragdollLayer = PhysicsLayers.NameToLayer("Ragdoll");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The order is fixed: GenerateFiles reads the very components that RemoveExtraComponents takes
    /// away, so stripping first would leave nothing to capture.
    /// </summary>
    RagdollCharacter CapturedAndStripped()
    {
        var zombie = new RagdollCharacter(new Vector3(0f, 0f, 0f));
        zombie.Generator.GenerateFiles();
        zombie.Generator.RemoveExtraComponents();
        return zombie;
    }

    [Fact]
    public void Stripping_keeps_the_labels_and_restoring_gives_the_bones_their_captured_components_on_the_ragdoll_layer()
    {
        Assert.True(_ragdollLayer > 0, "the content's layer file names a Ragdoll layer");
        var zombie = CapturedAndStripped();
        foreach (var bone in new[] { zombie.Pelvis, zombie.Spine, zombie.Head })
        {
            // No frame is run between stripping and counting, so the components have to be gone at
            // once and not at the end of the frame.
            Assert.Equal(0, RagdollCharacter.PhysicsComponentCount(bone));
            Assert.NotNull(bone.GetComponent<SingleRagdollSetting>());
        }
        Assert.False(zombie.Generator.IsRagdollActive);

        Assert.True(zombie.Generator.RestoreRagdoll());

        Assert.True(zombie.Generator.IsRagdollActive);
        var pelvisBody = zombie.Pelvis.GetComponent<Rigidbody>()!;
        Assert.Equal((3f, 0.25f, RigidbodyInterpolation.Interpolate), (pelvisBody.Mass, pelvisBody.Drag, pelvisBody.Interpolation));
        Assert.Equal(new Vector3(0.4f, 0.3f, 0.25f), zombie.Pelvis.GetComponent<BoxCollider>()!.Size);
        Assert.Null(zombie.Pelvis.GetComponent<CharacterJoint>());
        var capsule = zombie.Spine.GetComponent<CapsuleCollider>()!;
        Assert.Equal((0.15f, 0.6f, 1), (capsule.Radius, capsule.Height, capsule.Direction));
        var joint = zombie.Spine.GetComponent<CharacterJoint>()!;
        // The joint's stored id "000" leads to the pelvis's new body. The pelvis comes first in
        // the limb list, so that body exists by the time the spine is connected.
        Assert.Same(pelvisBody, joint.ConnectedBody);
        Assert.Equal((30f, 0.2f, 0.05f), (joint.Swing1Limit.Limit, joint.Swing1Limit.Bounciness, joint.Swing1Limit.ContactDistance));
        Assert.Equal((-15f, 25f), (joint.LowTwistLimit.Limit, joint.HighTwistLimit.Limit));
        Assert.Equal(Vector3.UnitZ, joint.SwingAxis);
        Assert.Equal(900f, joint.BreakForce);
        Assert.Same(zombie.Spine.GetComponent<Rigidbody>(), zombie.Head.GetComponent<CharacterJoint>()!.ConnectedBody);
        Assert.Equal(0.12f, zombie.Head.GetComponent<SphereCollider>()!.Radius);
        foreach (var bone in new[] { zombie.Pelvis, zombie.Spine, zombie.Head }) Assert.Equal(_ragdollLayer, bone.Layer);
        // The arm has no label and no record, so it stays on the default layer.
        Assert.Equal(0, zombie.Arm.Layer);
    }

    [Fact]
    public void The_restored_ragdoll_falls_and_its_joints_hold_the_bones_together()
    {
        // The floor is 0.2 thick and centred on the origin, so its top lies at y = 0.1.
        new SceneObject("Floor").AddComponent<BoxCollider>().Size = new Vector3(20f, 0.2f, 20f);
        var zombie = CapturedAndStripped();
        zombie.Generator.Transform.Position = new Vector3(0f, 2f, 0f);
        // Taken before the fall as the length to compare with: the spine sits 0.45 from the
        // pelvis, so the joint must keep them between 0.35 and 0.55 apart.
        var spineToPelvis = zombie.Spine.Transform.Position - zombie.Pelvis.Transform.Position;

        zombie.Generator.RestoreRagdoll();
        _host.RunSeconds(2f);

        // With the root raised to 2 the pelvis starts at y = 3, so it must have dropped by more
        // than 1.8.
        Assert.True(zombie.Pelvis.Transform.Position.Y < 1.2f, $"pelvis at {zombie.Pelvis.Transform.Position}");
        var now = zombie.Spine.Transform.Position - zombie.Pelvis.Transform.Position;
        Assert.InRange(now.Length(), spineToPelvis.Length() - 0.1f, spineToPelvis.Length() + 0.1f);
    }

    [Fact]
    public void A_second_restore_returns_false_and_adds_nothing()
    {
        var zombie = CapturedAndStripped();
        zombie.Generator.RestoreRagdoll();

        Assert.False(zombie.Generator.RestoreRagdoll());

        // Two are the box and the body, three the capsule, the body and the joint. A restore that
        // ran twice would raise these counts.
        Assert.Equal(2, RagdollCharacter.PhysicsComponentCount(zombie.Pelvis));
        Assert.Equal(3, RagdollCharacter.PhysicsComponentCount(zombie.Spine));
    }

    [Fact]
    public void Restoring_switches_off_the_animator_and_removes_the_tween_animation_at_the_end_of_the_frame()
    {
        var zombie = CapturedAndStripped();
        var animator = zombie.Generator.SceneObject.AddComponent<Animator>();
        var tween = zombie.Generator.SceneObject.AddComponent<TweenAnimation>();

        Assert.True(zombie.Generator.RestoreRagdoll());
        Assert.False(animator.Enabled);
        // The animator is switched off within the call, but the tween is only marked for removal,
        // so a frame has to end before it is gone.
        _host.Step();

        Assert.False(tween.IsAlive);
        Assert.NotNull(zombie.Head.GetComponent<Rigidbody>());
    }

    [Fact]
    public void A_joint_whose_bone_is_missing_stays_unconnected_and_its_bone_keeps_its_layer_while_later_limbs_restore()
    {
        var zombie = CapturedAndStripped();
        // No label carries this id, so the search for the spine's connected bone finds nothing.
        zombie.Config.RagdollLimbs[1].characterJoint.connectedBody = "404";
        using var log = new LogRecorder();

        zombie.Generator.RestoreRagdoll();

        // The message gives the id of the limb being restored, 001, not the id that could not be
        // found, 404.
        Assert.True(log.Contains("[TovikSingleLimbRagdollDataAsset] RestoreSettings: 001 not found"));
        Assert.NotNull(zombie.Spine.GetComponent<CapsuleCollider>());
        Assert.NotNull(zombie.Spine.GetComponent<Rigidbody>());
        Assert.Null(zombie.Spine.GetComponent<CharacterJoint>()!.ConnectedBody);
        // The layer is set after the components. A failed connection therefore leaves the capsule,
        // body and joint on the bone, but not the new layer.
        Assert.Equal(0, zombie.Spine.Layer);
        Assert.Equal(_ragdollLayer, zombie.Head.Layer);
        // The head depends only on the spine's body, which was added before the spine's joint
        // failed.
        Assert.NotNull(zombie.Head.GetComponent<CharacterJoint>()!.ConnectedBody);
    }

    [Fact]
    public void A_limb_whose_id_names_no_label_adds_nothing_and_a_record_without_its_component_restores_nothing()
    {
        var zombie = CapturedAndStripped();
        // The pelvis keeps its label "000", but no record asks for it any more, so it gets nothing
        // back.
        zombie.Config.RagdollLimbs[0].limbID = "999";
        // hasComponent decides for each component separately: the head goes without a body but
        // still gets its sphere.
        zombie.Config.RagdollLimbs[2].rigidBody.hasComponent = false;
        using var log = new LogRecorder();

        zombie.Generator.RestoreRagdoll();

        Assert.True(log.Contains("[TovikSingleLimbRagdollDataAsset] RestoreSettings: 999 not found"));
        Assert.Equal(0, RagdollCharacter.PhysicsComponentCount(zombie.Pelvis));
        Assert.Null(zombie.Head.GetComponent<Rigidbody>());
        Assert.NotNull(zombie.Head.GetComponent<SphereCollider>());
    }

    [Fact]
    public void A_capsule_and_body_limb_restores_the_capsule_then_the_body_and_no_joint()
    {
        var bone = new SceneObject("Shin");
        var label = bone.AddComponent<SingleRagdollSetting>();
        label.uniqueID = "007";
        // Built by hand without a generator. The records not set here must not lead to any
        // component on the bone.
        var limb = new TovikRagdollConfig.RagdollLimb
        {
            limbID = "007",
            capsulCollider = new TovikCapsulCollider { hasComponent = true, radius = 0.1f, height = 0.5f, direction = 2 },
            rigidBody = new TovikRigidBody { hasComponent = true, mass = 1.5f, useGravity = true },
        };
        var config = Asset.Create<TovikRagdollConfig>("Shin");
        config.RagdollLimbs.Add(limb);

        config.RestoreSettings(new List<SingleRagdollSetting> { label }, "Ragdoll");

        // The list keeps the order in which the components were added, and the type checks below
        // depend on that: the capsule first, then the body.
        var physics = bone.Components.Where(c => c is Collider or Rigidbody or Joint).ToList();
        Assert.IsType<CapsuleCollider>(physics[0]);
        Assert.IsType<Rigidbody>(physics[1]);
        Assert.Equal(2, physics.Count);
        Assert.Equal(2, ((CapsuleCollider)physics[0]).Direction);
    }

    [Fact]
    public void Restoring_onto_an_unknown_layer_reports_the_limb_and_keeps_the_layer()
    {
        var zombie = new RagdollCharacter(Vector3.Zero, layer: "NoSuchLayer");
        zombie.Generator.GenerateFiles();
        zombie.Generator.RemoveExtraComponents();
        using var log = new LogRecorder();

        zombie.Generator.RestoreRagdoll();

        // A limb that fails on its layer is logged with the same text as one without a label; the
        // separate warning is what names the layer.
        Assert.True(log.Contains("RestoreSettings: 000 not found"));
        Assert.Contains(log.Warnings, w => w.Message.Contains("NoSuchLayer"));
        // The body is there although the limb was reported, because components are added before
        // the layer is applied.
        Assert.NotNull(zombie.Pelvis.GetComponent<Rigidbody>());
        Assert.Equal(0, zombie.Pelvis.Layer);
    }

    [Fact]
    public void RemoveAllSingleRagdollSettings_removes_every_label_at_once()
    {
        var zombie = new RagdollCharacter(Vector3.Zero);
        zombie.Generator.GenerateFiles();

        zombie.Generator.RemoveAllSingleRagdollSettings();

        // Checked without running a frame, so removal must be immediate. It takes only the labels
        // and leaves the physics components alone.
        Assert.Empty(zombie.Generator.SceneObject.GetComponentsInChildren<SingleRagdollSetting>());
        Assert.NotNull(zombie.Pelvis.GetComponent<Rigidbody>());
    }
}
