/*
 * Tests page switching through PageManager: the order of the two slides, the refusal of
 * overlapping switches, the tracked stack, Escape, modal pages and distinctive-page assets.
 * Manager and Make build the objects under one canvas, with slides of 0.5 s in and 0.5 s out. A
 * switch slides the next page in, makes it current and only then slides the old one out, so tests
 * either stop the clock within a slide or call Settle to let both end. The active manager and the
 * shown modal are shared by the managers, which is why some tests set up two managers or switch
 * one first.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using Norv.Framework.UI.Paging;

namespace Framework.Tests.UI;

public class PageManagerTests : IDisposable
{
    const float Frame = 0.05f;
    readonly HeadlessHost _host = new(Frame);
    /// <summary>
    /// Collects what is logged, so the test on double linking can read the warning.
    /// </summary>
    readonly LogRecorder _log = new();
    readonly Transform _parent;

    public PageManagerTests()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        _parent = canvas.Transform;
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The manager's own transform serves as parent for both normal and modal pages; the modal test
    /// relies on that when it checks the parent.
    /// </summary>
    PageManager Manager(PageTrackingMode mode = PageTrackingMode.IndirectPagesSwitching, string name = "Manager")
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(_parent, false);
        o.AddComponent<RectTransform>().Stretch();
        var m = o.AddComponent<PageManager>();
        m.m_PagesParent = o.Transform;
        m.m_ModalPagesParent = o.Transform;
        m.m_TrackingMode = mode;
        return m;
    }

    /// <summary>
    /// The page is fully configured before activation, since linking to a distinctive asset happens
    /// as the object becomes active. Pages enter from 1280 on the right, rest at zero and leave to
    /// -1280 on the left.
    /// </summary>
    T Make<T>(string name, Action<T>? configure = null) where T : BasePage, new()
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.Transform.SetParent(_parent, false);
        o.AddComponent<RectTransform>().Stretch();
        var page = o.AddComponent<T>();
        page.switchInDuration = 0.5f;
        page.switchOutDuration = 0.5f;
        page.m_SwitchInStartPosition = new Vector2(1280, 0);
        page.m_SwitchOutEndPosition = new Vector2(-1280, 0);
        configure?.Invoke(page);
        o.SetActive(true);
        return page;
    }

    /// <summary>
    /// The previous page is what a direct step back leads to; leave it null for a page with nothing
    /// behind it.
    /// </summary>
    Page PageOf(PageManager m, string name, Page? previous = null) =>
        Make<Page>(name, p => { p.m_Manager = m; p.m_PreviousPage = previous; });

    /// <summary>
    /// Covers a whole switch: 0.5 s in plus 0.5 s out, with 0.2 s to spare.
    /// </summary>
    void Settle() => _host.RunSeconds(1.2f);

    [Fact]
    public void A_switch_slides_the_next_page_in_then_the_old_one_out_and_refuses_every_switch_until_both_slides_end()
    {
        var m = Manager(PageTrackingMode.AllSwitchings);
        var main = PageOf(m, "Main");
        var settings = PageOf(m, "Settings", main);
        var shop = PageOf(m, "Shop", main);
        var order = new List<string>();
        // Shop is left out because its switches are all refused.
        foreach (var p in new[] { main, settings })
        {
            var name = p.Name;
            p.OnSwitchInStart.AddListener(() => order.Add(name + " in start"));
            p.OnSwitchInEnd.AddListener(() => order.Add(name + " in end"));
            p.OnSwitchOutStart.AddListener(() => order.Add(name + " out start"));
            p.OnSwitchOutEnd.AddListener(() => order.Add(name + " out end"));
        }

        m.SwitchPage(main, isInstant: true);
        Assert.Same(main, m.CurrentPage);
        Assert.True(m.IsSwitchAllowed); // the first switch has nothing to slide out

        m.SwitchPage(settings, isInstant: false);
        // Halfway through the slide in. The current page changes only when that slide ends, so it
        // is still main.
        _host.RunSeconds(0.25f);
        Assert.Same(main, m.CurrentPage);
        Assert.InRange(settings.Transform.LocalPosition.X, 1f, 1279f);
        // Three kinds of request during the slide in. They are dropped and not queued: after
        // settling, the current page is still settings.
        m.SwitchPage(shop, false);
        m.SwitchBackDirect();
        m.SwitchBackTracked(false);
        // 0.65 s after the switch: settings arrived at 0.5 s and main is 0.15 s into its slide
        // out.
        _host.RunSeconds(0.4f);
        Assert.Same(settings, m.CurrentPage);
        Assert.Equal(Vector3.Zero, settings.Transform.LocalPosition);
        Assert.False(m.IsSwitchAllowed); // main is still sliding out
        // The same refusal in the second half of the switch, while the old page leaves.
        m.SwitchPage(shop, false);
        Settle();

        Assert.Same(settings, m.CurrentPage);
        Assert.True(m.IsSwitchAllowed);
        Assert.Equal(new Vector3(-1280, 0, 0), main.Transform.LocalPosition);
        Assert.True(main.SceneObject.ActiveSelf); // pages that slid out stay active
        // The manager listens newest, so it starts the slide out before the page's older listeners hear the end.
        Assert.Equal(new[] { "Main in start", "Main in end", "Settings in start", "Main out start", "Settings in end", "Main out end" }, order);
        // The stack is listed newest first.
        Assert.Equal(new[] { settings, main }, m.TrackedPages);
    }

    [Fact]
    public void An_instant_switch_puts_the_page_in_place_at_once_and_still_waits_for_the_old_page_to_slide_out()
    {
        var m = Manager();
        var main = PageOf(m, "Main");
        var settings = PageOf(m, "Settings", main);
        main.SceneObject.AddComponent<CanvasGroup>();
        m.SwitchPage(main, true);
        // Instant applies to the arriving page alone; main still takes its 0.5 s to leave, so
        // switching stays blocked at 0.3 s and opens by 0.6 s.
        m.SwitchPage(settings, true);
        Assert.Same(settings, m.CurrentPage);
        Assert.False(main.GetComponent<CanvasGroup>()!.Interactable); // a page on its way out takes no clicks
        Assert.Equal(Vector3.Zero, settings.Transform.LocalPosition);
        Assert.False(m.IsSwitchAllowed);
        _host.RunSeconds(0.3f);
        Assert.False(m.IsSwitchAllowed);
        _host.RunSeconds(0.3f);
        Assert.True(m.IsSwitchAllowed);
    }

    /// <summary>
    /// Each row gives the mode, the step taken after main and settings have been opened, and the
    /// expected stack, newest first. With AllSwitchings a direct step back is one more switch and
    /// pushes main again, whereas a tracked one pops settings. Switching to the page already shown
    /// pushes it a second time.
    /// </summary>
    public static TheoryData<PageTrackingMode, string, string[]> Tracking => new()
    {
        // Following a previous-page link does not pile up the stack in the indirect mode.
        { PageTrackingMode.IndirectPagesSwitching, "switch", new[] { "Settings" } },
        { PageTrackingMode.IndirectPagesSwitching, "back direct", new[] { "Main" } },
        { PageTrackingMode.AllSwitchings, "switch", new[] { "Settings", "Main" } },
        { PageTrackingMode.AllSwitchings, "back tracked", new[] { "Main" } },
        { PageTrackingMode.AllSwitchings, "back direct", new[] { "Main", "Settings", "Main" } },
        { PageTrackingMode.AllSwitchings, "again", new[] { "Settings", "Settings", "Main" } },
    };

    [Theory, MemberData(nameof(Tracking))]
    public void The_stack_of_tracked_pages_follows_the_tracking_mode(PageTrackingMode mode, string step, string[] stackTopFirst)
    {
        var m = Manager(mode);
        var main = PageOf(m, "Main");
        var settings = PageOf(m, "Settings", main);
        m.SwitchPage(main, true);
        m.SwitchPage(settings, false);
        Settle();
        // The step "switch" has no case on purpose of the data: its rows check the stack left by
        // the two switches above.
        switch (step)
        {
            case "back direct": m.SwitchBackDirect(); break;
            case "back tracked": m.SwitchBackTracked(false); break;
            case "again": m.SwitchPage(settings, false); break;
        }
        Settle();
        Assert.Equal(stackTopFirst, m.TrackedPages.Select(p => p.Name));
        // In all the rows the top of the stack is also the current page.
        Assert.Equal(stackTopFirst[0], m.CurrentPage!.Name);
    }

    [Fact]
    public void A_page_of_another_manager_is_ignored_and_escape_goes_back_only_through_the_active_manager()
    {
        var m = Manager();
        var other = Manager(name: "Other");
        var main = PageOf(m, "Main");
        var settings = PageOf(m, "Settings", main);
        var foreign = PageOf(other, "Foreign");
        m.SwitchPage(main, true);
        // The page belongs to the other manager, so this one leaves its current page alone.
        m.SwitchPage(foreign, true);
        Assert.Same(main, m.CurrentPage);
        m.SwitchPage(settings, false);
        Settle();

        _host.Input.KeyDown(Key.Escape);
        _host.Step();
        // The release lets the later KeyDown count as a new press.
        _host.Input.KeyUp(Key.Escape);
        Settle();
        Assert.Same(main, m.CurrentPage);

        // Once another manager has switched, Escape is its business.
        m.SwitchPage(settings, false);
        Settle();
        // A switch makes its manager the active one, which takes Escape away from the first.
        other.SwitchPage(foreign, true);
        _host.Input.KeyDown(Key.Escape);
        _host.Step();
        // Gives a wrongly started step back the time to show itself before the check.
        Settle();
        Assert.Same(settings, m.CurrentPage);
    }

    [Fact]
    public void A_modal_page_needs_an_active_manager_blocks_switching_while_shown_and_switch_out_current_hides_it()
    {
        var m = Manager();
        var main = PageOf(m, "Main");
        var settings = PageOf(m, "Settings", main);
        // A modal page gets no manager of its own; it uses whichever is active when it is switched
        // in.
        var modal = Make<ModalPage>("Pause");

        // No manager has switched yet, so there is no active one and the request does nothing.
        modal.SwitchIn();
        Settle();
        Assert.Null(PageManager.ShownModal);

        m.SwitchPage(main, true);
        modal.SwitchIn();
        Assert.True(PageManager.IsModalSwitching);
        Settle();
        Assert.Same(modal, PageManager.ShownModal);
        // Showing the modal moves it from the canvas to the active manager's modal parent.
        Assert.Same(m.Transform, modal.Transform.Parent);
        Assert.False(m.IsSwitchAllowed);
        // Both are refused for as long as the modal is shown, not just while it slides.
        m.SwitchPage(settings, false);
        m.SwitchBackTracked(false);
        Settle();
        Assert.Same(main, m.CurrentPage);

        // With a modal on top, the current thing to switch out is the modal; main stays the
        // manager's page.
        m.SwitchOutCurrent();
        Settle();
        Assert.Null(PageManager.ShownModal);
        Assert.True(m.IsSwitchAllowed);
        m.SwitchPage(settings, false);
        Settle();
        Assert.Same(settings, m.CurrentPage);
    }

    [Fact]
    public void A_distinctive_page_takes_one_live_page_forwards_its_events_and_switches_it()
    {
        var asset = Asset.Create<DistinctivePage>("SettingsID");
        var m = Manager();
        var main = PageOf(m, "Main");
        var first = Make<Page>("Settings", p => { p.m_Manager = m; p.m_DistinctiveID = asset; p.m_PreviousPage = main; });
        // The asset is taken by the first page, so activating this one only logs the warning.
        var second = Make<Page>("Settings 2", p => { p.m_Manager = m; p.m_DistinctiveID = asset; });
        Assert.Same(first, asset.LinkedPage);
        var warning = Assert.Single(_log.Warnings);
        Assert.Equal("SettingsID: Another page (Settings) is already linked to this distictive page. Check other pages linking or choose another distictive page.", warning.Message);

        int started = 0;
        asset.OnSwitchInStart.AddListener(() => started++);
        m.SwitchPage(main, true);
        // The asset passes the call to its linked page, and the listener on the asset hears that
        // page's event.
        asset.SwitchIn();
        Settle();
        Assert.Same(first, m.CurrentPage);
        Assert.Equal(1, started);

        // Destroying the linked page is enough to free the asset: LinkPage then accepts the second
        // page without an explicit unlink.
        EngineObject.Destroy(first.SceneObject);
        _host.Step();
        Assert.True(asset.LinkPage(second));
        Assert.Same(second, asset.GetPage());
    }

    [Fact]
    public void A_callback_after_initialize_waits_for_the_creation_step_or_runs_at_once_afterwards()
    {
        var o = new SceneObject("Later");
        // Keeps the creation step from running, so the callback has to wait.
        o.SetActive(false);
        var page = o.AddComponent<Page>();
        int calls = 0;
        page.OnAfterInitialize(() => calls++);
        Assert.Equal(0, calls);
        o.SetActive(true);
        Assert.Equal(1, calls);
        // Adding 10 tells the two callbacks apart: 11 means this one ran at once and the first did
        // not run again.
        page.OnAfterInitialize(() => calls += 10);
        Assert.Equal(11, calls);
    }

    [Fact]
    public void A_previous_page_that_is_no_page_fails_with_an_invalid_cast()
    {
        var m = Manager();
        var wrong = new SceneObject("Not a page").AddComponent<RectTransform>();
        var page = PageOf(m, "Main");
        // The field accepts any component, and the type is checked only when PreviousPage is read,
        // so the assignment itself passes.
        page.m_PreviousPage = wrong;
        Assert.Throws<InvalidCastException>(() => page.PreviousPage);
    }
}
