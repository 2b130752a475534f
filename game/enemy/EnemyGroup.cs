using System.Collections;
using System.Numerics;
using Engine;
using Norv.Framework.ComponentAssetLinking.Builtins;

/// <summary>
/// The zombies of one encounter: sends them at the player, keeps the player watching the nearest walking one,
/// kills the player when one gets close, and resumes the route a moment after the last one died.
/// </summary>
public class EnemyGroup : Behaviour
{
    const float NoEnemyDistance = 1000f;
    /// <summary>However small the kill distance, a zombie stands this far from the rig: never inside the camera.</summary>
    public const float StandOffDistance = 0.7f;
    public const float LastKillSlowMotion = 0.3f;
    public const float LastKillSlowMotionSeconds = 0.6f;
    /// <summary>Zombies of a group keep this far apart along the ground.</summary>
    public const float SeparationDistance = 0.6f;

    [EditorSet] public BehaviourAssetLink? m_PlayerLink;
    [EditorSet] public bool m_UseCustomWaypoint;
    [EditorSet] public WaypointController? m_WaypointController;
    [EditorSet] public float m_DelayAfterFinished = 0.5f;
    [EditorSet] public float m_KillDistance = 0.2f;
    [EditorSet] public float m_AwareDistance = 2f;
    [EditorSet] public float m_SwitchCamCooldown = 1f;

    bool m_IsAttacking;
    float m_NextSwitchAwarenessTime;
    readonly List<SingleEnemy> m_Enemies = new();
    readonly List<HordeStop> m_Hordes = new();
    readonly List<SingleEnemy> m_Joined = new();

    public bool IsAttacking => m_IsAttacking;
    public IReadOnlyList<SingleEnemy> Enemies => m_Enemies;

    PlayerController? Player => m_PlayerLink?.LinkedObject as PlayerController ?? PlayerController.instance;

    protected override void Start()
    {
        if (!m_UseCustomWaypoint) m_WaypointController = Player?.m_Waypoint;
        CollectEnemies();
    }

    void CollectEnemies()
    {
        m_Enemies.Clear();
        SceneObject.GetComponentsInChildren(m_Enemies);
        // Zombies sent by a horde are not below the group, but belong to it all the same.
        foreach (var joined in m_Joined)
            if (!m_Enemies.Contains(joined)) m_Enemies.Add(joined);
    }

    /// <summary>A horde that sends more zombies when this group attacks; the group waits for all of them.</summary>
    public void AddHorde(HordeStop horde)
    {
        if (!m_Hordes.Contains(horde)) m_Hordes.Add(horde);
    }

    /// <summary>A zombie that arrives during the attack joins it at once.</summary>
    public void Join(SingleEnemy enemy)
    {
        if (EngineObject.IsNone(enemy) || m_Enemies.Contains(enemy)) return;
        m_Enemies.Add(enemy);
        m_Joined.Add(enemy);
        var player = Player;
        if (!m_IsAttacking || player == null) return;
        enemy.StopDistance = StopDistance;
        enemy.StartAttack(player.Transform);
    }

    bool HordesStillComing()
    {
        foreach (var horde in m_Hordes)
            if (!EngineObject.IsNone(horde) && !horde.HasSentAll) return true;
        return false;
    }

    public void StartAttack()
    {
        m_IsAttacking = true;
        var player = Player;
        if (player == null)
        {
            Log.ErrorWith(this, "[EnemyGroup] StartAttack: '{0}' finds no player to attack", SceneObject.Path);
            return;
        }
        foreach (var enemy in m_Enemies)
        {
            if (EngineObject.IsNone(enemy)) continue;
            enemy.StopDistance = StopDistance;
            enemy.StartAttack(player.Transform);
        }
        SwitchAwareness(Nearest(player), player);
        foreach (var horde in m_Hordes)
            if (!EngineObject.IsNone(horde)) horde.RestartSpawning();
    }

    /// <summary>The distance along the ground at which a zombie reaches the rig and kills it.</summary>
    public float ReachDistance => MathF.Max(m_KillDistance, StandOffDistance + 0.1f);

    /// <summary>Where a zombie stands: a little inside its reach, so standing there kills.</summary>
    float StopDistance => MathF.Max(StandOffDistance, m_KillDistance * 0.8f);

    public void FinishAttack() => StartRoutine(Finish());

    public void KillAllEnemies()
    {
        CollectEnemies();
        foreach (var enemy in m_Enemies)
            if (!EngineObject.IsNone(enemy) && enemy.isAlive) enemy.Die();
    }

    public void KillPlayer() => Player?.Die(this);

    protected override void Update()
    {
        if (!m_IsAttacking) return;
        if (!AnyAlive() && !HordesStillComing())
        {
            // The last zombie of the stop falls in a short slow motion.
            if (m_Enemies.Count > 0) TimeEffects.Current.SlowMotion(LastKillSlowMotion, LastKillSlowMotionSeconds);
            StartRoutine(Finish());
            return;
        }
        var player = Player;
        if (player == null) return;
        var playerPosition = player.Transform.Position;
        Separate();
        float reach = ReachDistance;
        foreach (var enemy in m_Enemies)
        {
            if (EngineObject.IsNone(enemy) || !enemy.isAlive) continue;
            float d = FlatDistance(enemy.Transform.Position, playerPosition);
            if (d < m_AwareDistance) SwitchAwareness(enemy, player);
            if (d < reach)
            {
                KillPlayer();
                enemy.isMoving = false;
            }
        }
        SwitchAwareness(Nearest(player), player);
    }

    static float FlatDistance(Vector3 a, Vector3 b)
    {
        float x = a.X - b.X, z = a.Z - b.Z;
        return MathF.Sqrt(x * x + z * z);
    }

    // Living zombies that come closer than the separation distance are pushed apart along the ground; one that stands
    // still is an obstacle the walking one steps around.
    void Separate()
    {
        for (int i = 0; i < m_Enemies.Count; i++)
        {
            var a = m_Enemies[i];
            if (EngineObject.IsNone(a) || !a.isAlive) continue;
            for (int j = i + 1; j < m_Enemies.Count; j++)
            {
                var b = m_Enemies[j];
                if (EngineObject.IsNone(b) || !b.isAlive || (!a.isMoving && !b.isMoving)) continue;
                var pa = a.Transform.Position;
                var pb = b.Transform.Position;
                var apart = new Vector3(pb.X - pa.X, 0f, pb.Z - pa.Z);
                float d = apart.Length();
                if (d >= SeparationDistance) continue;
                // Two on the same spot part along a fixed direction.
                var push = (d > 1e-4f ? apart / d : Vector3.UnitX) * (SeparationDistance - d);
                float shareA = a.isMoving ? (b.isMoving ? 0.5f : 1f) : 0f;
                if (shareA > 0f) a.Transform.Position = pa - push * shareA;
                if (b.isMoving) b.Transform.Position = pb + push * (1f - shareA);
            }
        }
    }

    bool AnyAlive()
    {
        foreach (var enemy in m_Enemies)
            if (!EngineObject.IsNone(enemy) && enemy.isAlive) return true;
        return false;
    }

    /// <summary>The living enemy nearest the player, nearer than 1000; the earlier one wins a tie.</summary>
    SingleEnemy? Nearest(PlayerController player)
    {
        SingleEnemy? nearest = null;
        float best = NoEnemyDistance;
        var playerPosition = player.Transform.Position;
        foreach (var enemy in m_Enemies)
        {
            if (EngineObject.IsNone(enemy) || !enemy.isAlive) continue;
            float d = FlatDistance(enemy.Transform.Position, playerPosition);
            if (d < best)
            {
                best = d;
                nearest = enemy;
            }
        }
        return nearest;
    }

    void SwitchAwareness(SingleEnemy? enemy, PlayerController player)
    {
        if (enemy == null || !enemy.isMoving || Time.GameTime < m_NextSwitchAwarenessTime) return;
        player.ChangeAwareness(enemy.Transform);
        m_NextSwitchAwarenessTime = Time.GameTime + m_SwitchCamCooldown;
    }

    IEnumerator Finish()
    {
        m_IsAttacking = false;
        foreach (var enemy in m_Enemies)
        {
            if (EngineObject.IsNone(enemy)) continue;
            enemy.isAttacking = false;
            enemy.isMoving = false;
        }
        yield return new WaitForSeconds(m_DelayAfterFinished);
        if (!EngineObject.IsNone(m_WaypointController)) m_WaypointController.PlayWaypoint();
    }
}
