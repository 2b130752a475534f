/*
 * Tests how an AssetSingleton finds or makes its one instance and how its proxy passes on frame
 * moments. GameSettings records the calls it receives, and GameSettingsPath supplies its load
 * path. The tests replace the loader delegates on SingletonResources to decide which lookup
 * succeeds, then read Instance and check the result and the recorded log.
 */
using Engine;
using Engine.Hosting;
using Norv.Framework.Singletons;

namespace Framework.Tests.Singletons;

public class GameSettingsPath : AssetPathPlugin
{
    public override string Path => "gameSettings";
}

public class GameSettings : AssetSingleton<GameSettings, GameSettingsPath>
{
    /// <summary>
    /// Filled by the three overrides below, so it shows both the order and the number of forwarded
    /// calls.
    /// </summary>
    public readonly List<string> Moments = new();
    public int Initializations;

    public override void Initialize() => Initializations++;
    public override void BehaviourCreated() => Moments.Add("created");
    public override void BehaviourFirstFrame() => Moments.Add("first");
    public override void BehaviourEveryFrame() => Moments.Add("frame");

    /// <summary>
    /// Makes the inherited Proxy reachable from the test class.
    /// </summary>
    public static BehaviourProxy? TheProxy => Proxy;
}

public class AssetSingletonTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Theory]
    [InlineData("gameSettings", null)]               // first try: the plug-in's path
    [InlineData("DataAssets/gameSettings", null)]    // second try: under DataAssets
    [InlineData(null, "DataAssets")]                 // third try: any asset of the type under DataAssets
    public void The_asset_is_found_by_path_then_under_data_assets_then_anywhere_there(string? loadPath, string? folder)
    {
        var stored = new GameSettings { Name = "Settings" };
        // Answers only the exact path of the case. With a null loadPath it finds nothing for a
        // real path, which forces the search on to LoadAll.
        SingletonResources.Load = (path, type) => path == loadPath && type == typeof(GameSettings) ? stored : null;
        SingletonResources.LoadAll = (f, type) => f == folder && type == typeof(GameSettings) ? new Asset[] { stored } : [];
        Assert.Same(stored, GameSettings.Instance);
        Assert.Same(stored, GameSettings.Instance);
        Assert.Equal(1, stored.Initializations);
        Assert.True(GameSettings.IsAlive);
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void Without_an_asset_one_is_made_in_memory_with_a_warning_and_reloaded_after_it_is_disabled()
    {
        var made = GameSettings.Instance!;
        Assert.NotNull(made);
        Assert.Contains(_log.Warnings, w => w.Message == "The scriptable singleton of type Framework.Tests.Singletons.GameSettings was not found in the resources folder. It was created in the runtime which is not persistent.");
        // Disabling clears the registration, so the next read of Instance has to produce another
        // object.
        made.Disable();
        Assert.False(GameSettings.IsAlive);
        Assert.NotSame(made, GameSettings.Instance);
    }

    [Fact]
    public void The_proxy_is_made_on_demand_survives_scene_loads_and_forwards_the_frame_moments()
    {
        var settings = GameSettings.Instance!;
        Assert.False(settings.UseProxy);
        // Reading Proxy creates it even though UseProxy is false.
        var proxy = GameSettings.TheProxy!;
        Assert.Same(proxy, GameSettings.TheProxy);
        Assert.Equal("GameSettings_Proxy", proxy.SceneObject.Name);
        Assert.Same(_host.Runtime.Scenes.PersistentScene, proxy.SceneObject.Scene);
        _host.RunFrames(2);
        // Over two frames "created" and "first" occur once each and "frame" twice, the first of
        // them in the same frame as "first".
        Assert.Equal(new[] { "created", "first", "frame", "frame" }, settings.Moments);
    }
}
