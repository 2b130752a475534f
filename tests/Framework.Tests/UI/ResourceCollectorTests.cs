/*
 * Tests how ResourceCollector turns an amount into flying icons and reports their arrival. The
 * constructor sets up one resource, a meter found through a link asset, and a collector paying 10
 * per icon. Collect launches the icons; as the host's clock runs they land and raise first, any
 * and last events, to the caller's callbacks and then to the collector's listeners. The collector
 * only reports amounts and leaves the resource's value to others.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Framework.Tests.Resources;
using Norv.Framework.ComponentAssetLinking.Builtins;
using Norv.Framework.PrimaryResourceSystem;
using Norv.Framework.UI.ResourceCollecting;

namespace Framework.Tests.UI;

public class ResourceCollectorTests : IDisposable
{
    readonly HeadlessHost _host;
    readonly IntResource _coins;
    readonly ResourceCollector _collector;
    readonly RectTransform _meter;

    public ResourceCollectorTests()
    {
        _host = new HeadlessHost(0.05f);
        _coins = Make.Int("coins", 100);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var meterObject = new SceneObject("Coin Meter");
        // The link component needs its asset before it is activated, as that is how the
        // collector's fly settings reach this meter.
        meterObject.SetActive(false);
        meterObject.Transform.SetParent(canvas.Transform, false);
        _meter = meterObject.AddComponent<RectTransform>();
        _meter.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-20, -20), new Vector2(60, 60));
        var meterLink = Asset.Create<TransformAssetLink>("CoinMeter");
        meterObject.AddComponent<TransformLink>().m_Asset = meterLink;
        meterObject.SetActive(true);

        _collector = Asset.Create<ResourceCollector>("Collector");
        // Bounds the wait in these tests: 0.5 s of delay, 0.2 s of scaling and 0.4 s of moving
        // make at most 1.1 s, so running 1.5 s sees a collection through.
        _collector.m_MaxFlyDelay = 0.5f;
        _collector.m_FliersParentTemplate = Template.Build("Layer", o => o.AddComponent<RectTransform>());
        _collector.m_FlyingResources.Add(new ResourceFlyInfo
        {
            m_Resource = _coins,
            m_CollectUnit = 10,
            m_Meter = meterLink,
            m_Flier = Template.Build("Coin", o =>
            {
                o.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(32, 32));
                // The icon must not catch clicks meant for what lies under it.
                o.AddComponent<Image>().RaycastTarget = false;
                var f = o.AddComponent<FlyingResource>();
                f.m_ScaleDuration = 0.2f;
                f.m_MoveDuration = 0.4f;
            }),
        });
        _collector.EnsureEnabled();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// Writes the events as text with their two numbers. For "any" these are the value before that
    /// arrival and the amount it brings; for "first" and "last" they are the starting value and the
    /// whole amount.
    /// </summary>
    List<string> Listen(List<string>? into = null)
    {
        var seen = into ?? new List<string>();
        _collector.OnReachFirstFlier.AddListener((_, a, b) => seen.Add($"first {a} {b}"));
        _collector.OnReachAnyFlier.AddListener((_, a, b) => seen.Add($"any {a} {b}"));
        _collector.OnReachLastFlier.AddListener((_, a, b) => seen.Add($"last {a} {b}"));
        return seen;
    }

    [Fact]
    public void Twenty_five_in_units_of_ten_fly_as_three_icons_that_land_on_the_meter_and_report_every_step_callers_first()
    {
        var seen = Listen();
        var callers = new List<string>();
        int counted = 100;
        _collector.Collect(_coins, 100, 25,
            (_, a, b) => callers.Add($"first {a} {b}"),
            (_, a, b) => { callers.Add($"any {a} {b}"); counted += b; seen.Add("caller"); },
            (_, a, b) => callers.Add($"last {a} {b}"));
        // Inactive icons are included, so the count of three does not depend on which are visible
        // yet.
        var icons = _collector.FlyinResourcesParent!.SceneObject.GetComponentsInChildren<FlyingResource>(includeInactive: true);
        Assert.Equal(3, icons.Length);
        Assert.True(_collector.IsCollecting);

        _host.RunSeconds(1.5f);

        // 25 splits into 10, 10 and 5, and the running value climbs from 100 to 110 to 120. The
        // last icon carries the remainder, not a full unit.
        var expected = new[] { "first 100 25", "any 100 10", "any 110 10", "any 120 5", "last 100 25" };
        Assert.Equal(expected, callers);
        Assert.Equal(expected, seen.Where(s => s != "caller"));
        Assert.Equal("caller", seen[1]); // a caller hears an arrival before the collector's listeners
        Assert.Equal(125, counted);
        Assert.Equal(100, _coins.GetValue()); // the collector changes no resource itself
        Assert.False(_collector.IsCollecting);
        Assert.All(icons, i => Assert.False(i.SceneObject.ActiveSelf));
        // The first icon ends on the meter's centre, to within one unit.
        Assert.Equal(_meter.ScreenRect.Center.X, icons[0].GetComponent<RectTransform>()!.ScreenRect.Center.X, 1f);
    }

    /// <summary>
    /// Ten fill one unit exactly and eleven need a second icon. Zero and negative amounts raise no
    /// start or last event either, so a listener cannot wait for an end that never comes.
    /// </summary>
    [Theory]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(0, 0)]
    [InlineData(-30, 0)]
    public void The_amount_becomes_as_many_icons_as_units_rounded_up_and_nothing_at_all_for_none(int amount, int icons)
    {
        var seen = Listen();
        int started = 0;
        _collector.OnStartCollecting.AddListener(_ => started++);
        _collector.Collect(_coins, 0, amount);
        _host.RunSeconds(1.5f);
        Assert.Equal(icons > 0 ? 1 : 0, started);
        Assert.Equal(icons, seen.Count(s => s.StartsWith("any")));
        Assert.Equal(icons > 0 ? 1 : 0, seen.Count(s => s.StartsWith("last")));
    }

    [Fact]
    public void A_resource_without_settings_flies_nothing()
    {
        int started = 0;
        _collector.OnStartCollecting.AddListener(_ => started++);
        // Gems have no entry in m_FlyingResources, so the call returns without starting.
        _collector.Collect(Make.Int("gems", 0), 0, 50);
        Assert.Equal(0, started);
    }

    [Fact]
    public void Two_collections_keep_their_own_counts_the_block_lifts_when_the_first_ends_and_icons_fly_while_time_stands_still()
    {
        var blockObject = new SceneObject("Block");
        var blocker = blockObject.AddComponent<Image>();
        // The image starts disabled; the block component turns blocking on and off with the
        // collection.
        blocker.Enabled = false;
        blockObject.SetActive(false);
        var block = blockObject.AddComponent<ResourceCollectorBlock>();
        block.m_ResourceCollector = _collector;
        block.m_Block = blocker;
        blockObject.SetActive(true);
        var lasts = new List<int>();
        _collector.OnReachLastFlier.AddListener((_, _, total) => lasts.Add(total));

        Time.TimeScale = 0f;
        try
        {
            // One icon and four icons overlap in flight, and their totals must not be merged into
            // 50.
            _collector.Collect(_coins, 0, 10);
            _collector.Collect(_coins, 0, 40);
            Assert.True(block.IsBlocking);
            // Stops at the first finished collection, with 100 as the limit on the wait.
            _host.RunUntil(() => lasts.Count > 0, 100);
            Assert.False(block.IsBlocking);
            _host.RunSeconds(1.5f);
        }
        finally { Time.TimeScale = 1f; }
        // Both collections ended although the time scale is 0, so the flights run on unscaled
        // time. The scale is static, hence the finally block that restores it for other tests.
        Assert.Equal(2, lasts.Count);
        // Sorted, because the order in which the two finish is not part of the check.
        Assert.Equal(new[] { 10, 40 }, lasts.OrderBy(x => x));

        // The icons that landed fly again: no new objects for the next collection.
        int before = _collector.FlyinResourcesParent!.Transform.ChildCount;
        // 50 needs five icons, exactly the 1 + 4 used before, so full reuse leaves the child count
        // unchanged.
        _collector.Collect(_coins, 0, 50);
        Assert.Equal(before, _collector.FlyinResourcesParent.Transform.ChildCount);
    }

    [Fact]
    public void A_collection_cut_short_by_quitting_reports_what_was_still_flying()
    {
        int paid = 0;
        _collector.Collect(_coins, 0, 35, null, (_, _, amount) => paid += amount);
        _host.Step();
        // Only one frame has passed. Disabling must pay out the rest of the 35 before it returns,
        // since no further frame runs.
        _collector.Disable();
        Assert.Equal(35, paid);
    }
}
