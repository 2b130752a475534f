using Engine;

namespace Norv.Framework.UI.Paging;

/// <summary>A page that a <see cref="PageManager"/> switches; it may name the page to go back to.</summary>
public class Page : BasePage
{
    [EditorSet] public PageManager? m_Manager;
    /// <summary>A <see cref="Page"/>, <see cref="ModalPage"/> or <see cref="DistinctivePage"/>.</summary>
    [EditorSet] public EngineObject? m_PreviousPage;

    public PageManager? Manager => m_Manager;

    /// <summary>The page to go back to, when it resolves to a <see cref="Page"/>; an object that is no page fails.</summary>
    public Page? PreviousPage
    {
        get
        {
            if (m_PreviousPage == null || !m_PreviousPage.IsAlive) return null;
            var page = (IPage)(object)m_PreviousPage;
            return page.GetPage() as Page;
        }
    }

    public override bool IsSwitchAllowed => m_Manager != null && m_Manager.IsAlive && m_Manager.IsSwitchAllowed;

    public override void SwitchIn() { if (HasManager) m_Manager!.SwitchPage(this, false); }
    public override void InstantSwitchIn() { if (HasManager) m_Manager!.SwitchPage(this, true); }
    public override void SwitchOut() { if (HasManager) m_Manager!.SwitchBackDirect(); }

    bool HasManager => m_Manager != null && m_Manager.IsAlive;
}
