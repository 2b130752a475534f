using System.Collections;
using Engine;
using Norv.Framework.ComponentAssetLinking.Builtins;

/// <summary>
/// The zombies of one encounter: sends them at the player, keeps the player watching the nearest walking one,
/// kills the player when one gets close, and resumes the route a moment after the last one died.
/// </summary>
public class EnemyGroup : Behaviour
{
    const float NoEnemyDistance = 1000f;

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
            if (!EngineObject.IsNone(enemy)) enemy.StartAttack(player.Transform);
        SwitchAwareness(Nearest(player), player);
    }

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
        if (!AnyAlive())
        {
            StartRoutine(Finish());
            return;
        }
        var player = Player;
        if (player == null) return;
        var playerPosition = player.Transform.Position;
        foreach (var enemy in m_Enemies)
        {
            if (EngineObject.IsNone(enemy) || !enemy.isAlive) continue;
            float d = System.Numerics.Vector3.Distance(enemy.Transform.Position, playerPosition);
            if (d < m_AwareDistance) SwitchAwareness(enemy, player);
            if (d < m_KillDistance)
            {
                KillPlayer();
                enemy.isMoving = false;
            }
        }
        SwitchAwareness(Nearest(player), player);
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
            float d = System.Numerics.Vector3.Distance(enemy.Transform.Position, playerPosition);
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
        if (!EngineObject.IsNone(m_WaypointController)) m_WaypointController!.PlayWaypoint();
    }
}
