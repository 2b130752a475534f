/*
 * Covers resources composed of others: an UpgradableResource keeps its level in an IntResource and
 * derives value and cost from it, and an ItemResource joins an upgradable with a bought flag. The
 * tests change the outer object and look at the result in the parts, in the change events and in
 * Preferences. Two helpers build the standard objects, and the expected numbers follow from the
 * amounts set there.
 */
using Engine;
using Engine.Hosting;
using Norv.Framework.GenericEventSystem;
using Norv.Framework.PrimaryResourceSystem;

namespace Framework.Tests.Resources;

public class UpgradableResourceTests : IDisposable
{
    readonly HeadlessHost _host;

    public UpgradableResourceTests()
    {
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// With these amounts the value is 10 + 2.5 * (level - 1) and the cost is 100 + 50 * (level -
    /// 1). A maxLevel of 0 means no limit. The level is stored under the key with "-level"
    /// appended.
    /// </summary>
    static UpgradableResource MakeUpgradable(int level = 1, int maxLevel = 0, string key = "speed")
    {
        var u = Asset.Create<UpgradableResource>("speed");
        u.LevelResource = Make.Int(key + "-level", level);
        u.MaxLevelSetting = maxLevel;
        u.InitialValue = 10f;
        u.UpgradeValue = 2.5f;
        u.InitialCost = 100;
        u.CostIncrease = 50;
        return u;
    }

    /// <summary>
    /// The sum is clamped, not refused: with a limit of 5, 2 + 10 gives 5 and 4 - 10 gives 1. At
    /// the largest int, adding 1 must not overflow into a negative level that would then be clamped
    /// to 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 2)]       // no limit
    [InlineData(0, 2147483647, 1, 2147483647)] // no wrap-round at the largest level
    [InlineData(5, 5, 1, 5)]       // at the limit
    [InlineData(5, 1, -1, 1)]      // never below 1
    [InlineData(5, 2, 10, 5)]
    [InlineData(5, 4, -10, 1)]
    public void Level_changes_are_clamped_to_one_and_the_maximum(int maxLevel, int start, int step, int expected)
    {
        var u = MakeUpgradable(start, maxLevel);
        u.Upgrade(step);
        Assert.Equal(expected, u.Level);
    }

    [Fact]
    public void An_upgrade_at_the_limit_still_announces_the_level()
    {
        var u = MakeUpgradable(5, maxLevel: 5);
        var heard = new List<int>();
        u.OnChangeLevel += heard.Add;
        u.Upgrade();
        u.Downgrade();
        u.ResetUpgrade();
        // The first 5 is the upgrade that changed nothing, 4 the downgrade, 1 the reset.
        Assert.Equal(new[] { 5, 4, 1 }, heard);
        // A method group makes a new delegate each time, but delegates with the same target and
        // method are equal, so this removes the earlier one.
        u.OnChangeLevel -= heard.Add;
        u.Upgrade();
        Assert.Equal(3, heard.Count);
    }

    [Theory]
    [InlineData(3, 15f)]
    [InlineData(1, 10f)]
    public void The_value_grows_linearly_with_the_level(int level, float value) =>
        Assert.Equal(value, MakeUpgradable(level).CalculatedValue);

    /// <summary>
    /// The inverse of the linear value, rounded down: (16 - 10) / 2.5 = 2.4 gives two steps above
    /// level 1, hence 3, while 17.5 is exactly three steps and gives 4.
    /// </summary>
    [Theory]
    [InlineData(16f, 3)]
    [InlineData(17.5f, 4)]
    [InlineData(15f, 3)]
    [InlineData(3f, 1)]       // below the first level's value: clamped to 1
    public void Writing_a_value_picks_the_highest_level_not_above_it(float value, int level)
    {
        var u = MakeUpgradable();
        u.CalculatedValue = value;
        Assert.Equal(level, u.Level);
    }

    [Fact]
    public void Writing_a_value_with_an_upgrade_value_of_zero_is_refused()
    {
        var u = MakeUpgradable();
        // Each level now has the value 10, so no level can be picked for 12.
        u.UpgradeValue = 0f;
        Assert.Throws<InvalidOperationException>(() => u.CalculatedValue = 12f);
    }

    /// <summary>
    /// 100 + 3 * 50, as level 1 costs the initial amount.
    /// </summary>
    [Fact]
    public void The_upgrade_cost_grows_with_the_level() => Assert.Equal(250, MakeUpgradable(4).UpgradeCost);

    [Fact]
    public void Without_a_level_resource_the_level_is_one_writes_do_nothing_and_the_key_is_a_clear_error()
    {
        var u = Asset.Create<UpgradableResource>("bare");
        u.Upgrade();
        Assert.Equal(1, u.Level);
        Assert.False(u.IsStored);
        // There is no key to hand out, so reading it throws, and the message names the asset to
        // look for.
        var e = Assert.Throws<InvalidOperationException>(() => u.StorageId);
        Assert.Contains("bare", e.Message);
    }

    [Fact]
    public void Initializing_clamps_a_stored_level_outside_the_range_and_storage_goes_to_the_level_resource()
    {
        // Stored before the level resource exists, so that it loads 9 without knowing the limit.
        // Only Initialize brings it down to 5.
        Preferences.SetInt("speed-level", 9);
        var u = MakeUpgradable(maxLevel: 5);
        Assert.Equal(9, u.Level); // the level resource loaded what was stored
        var heard = new List<int>();
        u.OnChangeLevel += heard.Add;
        u.Initialize();
        Assert.Equal(5, u.Level);
        Assert.Equal(5, heard[^1]);
        Assert.True(u.IsStored);
        Assert.Equal("speed-level", u.StorageId);
        u.Save();
        Assert.Equal(5, Preferences.GetInt("speed-level"));
    }

    /// <summary>
    /// Both parts are enabled here and so already have entries, "sword-level" and "sword-bought".
    /// </summary>
    ItemResource MakeItem(int level = 1)
    {
        var item = Asset.Create<ItemResource>("sword");
        item.Item = MakeUpgradable(level, key: "sword");
        item.IsBoughtResource = Make.Resource<BoolResource>("sword-bought");
        item.SetBuyCost(300);
        return item;
    }

    [Fact]
    public void An_item_announces_buying_and_upgrades_while_somebody_listens_and_nothing_after()
    {
        var item = MakeItem(level: 3);
        var heard = new List<string>();
        // Kept in a variable because the same delegate is needed to unsubscribe; a second lambda
        // with the same body would not match.
        Action<bool, int> listener = (bought, level) => heard.Add($"{bought} {level}");
        item.OnChangeItem += listener;

        item.Buy();
        item.Level = 4;
        item.Upgrade();
        // Each change of either part reports both: buying repeats level 3, and the level changes
        // repeat True.
        Assert.Equal(new[] { "True 3", "True 4", "True 5" }, heard);
        Assert.True(item.IsBought);
        Assert.Equal(300, item.BuyCost);

        item.OnChangeItem -= listener;
        item.Upgrade();
        item.IsBoughtResource!.SetValue(false);
        Assert.Equal(3, heard.Count);
        // The parts no longer hold the item's own listeners.
        Assert.Equal(0, item.IsBoughtResource.OnChangeValue.ListenerCount);
        Assert.Equal(0, item.Item!.LevelResource!.OnChangeValue.ListenerCount);
    }

    [Fact]
    public void An_item_publishes_its_change_event_and_forwards_storage_to_both_parts()
    {
        var item = MakeItem();
        var events = new List<BaseEvent>();
        item.AddEvents(new EventList(events));
        Assert.Single(events);
        Assert.IsType<CustomEvent<bool, int>>(events[0]);

        Assert.Equal("sword-level" + "sword-bought", item.StorageId);
        Assert.True(item.IsStored); // both parts wrote their starting values when enabled
        item.Buy();
        item.Upgrade();
        item.Save();
        Assert.Equal(1, Preferences.GetInt("sword-bought"));
        Assert.Equal(2, Preferences.GetInt("sword-level"));
        Preferences.DeleteKey("sword-bought");
        // The item counts as stored only while both keys exist; the level entry alone is not
        // enough.
        Assert.False(item.IsStored);
    }
}
