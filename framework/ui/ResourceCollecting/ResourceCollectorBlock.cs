using Engine;
using Engine.UI;
using Norv.Framework.PrimaryResourceSystem;

namespace Norv.Framework.UI.ResourceCollecting;

/// <summary>Blocks UI input from the start of any collection until the last icon of a collection has arrived.</summary>
public class ResourceCollectorBlock : Behaviour
{
    [EditorSet] public ResourceCollector? m_ResourceCollector;
    /// <summary>A graphic over the UI that catches the pointer while enabled.</summary>
    [EditorSet] public Graphic? m_Block;

    readonly Action<IntResource> m_OnStart;
    readonly Action<IntResource, int, int> m_OnLast;

    public ResourceCollectorBlock()
    {
        m_OnStart = _ => SetBlock(true);
        m_OnLast = (_, _, _) => SetBlock(false);
    }

    public bool IsBlocking => m_Block is { IsAlive: true } b && b.Enabled;

    void SetBlock(bool on)
    {
        if (m_Block is { IsAlive: true } b) b.Enabled = on;
    }

    protected override void OnEnable()
    {
        if (m_ResourceCollector is not { IsAlive: true } c) return;
        c.OnStartCollecting.AddListener(m_OnStart);
        c.OnReachLastFlier.AddListener(m_OnLast);
    }

    protected override void OnDisable()
    {
        if (m_ResourceCollector is not { IsAlive: true } c) return;
        c.OnStartCollecting.RemoveListener(m_OnStart);
        c.OnReachLastFlier.RemoveListener(m_OnLast);
    }
}
