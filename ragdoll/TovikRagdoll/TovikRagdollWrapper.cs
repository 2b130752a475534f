/*
 * Turns box, capsule and sphere colliders, rigid bodies and character joints into serializable
 * records, and builds components from those records again. TovikRagdollConfig drives both
 * directions: ConvertObjectToLimbData makes a record from each component it finds on a bone, and
 * RestoreSingleSettings later calls Restore on a limb's records, colliders first, then the body,
 * then the joint. The records share no state with each other. A joint is the one kind that depends
 * on another bone: it names that bone by its SingleRagdollSetting id, so bones need their ids
 * before capture, and the caller looks the id up again to reconnect the joint.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using NORV.TovikRagdoll;
using static SerializedLimits;

/// <summary>
/// Holds the captured forms of a bone's physics components. Each record copies every value of its component
/// (<c>Assign</c>) and can put an equal component back on a bone (<c>Restore</c>); a record only counts when
/// <c>hasComponent</c> is set, since stored limbs keep empty records for the kinds a bone lacks.
/// </summary>
public sealed class TovikRagdollWrapper : Component
{
    [Serializable]
    public sealed class TovikBoxCollider
    {
        /// <summary>
        /// Stays false in a record made with the empty constructor, which is what RagdollLimb
        /// starts with for each kind; only Assign sets it.
        /// </summary>
        public bool hasComponent;
        public Vector3 center;
        public Vector3 size;
        public bool isTrigger;

        public TovikBoxCollider() { }
        public TovikBoxCollider(BoxCollider component) => Assign(component);

        public void Assign(BoxCollider component)
        {
            hasComponent = true;
            center = component.Center;
            size = component.Size;
            isTrigger = component.IsTrigger;
        }

        /// <summary>
        /// Adds a new collider without looking for one already on the bone, so it expects a bone
        /// whose physics components have been stripped. Returns null and leaves the bone untouched
        /// when nothing was captured, which lets the caller run it for every kind of collider
        /// without asking which one the bone had.
        /// </summary>
        public BoxCollider? Restore(SceneObject target)
        {
            if (!hasComponent) return null;
            var c = target.AddComponent<BoxCollider>();
            c.Center = center;
            c.Size = size;
            c.IsTrigger = isTrigger;
            return c;
        }
    }

    [Serializable]
    public sealed class TovikCapsulCollider
    {
        public bool hasComponent;
        public Vector3 center;
        public float radius;
        public float height;
        public bool isTrigger;
        /// <summary>The capsule's axis: 0 = X, 1 = Y, 2 = Z.</summary>
        public int direction;

        public TovikCapsulCollider() { }
        public TovikCapsulCollider(CapsuleCollider component) => Assign(component);

        /// <summary>
        /// Overwrites every field, so a record can be assigned again without keeping values from an
        /// earlier capsule. A field added here needs its counterpart in Restore, or the value is
        /// stored but never reaches the bone.
        /// </summary>
        public void Assign(CapsuleCollider component)
        {
            hasComponent = true;
            center = component.Center;
            radius = component.Radius;
            height = component.Height;
            isTrigger = component.IsTrigger;
            direction = component.Direction;
        }

        public CapsuleCollider? Restore(SceneObject target)
        {
            if (!hasComponent) return null;
            var c = target.AddComponent<CapsuleCollider>();
            c.Center = center;
            c.Radius = radius;
            c.Height = height;
            c.IsTrigger = isTrigger;
            c.Direction = direction;
            return c;
        }
    }

    [Serializable]
    public sealed class TovikSphereCollider
    {
        public bool hasComponent;
        public Vector3 center;
        public float radius;
        public bool isTrigger;

        public TovikSphereCollider() { }
        public TovikSphereCollider(SphereCollider component) => Assign(component);

        public void Assign(SphereCollider component)
        {
            hasComponent = true;
            center = component.Center;
            radius = component.Radius;
            isTrigger = component.IsTrigger;
        }

        /// <summary>
        /// Works as the other colliders do: null and no change without a captured sphere, otherwise
        /// a new component filled from the record.
        /// </summary>
        public SphereCollider? Restore(SceneObject target)
        {
            if (!hasComponent) return null;
            var c = target.AddComponent<SphereCollider>();
            c.Center = center;
            c.Radius = radius;
            c.IsTrigger = isTrigger;
            return c;
        }
    }

    /// <summary>
    /// Keeps the body's configuration only; velocity and pose are not recorded, so a restored body
    /// takes its place from wherever the bone stands at that moment.
    /// </summary>
    [Serializable]
    public sealed class TovikRigidBody
    {
        public bool hasComponent;
        public float mass;
        public float drag;
        public float angularDrag;
        public bool useGravity;
        /// <summary>
        /// Taken as it is at capture: a body captured while kinematic is restored kinematic.
        /// </summary>
        public bool isKinematic;
        public RigidbodyInterpolation interpolation;
        public CollisionDetectionMode collisionDetectionMode;
        public RigidbodyConstraints constraints;

        public TovikRigidBody() { }
        public TovikRigidBody(Rigidbody component) => Assign(component);

        public void Assign(Rigidbody component)
        {
            hasComponent = true;
            mass = component.Mass;
            drag = component.Drag;
            angularDrag = component.AngularDrag;
            useGravity = component.UseGravity;
            isKinematic = component.IsKinematic;
            interpolation = component.Interpolation;
            collisionDetectionMode = component.CollisionDetectionMode;
            constraints = component.Constraints;
        }

        /// <summary>
        /// Has to run on the connected bone before a joint that holds on to it is connected,
        /// because RestoreSingleSettings fetches that bone's Rigidbody right after adding the
        /// joint. The parent-first order of the limb list provides for this.
        /// </summary>
        public Rigidbody? Restore(SceneObject target)
        {
            if (!hasComponent) return null;
            var c = target.AddComponent<Rigidbody>();
            c.Mass = mass;
            c.Drag = drag;
            c.AngularDrag = angularDrag;
            c.UseGravity = useGravity;
            c.IsKinematic = isKinematic;
            c.Interpolation = interpolation;
            c.CollisionDetectionMode = collisionDetectionMode;
            c.Constraints = constraints;
            return c;
        }
    }

    [Serializable]
    public sealed class TovikCharacterJoint
    {
        public bool hasComponent;
        /// <summary>The <see cref="SingleRagdollSetting.uniqueID"/> of the bone whose rigid body the joint holds on to.</summary>
        public string connectedBody = "";
        /// <summary>Carried over unchanged; the engine's joints connect rigid bodies only, so this stays none.</summary>
        public Component? connectedArticulationBody;
        public Vector3 axis;
        public Vector3 anchor;
        public Vector3 connectedAnchor;
        public bool autoConfigureConnectedAnchor;
        public float breakForce;
        public float breakTorque;
        public bool enableCollision;
        public bool enablePreprocessing;
        public float massScale;
        public float connectedMassScale;
        /// <summary>
        /// The spring and limit records start as zero-valued objects rather than null, so an empty
        /// joint record can be read without null checks.
        /// </summary>
        public SerializedSoftJointLimitSpring twistLimitSpring = new();
        public SerializedSoftJointLimit lowTwistLimit = new();
        public SerializedSoftJointLimit highTwistLimit = new();
        public SerializedSoftJointLimitSpring swingLimitSpring = new();
        public SerializedSoftJointLimit swing1Limit = new();
        public SerializedSoftJointLimit swing2Limit = new();
        /// <summary>
        /// The axis the first swing limit turns about. The engine's character joint has one, so the capture keeps
        /// it; records stored without it read back as the engine's default (up).
        /// </summary>
        public Vector3 swingAxis = Vector3.UnitY;

        public TovikCharacterJoint() { }
        public TovikCharacterJoint(CharacterJoint component) => Assign(component);

        public void Assign(CharacterJoint component)
        {
            // A joint without a living connected body cannot be described by a label id, so the
            // capture stops here, before any field is written. ConvertObjectToLimbData does not
            // catch the exception, so no limb is returned for that bone.
            var connected = component.ConnectedBody;
            if (connected is null || !connected.IsAlive)
            {
                Log.Info("[TovikRagdollWrapper] Assign: Connected body is empty! =>" + component.SceneObject.Name);
                throw new NullReferenceException($"The character joint on '{component.SceneObject.Path}' has no connected body.");
            }
            hasComponent = true;
            var label = connected.SceneObject.GetComponent<SingleRagdollSetting>()
                ?? throw new NullReferenceException($"The character joint on '{component.SceneObject.Path}' is connected to '{connected.SceneObject.Path}', which carries no SingleRagdollSetting.");
            // Copies the id text instead of keeping a reference to the body. FindLabel later
            // compares it ordinally, so "007" finds only a label reading exactly "007", not "7",
            // and renumbering the labels after capture breaks the link.
            connectedBody = label.uniqueID;

            connectedArticulationBody = null;
            axis = component.Axis;
            anchor = component.Anchor;
            connectedAnchor = component.ConnectedAnchor;
            autoConfigureConnectedAnchor = component.AutoConfigureConnectedAnchor;
            breakForce = component.BreakForce;
            breakTorque = component.BreakTorque;
            enableCollision = component.EnableCollision;
            enablePreprocessing = component.EnablePreprocessing;
            massScale = component.MassScale;
            connectedMassScale = component.ConnectedMassScale;
            swingAxis = component.SwingAxis;

            var twistSpring = component.TwistLimitSpring;
            twistLimitSpring = new SerializedSoftJointLimitSpring { damper = twistSpring.Damper, spring = twistSpring.Spring };
            lowTwistLimit = Copy(component.LowTwistLimit);
            highTwistLimit = Copy(component.HighTwistLimit);

            var swingSpring = component.SwingLimitSpring;
            swingLimitSpring = new SerializedSoftJointLimitSpring { damper = swingSpring.Damper, spring = swingSpring.Spring };
            var s1 = component.Swing1Limit;
            var s2 = component.Swing2Limit;
            // These lines log the component's values and the " -- " lines below log the record's
            // after copying, so matching pairs show that nothing was lost. Springs print as
            // damper|spring and limits as bounciness|limit|contactDistance: a limit of 40 with
            // bounciness 0 and contact distance 5 prints "0|40|5".
            Log.Info("swingLimitSpring: {0}|{1}", swingSpring.Damper, swingSpring.Spring);
            Log.Info("Swing1Limit: {0}|{1}|{2}", s1.Bounciness, s1.Limit, s1.ContactDistance);
            Log.Info("Swing2Limit: {0}|{1}|{2}", s2.Bounciness, s2.Limit, s2.ContactDistance);

            swing1Limit = Copy(s1);
            swing2Limit = Copy(s2);
            Log.Info(" -- swingLimitSpring: {0}|{1}", swingLimitSpring.damper, swingLimitSpring.spring);
            Log.Info(" -- Swing1Limit: {0}|{1}|{2}", swing1Limit.bounciness, swing1Limit.limit, swing1Limit.contactDistance);
            Log.Info(" -- Swing2Limit: {0}|{1}|{2}", swing2Limit.bounciness, swing2Limit.limit, swing2Limit.contactDistance);
        }

        /// <summary>
        /// In the initializer, the name left of each equals sign is the new record's property,
        /// while limit on the right is the parameter.
        /// </summary>
        static SerializedSoftJointLimit Copy(SoftJointLimit limit) =>
            new() { limit = limit.Limit, bounciness = limit.Bounciness, contactDistance = limit.ContactDistance };

        /// <summary>Adds a character joint with every recorded value; connecting it to its bone is the caller's business.</summary>
        public CharacterJoint? Restore(SceneObject target)
        {
            // Null also tells RestoreSingleSettings to skip the search for a connected bone, so
            // the empty connectedBody of an unused record is never looked up.
            if (!hasComponent) return null;
            var c = target.AddComponent<CharacterJoint>();
            c.Axis = axis;
            c.SwingAxis = swingAxis;
            c.Anchor = anchor;
            // The flag goes back before the connected anchor, so the recorded anchor is written
            // with the joint already in its captured mode.
            c.AutoConfigureConnectedAnchor = autoConfigureConnectedAnchor;
            c.ConnectedAnchor = connectedAnchor;
            c.BreakForce = breakForce;
            c.BreakTorque = breakTorque;
            c.EnableCollision = enableCollision;
            c.EnablePreprocessing = enablePreprocessing;
            c.MassScale = massScale;
            c.ConnectedMassScale = connectedMassScale;
            // The implicit conversion to the engine's type reads the record's fields and would
            // throw on null, so a missing spring or limit is replaced by a zero-valued one first.
            c.TwistLimitSpring = twistLimitSpring ?? new();
            c.LowTwistLimit = lowTwistLimit ?? new();
            c.HighTwistLimit = highTwistLimit ?? new();
            c.SwingLimitSpring = swingLimitSpring ?? new();
            c.Swing1Limit = swing1Limit ?? new();
            c.Swing2Limit = swing2Limit ?? new();
            return c;
        }
    }
}
