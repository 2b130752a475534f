/*
 * Follows scene loads through SceneLoader by the events they raise. The loader and each
 * SceneReference write into one shared list, so a test can compare the order across both, and
 * clearing the list between steps narrows it to the next load. Asynchronous loads advance only
 * when the host runs frames, whereas synchronous ones are complete when the call returns. Refused
 * and failed loads are checked for leaving the loader ready for the next request.
 */
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Norv.Framework.SceneLoading;
using Norv.Framework.Singletons;

namespace Framework.Tests.SceneLoading;

public class SceneLoaderTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly LogRecorder _log = new();
    readonly List<string> _heard = new();
    readonly SceneLoader _loader;

    /// <summary>
    /// The build indices follow the order of adding: Start 0, Home 1, Level 2, Broken 3. Scenes and
    /// resource lookups are set up before Instance is first read, and the lookups find nothing, so
    /// no saved asset can affect the loader under test.
    /// </summary>
    public SceneLoaderTests()
    {
        _host.Runtime.Scenes.Source = new CodeSceneSource()
            .Add("Start", s => new SceneObject("start object"))
            .Add("Home", s => new SceneObject("home object"))
            .Add("Level", s => new SceneObject("level object"))
            .Add("Broken", s => throw new InvalidOperationException("the scene file is damaged"));
        SingletonResources.Load = (_, _) => null;
        SingletonResources.LoadAll = (_, _) => [];
        _loader = SceneLoader.Instance!;
        _loader.OnLoadingStart.AddListener(r => _heard.Add("loader start " + r?.Name));
        _loader.OnLoadingProgress.AddListener((r, p) => _heard.Add($"loader progress {r?.Name} {p}"));
        _loader.OnBeforeLoadingEnd.AddListener(r => _heard.Add("loader before end " + r?.Name));
        // A null reference is written as "none"; it marks a load that ended without a
        // SceneReference of its own.
        _loader.OnLoadingEnd.AddListener(r => _heard.Add("loader end " + (r?.Name ?? "none")));
        _loader.OnUnloadingStart.AddListener(r => _heard.Add("loader unload start " + r?.Name));
        _loader.OnUnloadingEnd.AddListener(r => _heard.Add("loader unload end " + r?.Name));
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Hooks each stage of the reference into the shared list under its name. The name is only a
    /// label here; buildIndex decides which scene is loaded.
    /// </summary>
    SceneReference Reference(string name, int buildIndex, SceneReference.LoadMode mode = SceneReference.LoadMode.Default)
    {
        var reference = Asset.Create<SceneReference>(name);
        reference.BuildIndex = buildIndex;
        reference.LoadingMode = mode;
        reference.OnLoadingStart.AddListener(() => _heard.Add(name + " start"));
        reference.OnProgress.AddListener(p => _heard.Add($"{name} progress {p}"));
        reference.OnBeforeLoadingEnd.AddListener(() => _heard.Add(name + " before end"));
        reference.OnLoadingEnd.AddListener(() => _heard.Add(name + " end"));
        reference.OnUnloadingStart.AddListener(() => _heard.Add(name + " unload start"));
        reference.OnUnloadingEnd.AddListener(() => _heard.Add(name + " unload end"));
        return reference;
    }

    [Fact]
    public void A_default_load_is_asynchronous_and_raises_each_stage_on_the_reference_then_on_the_loader()
    {
        var home = Reference("Home", 1);
        // The reference is made with LoadMode.Default, so this setting of the loader decides how
        // it loads.
        Assert.Equal(SceneLoader.LoadMode.Asynchronous, _loader.m_DefaultLoadMode);
        home.LoadScene();
        Assert.Same(home, _loader.LoadingScene);
        // All this happens within LoadScene, before any frame has run, including a first progress
        // of 0.
        Assert.Equal(new[] { "Home start", "loader start Home", "Home progress 0", "loader progress Home 0" }, _heard);
        _heard.Clear();

        _host.RunUntil(() => !_loader.IsLoading, 10);
        // Progress lines are left out, as their number depends on the frames taken; the next
        // assertion only demands that none follows "before end".
        Assert.Equal(new[] { "Home before end", "loader before end Home", "Home end", "loader end Home" }, _heard.Where(h => !h.Contains("progress")));
        Assert.DoesNotContain(_heard.SkipWhile(h => !h.Contains("before end")), h => h.Contains("progress"));
        Assert.Equal("Home", SceneManager.ActiveScene.Name);
        Assert.Same(home, _loader.CurrentScene);
        Assert.Null(_loader.PreviousScene);
    }

    [Fact]
    public void Activation_waits_until_the_scene_is_ready_and_one_frame_more()
    {
        Reference("Home", 1).LoadScene();
        _host.RunFrames(2); // prepared at 0.9 and seen by the loader; activation still held
        Assert.NotEqual("Home", SceneManager.ActiveScene.Name);
        Assert.Contains("Home before end", _heard);
        Assert.DoesNotContain("Home end", _heard);
        // The third frame lets the scene activate. "Before end" came a frame earlier, so listeners
        // get a moment in which the old scene is still active.
        _host.Step();
        Assert.Equal("Home", SceneManager.ActiveScene.Name);
        Assert.Contains("Home end", _heard);
    }

    [Fact]
    public void A_second_load_during_a_load_is_refused_with_both_build_indices_and_dropped()
    {
        var home = Reference("Home", 1);
        var level = Reference("Level", 2);
        home.LoadScene();
        level.LoadScene();
        // The text is compared whole, including the missing space after "currently.", so any
        // change of wording in the loader has to be made here too.
        Assert.Contains(_log.Errors, e => e.Message == "Another scene 1 is loading. Scene Loading system does not support loading scenes simultaneously currently.The requested scene 2 can not be loaded right now. Load it when the current loading scene is loaded completely.");
        Assert.DoesNotContain("Level start", _heard);
        // Enough frames for the first load to finish and for a queued second one to show itself.
        // Home is still active, so the refused request was dropped, not postponed.
        _host.RunFrames(5);
        Assert.Equal("Home", SceneManager.ActiveScene.Name);
        Assert.Same(home, _loader.CurrentScene);

        level.LoadScene(); // once the first has landed, the next is welcome
        _host.RunFrames(5);
        Assert.Equal("Level", SceneManager.ActiveScene.Name);
        Assert.Same(home, _loader.PreviousScene);
        Assert.Contains("Home unload start", _heard);
        Assert.Contains("loader unload end Home", _heard);
    }

    /// <summary>
    /// The four scenes have indices 0 to 3, so these are the nearest values on either side. The
    /// check comes before the first event: nothing is heard and the loader stays idle.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void A_build_index_outside_the_build_is_an_error_and_nothing_changes(int buildIndex)
    {
        Reference("Nowhere", buildIndex).LoadScene();
        Assert.Contains(_log.Errors, e => e.Message == $"Build index {buildIndex} of SceneReference Nowhere does not exist in build settings. It can not be loaded");
        Assert.False(_loader.IsLoading);
        Assert.Empty(_heard);
    }

    [Fact]
    public void A_synchronous_load_lands_at_the_end_of_the_frame_and_a_direct_engine_load_ends_with_none()
    {
        var level = Reference("Level", 2, SceneReference.LoadMode.Synchronous);
        level.LoadScene();
        // No frame is stepped in this test: the stages and the change of scene are done when
        // LoadScene returns, and no progress is reported.
        Assert.Equal(new[] { "Level start", "loader start Level", "Level before end", "loader before end Level", "Level end", "loader end Level" }, _heard);
        Assert.Equal("Level", SceneManager.ActiveScene.Name);
        _heard.Clear();

        // Bypasses the loader, which still notices that Level is gone and that a scene without a
        // reference took its place. So there is an unload end but no unload start, and
        // CurrentScene becomes null.
        SceneManager.LoadScene(1);
        Assert.Equal(new[] { "Level unload end", "loader unload end Level", "loader end none" }, _heard);
        Assert.Null(_loader.CurrentScene);
    }

    [Fact]
    public void Load_scene_by_mode_uses_its_own_mode_and_an_empty_reference_is_an_error()
    {
        // Scene is not yet assigned, so the first Load has nothing to load and must log an error
        // instead of throwing.
        var by = new SceneObject("loader").AddComponent<LoadSceneByMode>();
        by.Load();
        Assert.Contains(_log.Errors, e => e.Message == "An empty SceneReference can not be loaded.");

        by.Scene = Reference("Home", 1, SceneReference.LoadMode.Synchronous);
        by.LoadMode = SceneReference.LoadMode.Synchronous;
        by.Load();
        // Active without a single frame being run, as only a synchronous load allows.
        Assert.Equal("Home", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void A_no_deactivation_load_adds_the_scene_beside_the_ones_loaded()
    {
        Reference("Home", 1, SceneReference.LoadMode.Synchronous).LoadScene();
        Reference("Level", 2, SceneReference.LoadMode.ASynchronous_NoDeactivation).LoadScene();
        _host.RunUntil(() => !_loader.IsLoading, 10);
        // Home is still loaded after Level has arrived, whereas a normal load would have unloaded
        // it. Even so, CurrentScene moves on to the newcomer.
        Assert.NotNull(_host.Runtime.Scenes.GetSceneByBuildIndex(1));
        Assert.NotNull(_host.Runtime.Scenes.GetSceneByBuildIndex(2));
        Assert.Equal("Level", _loader.CurrentScene!.Name);
    }

    [Fact]
    public void A_load_the_engine_cannot_finish_leaves_the_loader_idle_and_ends_with_none()
    {
        Reference("Home", 1, SceneReference.LoadMode.Synchronous).LoadScene();
        var broken = Reference("Broken", 3);
        // Drops the events of loading Home, so that the list holds only those of the failing load.
        _heard.Clear();
        broken.LoadScene();
        _host.RunFrames(5);
        Assert.False(_loader.IsLoading);
        // The load still closes with an end event, but one without a reference, so a listener
        // waiting for the end is released and can tell failure from success.
        Assert.Equal("loader end none", _heard[^1]);
        Assert.DoesNotContain("Broken end", _heard);

        Reference("Level", 2).LoadScene(); // the next load is not refused
        _host.RunFrames(5);
        Assert.Equal("Level", SceneManager.ActiveScene.Name);
    }
}
