using System.Numerics;
using Engine;
using Engine.Physics;
using Norv.Framework.ComponentAssetLinking.Builtins;
using Norv.Framework.GenericEventSystem;

/// <summary>
/// Pulls a knocked-down body away from the player by a fixed joint on its handle bone, for a short while or until
/// it meets a wall tagged <see cref="TriggerCollisionTag.TagType.Probe"/>, where it leaves one splash and then only holds.
/// </summary>
public class RagdollDragger : Behaviour, IMultipleEventHandler
{
    public const float MoveDuration = 1.5f;

    [EditorSet] public float m_MoveSpeed = 5f;
    [EditorSet] public BehaviourAssetLink? m_Player;
    Template? m_BloodSplash;
    public Vector3 forward;
    bool m_CanMove = true;
    bool m_IsSplatted;
    readonly DestroyCallbacks m_OnDestroy = new();

    public Template? BloodSplash { get => m_BloodSplash; set => m_BloodSplash = value; }
    public bool CanMove => m_CanMove;
    public bool IsSplatted => m_IsSplatted;

    PlayerController? Player => m_Player?.LinkedObject as PlayerController ?? PlayerController.instance;

    /// <summary>Ties the dragger's fixed joint to the handle's rigid body and starts the stop timer.</summary>
    public void Initialize(SceneObject handle)
    {
        Transform.Rotation = Quaternion.Identity;
        if (GetComponent<FixedJoint>() is { } joint) joint.ConnectedBody = handle.GetComponent<Rigidbody>();
        else Log.WarningWith(this, "[RagdollDragger] Initialize: '{0}' has no FixedJoint to hold '{1}' by", SceneObject.Path, handle.Path);
        Invoke(Stop, MoveDuration);
    }

    void Stop() => m_CanMove = false;

    protected override void Start()
    {
        var player = Player;
        if (player == null) return;
        // The body slides along the ground away from the player: with the height difference left in, a rig whose
        // origin sits at ground level would haul nearby bodies up into the sky.
        var away = Transform.Position - player.Transform.Position;
        away.Y = 0f;
        forward = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.Zero;
    }

    Rigidbody? m_Body;

    protected override void Awake() => m_Body = GetComponent<Rigidbody>();

    // The dragger is moved by its transform and sinks with the body it holds; without gravity, an upward push (from
    // the projectile that knocked the body down) would carry it off into the sky for good.
    protected override void FixedUpdate()
    {
        if (EngineObject.IsNone(m_Body) || m_Body.IsKinematic) return;
        var v = m_Body.Velocity;
        if (v.Y > 0f) m_Body.Velocity = new Vector3(v.X, 0f, v.Z);
    }

    protected override void Update()
    {
        if (m_CanMove) Transform.Translate(forward * (m_MoveSpeed * Time.DeltaTime));
    }

    /// <summary>Index 0: <see cref="OnHitWall"/>, wired to a collision-entry event of the dragger.</summary>
    public void AddActions(ActionList list) => list.Add<Collision>(OnHitWall);

    public void AddOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestroy.Add(callback);

    public void RemoveOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestroy.Remove(callback);

    public void OnHitWall(Collision collision)
    {
        if (collision == null || EngineObject.IsNone(collision.Collider)) return;
        Log.Info("[RagdollDragger] OnHitWall: {0}", collision.SceneObject.Name);
        if (TriggerCollisionTag.Find(collision.Collider.Transform)?.tagType != TriggerCollisionTag.TagType.Probe) return;
        m_CanMove = false;
        if (!m_IsSplatted && !EngineObject.IsNone(m_BloodSplash))
        {
            var point = collision.ContactCount > 0 ? collision.GetContact(0) : new ContactPoint(Transform.Position, -forward, 0f);
            var splash = m_BloodSplash!.Instantiate(point.Point, LookAlong(point.Normal));
            var euler = splash.Transform.LocalEulerAngles;
            euler.Z = EnemyRandom.Range(0, 180);
            splash.Transform.LocalEulerAngles = euler;
            m_IsSplatted = true;
        }
        // The dragger and its joint stay, holding the body where it stopped.
        Destroy(this);
    }

    static Quaternion LookAlong(Vector3 direction) =>
        direction.LengthSquared() > 1e-12f ? Rotations.LookRotation(direction) : Quaternion.Identity;
}
