using System.Collections;
using System.Numerics;
using Engine;
using Norv.Framework.RandomUtilities;

namespace Norv.Framework.Spawning;

/// <summary>A uniform index from 0 to the count − 1.</summary>
public class RandomIndexSelector : Asset, IIndexSelector
{
    public System.Random RandomSource { get => _randomSource ?? Engine.Runtime.CurrentChance; set => _randomSource = value; }
    System.Random? _randomSource;

    public int GetIndex(int listCount) => RandomSource.Next(listCount);
}

/// <summary>The position at a uniform index.</summary>
public class RandomPositionSelector : Asset, IPositionSelector
{
    public System.Random RandomSource { get => _randomSource ?? Engine.Runtime.CurrentChance; set => _randomSource = value; }
    System.Random? _randomSource;

    public Vector3 GetPosition(IReadOnlyList<Vector3> positions) => positions[RandomSource.Next(positions.Count)];
}

/// <summary>
/// An index picked with a chance proportional to its weight; entries beyond the weights have
/// <see cref="m_DefaultChance"/>. Weights of 0 or below are never picked; -1 means nothing could be.
/// </summary>
public class WeightedIndexSelector : Behaviour, IIndexSelector, IReadOnlyList<float>
{
    [EditorSet] protected List<float> m_ChanceWeights = new();
    [EditorSet] protected float m_DefaultChance;
    protected int m_GreaterCount;

    public List<float> ChanceWeights => m_ChanceWeights;
    public float DefaultChance { get => m_DefaultChance; set => m_DefaultChance = value; }

    /// <summary>Where the picks come from; a seeded source makes them repeatable.</summary>
    public System.Random RandomSource { get => _randomSource ?? Engine.Runtime.CurrentChance; set => _randomSource = value; }
    System.Random? _randomSource;

    public float this[int index] => index < m_ChanceWeights.Count ? m_ChanceWeights[index] : m_DefaultChance;
    public int Count => m_GreaterCount;

    public int GetIndex(int listCount)
    {
        if (m_ChanceWeights.Count < listCount)
        {
            m_GreaterCount = listCount;
            return WeightedChanceRandom.GetRandomIndex(this, 0, listCount, RandomSource);
        }
        return WeightedChanceRandom.GetRandomIndex(m_ChanceWeights, 0, listCount, RandomSource);
    }

    public IEnumerator<float> GetEnumerator()
    {
        for (int i = 0; i < m_GreaterCount; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>
/// The position at a weighted index. When no position has a positive chance there is none to give, and the
/// spawn falls to the first position (or the origin when there are none).
/// </summary>
public class WeightedPositionSelector : WeightedIndexSelector, IPositionSelector
{
    public Vector3 GetPosition(IReadOnlyList<Vector3> positions)
    {
        int index = GetIndex(positions.Count);
        if (index >= 0) return positions[index];
        return positions.Count > 0 ? positions[0] : Vector3.Zero;
    }
}
