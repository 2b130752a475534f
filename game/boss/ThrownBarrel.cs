using System.Numerics;
using Engine;
using Engine.Physics;
using Norv.Framework.GenericEventSystem;

/// <summary>
/// A barrel a boss throws at the rig: it flies a high arc at the camera and, unless a projectile bursts it on the
/// way, blows up on the rig and ends the level.
/// </summary>
public class ThrownBarrel : Behaviour, IMultipleEventHandler
{
    const float EffectLifetime = 2f;

    [EditorSet] public float m_ArcHeight = 0.8f;
    [EditorSet] public float m_SpinSpeed = 320f;
    [EditorSet] public Vector3 m_AimOffset = new(0f, 1.5f, 0.6f);
    [EditorSet] public Template? m_BurstEffect;

    readonly DestroyCallbacks m_OnDestroy = new();
    Vector3 m_From;
    Transform? m_Target;
    float m_FlightTime = 1f;
    float m_Elapsed;
    bool m_Flying;

    /// <summary>Raised once when the barrel is gone, burst or landed.</summary>
    public event Action<ThrownBarrel>? Landed;

    public bool IsFlying => m_Flying;

    /// <summary>Where the barrel will be <paramref name="secondsAhead"/> from now, for anyone who has to lead it.</summary>
    public Vector3 PositionAhead(float secondsAhead) => PositionAt(m_Elapsed + secondsAhead);

    public void AddActions(ActionList list) => list.Add<Collision>(OnHitByBullet);
    public void AddOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestroy.Add(callback);
    public void RemoveOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestroy.Remove(callback);

    public void Launch(Vector3 from, PlayerController target, float flightTime)
    {
        m_From = from;
        m_Target = target.Transform;
        m_FlightTime = MathF.Max(0.3f, flightTime);
        m_Elapsed = 0f;
        m_Flying = true;
        Transform.Position = from;
    }

    Vector3 TargetPoint => m_Target == null || !m_Target.IsAlive
        ? m_From
        : m_Target.Position + Vector3.Transform(m_AimOffset, m_Target.Rotation);

    Vector3 PositionAt(float t)
    {
        float u = Math.Clamp(t / m_FlightTime, 0f, 1f);
        var p = Vector3.Lerp(m_From, TargetPoint, u);
        p.Y += 4f * m_ArcHeight * u * (1f - u);
        return p;
    }

    protected override void Update()
    {
        if (!m_Flying) return;
        m_Elapsed += Time.DeltaTime;
        Transform.Position = PositionAt(m_Elapsed);
        Transform.Rotate(new Vector3(m_SpinSpeed * Time.DeltaTime, 0f, m_SpinSpeed * 0.4f * Time.DeltaTime));
        if (m_Elapsed < m_FlightTime) return;
        var player = m_Target == null ? null : m_Target.SceneObject.GetComponent<PlayerController>();
        Burst();
        if (player != null && player.IsAlive && !player.m_IsLevelEnded)
        {
            Log.Info("[ThrownBarrel] Landed => the barrel hit the player");
            player.Die(null);
        }
    }

    /// <summary>Action 0: a fresh projectile bursts the barrel in the air.</summary>
    public void OnHitByBullet(Collision collision)
    {
        var tag = collision == null ? null : TriggerCollisionTag.Find(collision.Transform);
        if (tag == null || tag.tagType is not (TriggerCollisionTag.TagType.Bullet or TriggerCollisionTag.TagType.LargeBullet) || !m_Flying) return;
        Burst();
    }

    /// <summary>Blows the barrel up where it is, harmlessly.</summary>
    public void Burst()
    {
        if (!m_Flying) return;
        m_Flying = false;
        if (!EngineObject.IsNone(m_BurstEffect))
        {
            var effect = m_BurstEffect!.Instantiate(Transform.Position, Quaternion.Identity);
            effect.SetActive(true);
            Destroy(effect, EffectLifetime);
        }
        AudioController.instance?.PlayExplodeBarrel();
        Landed?.Invoke(this);
        Landed = null;
        Destroy(SceneObject);
    }

    protected override void OnDestroy()
    {
        Landed?.Invoke(this);
        Landed = null;
        m_OnDestroy.Notify(this);
    }
}
