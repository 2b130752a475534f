using Engine;
using Engine.Physics;
using static TovikRagdollWrapper;

namespace NORV.TovikRagdoll;

/// <summary>
/// The captured physics set-up of a character: one limb per captured collider, in capture order (each bone
/// before its children), so that restoring in list order meets a joint's parent bone before the joint.
/// </summary>
public sealed class TovikRagdollConfig : Asset
{
    /// <summary>The captured set-up of one bone, found again by its label's id.</summary>
    [Serializable]
    public sealed class RagdollLimb
    {
        public string limbID = "";
        public TovikRigidBody rigidBody = new();
        public TovikBoxCollider boxCollider = new();
        public TovikSphereCollider sphereCollider = new();
        public TovikCapsulCollider capsulCollider = new();
        public TovikCharacterJoint characterJoint = new();
    }

    [EditorSet] public List<RagdollLimb> RagdollLimbs = new();

    /// <summary>Captures the bone that carries <paramref name="collider"/>; the bone must carry a label.</summary>
    public RagdollLimb ConvertObjectToLimbData(Collider collider)
    {
        var bone = collider.SceneObject;
        var label = bone.GetComponent<SingleRagdollSetting>()
            ?? throw new NullReferenceException($"'{bone.Path}' has a collider but no SingleRagdollSetting (a collider on a bone without a rigid body?).");
        var limb = new RagdollLimb { limbID = label.uniqueID };
        if (bone.GetComponent<BoxCollider>() is { } box) limb.boxCollider = new TovikBoxCollider(box);
        if (bone.GetComponent<SphereCollider>() is { } sphere) limb.sphereCollider = new TovikSphereCollider(sphere);
        if (bone.GetComponent<CapsuleCollider>() is { } capsule) limb.capsulCollider = new TovikCapsulCollider(capsule);
        if (bone.GetComponent<Rigidbody>() is { } body) limb.rigidBody = new TovikRigidBody(body);
        if (bone.GetComponent<CharacterJoint>() is { } joint) limb.characterJoint = new TovikCharacterJoint(joint);
        return limb;
    }

    /// <summary>Restores every limb, in list order, onto the bone whose label carries the limb's id.</summary>
    public void RestoreSettings(List<SingleRagdollSetting> ragdollSettings, string layerName)
    {
        for (int i = 0; i < RagdollLimbs.Count; i++)
        {
            var limb = RagdollLimbs[i];
            if (limb == null) continue;
            try
            {
                var label = FindLabel(ragdollSettings, limb.limbID)
                    ?? throw new KeyNotFoundException($"no bone carries the label '{limb.limbID}'");
                RestoreSingleSettings(label.SceneObject, limb, ragdollSettings, layerName);
            }
            catch (Exception e)
            {
                // One broken limb must not cost the rest of the body its ragdoll.
                Log.Info("[TovikSingleLimbRagdollDataAsset] RestoreSettings: " + limb.limbID + " not found");
                Log.WarningWith(this, "{0}: limb '{1}' was restored only in part: {2}", Name, limb.limbID, e.Message);
            }
        }
    }

    /// <summary>Restores one limb onto <paramref name="target"/>: colliders first, then the body, then the joint, then the layer.</summary>
    public void RestoreSingleSettings(SceneObject target, RagdollLimb ragdollLimbData, List<SingleRagdollSetting> ragdollSettings, string layerName)
    {
        ragdollLimbData.boxCollider?.Restore(target);
        ragdollLimbData.sphereCollider?.Restore(target);
        ragdollLimbData.capsulCollider?.Restore(target);
        ragdollLimbData.rigidBody?.Restore(target);
        if (ragdollLimbData.characterJoint?.Restore(target) is { } joint)
        {
            var to = FindLabel(ragdollSettings, ragdollLimbData.characterJoint.connectedBody)
                ?? throw new KeyNotFoundException($"no bone carries the label '{ragdollLimbData.characterJoint.connectedBody}' that the joint of '{target.Path}' is connected to");
            joint.ConnectedBody = to.SceneObject.GetComponent<Rigidbody>();
        }
        int layer = PhysicsLayers.NameToLayer(layerName);
        if (layer < 0) throw new ArgumentException($"there is no physics layer named '{layerName}'", nameof(layerName));
        target.Layer = layer;
    }

    /// <summary>An editor command that marks and saves the asset; nothing to do in the running game.</summary>
    public void SaveFile() { }

    static SingleRagdollSetting? FindLabel(List<SingleRagdollSetting> labels, string id)
    {
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (label != null && label.IsAlive && string.Equals(label.uniqueID, id, StringComparison.Ordinal)) return label;
        }
        return null;
    }
}
