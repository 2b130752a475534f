using Engine;
using Norv.Framework.GenericEventSystem;

namespace Norv.Framework.UI.TabManaging;

/// <summary>Keeps one tab selected: whenever a tab's page starts switching in, that tab is selected and the others deselected.</summary>
public class TabButtonManager : EventableBehaviour
{
    [EditorSet] public List<TabButton> m_Tabs = new();

    public override void AddActions(ActionList list) => list.Add(new CustomAction(Initialize));

    protected override void Awake()
    {
        for (int i = 0; i < m_Tabs.Count; i++)
        {
            int index = i;
            m_Tabs[i].Page.OnSwitchInStart.AddListener(() => SelectTab(index));
        }
    }

    void SelectTab(int index)
    {
        m_Tabs[index].Select();
        for (int i = 0; i < m_Tabs.Count; i++)
            if (i != index) m_Tabs[i].Deselect();
    }

    /// <summary>Switches the first tab's page in.</summary>
    public void Initialize()
    {
        if (m_Tabs.Count > 0) m_Tabs[0].Page.SwitchIn();
    }

    protected override void OnDestroy()
    {
        // Every listener of the tab pages goes, not only ours: the pages belong to this tab row.
        foreach (var tab in m_Tabs)
            if (tab != null && tab.IsAlive && tab.m_Page is { IsAlive: true }) tab.Page.OnSwitchInStart.RemoveAllListeners();
        base.OnDestroy();
    }
}
