/*
 * Passes a collector's notifications on to designer events, but just for the resource set in
 * m_Resource. The constructor builds one delegate per notification, each asking Mine first;
 * OnEnable attaches them to the collector and OnDisable detaches them, so nothing is forwarded
 * while this behaviour is disabled.
 */
using Engine;
using Norv.Framework.GenericEventSystem;
using Norv.Framework.PrimaryResourceSystem;

namespace Norv.Framework.UI.ResourceCollecting;

/// <summary>Re-raises the collector's events for one resource as designer events.</summary>
public class ResourceCollectingEvents : Behaviour, IMultipleEvent
{
    [EditorSet] public ResourceCollector? m_ResourceCollector;
    /// <summary>Resource which events for that resource is filtered.</summary>
    [EditorSet] public IntResource? m_Resource;

    public readonly CustomEvent OnStartCollecting = new();
    public readonly CustomEvent<int> OnReachFirstResource = new();
    public readonly CustomEvent<int> OnReachEachResource = new();
    public readonly CustomEvent<int> OnReachLastResource = new();

    /// <summary>
    /// Kept in fields so that OnDisable can hand back the same delegates OnEnable added; a lambda
    /// written anew there would not match.
    /// </summary>
    readonly Action<IntResource> m_Start;
    readonly Action<IntResource, int, int> m_First, m_Each, m_Last;

    public ResourceCollectingEvents()
    {
        m_Start = r => { if (Mine(r)) OnStartCollecting.Invoke(); };
        // Of the two numbers the last goes on: a report of (r, 5, 20) raises the event with 20.
        m_First = (r, _, total) => { if (Mine(r)) OnReachFirstResource.Invoke(total); };
        m_Each = (r, _, amount) => { if (Mine(r)) OnReachEachResource.Invoke(amount); };
        m_Last = (r, _, total) => { if (Mine(r)) OnReachLastResource.Invoke(total); };
    }

    /// <summary>
    /// Compares by reference, so another asset with equal contents does not match.
    /// </summary>
    bool Mine(IntResource r) => ReferenceEquals(r, m_Resource);

    public void AddEvents(EventList list)
    {
        list.Add(OnStartCollecting);
        list.Add(OnReachFirstResource);
        list.Add(OnReachEachResource);
        list.Add(OnReachLastResource);
    }

    protected override void OnEnable()
    {
        if (m_ResourceCollector is not { IsAlive: true } c) return;
        c.OnStartCollecting.AddListener(m_Start);
        c.OnReachFirstFlier.AddListener(m_First);
        c.OnReachAnyFlier.AddListener(m_Each);
        c.OnReachLastFlier.AddListener(m_Last);
    }

    protected override void OnDisable()
    {
        if (m_ResourceCollector is not { IsAlive: true } c) return;
        c.OnStartCollecting.RemoveListener(m_Start);
        c.OnReachFirstFlier.RemoveListener(m_First);
        c.OnReachAnyFlier.RemoveListener(m_Each);
        c.OnReachLastFlier.RemoveListener(m_Last);
    }
}
