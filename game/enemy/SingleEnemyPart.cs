using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Norv.Framework.GenericEventSystem;

/// <summary>
/// A hit zone of a zombie's body. It counts the projectiles that hit it and, at its knock-down count, does what the
/// zone does: a head takes a stuck projectile and then comes off, a chest knocks the body down and has it dragged
/// away, and hands and legs come off and fly away on the projectile that hit them.
/// </summary>
public class SingleEnemyPart : EventableBehaviour
{
    public enum EnemyPartType
    {
        None = 0,
        Head = 1,
        Chest = 2,
        LeftHand = 3,
        RightHand = 4,
        LeftLeg = 5,
        RightLeg = 6,
    }

    static readonly Vector3 DummyDrainEuler = new(0f, 180f, 0f);

    [EditorSet] public EnemyPartType m_EnemyPartType = EnemyPartType.None;
    [EditorSet] public int m_ChestKnockDownCount = 3;
    [EditorSet] public int m_HeadknockDownCount = 2;
    [EditorSet] public int m_BossChestknockDownCount = 2;
    [EditorSet] public int m_BossHeadknockDownCount = 2;
    [EditorSet] public int m_HandknockDownCount = 1;
    [EditorSet] public int m_LegknockDownCount = 1;
    [EditorSet] public SceneObject? m_LinkedLimbOriginal;
    [EditorSet] public Template? m_LinkedLimbTemplate;
    [EditorSet] public Template? m_RagdollDragger;
    [EditorSet] public ParticleSystem? m_DetachParticle;
    [EditorSet] public Template? m_DummyDrainTemplate;
    [EditorSet] public float m_DeathColorS = 0.2f;
    [EditorSet] public float m_DeathColorV = 0.5f;
    [EditorSet] public int m_BulletHandLayer = 18;

    /// <summary>A projectile hit this zone and counted: once per projectile, on the zombie it hit first.</summary>
    public readonly CustomEvent<Collision> OnProjectileHit = new();

    bool m_IsBoss;
    int m_HitCounter;
    SingleEnemy? m_Enemy;

    public EnemyPartType PartType => m_EnemyPartType;
    public bool IsBoss => m_IsBoss;
    public int HitCounter => m_HitCounter;

    /// <summary>The zombie this zone belongs to: the first <see cref="SingleEnemy"/> among its ancestors.</summary>
    public SingleEnemy? CurrentEnemy
    {
        get
        {
            if (EngineObject.IsNone(m_Enemy)) m_Enemy = GetComponentInParent<SingleEnemy>();
            return m_Enemy;
        }
    }

    /// <summary>Index 0: <see cref="OnBulletHit"/>, wired to a collision-entry event of the zone.</summary>
    public override void AddActions(ActionList list) => list.Add<Collision>(OnBulletHit);

    /// <summary>Index 0: <see cref="OnProjectileHit"/>.</summary>
    public override void AddEvents(EventList list) => list.Add(OnProjectileHit);

    public void ChangeToBoss()
    {
        m_IsBoss = true;
        m_ChestKnockDownCount = m_BossChestknockDownCount;
        m_HeadknockDownCount = m_BossHeadknockDownCount;
    }

    /// <summary>How long (real seconds) the picture holds when a projectile hits a head.</summary>
    public const float HeadHitStop = 0.06f;

    public void OnBulletHit(Collision collision)
    {
        if (collision == null || EngineObject.IsNone(collision.Collider)) return;
        // Whether this projectile counts (once, while fresh) is the enemy's rule.
        var enemy = CurrentEnemy;
        if (enemy == null || !enemy.CanHit(collision, this)) return;
        int n = ++m_HitCounter;
        AudioController.instance?.PlayEnemyHit();
        OnProjectileHit.Invoke(collision);
        var drain = SingleEnemy.ProjectileOf(collision);
        // A level's boss takes every hit on its health bar; its zones never knock it down on their own.
        if (enemy.Boss is { } boss)
        {
            boss.TakeHit(m_EnemyPartType);
            return;
        }

        switch (m_EnemyPartType)
        {
            case EnemyPartType.Head:
                // A head shot lands with a punch: the picture holds for a moment.
                TimeEffects.Current.HitStop(HeadHitStop);
                if (n >= m_HeadknockDownCount)
                {
                    enemy.DieFromHead();
                    StartRoutine(DropHead(drain.Transform));
                }
                else if (n == m_HeadknockDownCount - 1) enemy.StuckDrainInHead();
                break;
            case EnemyPartType.Chest:
                if (n >= m_ChestKnockDownCount)
                {
                    enemy.DieFromChest();
                    KnockDownChest(enemy, drain.Transform.Position);
                }
                else
                {
                    enemy.HitFromChest();
                    // From now on projectiles do not stick to the chest: the next hit brings it down.
                    if (n == m_ChestKnockDownCount - 1 && GetComponent<TriggerCollisionTag>() is { } ownTag)
                        ownTag.tagType = TriggerCollisionTag.TagType.EnemyPartDroppable;
                }
                break;
            case EnemyPartType.LeftHand:
            case EnemyPartType.RightHand:
                if (n >= m_HandknockDownCount)
                {
                    if (m_EnemyPartType == EnemyPartType.LeftHand) enemy.HitLeft();
                    else enemy.HitRight();
                    enemy.DropWeapon();
                    DetachLimb(drain, isHand: true);
                }
                break;
            case EnemyPartType.LeftLeg:
            case EnemyPartType.RightLeg:
                if (n >= m_LegknockDownCount)
                {
                    enemy.DropLeg(m_EnemyPartType);
                    DetachLimb(drain, isHand: false);
                }
                break;
        }
    }

    void KnockDownChest(SingleEnemy enemy, Vector3 projectilePosition)
    {
        var handle = LastHandle(enemy);
        if (handle != null && !EngineObject.IsNone(m_RagdollDragger))
        {
            var copy = m_RagdollDragger!.Instantiate(handle.Transform.Position, Quaternion.Identity);
            if (copy.GetComponent<RagdollDragger>() is { } dragger)
            {
                dragger.BloodSplash = enemy.WallDeathSplash;
                dragger.Initialize(handle.SceneObject);
            }
        }
        if (!EngineObject.IsNone(m_DetachParticle))
        {
            m_DetachParticle!.Transform.SetParent(null, worldPositionStays: true);
            m_DetachParticle.Play();
        }
        if (!EngineObject.IsNone(m_DummyDrainTemplate))
        {
            var dummy = m_DummyDrainTemplate!.Instantiate(projectilePosition, Quaternion.Identity);
            dummy.Transform.SetParent(Transform, worldPositionStays: true);
            dummy.Transform.LocalEulerAngles = DummyDrainEuler;
            dummy.GetComponentInChildren<Animator>()?.SetTrigger("Hit");
        }
        DestroyZoneCollider();
    }

    static EnemyTagger? LastHandle(SingleEnemy enemy)
    {
        var taggers = new List<EnemyTagger>();
        enemy.SceneObject.GetComponentsInChildren(taggers);
        EnemyTagger? handle = null;
        foreach (var tagger in taggers)
            if (tagger.Enabled && tagger.enemyPartTag == EnemyTagger.EnemyPartTag.Handle) handle = tagger;
        return handle;
    }

    /// <summary>The loose copy of the limb, placed where the zone is and left at the scene root.</summary>
    SceneObject? MakeLooseLimb()
    {
        if (EngineObject.IsNone(m_LinkedLimbTemplate)) return null;
        var parent = EngineObject.IsNone(m_LinkedLimbOriginal) ? Transform : m_LinkedLimbOriginal.Transform;
        var limb = m_LinkedLimbTemplate!.Instantiate(parent);
        limb.Transform.Position = Transform.Position;
        limb.Transform.EulerAngles = Transform.EulerAngles;
        limb.Transform.SetParent(null, worldPositionStays: true);
        DeathColouring.Apply(limb, m_DeathColorS, m_DeathColorV);
        return limb;
    }

    void DetachLimb(SceneObject drain, bool isHand)
    {
        if (isHand) drain.Layer = m_BulletHandLayer;
        // The loose limb rides on the projectile that knocked it off.
        MakeLooseLimb()?.Transform.SetParent(drain.Transform, worldPositionStays: true);
        if (!EngineObject.IsNone(m_DetachParticle)) m_DetachParticle.Play();
        if (!EngineObject.IsNone(m_LinkedLimbOriginal)) m_LinkedLimbOriginal.SetActive(false);
        DestroyZoneCollider();
    }

    IEnumerator DropHead(Transform drain)
    {
        var head = MakeLooseLimb();
        if (!EngineObject.IsNone(m_LinkedLimbOriginal)) m_LinkedLimbOriginal.SetActive(false);
        if (!EngineObject.IsNone(m_DetachParticle)) m_DetachParticle.Play();
        if (head != null)
        {
            // Projectiles stuck in the head go with it.
            for (int left = Transform.ChildCount; left > 0; left--) Transform.GetChild(0).SetParent(head.Transform, worldPositionStays: true);
        }
        yield return WaitForEndOfFrame.Instance;
        if (head != null && !EngineObject.IsNone(drain) && head.IsAlive) drain.SetParent(head.Transform, worldPositionStays: true);
        DestroyZoneCollider();
    }

    void DestroyZoneCollider()
    {
        if (GetComponent<Collider>() is { } zone) Destroy(zone);
    }
}
