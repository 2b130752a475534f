using Engine;
using Norv.Framework.GenericEventSystem;

namespace Norv.Framework.UI.Paging;

/// <summary>
/// An asset that stands for one page, so that buttons and other scenes can name the page without a direct
/// reference. The page links itself when it is created; the asset forwards the page's four events as its own.
/// </summary>
public class DistinctivePage : Asset, IPage, IMultipleEvent
{
    BasePage? m_LinkedPage;
    readonly CustomEvent m_OnSwitchInStart = new();
    readonly CustomEvent m_OnSwitchInEnd = new();
    readonly CustomEvent m_OnSwitchOutStart = new();
    readonly CustomEvent m_OnSwitchOutEnd = new();
    readonly Action m_ForwardInStart, m_ForwardInEnd, m_ForwardOutStart, m_ForwardOutEnd;

    public DistinctivePage()
    {
        m_ForwardInStart = m_OnSwitchInStart.Invoke;
        m_ForwardInEnd = m_OnSwitchInEnd.Invoke;
        m_ForwardOutStart = m_OnSwitchOutStart.Invoke;
        m_ForwardOutEnd = m_OnSwitchOutEnd.Invoke;
    }

    public BasePage? LinkedPage => Live;

    BasePage? Live => m_LinkedPage != null && m_LinkedPage.IsAlive ? m_LinkedPage : null;

    public CustomEvent OnSwitchInStart => m_OnSwitchInStart;
    public CustomEvent OnSwitchInEnd => m_OnSwitchInEnd;
    public CustomEvent OnSwitchOutStart => m_OnSwitchOutStart;
    public CustomEvent OnSwitchOutEnd => m_OnSwitchOutEnd;

    public bool IsSwitchAllowed => Live is { } page && page.IsSwitchAllowed;

    public void SwitchIn() => Live?.SwitchIn();
    public void InstantSwitchIn() => Live?.InstantSwitchIn();
    public void SwitchOut() => Live?.SwitchOut();
    public BasePage? GetPage() => Live;

    public void AddEvents(EventList list)
    {
        list.Add(m_OnSwitchInStart);
        list.Add(m_OnSwitchInEnd);
        list.Add(m_OnSwitchOutStart);
        list.Add(m_OnSwitchOutEnd);
    }

    /// <summary>Links <paramref name="page"/> (none unlinks); refuses, with a warning, while another live page is linked.</summary>
    public bool LinkPage(BasePage? page)
    {
        if (page == null)
        {
            if (m_LinkedPage != null)
            {
                m_LinkedPage.OnSwitchInStart.RemoveListener(m_ForwardInStart);
                m_LinkedPage.OnSwitchInEnd.RemoveListener(m_ForwardInEnd);
                m_LinkedPage.OnSwitchOutStart.RemoveListener(m_ForwardOutStart);
                m_LinkedPage.OnSwitchOutEnd.RemoveListener(m_ForwardOutEnd);
            }
            m_LinkedPage = null;
            return true;
        }
        if (Live is { } linked)
        {
            Log.Warning("{0}: Another page ({1}) is already linked to this distictive page. Check other pages linking or choose another distictive page.", Name, linked.Name);
            return false;
        }
        m_LinkedPage = page;
        page.OnSwitchInStart.AddListener(m_ForwardInStart);
        page.OnSwitchInEnd.AddListener(m_ForwardInEnd);
        page.OnSwitchOutStart.AddListener(m_ForwardOutStart);
        page.OnSwitchOutEnd.AddListener(m_ForwardOutEnd);
        return true;
    }
}
