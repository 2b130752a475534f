using Norv.Framework.PrimaryResourceSystem;

namespace Norv.Framework.UI.ResourceCollecting;

/// <summary>
/// The bookkeeping of one collection: counts arriving icons and reports the first, every and the last arrival.
/// Each "any" report carries the value before that icon and the amount it brings; the last icon brings the rest,
/// so a counter that adds each amount ends exactly at the initial value plus the increase.
/// </summary>
public sealed class CollectResourceEventHandler
{
    ResourceFlyInfo m_ResourceInfo;
    int m_FlierCount;
    int m_ResourceInitial;
    int m_ResourceIncrease;
    int m_ReachedFliers;
    bool m_FirstFlierReached;
    Stack<CollectResourceEventHandler>? m_Pool;

    readonly List<Action<IntResource, int, int>> m_OnReachFirstFlier = new();
    readonly List<Action<IntResource, int, int>> m_OnReachAnyFlier = new();
    readonly List<Action<IntResource, int, int>> m_OnReachLastFlier = new();

    public CollectResourceEventHandler() => HandleReachCoinAction = HandleReachCoin;

    /// <summary>The arrival callback handed to every icon of the collection (made once).</summary>
    public Action HandleReachCoinAction { get; }

    public ResourceFlyInfo ResourceInfo => m_ResourceInfo;
    public int FlierCount => m_FlierCount;
    public int ReachedFliers => m_ReachedFliers;
    public bool IsCollecting => m_FlierCount > 0 && m_ReachedFliers < m_FlierCount;

    public void Reset(ResourceFlyInfo info, int flierCount, int resourceInitial, int resourceIncrease, Stack<CollectResourceEventHandler>? pool)
    {
        m_ResourceInfo = info;
        m_FlierCount = flierCount;
        m_ResourceInitial = resourceInitial;
        m_ResourceIncrease = resourceIncrease;
        m_Pool = pool;
        m_ReachedFliers = 0;
        m_FirstFlierReached = false;
        FreeEvents();
    }

    public void FreeEvents()
    {
        m_OnReachFirstFlier.Clear();
        m_OnReachAnyFlier.Clear();
        m_OnReachLastFlier.Clear();
    }

    public void AddOnReachFirstFlier(Action<IntResource, int, int>? a) { if (a != null) m_OnReachFirstFlier.Add(a); }
    public void AddOnReachAnyFlier(Action<IntResource, int, int>? a) { if (a != null) m_OnReachAnyFlier.Add(a); }
    public void AddOnReachLastFlier(Action<IntResource, int, int>? a) { if (a != null) m_OnReachLastFlier.Add(a); }
    public void RemoveOnReachFirstFlier(Action<IntResource, int, int>? a) { if (a != null) m_OnReachFirstFlier.Remove(a); }
    public void RemoveOnReachAnyFlier(Action<IntResource, int, int>? a) { if (a != null) m_OnReachAnyFlier.Remove(a); }
    public void RemoveOnReachLastFlier(Action<IntResource, int, int>? a) { if (a != null) m_OnReachLastFlier.Remove(a); }

    /// <summary>One icon arrived.</summary>
    public void HandleReachCoin()
    {
        if (!IsCollecting) return;
        var resource = m_ResourceInfo.m_Resource!;
        int u = m_ResourceInfo.m_CollectUnit, i = m_ResourceInitial, t = m_ResourceIncrease;
        if (!m_FirstFlierReached)
        {
            m_FirstFlierReached = true;
            Raise(m_OnReachFirstFlier, resource, i, t);
        }
        int k = m_ReachedFliers++;
        if (k + 1 == m_FlierCount)
        {
            Raise(m_OnReachAnyFlier, resource, i + k * u, t - k * u);
            Raise(m_OnReachLastFlier, resource, i, t);
            FreeEvents();
            m_Pool?.Push(this);
            return;
        }
        Raise(m_OnReachAnyFlier, resource, i + k * u, u);
    }

    /// <summary>Reports every arrival still to come at once (the icons can no longer fly: their scene is going).</summary>
    public void FinishNow()
    {
        while (IsCollecting) HandleReachCoin();
    }

    static void Raise(List<Action<IntResource, int, int>> list, IntResource resource, int a, int b)
    {
        for (int n = 0; n < list.Count; n++) list[n](resource, a, b);
    }
}
