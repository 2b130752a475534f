/*
 * Checks when a scene load takes effect and which objects outlive it. Tests call UseBuild first,
 * which hands the scene manager scenes made in code. A name's place in that call is its build
 * index, and its scene holds one object such as "level1-root", by which the tests see what is
 * loaded.
 */
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Core;

public class SceneLoadingTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    void UseBuild(params string[] names)
    {
        var source = new CodeSceneSource();
        foreach (var n in names) source.Add(n, scene => new SceneObject(n + "-root"));
        _host.Runtime.Scenes.Source = source;
    }

    [Fact]
    public void Single_load_replaces_scenes_but_keeps_objects_that_survive_loads()
    {
        UseBuild("start", "level1");
        SceneManager.LoadScene(0);
        var keeper = new SceneObject("keeper");
        SceneObject.DontDestroyOnLoad(keeper);
        var local = SceneObject.Find("start-root")!;
        SceneManager.LoadScene(1);
        Assert.Equal("level1", SceneManager.ActiveScene.Name);
        Assert.Equal(1, SceneManager.SceneCount);
        // The reference was taken before the load and now reads as false, because its object went
        // with the old scene.
        Assert.False(local);
        Assert.True(keeper);
        Assert.NotNull(SceneObject.Find("keeper"));
    }

    [Fact]
    public void Load_asked_for_during_a_frame_lands_at_the_end_of_that_frame()
    {
        UseBuild("a", "b");
        SceneManager.LoadScene(0);
        var obj = SceneObject.Find("a-root")!;
        // The object asks for the load from its own Update, so it belongs to the scene being
        // replaced.
        obj.AddComponent<LoadOnUpdate>();
        _host.Step();
        Assert.Equal("b", SceneManager.ActiveScene.Name);
        Assert.False(obj);
    }

    [Fact]
    public void Async_load_holds_at_point_nine_until_activation_is_allowed_then_completes_once()
    {
        UseBuild("a", "b");
        SceneManager.LoadScene(0);
        var op = SceneManager.LoadSceneAsync(1, LoadSceneMode.Additive);
        op.AllowSceneActivation = false;
        int completed = 0;
        op.Completed += _ => completed++;
        // Progress stays at 0.9 over these frames, as activation is held back; loading is
        // otherwise done.
        _host.RunFrames(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        op.AllowSceneActivation = true;
        _host.RunFrames(2);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        // Additive mode keeps scene "a" beside "b", hence two scenes and both roots.
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.NotNull(SceneObject.Find("a-root"));
        Assert.NotNull(SceneObject.Find("b-root"));
    }

    [Fact]
    public void Build_index_outside_the_list_is_a_clear_error()
    {
        UseBuild("only");
        // With one scene in the list, 0 is the sole valid index.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(3));
        Assert.Contains("outside the build list", e.Message);
    }

    sealed class LoadOnUpdate : Behaviour
    {
        protected override void Update() => SceneManager.LoadScene(1);
    }
}
