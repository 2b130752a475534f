using Engine;
using Norv.Framework.Spawning;

/// <summary>
/// A stop whose zombies keep coming: when its group starts the attack, the horde sends pooled zombies in waves
/// (its stages) at chosen or weighted spawn points, and each joins the group's attack. The group holds the route
/// until the last wave has come and every zombie of it is down.
/// </summary>
public class HordeStop : StagingSpawner<HordeZombie>
{
    [EditorSet] public EnemyGroup? m_Group;

    bool m_Sent;

    /// <summary>True from the start of the attack until the last wave has been sent.</summary>
    public bool IsSending => m_StageSequence.IsActive && !m_StageSequence.IsComplete;

    /// <summary>Whether every wave has been sent.</summary>
    public bool HasSentAll => m_Sent;

    /// <summary>How many zombies the waves send in all (endless loops count one round).</summary>
    public int PlannedCount => m_Stages.Count * Math.Max(1, m_StageLoops);

    /// <summary>The score of every zombie the waves send.</summary>
    public int PlannedScore
    {
        get
        {
            int score = 0;
            foreach (var stage in m_Stages)
            {
                int index = stage.m_SpawnInfo.m_Spawnable;
                var template = index >= 0 && index < m_Spawnables.Count ? m_Spawnables[index] : m_Spawnables.Count > 0 ? m_Spawnables[0] : null;
                if (template && template!.GetComponent<SingleEnemy>() is { } enemy) score += enemy.m_ScoreAmount;
            }
            return score * Math.Max(1, m_StageLoops);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        OnSpawn.AddListener(Join);
        OnCompleteLoops.AddListener(MarkSent);
        if (!m_Group) Log.ErrorWith(this, "[HordeStop] Awake: '{0}' has no m_Group to send its zombies with", SceneObject.Path);
        else m_Group!.AddHorde(this);
    }

    void MarkSent() => m_Sent = true;

    void Join(HordeZombie zombie)
    {
        if (zombie.Enemy is { } enemy && m_Group) m_Group!.Join(enemy);
    }
}
