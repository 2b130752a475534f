using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Tweening;
using Norv.Framework.ComponentAssetLinking.Builtins;
using NORV.TovikRagdoll;

/// <summary>
/// One zombie. It takes the body of one of its variants before its first frame, may get a weapon and become a boss,
/// walks at the player when its group sends it, reacts to hits reported by its body parts, falls as a ragdoll and dies:
/// it greys out, drops its weapon, pays its score and is removed a while later.
/// </summary>
public class SingleEnemy : Behaviour
{
    const string WalkParameter = "Walk";
    const string WalkTypeParameter = "WalkType";
    const float WalkTypeTweenDuration = 1f;
    const float DeathAfterLegsLost = 0.5f;

    bool m_CanMove = true;
    public bool isAttacking;
    public bool isMoving;
    public bool isAlive = true;

    [EditorSet] public float m_MovementSpeed = 0.8f;
    float m_FinalSpeed;
    [EditorSet] public int m_ScoreAmount = 15;
    [EditorSet] public BehaviourAssetLink? m_Player;
    Animator? m_Animator;
    [EditorSet] public float m_DeathColorS = 0.2f;
    [EditorSet] public float m_DeathColorV = 0.5f;
    [EditorSet] public SceneObject? m_ZombieHolder;
    [EditorSet] public bool m_IsZombieTypeRandom;
    [EditorSet] public ZombieTypes m_ZombieType = ZombieTypes.ZombieType1;
    [EditorSet] public List<SingleEnemy> m_EnemiesVariant = new();
    [EditorSet] public float m_AfterDeathDestructionTime = 8f;
    [EditorSet] public float m_HeadStuckTime = 2f;
    [EditorSet] public float m_DelayAfterChestDeath = 1f;
    [EditorSet] public bool m_HasWeapon;
    [EditorSet] public float m_WeaponChance = 0.3f;
    [EditorSet] public List<Template> m_WeaponsInHand = new();
    [EditorSet] public bool m_IsBoss;
    [EditorSet] public Template? wallDeathSplash;

    Transform? m_AttackTarget;
    float m_StopDistance;
    bool m_DiesFromHead;
    /// <summary>Where a kill's texts rise from: about head height above the zombie's feet.</summary>
    static readonly Vector3 KillTextHeight = new(0f, 2f, 0f);
    float m_walkStatus;
    bool m_LeftLegExists = true;
    bool m_RightLegExists = true;
    bool m_IsChangedToDeathMaterial;
    readonly Dictionary<SceneObject, SingleEnemyPart> m_HittedBullets = new();
    Tween m_WalkTypeTween;

    public Template? WallDeathSplash => wallDeathSplash;
    public Animator? Animator => m_Animator;
    public float WalkStatus => m_walkStatus;
    public bool CanMove { get => m_CanMove; set => m_CanMove = value; }
    /// <summary>How near the target (along the ground) the zombie walks before it stands; its group sets it.</summary>
    public float StopDistance { get => m_StopDistance; set => m_StopDistance = MathF.Max(0f, value); }

    /// <summary>The boss behaviour on this zombie, when it is a level's boss: it takes the hits on its health.</summary>
    public BossController? Boss { get; private set; }

    /// <summary>The weapon slots of the body: every active <see cref="EnemyTagger.EnemyPartTag.WeaponHolder"/> tagger below, in hierarchy order.</summary>
    public List<Transform> WeaponHolder
    {
        get
        {
            var taggers = new List<EnemyTagger>();
            SceneObject.GetComponentsInChildren(taggers);
            var holders = new List<Transform>();
            foreach (var tagger in taggers)
                if (tagger.Enabled && tagger.enemyPartTag == EnemyTagger.EnemyPartTag.WeaponHolder) holders.Add(tagger.Transform);
            return holders;
        }
    }

    PlayerController? Player => m_Player?.LinkedObject as PlayerController ?? PlayerController.instance;

    protected override void Start()
    {
        // Later rounds send faster zombies.
        m_FinalSpeed = m_MovementSpeed * DifficultyRound.SpeedFactor;
        Boss = GetComponent<BossController>();
        TakeVariantBody();
        if (!EngineObject.IsNone(m_ZombieHolder)) m_Animator = m_ZombieHolder.GetComponentInChildren<Animator>();
        StartRoutine(GiveWeaponAtEndOfFrame());
        if (m_IsBoss) StartRoutine(BecomeBossAtEndOfFrame());
    }

    void TakeVariantBody()
    {
        if (m_EnemiesVariant == null || m_EnemiesVariant.Count == 0) return;
        int drawn = EnemyRandom.Range(0, m_EnemiesVariant.Count);
        int index;
        if (m_IsZombieTypeRandom) index = drawn;
        else if (m_ZombieType is >= ZombieTypes.ZombieType1 and <= ZombieTypes.ZombieType4) index = (int)m_ZombieType;
        else
        {
            Log.Info("Zombie type out of oreder");
            index = (int)ZombieTypes.ZombieType4;
        }
        if (index >= m_EnemiesVariant.Count || EngineObject.IsNone(m_EnemiesVariant[index]))
        {
            Log.ErrorWith(this, "[SingleEnemy] Start: '{0}' has no body variant {1} (it lists {2}); it keeps its own body", SceneObject.Path, index, m_EnemiesVariant.Count);
            return;
        }
        var copy = SceneObject.Instantiate(m_EnemiesVariant[index].SceneObject, Transform.Position, Transform.Rotation);
        var copyEnemy = copy.GetComponent<SingleEnemy>();
        var holder = copyEnemy?.m_ZombieHolder;
        // At once, so the copy never sets itself up as a second zombie.
        if (copyEnemy != null) DestroyImmediate(copyEnemy);
        if (EngineObject.IsNone(holder))
        {
            Destroy(copy);
            Log.ErrorWith(this, "[SingleEnemy] Start: the body variant {0} of '{1}' has no m_ZombieHolder; it keeps its own body", index, SceneObject.Path);
            return;
        }
        holder!.Transform.SetParent(Transform, worldPositionStays: false);
        // What is left of the copy (the relay its body's parts call) lives as long as this zombie, and no longer.
        m_BodyCopy = copy;
        if (!EngineObject.IsNone(m_ZombieHolder))
        {
            // Hidden at once so that its weapon slots and parts no longer count before it is gone.
            m_ZombieHolder!.SetActive(false);
            Destroy(m_ZombieHolder);
        }
        m_ZombieHolder = holder;
    }

    IEnumerator GiveWeaponAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        if (!m_HasWeapon && EnemyRandom.Value() > m_WeaponChance) yield break;
        var holders = WeaponHolder;
        if (holders.Count == 0 || m_WeaponsInHand == null || m_WeaponsInHand.Count == 0) yield break;
        var holder = holders[EnemyRandom.Range(0, holders.Count)];
        var weapon = m_WeaponsInHand[EnemyRandom.Range(0, m_WeaponsInHand.Count)];
        if (!EngineObject.IsNone(weapon)) weapon.Instantiate(holder);
    }

    IEnumerator BecomeBossAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        var parts = new List<SingleEnemyPart>();
        SceneObject.GetComponentsInChildren(parts);
        foreach (var part in parts) part.ChangeToBoss();
    }

    protected override void Update()
    {
        if (!isAttacking || !isAlive) return;
        if (m_CanMove && isMoving && !EngineObject.IsNone(m_AttackTarget))
        {
            var position = Transform.Position;
            var target = m_AttackTarget!.Position;
            var toTarget = target - position;
            if (toTarget.LengthSquared() > 1e-12f)
            {
                // Only the yaw follows the target; the body keeps its own pitch and roll.
                var euler = Transform.EulerAngles;
                euler.Y = Rotations.ToEuler(Rotations.LookRotation(toTarget, Transform.Up)).Y;
                Transform.EulerAngles = euler;
            }
            // Walks along the ground and stands at its stop distance, never on top of the target.
            var flat = new Vector3(target.X - position.X, 0f, target.Z - position.Z);
            float distance = flat.Length();
            float f = Math.Clamp(Time.DeltaTime * m_FinalSpeed, 0f, 1f);
            float step = MathF.Min(distance * f, distance - m_StopDistance);
            if (step > 0f)
            {
                Transform.Position = position + flat * (step / distance);
                SetBool(WalkParameter, true);
                TweenWalkType();
            }
            else SetBool(WalkParameter, false);
        }
        else SetBool(WalkParameter, false);
    }

    void TweenWalkType()
    {
        if (EngineObject.IsNone(m_Animator)) return;
        // A walker whose gait already is the one its legs call for has nothing to tween (most of them, every frame).
        if (!m_WalkTypeTween.IsActive && m_Animator!.GetFloat(WalkTypeParameter) == m_walkStatus) return;
        // One tween at a time: the newest one starts from wherever the last one had got to.
        m_WalkTypeTween.Kill();
        m_WalkTypeTween = m_Animator!.TweenFloat(WalkTypeParameter, m_walkStatus, WalkTypeTweenDuration).SetRecyclable(true);
    }

    // ---- orders from the group -------------------------------------------------------------------

    public void StartAttack(Transform attackTarget)
    {
        m_AttackTarget = attackTarget;
        isAttacking = true;
        if (m_CanMove) isMoving = true;
        AudioController.instance?.PlayEnemyStartAttack();
    }

    public void StopAttack()
    {
        isAttacking = false;
        isMoving = false;
    }

    // ---- hits reported by the body parts ----------------------------------------------------------

    /// <summary>
    /// The one rule of hits: a projectile counts once. Only a fresh projectile (tagged <c>Bullet</c>) counts; the
    /// part it hit is recorded and its tag turns <c>FiredBullet</c>, so neither this enemy nor any other counts it
    /// again. False for anything else, among them a projectile that has hit this or another enemy before.
    /// </summary>
    public bool CanHit(Collision hit, SingleEnemyPart part)
    {
        var tag = TriggerCollisionTag.Find(hit.Collider.Transform);
        if (tag == null || tag.tagType != TriggerCollisionTag.TagType.Bullet) return false;
        m_HittedBullets[ProjectileOf(hit)] = part;
        tag.tagType = TriggerCollisionTag.TagType.FiredBullet;
        return true;
    }

    /// <summary>The body part that <paramref name="drain"/> hit on this enemy, or none.</summary>
    public SingleEnemyPart? HittedPart(SceneObject drain) =>
        drain != null && m_HittedBullets.TryGetValue(drain, out var part) && part.IsAlive ? part : null;

    /// <summary>The projectile's own object: the one with its rigid body, else the collider's.</summary>
    internal static SceneObject ProjectileOf(Collision hit) => hit.Transform.SceneObject;

    public void HitFromChest()
    {
        if (EnemyRandom.Range(0, 100) % 2 == 1) HitLeft();
        else HitRight();
    }

    public void HitLeft() => SetTrigger("HitLeft");

    public void HitRight() => SetTrigger("HitRight");

    public void StuckDrainInHead()
    {
        SetTrigger("HitOnHead");
        DropWeapon();
        ChangeToDeathMaterial();
        isMoving = false;
        Invoke(DieFromChest, m_HeadStuckTime);
    }

    public void DieFromHead()
    {
        SetTrigger("FallDown-Back");
        m_DiesFromHead = true;
        Die();
    }

    /// <summary>Falls into a ragdoll now and dies a moment later.</summary>
    public void DieFromChest()
    {
        FallIntoRagdoll();
        Invoke(Die, m_DelayAfterChestDeath);
    }

    public void DropHand(SingleEnemyPart.EnemyPartType type)
    {
        if (type == SingleEnemyPart.EnemyPartType.LeftHand) HitLeft();
        else if (type == SingleEnemyPart.EnemyPartType.RightHand) HitRight();
        DropWeapon();
    }

    public void DropLeg(SingleEnemyPart.EnemyPartType type)
    {
        if (type == SingleEnemyPart.EnemyPartType.RightLeg)
        {
            m_walkStatus = 2f;
            m_RightLegExists = false;
        }
        else if (type == SingleEnemyPart.EnemyPartType.LeftLeg)
        {
            m_walkStatus = 1f;
            m_LeftLegExists = false;
        }
        if (m_LeftLegExists || m_RightLegExists) return;
        SetBool(WalkParameter, false);
        FallIntoRagdoll();
        isMoving = false;
        Invoke(Die, DeathAfterLegsLost);
    }

    // ---- death ------------------------------------------------------------------------------------

    public void Die()
    {
        if (!isAlive) return;
        DropWeapon();
        ChangeToDeathMaterial();
        isMoving = false;
        isAlive = false;
        Player?.AddScore(m_ScoreAmount);
        KillFeedback.instance?.OnKill(Transform.Position + KillTextHeight, m_ScoreAmount, m_DiesFromHead);
        AudioController.instance?.PlayEnemyDeath();
        Destroy(SceneObject, m_AfterDeathDestructionTime);
    }

    /// <summary>What the weapon slots hold falls to the ground with a box collider and a rigid body.</summary>
    public void DropWeapon()
    {
        foreach (var holder in WeaponHolder)
        {
            if (holder.ChildCount == 0) continue;
            var weapon = holder.GetChild(0);
            weapon.SetParent(null, worldPositionStays: true);
            // A weapon made with its own physics keeps it rather than getting a second body.
            if (weapon.SceneObject.GetComponent<Collider>() == null) weapon.SceneObject.AddComponent<BoxCollider>();
            if (weapon.SceneObject.GetComponent<Rigidbody>() == null) weapon.SceneObject.AddComponent<Rigidbody>();
        }
    }

    void ChangeToDeathMaterial()
    {
        if (m_IsChangedToDeathMaterial) return;
        m_IsChangedToDeathMaterial = true;
        DeathColouring.Apply(SceneObject, m_DeathColorS, m_DeathColorV);
    }

    /// <summary>
    /// The body goes limp, as a fatal hit leaves it: its hit zones go (a fallen body takes no more hits, and its limbs'
    /// own colliders are what it lies on) and the captured ragdoll comes back. Dying is the caller's business.
    /// </summary>
    public void FallIntoRagdoll()
    {
        if (!EngineObject.IsNone(m_Animator)) m_Animator.Enabled = false;
        var tags = new List<TriggerCollisionTag>();
        SceneObject.GetComponentsInChildren(tags);
        // Projectiles stuck in the body drop off instead of riding the ragdoll.
        foreach (var tag in tags)
        {
            if (tag.tagType != TriggerCollisionTag.TagType.Bullet) continue;
            tag.Transform.SetParent(null, worldPositionStays: true);
            if (tag.GetComponent<Rigidbody>() == null) tag.SceneObject.AddComponent<Rigidbody>();
        }
        var parts = new List<SingleEnemyPart>();
        SceneObject.GetComponentsInChildren(parts);
        foreach (var part in parts)
            if (part.GetComponent<Collider>() is { } zone) Destroy(zone);
        GetComponentInChildren<TovikRuntimeRagdollGenerator>()?.RestoreRagdoll();
    }

    // ---- animation parameters ---------------------------------------------------------------------

    void SetTrigger(string name)
    {
        if (!EngineObject.IsNone(m_Animator)) m_Animator.SetTrigger(name);
    }

    void SetBool(string name, bool value)
    {
        if (!EngineObject.IsNone(m_Animator)) m_Animator.SetBool(name, value);
    }

    protected override void OnDestroy()
    {
        m_WalkTypeTween.Kill();
        if (!EngineObject.IsNone(m_BodyCopy)) Destroy(m_BodyCopy);
    }

    SceneObject? m_BodyCopy;
}
