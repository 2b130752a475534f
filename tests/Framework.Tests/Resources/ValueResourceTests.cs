/*
 * Pins down what the value resources share: setting announces but does not write, loading a
 * missing key does nothing, and each type has its own stored form. The action and event tables are
 * tested too, since wired calls pick an action by its position. PairResource exercises the
 * two-value base class without any store, and ResourceRestartTests runs the services and the host
 * several times over one data directory to show that a value outlives the program.
 */
using Engine;
using Engine.Hosting;
using Norv.Framework.GenericEventSystem;
using Norv.Framework.PrimaryResourceSystem;

namespace Framework.Tests.Resources;

public class ValueResourceTests : IDisposable
{
    readonly HeadlessHost _host;

    public ValueResourceTests()
    {
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    [Fact]
    public void Setting_the_value_it_already_holds_announces_it_again_and_does_not_write_the_store()
    {
        // Enabling writes 7 to the store, the figure the last assertion still finds after the
        // value in memory has become 12.
        var coins = Make.Int("coins", 7);
        var heard = new List<int>();
        coins.OnChangeValue.AddListener(heard.Add);
        coins.SetValue(7);
        coins.SetValue(7);
        Assert.Equal(new[] { 7, 7 }, heard);
        coins.SetValue(12);
        Assert.Equal(7, Preferences.GetInt("coins"));
    }

    [Fact]
    public void Loading_a_key_that_is_not_stored_neither_changes_the_value_nor_announces()
    {
        // Without auto-load the key stays unwritten, so Load meets a key that is really missing.
        var coins = Make.Int("coins", 3, autoLoad: false);
        int heard = 0;
        coins.OnChangeValue.AddListener(_ => heard++);
        coins.Load();
        Assert.Equal(3, coins.GetValue());
        Assert.Equal(0, heard);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    public void A_bool_resource_reads_any_nonzero_integer_as_true_and_writes_one_or_zero(int stored, bool value)
    {
        Preferences.SetInt("flag", stored);
        var flag = Make.Resource<BoolResource>("flag");
        Assert.Equal(value, flag.GetValue());
        // Saving normalises the entry: 5 and -1 both become 1, so the original integer is lost.
        flag.Save();
        Assert.Equal(value ? 1 : 0, Preferences.GetInt("flag"));
    }

    /// <summary>
    /// The values must come back exactly, with no tolerance: 0.1 has no exact binary form, and
    /// MaxValue and Epsilon are the largest float and the smallest positive one. Rounding in the
    /// stored form would show here.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(-123456.78f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    public void A_float_resource_stores_and_reads_back_the_float_unchanged(float value)
    {
        var f = Make.Resource<FloatResource>("volume");
        f.SetValue(value);
        f.Save();
        // A second resource with the same key loads on enabling, so the comparison goes through
        // the store and not through the first object's memory.
        var again = Make.Resource<FloatResource>("volume");
        Assert.Equal(value, again.GetValue());
    }

    /// <summary>
    /// Holds factories rather than resources, so that each resource is constructed inside the test,
    /// when the host already runs, and not while xUnit collects the cases.
    /// </summary>
    public static TheoryData<Func<StorableResource>, string[]> ActionTables => new()
    {
        { () => new BoolResource(), new[] { "Save()", "Load()", "SetValue(Boolean)", "SetTrue()", "SetFalse()" } },
        { () => new IntResource(), new[] { "Save()", "Load()", "SetValue(Int32)" } },
        { () => new FloatResource(), new[] { "Save()", "Load()", "SetValue(Single)" } },
    };

    [Theory, MemberData(nameof(ActionTables))]
    public void The_action_tables_keep_their_stored_order(Func<StorableResource> make, string[] expected)
    {
        var actions = new List<BaseAction>();
        make().AddActions(new ActionList(actions));
        // The order matters because ActionRegisterData refers to an action by index; moving an
        // entry would make existing wiring call another action.
        Assert.Equal(expected, actions.Select(a => a.ActionName + "(" + string.Join(", ", a.ArgTypes.Select(t => t.Name)) + ")"));
    }

    [Fact]
    public void Wired_actions_and_the_change_event_work_through_the_tables()
    {
        var flag = Make.Resource<BoolResource>("flag");
        var events = new List<BaseEvent>();
        flag.AddEvents(new EventList(events));
        Assert.Same(flag.OnChangeValue, Assert.Single(events));
        var heard = new List<bool>();
        flag.OnChangeValue.AddListener(heard.Add);
        // In the table of BoolResource, index 3 is SetTrue, which takes no argument, and index 2
        // is SetValue, which gets the false passed below. Hence true, then false.
        Norv.Framework.GenericEventSystem.ActionCalling.ActionCallUtility.Call(new ActionRegisterData(flag, 3), checkCast: false);
        Norv.Framework.GenericEventSystem.ActionCalling.ActionCallUtility.Call(new ActionRegisterData(flag, 2), false, checkCast: false);
        Assert.Equal(new[] { true, false }, heard);
    }
}

/// <summary>A two-part value resource kept in memory only.</summary>
public class PairResource : ValueResource<int, string>
{
    int _number;
    string _text = "";

    public override void GetValue(out int value1, out string value2) { value1 = _number; value2 = _text; }
    /// <summary>
    /// Only stores the parts. The announcement comes from the base class around this call, so an
    /// override need not raise it.
    /// </summary>
    protected override void SetValueInternal(int value1, string value2) { _number = value1; _text = value2; }
    public override void Save() { }
    public override void Load() { }
}

/// <summary>
/// Needs no host: the resource is made with new and its Save and Load have empty bodies.
/// </summary>
public class MultiPartValueResourceTests
{
    [Fact]
    public void A_two_part_resource_announces_both_values_and_offers_its_setter_as_action_two()
    {
        var pair = new PairResource();
        var heard = new List<string>();
        pair.OnChangeValue.AddListener((n, t) => heard.Add(n + t));
        var actions = new List<BaseAction>();
        pair.AddActions(new ActionList(actions));
        Assert.Equal(new[] { "Save", "Load", "SetValue" }, actions.Select(a => a.ActionName));
        var setter = Assert.IsType<CustomAction<int, string>>(actions[2]);
        // Goes through the delegate in the table instead of calling SetValue, which shows that the
        // entry is bound to this very resource and still announces.
        setter.Action!(3, "x");
        pair.GetValue(out var number, out var text);
        Assert.Equal((3, "x"), (number, text));
        Assert.Equal(new[] { "3x" }, heard);
    }
}

public class ResourceRestartTests : IDisposable
{
    /// <summary>
    /// A random name keeps parallel or repeated runs from finding each other's saved coins.
    /// </summary>
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "stickshot-framework-" + Guid.NewGuid().ToString("N")[..12]);

    /// <summary>
    /// A directory that was never created raises DirectoryNotFoundException, which is an
    /// IOException, so neither that nor a file still in use fails the test.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>One run of the program: its services, a runtime, the coin resource loaded from its asset, and quitting.</summary>
    int RunProgram(Action<IntResource> play)
    {
        // Disposed when the method returns, after the inner block has ended the host. The order
        // matters: quitting the host is what saves the coins, and the services must still be there
        // to take them.
        using var services = EngineServices.Start(_dataDir);
        int seen;
        using (var host = new HeadlessHost())
        {
            services.Attach(host.Runtime);
            var coins = Make.Int("8d0c3c2a-5a8e-4f41-9d59-3b1d2f6c7e11", 0);
            // Read before play changes it, so the method returns what this run found at its start.
            seen = coins.GetValue();
            play(coins);
            host.RunFrames(2);
        }
        return seen;
    }

    [Fact]
    public void A_coin_count_survives_quitting_and_starting_again()
    {
        // Each run returns what the one before left: 0 at first, then 25, then 25 + 5 = 30. The
        // fixed key in RunProgram lets them meet at one entry.
        Assert.Equal(0, RunProgram(coins => coins.SetValue(coins.GetValue() + 25)));
        Assert.Equal(25, RunProgram(coins => coins.SetValue(coins.GetValue() + 5)));
        Assert.Equal(30, RunProgram(_ => { }));
    }
}
