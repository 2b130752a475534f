/*
 * Builds a three-bone chain and a bare arm for the capture and restore tests, with values distinct
 * enough to be recognised after a round trip. Bones are made from the pelvis upwards because each
 * joint needs the body of the bone below it. The constructor captures nothing: the configuration
 * stays empty until a test calls GenerateFiles, so tests can change bones, labels or colliders
 * first.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using NORV.TovikRagdoll;

namespace Game.Tests.Ragdoll;

/// <summary>
/// A small character built for the ragdoll tests: root (generator) → pelvis (box, body) → spine (capsule, body,
/// joint to the pelvis) → head (sphere, body, joint to the spine), plus an arm with no physics at all.
/// </summary>
internal sealed class RagdollCharacter
{
    public readonly TovikRuntimeRagdollGenerator Generator;
    public readonly TovikRagdollConfig Config;
    public readonly SceneObject Pelvis, Spine, Head, Arm;

    /// <summary>
    /// The layer is passed on by name without a check, so a test can ask for one that does not
    /// exist and see what restoring makes of it.
    /// </summary>
    public RagdollCharacter(Vector3 at, string layer = "Ragdoll")
    {
        var root = new SceneObject("Zombie");
        root.Transform.Position = at;
        Generator = root.AddComponent<TovikRuntimeRagdollGenerator>();
        Config = Asset.Create<TovikRagdollConfig>("ZombieRagdoll");
        // Generator and Config share one object, so a test that edits Config changes what the
        // generator restores.
        Generator.ragdollConfig = Config;
        Generator.RagdollPhysicsLayer = layer;

        Pelvis = Bone("Pelvis", root.Transform, new Vector3(0f, 1f, 0f));
        var box = Pelvis.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f, 0.3f, 0.25f);
        box.Center = new Vector3(0f, 0.05f, 0f);
        var pelvisBody = Pelvis.AddComponent<Rigidbody>();
        pelvisBody.Mass = 3f;
        pelvisBody.Drag = 0.25f;
        pelvisBody.Interpolation = RigidbodyInterpolation.Interpolate;
        pelvisBody.Constraints = RigidbodyConstraints.FreezeRotationY;

        Spine = Bone("Spine", Pelvis.Transform, new Vector3(0f, 0.45f, 0f));
        var capsule = Spine.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.15f;
        capsule.Height = 0.6f;
        capsule.Direction = 1;
        Spine.AddComponent<Rigidbody>().Mass = 2f;
        var spineJoint = Spine.AddComponent<CharacterJoint>();
        spineJoint.ConnectedBody = pelvisBody;
        // Half the capsule's height of 0.6 is 0.3, so the joint sits at the capsule's lower end,
        // 0.15 above the pelvis.
        spineJoint.Anchor = new Vector3(0f, -0.3f, 0f);
        spineJoint.Axis = Vector3.UnitY;
        spineJoint.SwingAxis = Vector3.UnitZ;
        spineJoint.LowTwistLimit = new SoftJointLimit(-15f, 0.1f, 0.01f);
        spineJoint.HighTwistLimit = new SoftJointLimit(25f);
        spineJoint.Swing1Limit = new SoftJointLimit(30f, 0.2f, 0.05f);
        spineJoint.Swing2Limit = new SoftJointLimit(20f);
        spineJoint.SwingLimitSpring = new SoftJointLimitSpring(50f, 3f);
        spineJoint.BreakForce = 900f;

        Head = Bone("Head", Spine.Transform, new Vector3(0f, 0.45f, 0f));
        Head.AddComponent<SphereCollider>().Radius = 0.12f;
        Head.AddComponent<Rigidbody>().Mass = 1f;
        Head.AddComponent<CharacterJoint>().ConnectedBody = Spine.GetComponent<Rigidbody>();

        // Added after the head, so it comes last in hierarchy order; a capture that fails on the
        // arm has already stored the other three bones.
        Arm = Bone("Arm", Spine.Transform, new Vector3(0.3f, 0.2f, 0f));
    }

    static SceneObject Bone(string name, Transform parent, Vector3 local)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = local;
        return o;
    }

    /// <summary>
    /// Labels are not counted, so a stripped bone gives 0 even though it keeps its label. With
    /// everything in place the pelvis gives 2 and the spine 3.
    /// </summary>
    public static int PhysicsComponentCount(SceneObject bone)
    {
        int n = 0;
        foreach (var c in bone.Components)
            if (c is Collider or Rigidbody or Joint) n++;
        return n;
    }
}
