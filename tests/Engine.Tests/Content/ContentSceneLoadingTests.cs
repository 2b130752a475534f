/*
 * Covers how scenes and assets from a content folder come to life: loading by index, name or start
 * path, in place, asynchronously or prepared ahead on a worker. The constructor writes three
 * scenes and four assets and installs the folder; tests then load scenes and watch two records,
 * the lines Awake adds to ContentProbe.AwakeSaw and the enable and disable counts on ProbeAsset.
 * An asset's state depends on who still holds it, so the order of loads within a test is part of
 * what it checks.
 */
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Content;

public class ContentSceneLoadingTests : IDisposable
{
    readonly ContentFolderFixture _content = new();
    readonly HeadlessHost _host = new(frameTime: 0.02f);

    public ContentSceneLoadingTests()
    {
        // The list is static, so lines from earlier tests have to go before the exact comparisons
        // below.
        ContentProbe.AwakeSaw.Clear();
        // Coins refers to Gems, so holding the coins also holds the gems. The two files spell the
        // same type by its short and by its full name, and both have to be accepted.
        _content.Write("Resources/DataAssets/Coins.asset.json", """{ "type": "ProbeAsset", "fields": { "m_Value": 5, "m_Next": { "asset": "DataAssets/Gems" } } }""");
        _content.Write("Resources/DataAssets/Gems.asset.json", """{ "type": "Engine.Tests.Content.ProbeAsset", "fields": { "m_Value": 7 } }""");
        // Stays enabled with no scene referring to it, because of keepLoaded.
        _content.Write("Resources/DataAssets/Kept.asset.json", """{ "type": "ProbeAsset", "keepLoaded": true }""");
        _content.Write("Resources/DataAssets/Other.asset.json", """{ "type": "ProbeAsset" }""");
        // The hero comes first but refers to the sidekick, and uses a hex colour, an enum name, a
        // list and nested records, so one load covers many kinds of stored value.
        _content.Write("scenes/Level.scene.json", """
            {
              "objects": [
                {
                  "id": "hero", "name": "Hero", "layer": "Default", "position": [1, 2, 3],
                  "components": [
                    // refers forward to the sidekick, given later in the file
                    { "id": "hero_probe", "type": "ContentProbe", "fields": {
                      "m_Count": 4, "m_Data": { "asset": "DataAssets/Coins" },
                      "m_Partner": { "ref": "sidekick_probe" }, "m_Anchor": { "ref": "sidekick" },
                      "m_Tint": "#FF000080", "m_Mood": "Angry", "m_Turn": [0, 90, 0], "m_Steps": [1, 2, 3],
                      "m_Range": { "min": 1, "max": 2.5 }, "m_Waves": [ { "count": 3, "label": "first", "spawnPoint": { "ref": "sidekick" } } ],
                    } },
                  ],
                },
                { "id": "sidekick", "name": "Sidekick", "active": true,
                  "components": [ { "id": "sidekick_probe", "type": "ContentProbe", "fields": { "m_Data": { "asset": "DataAssets/Kept" } } } ] },
              ],
            }
            """);
        // The object has no name, so tests find it by its id, "p". It shares the coins with Level.
        _content.Write("scenes/Level2.scene.json", """
            { "objects": [ { "id": "p", "components": [ { "id": "p_probe", "type": "ContentProbe", "fields": { "m_Data": { "asset": "DataAssets/Coins" } } } ] } ] }
            """);
        _content.Write("scenes/Empty.scene.json", """{ "objects": [] }""");
        // Tests load by these positions: 0 is Level, 1 is Level2 and 2 is Empty.
        _content.SetBuild("scenes/Level.scene.json", "scenes/Level2.scene.json", "scenes/Empty.scene.json");
        ContentSceneSource.Install(_content.Root);
    }

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void Scene_file_loads_through_the_scene_manager_and_awake_sees_every_field_set()
    {
        SceneManager.LoadScene("Level");

        // The hero's line already names the sidekick, so references across the scene are set
        // before the first Awake, and "data=enabled" shows that assets are enabled by then too.
        // The sidekick's count of 1 is the field's initial value.
        Assert.Equal(new[] { "Hero: count=4 data=enabled partner=Sidekick", "Sidekick: count=1 data=enabled partner=none" }, ContentProbe.AwakeSaw);
        var hero = SceneObject.Find("Hero")!;
        var sidekick = SceneObject.Find("Sidekick")!;
        var probe = hero.GetComponent<ContentProbe>()!;
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), hero.Transform.LocalPosition);
        Assert.Same(sidekick.Transform, probe.m_Anchor);
        // The last pair of hex digits in "#FF000080" is alpha: 80 in hex is 128.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), probe.m_Tint);
        Assert.Equal(ProbeMood.Angry, probe.m_Mood);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 90, 0), probe.m_Turn) < 0.01f);
        Assert.Equal(new[] { 1, 2, 3 }, probe.m_Steps);
        Assert.Equal((1f, 2.5f), (probe.m_Range.min, probe.m_Range.max));
        Assert.Equal((3, "first"), (probe.m_Waves[0].count, probe.m_Waves[0].label));
        Assert.Same(sidekick, probe.m_Waves[0].spawnPoint);
        Assert.Equal(new[] { "Hero", "Sidekick" }, SceneManager.ActiveScene.Roots.Select(r => r.Name));
        Assert.Equal("Level", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Assets_are_one_instance_per_path_enabled_while_held_and_disabled_when_no_loaded_scene_refers_to_them()
    {
        SceneManager.LoadScene(0);
        var coins = SceneObject.Find("Hero")!.GetComponent<ContentProbe>()!.m_Data!;
        var gems = coins.m_Next!;
        var kept = SceneObject.Find("Sidekick")!.GetComponent<ContentProbe>()!.m_Data!;
        var other = Resources.Load<ProbeAsset>("DataAssets/Other")!;
        // Asking twice for the same path must give the same instance, and the one from the scene
        // is shared with Resources as well.
        Assert.Same(other, Resources.Load<ProbeAsset>("DataAssets/Other"));
        Assert.Same(coins, Resources.Load<ProbeAsset>("DataAssets/Coins"));
        Assert.Null(Resources.Load<ProbeAsset>("DataAssets/Nothing"));
        // The order is that of the file names: Coins, Gems, Kept, Other.
        Assert.Equal(new[] { coins, gems, kept, other }, Resources.LoadAll<ProbeAsset>("DataAssets"));
        // A path that climbs out with ".." is refused with an exception, whereas a missing asset
        // above just gives null.
        Assert.Throws<ArgumentException>(() => Resources.Load<ProbeAsset>("../DataAssets/Coins"));
        Assert.Equal((5, 7), (coins.m_Value, gems.m_Value));

        SceneManager.LoadScene(1); // refers to the coins (and through them the gems) too
        // One enable and no disable across two scenes: an asset needed by both must not be
        // switched off and on again between them.
        Assert.Equal((1, 0, 1, 0), (coins.Enables, coins.Disables, gems.Enables, gems.Disables));
        Assert.Equal(1, kept.Enables);

        SceneManager.LoadScene(2); // holds nothing; only Resources.Load and KeepLoaded hold assets now
        Assert.True(coins.IsEnabled); // loaded through Resources above
        Assert.True(gems.IsEnabled);
        Assert.True(kept.IsEnabled);
        Assert.True(other.IsEnabled);
    }

    // The next level read on a worker while frames run: the load then only brings it to life, the same as a load
    // read in place; one prepared but not taken holds nothing once another scene is loaded.
    [Fact]
    public void A_scene_prepared_ahead_on_a_worker_loads_as_one_read_in_place_and_one_not_taken_holds_nothing()
    {
        var scenes = _host.Runtime.Scenes;
        SceneManager.LoadScene(2);
        scenes.PrepareAhead(0);
        scenes.PrepareAhead(0); // asked twice, read once
        // True at once, before a frame has run, so this tells that the scene was asked for rather
        // than that the worker has finished.
        Assert.True(scenes.IsPreparedAhead(0));
        Assert.Empty(ContentProbe.AwakeSaw); // nothing of it wakes before the load
        _host.RunFrames(5);

        SceneManager.LoadScene(0);
        // Loading uses up the prepared scene, so it no longer counts as prepared.
        Assert.False(scenes.IsPreparedAhead(0));
        Assert.Equal(new[] { "Hero: count=4 data=enabled partner=Sidekick", "Sidekick: count=1 data=enabled partner=none" }, ContentProbe.AwakeSaw);
        var coins = SceneObject.Find("Hero")!.GetComponent<ContentProbe>()!.m_Data!;
        Assert.Same(SceneObject.Find("Sidekick")!.Transform, SceneObject.Find("Hero")!.GetComponent<ContentProbe>()!.m_Anchor);

        scenes.PrepareAhead(1); // would hold the coins too
        // Loading a different scene drops the prepared one, and with it the hold on the coins;
        // they would stay enabled if the dropped scene still counted.
        SceneManager.LoadScene(2);
        Assert.False(scenes.IsPreparedAhead(1));
        Assert.False(coins.IsEnabled);
        // The part before the colon is the object's name. "p" is missing, so the dropped scene
        // never woke.
        Assert.Equal(new[] { "Hero", "Sidekick" }, ContentProbe.AwakeSaw.Select(l => l.Split(':')[0]));
    }

    [Fact]
    public void A_broken_scene_prepared_ahead_and_never_loaded_leaves_no_unobserved_failure()
    {
        _content.Write("scenes/Level2.scene.json", """{ "objects": [ { "id": "p", "components": [ { "type": "NoSuchProbe" } ] } ] }""");
        int unobserved = 0;
        // The runtime raises this event when a failed task is finalized with its exception unread.
        // The filter leaves out failures that have nothing to do with content.
        EventHandler<UnobservedTaskExceptionEventArgs> count = (_, e) => { if (e.Exception.InnerException is ContentException) unobserved++; };
        TaskScheduler.UnobservedTaskException += count;
        try
        {
            // The test's own host ends before the helper starts another; Dispose will call this a
            // second time.
            _host.Dispose();
            QuitWithTheLevelPreparedAhead(_content.Root);
            // The event depends on finalizers, so collection is forced and waited for several
            // times before the count is read.
            for (int i = 0; i < 3; i++)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }
        }
        finally { TaskScheduler.UnobservedTaskException -= count; }
        Assert.Equal(0, unobserved);
    }

    // A run of its own, so that nothing keeps its runtime (and the worker's task) once it is over.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void QuitWithTheLevelPreparedAhead(string content)
    {
        // Disposed when the method returns, before the collections start. The method is kept from
        // being inlined because its locals could otherwise stay reachable from the caller's frame.
        using var host = new HeadlessHost(frameTime: 0.02f);
        ContentSceneSource.Install(content);
        host.Runtime.Scenes.PrepareAhead(1);
        host.RunFrames(20);
        Thread.Sleep(300); // the worker has read the broken file by now
    }

    [Fact]
    public void Unreferenced_assets_are_disabled_on_unload_and_the_same_instance_is_enabled_again_later()
    {
        SceneManager.LoadScene(0);
        var coins = SceneObject.Find("Hero")!.GetComponent<ContentProbe>()!.m_Data!;
        var kept = SceneObject.Find("Sidekick")!.GetComponent<ContentProbe>()!.m_Data!;

        var holder = new SceneObject("Holder");
        // Gives the holder a list entry whose spawnPoint is null, next to the asset reference set
        // below.
        holder.AddComponent<ContentProbe>().m_Waves.Add(new ProbeWave());
        holder.GetComponent<ContentProbe>()!.m_Data = coins.m_Next; // an object that survives the load holds the gems
        SceneObject.DontDestroyOnLoad(holder);

        SceneManager.LoadScene(2);
        // No Resources.Load in this test, so with Level gone nothing holds the coins. The gems
        // stay enabled through the holder, and holding them does not hold the coins, since the
        // reference runs from coins to gems.
        Assert.Equal((false, 1), (coins.IsEnabled, coins.Disables));
        Assert.Equal((true, 0), (coins.m_Next!.IsEnabled, coins.m_Next.Disables));
        Assert.True(kept.IsEnabled);

        SceneManager.LoadScene(0);
        Assert.Same(coins, SceneObject.Find("Hero")!.GetComponent<ContentProbe>()!.m_Data);
        // The second enable falls on the same instance, so the asset was kept in memory while
        // disabled.
        Assert.Equal((true, 2), (coins.IsEnabled, coins.Enables));

        _host.Runtime.Shutdown();
        // Shutdown disables even the asset marked keepLoaded.
        Assert.False(coins.IsEnabled);
        Assert.False(kept.IsEnabled);
    }

    [Fact]
    public void Layers_are_read_by_name_or_number_and_written_by_name_when_they_have_one()
    {
        // The name is set through a static call and so outlasts this test; the finally block sets
        // slot 25 again even when an assertion fails.
        Layers.SetName(25, "ContentTestLayer");
        try
        {
            // Rewritten after Install, which works because the scene's file is read when it is
            // loaded. Layer 26 is given no name here, so it is written back as a number.
            _content.Write("scenes/Empty.scene.json", """{ "objects": [ { "id": "a", "layer": "ContentTestLayer" }, { "id": "b", "layer": 26 } ] }""");
            SceneManager.LoadScene(2);
            Assert.Equal(new[] { 25, 26 }, SceneManager.ActiveScene.Roots.Select(r => r.Layer));
            var written = ContentWriter.WriteScene(SceneManager.ActiveScene);
            Assert.Contains("\"layer\": \"ContentTestLayer\"", written);
            Assert.Contains("\"layer\": 26", written);
        }
        finally { Layers.SetName(25, ""); }
    }

    [Theory]
    [InlineData(null, "Level", 0, 3)]
    [InlineData("scenes/Level2.scene.json", "Level2", 1, 3)]
    [InlineData("FULL:scenes/Empty.scene.json", "Empty", 2, 3)]
    [InlineData("scenes/Loose.scene.json", "Loose", 0, 1)]
    public void Start_scene_is_the_first_of_the_build_or_the_one_file_asked_for_at_its_build_index(string? path, string scene, int index, int inBuild)
    {
        _content.Write("scenes/Loose.scene.json", """{ "objects": [] }""");
        // The folder is not known when the attributes are compiled, so "FULL:" marks a path to be
        // made absolute here; 5 is the length of that prefix.
        if (path != null && path.StartsWith("FULL:", StringComparison.Ordinal)) path = Path.Combine(_content.Root, path[5..]);
        ContentSceneSource.LoadStartScene(path, _content.Root);
        var active = SceneManager.ActiveScene;
        // A path in the build list keeps its index there, such as 1 for Level2. Loose is not
        // listed, so it becomes a build of its own: index 0 of 1.
        Assert.Equal((scene, index, inBuild), (active.Name, active.BuildIndex, SceneManager.SceneCountInBuild));
    }

    [Theory]
    [InlineData("../outside.scene.json")]
    [InlineData("scenes/Missing.scene.json")]
    [InlineData("/etc/hostname")]
    public void Start_scene_outside_the_content_folder_or_missing_is_refused(string path)
    {
        var e = Record.Exception(() => ContentSceneSource.LoadStartScene(path, _content.Root));
        // Either exception type is accepted; with none thrown, e is null and the check fails.
        Assert.True(e is ContentException or ArgumentException, e?.ToString());
    }

    [Fact]
    public void Scenes_load_asynchronously_from_content_too()
    {
        var op = SceneManager.LoadSceneAsync(1);
        // Frames have to run for the load to finish, and the limit stops the test from waiting
        // forever.
        _host.RunUntil(() => op.IsDone, 10);
        // A failed load is reported on the operation, so this is checked before its scene is used.
        Assert.Null(op.Error);
        Assert.Equal("Level2", op.Scene!.Name);
        Assert.Equal(5, SceneObject.Find("p")!.GetComponent<ContentProbe>()!.m_Data!.m_Value);
    }
}
