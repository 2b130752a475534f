using Engine;
using Engine.Tweening;
using Norv.Framework.GenericEventSystem;

namespace Norv.Framework.Spawning;

/// <summary>
/// Runs its stages in order, each spawning one object and then waiting its idle time, and the whole list
/// <see cref="m_StageLoops"/> times (-1: for ever). The rhythm is a tween sequence, so it follows game time and pauses with it.
/// </summary>
public abstract class StagingSpawner<T> : Spawner<T> where T : Component, IPoolable<T>
{
    [EditorSet] protected List<SpawnStage> m_Stages = new();
    [EditorSet] protected int m_StageLoops = 1;
    protected int m_CurrentStage;
    protected Tween m_StageSequence;

    public readonly CustomEvent OnCompleteLoops = new();
    public readonly CustomEvent OnCompleteEachLoop = new();

    public List<SpawnStage> Stages => m_Stages;
    public int StageLoops { get => m_StageLoops; set => m_StageLoops = value; }
    public int CurrentStage => m_CurrentStage;
    public bool IsSpawning => m_StageSequence.IsActive && m_StageSequence.IsPlaying;

    public override void RestartSpawning()
    {
        if (m_SpawnablePools.Count == 0 || m_Stages.Count == 0) return;
        m_StageSequence.Kill();
        m_CurrentStage = 0;
        var sequence = Tweens.Sequence();
        foreach (var stage in m_Stages)
        {
            sequence.AppendCallback(SpawnStage);
            sequence.AppendInterval(stage.m_IdleTime);
        }
        m_StageSequence = sequence
            .SetRecyclable()
            .SetEase(Ease.Linear)
            .SetLoops(m_StageLoops)
            .OnComplete(OnCompleteLoops.Invoke)
            .OnStepComplete(OnCompleteEachLoop.Invoke);
        // The first stage spawns as the spawning starts, not a frame later.
        m_StageSequence.Goto(0f, andPlay: true);
    }

    void SpawnStage()
    {
        Spawn(m_Stages[m_CurrentStage].m_SpawnInfo);
        m_CurrentStage = (m_CurrentStage + 1) % m_Stages.Count;
    }

    public override void StopSpawning()
    {
        m_StageSequence.Kill();
        m_StageSequence = default;
    }

    public override void PlaySpawning()
    {
        if (m_StageSequence.IsActive) m_StageSequence.Play();
        else RestartSpawning();
    }

    public override void PauseSpawning() => m_StageSequence.Pause();

    protected override void OnDestroy()
    {
        m_StageSequence.Kill();
        base.OnDestroy();
    }

    /// <summary>The spawner's events, then 1 OnCompleteLoops, 2 OnCompleteEachLoop.</summary>
    public override void AddEvents(EventList list)
    {
        base.AddEvents(list);
        list.Add(OnCompleteLoops);
        list.Add(OnCompleteEachLoop);
    }
}
