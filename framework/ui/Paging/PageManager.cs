using Engine;
using Engine.Input;

namespace Norv.Framework.UI.Paging;

/// <summary>
/// Switches the pages under one parent: the next page slides in over the current one, and only when that slide has
/// ended does the old page slide out. No new switch starts while a switch or a modal page is under way. A stack of
/// tracked pages serves going back; Escape goes back to the current page's previous page when this manager began
/// the latest switch, or when the manager that did sits inside the current page with nowhere to go back to (a row
/// of tabs). The modal page shown, the modal slide and the active manager are shared by every manager of the
/// running game.
/// </summary>
public class PageManager : Behaviour
{
    /// <summary>The access token for the page slides; only the manager class holds its one instance.</summary>
    public sealed class Key
    {
        internal Key() { }
    }

    static readonly Key m_Key = new();

    [EditorSet] public Transform? m_PagesParent;
    [EditorSet] public Transform? m_ModalPagesParent;
    /// <summary>A page, modal page or distinctive page.</summary>
    [EditorSet] public Engine.EngineObject? m_StartPage;
    [EditorSet] public bool m_SwitchOnStart;
    [EditorSet] public PageTrackingMode m_TrackingMode;
    [EditorSet] public bool m_InstantStartPage;

    readonly Stack<Page> m_TrackedPages = new();
    Page? m_CurrentPage;
    Page? m_SwitchingInPage;
    Page? m_SwitchingOutPage;
    readonly Action m_OnSwitchInEnded;
    readonly Action m_OnSwitchOutEnded;

    public PageManager()
    {
        m_OnSwitchInEnded = HandleSwitchInEnd;
        m_OnSwitchOutEnded = HandleSwitchOutEnd;
    }

    public Transform? PagesParent => m_PagesParent;
    public Page? CurrentPage => m_CurrentPage;
    public IReadOnlyCollection<Page> TrackedPages => m_TrackedPages;
    public bool IsSwitching => m_SwitchingInPage != null || m_SwitchingOutPage != null;

    /// <summary>The manager that began the latest page switch (none once destroyed).</summary>
    public static PageManager? ActiveManger => Shared.ActiveManager is { IsAlive: true } m ? m : null;

    /// <summary>The modal page shown now (none once destroyed).</summary>
    public static ModalPage? ShownModal => Shared.ShownModal is { IsAlive: true } m ? m : null;

    public static bool IsModalSwitching => Shared.IsModalSwitching;

    public static bool IsValidKey(Key? key) => ReferenceEquals(key, m_Key);

    public bool IsSwitchAllowed => m_SwitchingInPage == null && m_SwitchingOutPage == null && ShownModal == null;

    // ---- moments ------------------------------------------------------------------------------------

    protected override void Start()
    {
        if (m_SwitchOnStart) SwitchStartPage();
    }

    protected override void Update()
    {
        if (!InputQuery.GetKeyDown(Engine.Input.Key.Escape)) return;
        if (ReferenceEquals(ActiveManger, this) || OwnsBackOf(ActiveManger)) SwitchBackDirect();
    }

    // A manager inside this manager's current page (a row of tabs) whose page has nowhere to go back to leaves
    // Escape to this one, so going back still works after a tab was chosen.
    bool OwnsBackOf(PageManager? inner) =>
        inner != null && m_CurrentPage != null && inner.Transform.IsChildOf(m_CurrentPage.Transform)
        && (inner.CurrentPage == null || inner.CurrentPage.PreviousPage == null);

    protected override void OnDisable()
    {
        m_TrackedPages.Clear();
        m_CurrentPage = null;
        if (m_SwitchingInPage != null) m_SwitchingInPage.OnSwitchInEnd.RemoveListener(m_OnSwitchInEnded);
        if (m_SwitchingOutPage != null) m_SwitchingOutPage.OnSwitchOutEnd.RemoveListener(m_OnSwitchOutEnded);
        m_SwitchingInPage = null;
        m_SwitchingOutPage = null;
    }

    // ---- page switches ------------------------------------------------------------------------------

    public void SwitchStartPage()
    {
        if (m_StartPage == null || !m_StartPage.IsAlive || m_CurrentPage != null) return;
        var start = (IPage)(object)m_StartPage;
        if (m_InstantStartPage) start.InstantSwitchIn();
        else start.SwitchIn();
    }

    public void SwitchPage(Page? nextPage, bool isInstant)
    {
        if (!IsSwitchAllowed || nextPage == null || !nextPage.IsAlive || !ReferenceEquals(nextPage.Manager, this)) return;
        Track(nextPage);
        RunSwitch(nextPage, isInstant);
    }

    /// <summary>Hides the shown modal page, or else switches the current page out (back to its previous page).</summary>
    public void SwitchOutCurrent()
    {
        if (ShownModal is { } modal) { HideModal(modal); return; }
        if (IsSwitchAllowed && m_CurrentPage != null) m_CurrentPage.SwitchOut();
    }

    public void SwitchBackDirect()
    {
        if (!IsSwitchAllowed || m_CurrentPage == null) return;
        var previous = m_CurrentPage.PreviousPage;
        if (previous == null) return;
        if (m_TrackingMode == PageTrackingMode.IndirectPagesSwitching) m_TrackedPages.Clear();
        m_TrackedPages.Push(previous);
        RunSwitch(previous, false);
    }

    public void SwitchBackTracked(bool isInstant)
    {
        if (!IsSwitchAllowed || m_TrackedPages.Count < 2) return;
        m_TrackedPages.Pop();
        RunSwitch(m_TrackedPages.Peek(), isInstant);
    }

    void Track(Page nextPage)
    {
        if (m_TrackingMode == PageTrackingMode.IndirectPagesSwitching && m_TrackedPages.Count < 2
            && m_CurrentPage != null && ReferenceEquals(nextPage.PreviousPage, m_CurrentPage) && m_TrackedPages.Count > 0)
            m_TrackedPages.Pop();
        m_TrackedPages.Push(nextPage);
    }

    void RunSwitch(Page? nextPage, bool isInstant)
    {
        if (nextPage == null || !nextPage.IsAlive || ReferenceEquals(nextPage, m_CurrentPage)) return;
        Shared.ActiveManager = this;
        var parent = m_PagesParent ?? Transform;
        if (!ReferenceEquals(nextPage.Transform.Parent, parent)) nextPage.Transform.SetParent(parent, worldPositionStays: true);
        nextPage.Transform.SetAsLastSibling();
        m_SwitchingInPage = nextPage;
        nextPage.OnSwitchInEnd.AddListener(m_OnSwitchInEnded);
        nextPage.SwitchInByManager(m_Key, parent, isInstant);
    }

    void HandleSwitchInEnd()
    {
        var next = m_SwitchingInPage;
        if (next == null) return;
        next.OnSwitchInEnd.RemoveListener(m_OnSwitchInEnded);
        m_SwitchingInPage = null;
        var old = m_CurrentPage;
        m_CurrentPage = next;
        if (old == null || !old.IsAlive) return;
        m_SwitchingOutPage = old;
        old.OnSwitchOutEnd.AddListener(m_OnSwitchOutEnded);
        old.SwitchOutByManager(m_Key);
    }

    void HandleSwitchOutEnd()
    {
        if (m_SwitchingOutPage == null) return;
        m_SwitchingOutPage.OnSwitchOutEnd.RemoveListener(m_OnSwitchOutEnded);
        m_SwitchingOutPage = null;
    }

    // ---- modal pages --------------------------------------------------------------------------------

    public static void ShowModal(ModalPage? modal, bool isInstant)
    {
        var s = Shared;
        if (s.IsModalSwitching || modal == null || !modal.IsAlive || ShownModal != null || ActiveManger is not { } manager) return;
        s.ShownModal = modal;
        var parent = manager.m_ModalPagesParent ?? manager.m_PagesParent ?? manager.Transform;
        if (!ReferenceEquals(modal.Transform.Parent, parent)) modal.Transform.SetParent(parent, worldPositionStays: true);
        modal.Transform.SetAsLastSibling();
        s.IsSwitchingInModal = true;
        modal.OnSwitchInEnd.AddListener(s.OnModalEnded);
        s.IsModalSwitching = true;
        modal.SwitchInByManager(m_Key, parent, isInstant);
    }

    public static void HideModal(ModalPage? modal)
    {
        var s = Shared;
        if (s.IsModalSwitching || ShownModal is not { } shown || !ReferenceEquals(shown, modal)) return;
        s.IsSwitchingInModal = false;
        shown.OnSwitchOutEnd.AddListener(s.OnModalEnded);
        s.IsModalSwitching = true;
        shown.SwitchOutByManager(m_Key);
    }

    static ModalState Shared => Runtime.Current.GetService(static () => new ModalState());

    /// <summary>What all managers of one running game share; a new runtime starts with none of it.</summary>
    sealed class ModalState
    {
        public ModalPage? ShownModal;
        public bool IsModalSwitching;
        public bool IsSwitchingInModal;
        public PageManager? ActiveManager;
        public readonly Action OnModalEnded;

        public ModalState() => OnModalEnded = HandleModalEnd;

        void HandleModalEnd()
        {
            IsModalSwitching = false;
            var modal = ShownModal;
            if (modal == null) return;
            if (IsSwitchingInModal) modal.OnSwitchInEnd.RemoveListener(OnModalEnded);
            else
            {
                modal.OnSwitchOutEnd.RemoveListener(OnModalEnded);
                ShownModal = null;
            }
        }
    }
}
