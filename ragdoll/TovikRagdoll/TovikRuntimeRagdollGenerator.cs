using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Tweening;

namespace NORV.TovikRagdoll;

/// <summary>
/// Sits on a character's root and runs the ragdoll records over the whole character: in the editor it labels the
/// bones and captures their physics set-up (<see cref="GenerateFiles"/>), then strips it (<see cref="RemoveExtraComponents"/>);
/// at run time <see cref="RestoreRagdoll"/> brings the captured components back. The character is this object and its
/// active descendants, each object before its children.
/// </summary>
public sealed class TovikRuntimeRagdollGenerator : Behaviour
{
    [EditorSet] public TovikRagdollConfig? ragdollConfig;
    [EditorSet] string m_RagdollPhysicsLayer = "";
    bool m_IsRagdollActive;
    // Each bone's rotation relative to the character's root in the pose the character is made in: the standing body
    // the joint limits were set for.
    readonly Dictionary<Transform, System.Numerics.Quaternion> m_StandingPose = new();

    public string RagdollPhysicsLayer { get => m_RagdollPhysicsLayer; set => m_RagdollPhysicsLayer = value ?? ""; }

    // Before any animation has moved a bone.
    protected override void Awake() => RecordStandingPose();

    void RecordStandingPose()
    {
        m_StandingPose.Clear();
        var toRoot = System.Numerics.Quaternion.Inverse(Transform.Rotation);
        foreach (var label in Labels()) m_StandingPose[label.Transform] = toRoot * label.Transform.Rotation;
    }
    public bool IsRagdollActive => m_IsRagdollActive;

    /// <summary>Labels the bones and captures every collider's bone into <see cref="ragdollConfig"/>, replacing what it held.</summary>
    public void GenerateFiles()
    {
        var config = RequireConfig();
        config.RagdollLimbs.Clear();
        var colliders = new List<Collider>();
        SceneObject.GetComponentsInChildren(colliders);
        LabelBones();
        foreach (var collider in colliders) config.RagdollLimbs.Add(config.ConvertObjectToLimbData(collider));
    }

    void LabelBones()
    {
        var bodies = new List<Rigidbody>();
        SceneObject.GetComponentsInChildren(bodies);
        if (bodies.Count == 0) return;
        if (bodies[0].GetComponent<SingleRagdollSetting>() is { } first) first.ResetCounter();
        foreach (var body in bodies)
        {
            var label = body.GetComponent<SingleRagdollSetting>() ?? body.SceneObject.AddComponent<SingleRagdollSetting>();
            label.FillId();
        }
    }

    /// <summary>Strips the physics components from every labelled bone; the labels stay for the restore.</summary>
    public void RemoveExtraComponents()
    {
        foreach (var label in Labels())
        {
            var bone = label.SceneObject;
            // The joint goes before the body it is attached to.
            DestroyFirst<CharacterJoint>(bone);
            DestroyFirst<Rigidbody>(bone);
            DestroyFirst<BoxCollider>(bone);
            DestroyFirst<SphereCollider>(bone);
            DestroyFirst<CapsuleCollider>(bone);
        }
        m_IsRagdollActive = false;
    }

    /// <summary>Puts the captured components back on the labelled bones; false when the ragdoll is active already.</summary>
    public bool RestoreRagdoll()
    {
        if (m_IsRagdollActive) return false;
        if (ragdollConfig is not { } config || !config.IsAlive)
        {
            Log.ErrorWith(this, "[TovikRuntimeRagdollGenerator] RestoreRagdoll: '{0}' has no ragdollConfig", SceneObject.Path);
            return false;
        }
        if (GetComponent<Animator>() is { } animator) animator.Enabled = false;
        if (GetComponent<TweenAnimation>() is { } tween) Destroy(tween);
        var labels = Labels();
        config.RestoreSettings(labels, m_RagdollPhysicsLayer);
        // However the bones were posed when the body fell (mid-stride, mid-swing), each joint bends as far from the
        // standing body as its limits allow, and no further.
        foreach (var label in labels)
        {
            if (label.GetComponent<CharacterJoint>() is not { ConnectedBody: { } connected } joint) continue;
            if (m_StandingPose.TryGetValue(label.Transform, out var own) && m_StandingPose.TryGetValue(connected.Transform, out var parent))
                joint.RestRotationToConnected = System.Numerics.Quaternion.Inverse(parent) * own;
        }
        m_IsRagdollActive = true;
        return true;
    }

    public void RemoveAllSingleRagdollSettings()
    {
        foreach (var label in Labels()) DestroyImmediate(label);
    }

    /// <summary>An editor command that saves the configuration asset; nothing to do in the running game.</summary>
    public void SaveFile() { }

    List<SingleRagdollSetting> Labels()
    {
        var labels = new List<SingleRagdollSetting>();
        SceneObject.GetComponentsInChildren(labels);
        return labels;
    }

    TovikRagdollConfig RequireConfig() =>
        ragdollConfig is { } c && c.IsAlive ? c : throw new InvalidOperationException($"The ragdoll generator on '{SceneObject.Path}' has no ragdollConfig.");

    static void DestroyFirst<T>(SceneObject bone) where T : Component
    {
        if (bone.GetComponent<T>() is { } c) DestroyImmediate(c);
    }
}
