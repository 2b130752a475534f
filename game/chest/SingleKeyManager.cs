/*
 * Turns a bullet hit into one more key on the chest room's count, then removes the bullet and the
 * key. The collision arrives through the action that AddActions registers, and OnHitByBullet finds
 * the room through ChestController.instance, so a chest room must be in the scene by then.
 */
using Engine;
using Engine.Physics;
using Engine.Services;
using Norv.Framework.GenericEventSystem;

/// <summary>A key along the route: a hit by a fresh projectile collects it for the chest room.</summary>
public class SingleKeyManager : Behaviour, IMultipleEventHandler
{
    const float PopLifetime = 2f;

    [EditorSet] public Template? m_OnPopParticle;
    readonly DestroyCallbacks m_OnDestroy = new();

    /// <summary>Action 0: designers connect the key's collision event to it.</summary>
    public void AddActions(ActionList list) => list.Add<Collision>(OnHitByBullet);

    public void AddOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestroy.Add(callback);
    public void RemoveOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestroy.Remove(callback);

    protected override void OnDestroy() => m_OnDestroy.Notify(this);

    public void OnHitByBullet(Collision collision)
    {
        // A null collision gives a null tag, and the hit is ignored just like one from an untagged
        // object or a tag other than Bullet.
        var tag = collision == null ? null : TriggerCollisionTag.Find(collision.Transform);
        if (tag == null || tag.tagType != TriggerCollisionTag.TagType.Bullet) return;
        // Found before anything changes: when this throws, the count, the bullet and the key stay
        // as they were.
        var room = _Project.Scripts.Skarvel.Chest.ChestController.instance
            ?? throw new InvalidOperationException($"[SingleKeyManager] {SceneObject.Path}: no chest room in the scene to take the key.");
        room.CollectKey();
        if (!EngineObject.IsNone(m_OnPopParticle))
        {
            var pop = m_OnPopParticle!.Instantiate(Transform.Position, System.Numerics.Quaternion.Identity);
            pop.SetActive(true);
            Destroy(pop, PopLifetime);
        }
        Haptics.Selection();
        Destroy(tag.SceneObject);
        Destroy(SceneObject);
    }
}
