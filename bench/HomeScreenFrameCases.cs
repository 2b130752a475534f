using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Content;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using Norv.Framework.ComponentAssetLinking.Builtins;
using Norv.Framework.PrimaryResourceSystem;
using Norv.Framework.UI.ResourceCollecting;
using Stickshot.Screens;

namespace Bench;

/// <summary>
/// The shipped home screen built (its pages, the settings page with its tabs, the quit box) and shown, the pointer
/// sweeping across it, and every graphic visited as the drawing backend would.
/// </summary>
public abstract class HomeScreenSetup
{
    protected HeadlessHost Host = null!;

    protected void OpenHome()
    {
        Host = new HeadlessHost();
        GameStartup.Install(Host.Runtime);
        ContentSceneSource.Install(ContentFolder.Find() ?? throw new DirectoryNotFoundException("No content folder found."));
        ContentSceneSource.LoadStartScene();
        if (!Host.RunUntil(() => HomeScreen.instance is { IsReady: true }, 300)) throw new InvalidOperationException("the home screen did not come up");
        Host.Runtime.InputBackend = new UiFrameCase.SweepInput();
        Host.Runtime.AddSystem(FramePhase.Render, new UiFrameCase.DrawWalk());
        Host.RunFrames(300);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Host.Dispose();
    }
}

[MemoryDiagnoser]
public class HomeScreenFrameCase : HomeScreenSetup
{
    [GlobalSetup]
    public void Setup() => OpenHome();

    [Benchmark]
    public void Frame() => Host.Step();
}

/// <summary>
/// The home screen with 30 coins flying to a coin meter through the shipped collector; a new flight of 30 starts
/// whenever the last has landed, so frames with coins taking off, flying and landing are all measured, after the
/// first flight has filled the icon pool.
/// </summary>
[MemoryDiagnoser]
public class CoinFlightFrameCase : HomeScreenSetup
{
    const int Coins = 30;
    ResourceCollector _collector = null!;
    IntResource _coins = null!;
    int _unit;
    static readonly Action<IntResource, int, int> s_land = static (coins, _, amount) => coins.SetValue(coins.GetValue() + amount);

    [GlobalSetup]
    public void Setup()
    {
        OpenHome();
        var canvas = HomeScreen.instance!.SceneObject.Transform;
        var meter = new SceneObject("Coin Meter");
        meter.SetActive(false);
        meter.Transform.SetParent(canvas, false);
        meter.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), new Vector2(0.5f), new Vector2(130, -50), new Vector2(60, 60));
        meter.AddComponent<TransformLink>().m_Asset = Resources.Load<TransformAssetLink>("Links/CoinMeter");
        meter.SetActive(true);
        _collector = Resources.Load<ResourceCollector>("DataAssets/CoinCollector")!;
        _coins = Resources.Load<IntResource>("DataAssets/Coins")!;
        _unit = _collector.m_FlyingResources[0].m_CollectUnit;
        for (int flight = 0; flight < 2; flight++)
        {
            Start();
            if (!Host.RunUntil(() => !_collector.IsCollecting, 600)) throw new InvalidOperationException("the coins never landed");
        }
    }

    void Start()
    {
        if (!_collector.Collect(_coins, _coins.GetValue(), Coins * _unit, null, s_land, null))
            throw new InvalidOperationException("the collector flew no coins");
    }

    [Benchmark]
    public void FrameWithCoins()
    {
        if (!_collector.IsCollecting) Start();
        Host.Step();
    }
}
