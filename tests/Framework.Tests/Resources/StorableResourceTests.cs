/*
 * Checks how a stored resource moves its value between memory and Preferences: on enabling, on
 * Load and Save, on disabling, and in the passes of ResourceLoader. Each test builds resources
 * through Make or Asset.Create, drives them, then compares the value in memory with the entry in
 * the store, since the two may differ until a save. Whatever must be in the store beforehand is
 * written before the resource is made, because enabling already reads it. Logged errors are caught
 * by the recorder and compared by text, so the wording of those messages is part of what is
 * tested.
 */
using Engine;
using Engine.Hosting;
using Norv.Framework.PrimaryResourceSystem;
using Norv.Framework.ResourceCore;

namespace Framework.Tests.Resources;

public class StorableResourceTests : IDisposable
{
    readonly HeadlessHost _host;
    /// <summary>
    /// Created by its field initialiser, which runs before the constructor body, so the recorder
    /// exists before the host does.
    /// </summary>
    readonly LogRecorder _log = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own host. The tests reuse
    /// keys such as "coins" and expect them to be unset at the start.
    /// </summary>
    public StorableResourceTests()
    {
        _host = new HeadlessHost();
    }

    /// <summary>
    /// The host goes first, so the recorder is still there while the host shuts down.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }

    [Theory]
    // stored value (or none), auto-load → value after enabling, value in the store after enabling
    [InlineData(null, true, 5, 5)]     // nothing stored: the starting value is written at once
    [InlineData(null, false, 5, null)] // without auto-load it neither loads nor writes
    [InlineData(42, true, 42, 42)]     // the stored value wins over the designer's
    [InlineData(42, false, 5, 42)]
    public void Enabling_loads_the_stored_value_or_writes_the_starting_one(int? stored, bool autoLoad, int value, int? inStore)
    {
        // Has to come before Make.Int, which enables the resource and thereby loads or writes at
        // once.
        if (stored.HasValue) Preferences.SetInt("coins", stored.Value);
        var coins = Make.Int("coins", 5, autoLoad);
        Assert.Equal(value, coins.GetValue());
        Assert.Equal(inStore.HasValue, Preferences.HasKey("coins"));
        if (inStore.HasValue) Assert.Equal(inStore.Value, Preferences.GetInt("coins"));
    }

    [Fact]
    public void A_stored_resource_announces_the_value_in_memory_then_the_loaded_one()
    {
        Preferences.SetInt("level", 8);
        var heard = new List<int>();
        // Left disabled so that the listener can be attached first; otherwise both announcements
        // would be over before anyone listened.
        var level = Make.Int("level", 1, enable: false);
        level.OnChangeValue.AddListener(heard.Add);
        level.EnsureEnabled();
        Assert.Equal(new[] { 1, 8 }, heard);
    }

    [Theory]
    [InlineData(true, 9)]
    [InlineData(false, 5)]
    public void Disabling_saves_only_with_auto_save(bool autoSave, int inStore)
    {
        // Nothing is stored yet, so enabling writes the starting 5. That is the baseline: without
        // auto-save it survives Disable, with auto-save 9 replaces it.
        var coins = Make.Int("coins", 5, autoSave: autoSave);
        coins.SetValue(9);
        Assert.Equal(5, Preferences.GetInt("coins")); // setting does not write
        coins.Disable();
        Assert.Equal(inStore, Preferences.GetInt("coins"));
    }

    [Fact]
    public void A_failing_destroy_callback_does_not_keep_the_resource_from_saving()
    {
        var coins = Make.Int("coins", 5);
        // The exception must neither escape from Disable nor cut it short: the save still happens
        // and the failure ends up in the log.
        coins.AddOnDestroy(_ => throw new InvalidOperationException("callback broke"));
        coins.SetValue(11);
        coins.Disable();
        Assert.Equal(11, Preferences.GetInt("coins"));
        Assert.Contains(_log.Errors, e => e.Message.Contains("callback broke"));
    }

    [Fact]
    public void An_empty_key_logs_the_invalid_key_messages_on_enabling_and_disabling_and_stores_nothing()
    {
        var broken = Make.Int("", 3);
        broken.Load();
        broken.Disable();
        var errors = _log.Errors.Select(e => e.Message).ToArray();
        // Comparing whole arrays fixes the number and the order of the errors: enabling, Load and
        // Disable together give a refused save, a refused load and a refused save.
        Assert.Equal(new[]
        {
            "The local key of IntResource: (IntResource) is empty or null! It's value won't be saved.",
            "The local key of IntResource: (IntResource) is empty or null! It's value won't be loaded.",
            "The local key of IntResource: (IntResource) is empty or null! It's value won't be saved.",
        }, errors);
        Assert.False(Preferences.HasKey(""));
    }

    [Fact]
    public void Two_resources_with_one_key_share_the_stored_value_and_the_last_save_wins()
    {
        var a = Make.Int("shared", 1);
        var b = Make.Int("shared", 2);
        Assert.Equal(1, b.GetValue()); // a wrote its starting value first; b loaded it
        a.SetValue(10);
        b.SetValue(20);
        // The resources do not follow each other after enabling. b writes 20, then a overwrites it
        // with its own 10, without merging or noticing the change.
        b.Save();
        a.Save();
        Assert.Equal(10, Preferences.GetInt("shared"));
    }

    [Fact]
    public void A_fresh_resource_gets_a_new_guid_key()
    {
        var r = Asset.Create<IntResource>();
        // The usual hyphenated form of a Guid, 8-4-4-4-12 digits, in lower case.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", r.StorageId);
        Assert.NotEqual(r.StorageId, Asset.Create<IntResource>().StorageId);
        // No Save is called here: creating the asset was enough to write its starting value under
        // the new key.
        Assert.True(r.IsStored);
    }

    [Fact]
    public void The_loader_pass_loads_stored_entries_and_initialises_and_saves_the_others_in_list_order()
    {
        Preferences.SetInt("b", 70);
        var heard = new List<string>();
        // Auto-load is off so that enabling leaves the store alone. Otherwise "a" and "c" would
        // already have entries and the pass would have nothing to initialise.
        var entries = new[] { Make.Int("a", 1, autoLoad: false), Make.Int("b", 2, autoLoad: false), Make.Int("c", 3, autoLoad: false) };
        foreach (var r in entries) r.OnChangeValue.AddListener(v => heard.Add(r.StorageId + "=" + v));
        var loader = new SceneObject("Loader").AddComponent<ResourceLoader>();
        loader.Resources = new List<Asset?>(entries);
        loader.LoadDeterminedResources();
        // One announcement per entry: "b" reports only the loaded 70, never its own 2, while "a"
        // and "c" report the starting values that are then saved.
        Assert.Equal(new[] { "a=1", "b=70", "c=3" }, heard);
        Assert.Equal(1, Preferences.GetInt("a"));
        Assert.Equal(3, Preferences.GetInt("c"));
    }

    [Fact]
    public void The_loader_pass_stops_with_an_error_at_an_entry_that_is_not_a_storable_resource()
    {
        var before = Make.Int("before", 1, autoLoad: false);
        var after = Make.Int("after", 1, autoLoad: false);
        var loader = new SceneObject("Loader").AddComponent<ResourceLoader>();
        // The plain asset sits at index 1, counted from zero as in the message. The entry before
        // it is handled, the one after it is not reached.
        loader.Resources = new List<Asset?> { before, Asset.Create<Events.PlainAsset>("Plain"), after };
        loader.LoadDeterminedResources();
        Assert.True(Preferences.HasKey("before"));
        Assert.False(Preferences.HasKey("after"));
        Assert.Contains("Entry 1 of the resource list of Loader is Plain (PlainAsset), not a storable resource", Assert.Single(_log.Errors).Message);
    }

    /// <summary>
    /// Waits come after entry 1 and then after each further batch, so 250 entries at 100 per frame
    /// pause at 1, 101 and 201, and the last 49 follow without another wait. A negative size counts
    /// by its magnitude, so -2 pauses at 1, 3 and 5; zero acts as a batch of one.
    /// </summary>
    [Theory]
    [InlineData(100, 250, new[] { 1, 101, 201 })]
    [InlineData(-2, 5, new[] { 1, 3, 5 })]
    [InlineData(0, 3, new[] { 1, 2, 3 })]
    public void The_spread_pass_waits_a_frame_after_the_first_entry_and_then_after_every_batch(int perFrame, int count, int[] handledAtWaits)
    {
        var loader = new SceneObject("Loader").AddComponent<ResourceLoader>();
        loader.ResourceLoadPerFrame = perFrame;
        loader.Resources = new List<Asset?>();
        for (int i = 0; i < count; i++) loader.Resources.Add(Make.Int("r" + i, i, autoLoad: false));
        // The enumerator is stepped by hand instead of by frames. At each pause the number of keys
        // in the store tells how many entries have been handled so far.
        var waits = new List<int>();
        var pass = loader.LoadDeterminedResourcesAsync();
        while (pass.MoveNext()) waits.Add(Enumerable.Range(0, count).Count(i => Preferences.HasKey("r" + i)));
        Assert.Equal(handledAtWaits, waits);
        Assert.True(Preferences.HasKey("r" + (count - 1)));
    }

    [Fact]
    public void Loading_from_the_store_with_an_empty_key_answers_invalid_key_without_touching_the_store()
    {
        var store = new CountingStore();
        // Replaces the store behind Preferences, so any access the loader makes would show up in
        // Touches.
        Preferences.Store = store;
        var result = ResourceLoader.LoadFromPrefStore(new object(), "", out var text);
        Assert.Equal(ResourceLoader.LoadResult.InvalidKey, result);
        Assert.Equal("", text);
        Assert.Equal(0, store.Touches);
        Assert.False(ResourceLoader.SaveToPrefStore(new Norv.Framework.PrimaryResourceSystem.CustomStorableData<int>(), ""));
        Assert.Equal(0, store.Touches);
    }

    [Fact]
    public void A_json_stored_resource_round_trips_and_a_missing_key_keeps_the_default_with_an_information_line()
    {
        // The callback's value is already in place when the starting value is written, which is
        // why the JSON below holds 1, 2, 3 without a Save.
        var v = Make.Resource<Vector3Storable>("spot", r => r.Data = new System.Numerics.Vector3(1, 2, 3));
        // One member per stored field, named as the field.
        Assert.Equal("{\"m_Value\":{\"x\":1,\"y\":2,\"z\":3}}", Preferences.GetString("spot"));
        // Cleared so that the next assertion can succeed only if Load really brings the vector
        // back.
        v.Data = default;
        v.Load();
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), v.Data);

        // With auto-load on, enabling would write the key and Load would no longer find it
        // missing.
        var missing = Make.Resource<Vector3Storable>("missing", r => r.Data = System.Numerics.Vector3.One, autoLoad: false);
        missing.Load();
        Assert.Equal(System.Numerics.Vector3.One, missing.Data);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Info && e.Message == "The key \"missing\" from object \"Vector3Storable:missing (Vector3Storable)\" doesn't exist in PrefStore. It has its default value.");
    }

    /// <summary>
    /// The first text is not JSON at all; the second is valid JSON, but holds a string where an
    /// object with x, y and z is needed. Both must end the same way.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"m_Value\": \"far away\"}")]
    public void Unreadable_json_is_logged_and_leaves_the_value(string stored)
    {
        Preferences.SetString("spot", stored);
        var v = Make.Resource<Vector3Storable>("spot", r => r.Data = new System.Numerics.Vector3(4, 5, 6));
        Assert.Equal(new System.Numerics.Vector3(4, 5, 6), v.Data);
        var errors = _log.Errors.Select(e => e.Message).ToArray();
        // One failed load gives two errors: the exception itself, then a line naming the text and
        // the object.
        Assert.Equal(2, errors.Length);
        Assert.Contains("ArgumentException", errors[0]);
        Assert.Equal($"The data string \"{stored}\" for object \"Vector3Storable:spot (Vector3Storable)\" couldn't convert from json to object.", errors[1]);
        // The unreadable text stays in the store; enabling does not replace it with the starting
        // value as it would for a missing key.
        Assert.Equal(stored, Preferences.GetString("spot"));
    }

    [Fact]
    public void The_keep_loaded_flag_is_applied_and_setting_the_same_value_leaves_the_flags_alone()
    {
        var asset = Asset.Create<Events.PlainAsset>();
        var flag = new NeverUnloadFlag();
        flag.Initialize(asset);
        Assert.False(flag.Flag);
        // Set directly on the asset, so that it disagrees with the flag object, which still holds
        // false. Only then can a skipped write be told from a repeated one.
        asset.Flags = AssetFlags.KeepLoaded;
        flag.SetFlag(asset, false); // already false: the asset's flags are not touched
        Assert.Equal(AssetFlags.KeepLoaded, asset.Flags);
        flag.SetFlag(asset, true);
        flag.SetFlag(asset, false);
        Assert.Equal(AssetFlags.None, asset.Flags);
    }
}
