using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Norv.Framework.ComponentAssetLinking.Builtins;
using Norv.Framework.GenericEventSystem;

/// <summary>
/// The gun's projectile: flies straight along its forward axis and sticks to what it hits, with a pop and a push for
/// loose bodies nearby. A hand or leg it hits comes off and rides on it instead; a projectile still flying when its
/// lifetime ends vanishes and resets the ultimate-shot meter.
/// </summary>
public class DrainBullet : Behaviour, IMultipleEventHandler
{
    const float StuckTrailTime = 0.1f;
    const float PopLifetime = 3f;
    const float PushUpwardsModifier = 1.7f;

    [EditorSet] public float m_MovementSpeed = 2f;
    [EditorSet] public float m_LifeTime = 5f;
    [EditorSet] public Animator? m_BulletObj;
    [EditorSet] public TrailRenderer? m_Trail;
    [EditorSet] public Template? m_PopTemplate;
    [EditorSet] public BehaviourAssetLink? m_PlayerLink;
    [EditorSet] public Vector3 m_HitRotationOffset;
    [EditorSet] public float m_PushRadius = 2f;
    [EditorSet] public float m_PushForce = 2f;

    Rigidbody? m_Body;
    bool m_IsMoving = true;
    bool m_IsSticked;
    readonly DestroyCallbacks m_OnDestroy = new();

    public bool IsMoving => m_IsMoving;
    public bool IsSticked => m_IsSticked;

    PlayerController? Player => m_PlayerLink?.LinkedObject is Behaviour linked && linked.IsAlive
        ? linked.GetComponent<PlayerController>() ?? PlayerController.instance
        : PlayerController.instance;

    protected override void Awake() => m_Body = GetComponent<Rigidbody>();

    protected override void Start() => Invoke(Expire, m_LifeTime);

    void Expire()
    {
        UltimateShotController.instance?.ResetShotCount();
        Destroy(SceneObject);
    }

    protected override void FixedUpdate()
    {
        if (m_IsMoving && !EngineObject.IsNone(m_Body)) m_Body.Velocity = Transform.Forward * m_MovementSpeed;
    }

    /// <summary>Index 0: <see cref="DoHit"/>, wired to the projectile's collision-entry event.</summary>
    public void AddActions(ActionList list) => list.Add<Collision>(DoHit);

    public void AddOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestroy.Add(callback);

    public void RemoveOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestroy.Remove(callback);

    /// <summary>Gone at once: a box or barrel swallowed the projectile.</summary>
    public void DoPop() => DestroyImmediate(SceneObject);

    public void DoHit(Collision hit)
    {
        if (m_IsSticked || hit == null || EngineObject.IsNone(hit.Collider)) return;
        // A limb riding on the projectile is no target: sticking to it would parent the projectile under itself.
        if (hit.Collider.Transform.IsChildOf(Transform)) return;
        m_IsMoving = false;
        AudioController.instance?.PlayBubblePop();
        if (!EngineObject.IsNone(m_BulletObj)) m_BulletObj.SetTrigger("Hit");
        Player?.DoCameraShake();
        var contact = hit.ContactCount > 0 ? hit.GetContact(0) : new ContactPoint(Transform.Position, -Transform.Forward, 0f);
        StartRoutine(DecideAfterStep(hit.Collider.Transform, contact.Point, contact.Normal));
    }

    // The body parts count the hit in the same step; one step later the projectile knows what it hit.
    IEnumerator DecideAfterStep(Transform target, Vector3 point, Vector3 normal)
    {
        yield return WaitForFixedUpdate.Instance;
        if (m_IsSticked) yield break;
        // A target below this projectile (what rides on it) is no place to stick.
        if (!EngineObject.IsNone(target) && !target.IsChildOf(Transform) && CanStick(target)) Stick(target, point, normal);
        else m_IsMoving = true;
    }

    bool CanStick(Transform target)
    {
        if (TriggerCollisionTag.Find(target)?.tagType == TriggerCollisionTag.TagType.EnemyPartDroppable) return false;
        var part = target.SceneObject.GetComponent<SingleEnemyPart>();
        if (part == null) return true;
        // A part that did not count this projectile (it had hit another zombie first) just takes it.
        var recorded = part.CurrentEnemy?.HittedPart(SceneObject);
        if (recorded == null) return true;
        return recorded.PartType is SingleEnemyPart.EnemyPartType.Head or SingleEnemyPart.EnemyPartType.Chest or SingleEnemyPart.EnemyPartType.None;
    }

    void Stick(Transform target, Vector3 point, Vector3 normal)
    {
        m_IsSticked = true;
        m_MovementSpeed = 0f;
        if (!EngineObject.IsNone(m_Trail)) m_Trail.Time = StuckTrailTime;
        var facing = LookAlong(normal);
        if (!EngineObject.IsNone(m_BulletObj))
        {
            var visual = m_BulletObj!.Transform;
            visual.Position = point;
            visual.Rotation = facing;
            visual.Rotate(m_HitRotationOffset);
        }
        Transform.SetParent(target, worldPositionStays: true);
        if (!EngineObject.IsNone(m_PopTemplate)) Destroy(m_PopTemplate.Instantiate(point, facing), PopLifetime);
        PushOthers();
        // Only the visual stays, riding on the surface.
        if (GetComponent<Collider>() is { } collider) Destroy(collider);
        if (!EngineObject.IsNone(m_Body)) Destroy(m_Body);
        if (GetComponent<AwakeeEventRegisteror>() is { } registeror) Destroy(registeror);
        Destroy(this);
    }

    void PushOthers()
    {
        var origin = Transform.Position;
        var hits = Physics.SphereCastAll(origin, m_PushRadius, Transform.Forward, float.PositiveInfinity, Physics.DefaultRaycastLayers);
        foreach (var hit in hits)
        {
            if (EngineObject.IsNone(hit.Collider) || hit.Collider.SceneObject == SceneObject) continue;
            var body = hit.Collider.SceneObject.GetComponent<Rigidbody>();
            if (body == null || Vector3.Distance(body.Position, origin) >= m_PushRadius) continue;
            // The rig rides its route on a kinematic body: a hit beside it must never knock it off the route.
            if (TriggerCollisionTag.Find(body.Transform)?.tagType == TriggerCollisionTag.TagType.Player) continue;
            body.IsKinematic = false;
            body.AddExplosionForce(m_PushForce, origin, m_PushRadius, PushUpwardsModifier);
        }
    }

    static Quaternion LookAlong(Vector3 direction) =>
        direction.LengthSquared() > 1e-12f ? Rotations.LookRotation(direction) : Quaternion.Identity;
}
