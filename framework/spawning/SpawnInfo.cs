using Engine;

namespace Norv.Framework.Spawning;

/// <summary>What to spawn and where: fixed indices, or selectors that choose (the selectors win when used and set).</summary>
[Serializable]
public struct SpawnInfo
{
    public int m_Spawnable;
    /// <summary>An <see cref="IIndexSelector"/>.</summary>
    public EngineObject? m_SpawnableSelector;
    public bool m_UseSpawnableSelector;
    public int m_Position;
    /// <summary>An <see cref="IPositionSelector"/>.</summary>
    public EngineObject? m_PositionSelector;
    public bool m_UsePositionSelector;
}

/// <summary>One spawn of a staging spawner, then <see cref="m_IdleTime"/> seconds of waiting.</summary>
[Serializable]
public struct SpawnStage
{
    public SpawnInfo m_SpawnInfo;
    public float m_IdleTime;
}
