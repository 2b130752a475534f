using Engine;
using Engine.Physics;
using Norv.Framework.ComponentAssetLinking.Builtins;
using Norv.Framework.GenericEventSystem.Extensions;

/// <summary>
/// An exploding barrel: anything tagged but another barrel that enters its trigger blows it up. The blast kills
/// the zombies in range, may set off the barrels in range, and the player walking into a deadly one loses the level.
/// </summary>
public class ExplosiveEnv : BreakableEnv
{
    [EditorSet] public bool m_PlayExplodeAudio;
    [EditorSet] public bool m_KillOthers;
    [EditorSet] public float m_KillRadius = 5f;
    [EditorSet] public bool m_KillPlayer;
    /// <summary>The camera shake a blast sets off (the rig publishes it).</summary>
    [EditorSet] public BehaviourAssetLink? m_ExplosionShake;

    bool m_IsExplode;

    public bool IsExplode => m_IsExplode;

    /// <summary>Blows the barrel up; <paramref name="isSpree"/> when another barrel's blast set it off.</summary>
    public void DoExplode(bool isSpree)
    {
        if (!BeginBreaking(ref m_IsExplode)) return;
        ShowBreaking();
        // A barrel hit directly always blasts; one set off by another only when it sets off others itself.
        if (m_KillOthers || !isSpree) KillOthers();
        if (m_PlayExplodeAudio)
        {
            AudioController.instance?.PlayExplodeBarrel();
            (m_ExplosionShake?.LinkedObject as CameraShakeAction)?.Shake();
        }
        else AudioController.instance?.PlayBreakBox();
        Destroy(SceneObject);
    }

    void KillOthers()
    {
        Log.Info("[ExplosiveEnv] KillOthers: " + SceneObject.Name);
        var colliders = Physics.OverlapSphere(Transform.Position, m_KillRadius, Physics.AllLayers);
        var handled = new List<SceneObject>();
        foreach (var collider in colliders)
        {
            if (EngineObject.IsNone(collider)) continue;
            var tag = TriggerCollisionTag.Find(collider.Transform);
            if (tag == null || tag.tagType is not (TriggerCollisionTag.TagType.Barrel or TriggerCollisionTag.TagType.AI)) continue;
            if (tag.SceneObject == SceneObject || handled.Contains(tag.SceneObject)) continue;
            if (collider.GetComponentInParent<SingleEnemy>() is { } enemy)
            {
                enemy.DropWeapon();
                enemy.Die();
            }
            if (m_KillOthers && collider.GetComponent<ExplosiveEnv>() is { } barrel) barrel.DoExplode(true);
            handled.Add(tag.SceneObject);
            Log.Info("[ExplosiveEnv] OnTriggerEnter: " + collider.Name + " is killed");
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (m_IsExplode) return;
        var tag = other.GetComponent<TriggerCollisionTag>() ?? other.SceneObject.GetComponentInChildren<TriggerCollisionTag>();
        if (tag == null || tag.tagType == TriggerCollisionTag.TagType.Barrel) return;
        DoExplode(false);
        if (m_KillPlayer && tag.tagType == TriggerCollisionTag.TagType.Player)
            other.GetComponentInParent<PlayerController>()?.GameOver();
        if (tag.tagType == TriggerCollisionTag.TagType.Bullet) PopProjectile(other);
    }
}
