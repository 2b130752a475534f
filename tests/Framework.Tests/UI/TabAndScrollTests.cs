/*
 * Exercises tab paging and scroll sections on small hand-built hierarchies. The tab test follows a
 * button press through the tab, its page and the shared scale action, running the host long enough
 * for the page transitions to end. The scroll tests mostly skip real scrolling: they hand
 * normalized positions straight to the detector or the mover and look at which handlers, events or
 * transforms reacted. Detector is the common builder for the section tests, and FocusProbe records
 * the last focus call it received.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Norv.Framework.UI.ActionsAndEvents;
using Norv.Framework.UI.Paging;
using Norv.Framework.UI.ScrollManaging;
using Norv.Framework.UI.TabManaging;

namespace Framework.Tests.UI;

public class TabAndScrollTests : IDisposable
{
    /// <summary>
    /// Time advances 0.05 s per step, so the 0.1 s page transitions below take about two steps and
    /// a 0.3 s run leaves room to spare.
    /// </summary>
    readonly HeadlessHost _host = new(0.05f);

    public void Dispose() => _host.Dispose();

    static SceneObject Child(Transform parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.AddComponent<RectTransform>();
        return o;
    }

    [Fact]
    public void Clicking_a_tab_switches_its_page_in_selects_it_deselects_the_others_and_a_scale_action_marks_it()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var root = Child(canvas.Transform, "Settings");
        // The hierarchy is built while inactive and switched on once the pages, tabs and row are
        // wired, so no component wakes up with its references still unset.
        root.SetActive(false);
        var manager = root.AddComponent<PageManager>();
        manager.m_PagesParent = root.Transform;
        // One scale action serves the three tabs. It scales the tab that raised the event, not its
        // own object, which is why the check further down reads the tabs' own scales.
        var scale = root.AddComponent<ScaleSelectAction>();
        scale.m_SelectScale = new Vector3(1.2f);
        var tabs = new List<TabButton>();
        var pages = new List<Page>();
        foreach (var name in new[] { "Sound", "Display", "Gameplay" })
        {
            var page = Child(root.Transform, name).AddComponent<Page>();
            page.m_Manager = manager;
            page.switchInDuration = page.switchOutDuration = 0.1f;
            pages.Add(page);
            var tabObject = Child(root.Transform, name + " Tab");
            tabObject.AddComponent<Image>();
            var tab = tabObject.AddComponent<TabButton>();
            tab.m_Button = tabObject.AddComponent<Button>();
            tab.m_Page = page;
            tab.OnSelect.AddListener(scale.Select);
            tab.OnDeselect.AddListener(scale.Deselect);
            tabs.Add(tab);
        }
        var row = root.AddComponent<TabButtonManager>();
        row.m_Tabs.AddRange(tabs);
        root.SetActive(true);

        // Initialize opens the first tab's page without any click; the wait lets that switch
        // finish before the next one is asked for.
        row.Initialize();
        _host.RunSeconds(0.3f);
        Assert.Same(pages[0], manager.CurrentPage);
        tabs[1].m_Button!.Press();
        _host.RunSeconds(0.3f);

        Assert.Same(pages[1], manager.CurrentPage);
        // Only the page of the pressed tab may stay active: the first page has to be switched off
        // once its switch-out is over.
        Assert.Equal(new[] { false, true, false }, pages.Select(p => p.SceneObject.ActiveSelf));
        Assert.Equal(new[] { 1f, 1.2f, 1f }, tabs.Select(t => t.Transform.LocalScale.X));

        // Destroying the row has to take its subscriptions with it. A listener left on the page
        // would still be called, on a destroyed row, at the next switch-in.
        EngineObject.Destroy(row);
        _host.Step();
        Assert.Equal(0, pages[0].OnSwitchInStart.ListenerCount);
    }

    sealed class FocusProbe : Behaviour, IScrollSectionFocusHandler
    {
        /// <summary>
        /// Starts empty so that a probe that was not called can be told apart from one told to
        /// unfocus.
        /// </summary>
        public string State = "";
        public void OnFocusSection(int sectionIndex) => State = "focus " + sectionIndex;
        public void OnUnfocusSection() => State = "unfocus";
    }

    (ScrollRect, ScrollSectionDetector, FocusProbe[]) Detector(ScrollSectionDetector.DetectDirection direction, int handlers)
    {
        var o = new SceneObject("Scroll");
        // Left inactive, so that a test can set up handlers and listeners first and feed positions
        // by hand; the test that needs the enabling behaviour activates it itself.
        o.SetActive(false);
        var scroll = o.AddComponent<ScrollRect>();
        var detector = o.AddComponent<ScrollSectionDetector>();
        detector.m_ScrollRect = scroll;
        detector.m_DetectDirection = direction;
        // Gives two horizontal and three vertical sections for the case without handlers. With
        // handlers, their number sets the section count, as the four-probe case shows.
        detector.m_SectionCountFallback = new SectionIndex(2, 3);
        var probes = Enumerable.Range(0, handlers).Select(i => new SceneObject("Section " + i).AddComponent<FocusProbe>()).ToArray();
        detector.m_ChooseHandlers.AddRange(probes);
        return (scroll, detector, probes);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.25f, 0)]
    [InlineData(0.3f, 1)]
    [InlineData(0.74f, 2)]
    [InlineData(1f, 3)]
    [InlineData(1.5f, 3)]
    public void The_section_index_is_the_ceiling_of_the_position_over_a_section_less_one(float position, int section) =>
        Assert.Equal(section, ScrollSectionDetector.SectionOf(4, position));

    [Fact]
    public void A_horizontal_detector_focuses_the_section_in_view_at_once_and_a_vertical_one_only_on_its_first_vertical_change()
    {
        var (_, horizontal, probes) = Detector(ScrollSectionDetector.DetectDirection.Horizontal, 4);
        // Four handlers make four sections, so 0.3 lands in section 1. The other three are told to
        // unfocus, although none had focus before.
        horizontal.UpdateSection(new Vector2(0.3f, 0f));
        Assert.Equal(new[] { "unfocus", "focus 1", "unfocus", "unfocus" }, probes.Select(p => p.State));

        var (_, vertical, vprobes) = Detector(ScrollSectionDetector.DetectDirection.Vertical, 3);
        // The first vertical position, in section 1 of 3, notifies nobody. The next one moves to
        // ceiling(3) − 1 = 2 and is reported.
        vertical.UpdateSection(new Vector2(0f, 0.5f));
        Assert.All(vprobes, p => Assert.Equal("", p.State));
        vertical.UpdateSection(new Vector2(0f, 1f));
        Assert.Equal("focus 2", vprobes[2].State);
    }

    [Fact]
    public void Without_handlers_a_diagonal_move_raises_one_change_and_an_unchanged_position_raises_nothing()
    {
        var (_, detector, _) = Detector(ScrollSectionDetector.DetectDirection.Horizontal, 0);
        var seen = new List<SectionIndex>();
        detector.OnChangeSection.AddListener(seen.Add);
        detector.SceneObject.SetActive(true); // the first look always reports
        // Switching off and on again at the same position must not report a second time.
        detector.Enabled = false;
        detector.Enabled = true;
        Assert.Single(seen);

        detector.UpdateSection(new Vector2(0.1f, 0.1f));
        // Drops whatever the move to section (0, 0) raised, so the list holds only the diagonal
        // move.
        seen.Clear();
        // Both axes change at once: ceiling(0.6 × 2) − 1 = 1 and ceiling(0.5 × 3) − 1 = 1. They
        // must arrive as one event, not one per axis.
        detector.UpdateSection(new Vector2(0.6f, 0.5f));
        Assert.Equal(new[] { new SectionIndex(1, 1) }, seen);
    }

    [Fact]
    public void A_mover_follows_the_scroll_by_its_ratio_after_the_first_change()
    {
        var o = new SceneObject("Scroll");
        var mover = o.AddComponent<ScrollRectTransformMover>();
        mover.m_Movable = new SceneObject("Backdrop").Transform;
        mover.m_MoveRatio = new Vector2(0.5f, 0f);
        // The first position only becomes the reference point. The second differs by (0.4, 0.7),
        // and times the ratio (0.5, 0) that moves the target by (0.2, 0).
        mover.OnScroll(new Vector2(0.2f, 0.2f));
        Assert.Equal(Vector3.Zero, mover.m_Movable.Position);
        mover.OnScroll(new Vector2(0.6f, 0.9f));
        Assert.Equal(0.2f, mover.m_Movable.Position.X, 1e-5f);
        Assert.Equal(0f, mover.m_Movable.Position.Y);
    }
}
