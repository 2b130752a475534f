/*
 * Measures two things: a host step with many timers, delays, update events and queued messages
 * alive at once, and a single weighted random pick. Run starts both benchmarks of
 * FrameworkUtilitiesCase and prints their figures on one line. Setup builds the scene and attaches
 * the listeners, which stay attached while Frame queues messages and steps the host. WeightedPick
 * uses neither the host nor the bus.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Engine;
using Engine.Hosting;
using Norv.Framework.GenericEventSystem.Extensions;
using Norv.Framework.GlobalMessagingSystem;
using Norv.Framework.RandomUtilities;
using Norv.Framework.Timers;

namespace Bench;

/// <summary>
/// One headless frame of the framework's per-frame utilities: running timers and snapped timers with listeners,
/// repeating delays, every-frame events, and the message bus dispatching queued messages; plus the weighted pick.
/// </summary>
public sealed class FrameworkUtilitiesBenchmark : IBenchmark
{
    public string Name => "framework-utils";
    public string Description => "a frame of 300 timers, 100 repeating delays, 100 every-frame events and 10 queued messages; a weighted pick over 16 chances";

    public int Run(string[] args)
    {
        var summary = BenchmarkRunner.Run<FrameworkUtilitiesCase>(BenchSupport.Config(args));
        int frameIndex = summary.Reports.ToList().FindIndex(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == nameof(FrameworkUtilitiesCase.Frame));
        var frame = BenchSupport.Single(summary, frameIndex);
        // Works because the case class has exactly two benchmarks: if Frame is report 0 the pick
        // is 1, and the reverse. With a third benchmark this would have to look up the name as
        // well.
        var pick = BenchSupport.Single(summary, 1 - frameIndex);
        Console.WriteLine($"framework-utils: ns_per_frame={frame.Mean:0} bytes_per_frame={frame.BytesPerOp} ns_per_pick={pick.Mean:0.0} bytes_per_pick={pick.BytesPerOp}");
        return 0;
    }
}

[MemoryDiagnoser]
public class FrameworkUtilitiesCase
{
    HeadlessHost _host = null!;
    GlobalMessageSystem _bus = null!;
    readonly Tick[] _messages = new Tick[10];
    readonly float[] _chances = new float[16];
    readonly Random _random = new(5);
    float _heard;

    public sealed class Tick : BaseMessage { }

    /// <summary>
    /// BenchmarkDotNet runs this for each benchmark, so the weighted pick also pays for building
    /// the scene, outside its measured time.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (int i = 0; i < 200; i++)
        {
            var timer = new SceneObject("timer" + i).AddComponent<NormalTimer>();
            // Far longer than the measurement lasts, so the timers keep updating and none drops
            // out of the load by finishing.
            timer.Duration = 1e9f;
            timer.OnUpdateTimer.AddListener(Hear);
            timer.RestartTimer();
        }
        for (int i = 0; i < 100; i++)
        {
            var snapped = new SceneObject("snapped" + i).AddComponent<SnappedTimer>();
            snapped.Duration = 1e9f;
            snapped.Snap = 0.05f;
            snapped.OnSnappedUpdate.AddListener(Hear);
            snapped.RestartTimer();
        }
        for (int i = 0; i < 100; i++)
        {
            var repeating = new SceneObject("repeat" + i).AddComponent<RepeatingDelayEvent>();
            repeating.InitialDelay = 0.01f;
            repeating.RepeatingDelay = 0.03f;
            repeating.OnAfterRepeatingDelay.AddListener(Count);
            new SceneObject("update" + i).AddComponent<UpdateEvent>().OnUpdate.AddListener(Count);
        }
        _bus = GlobalMessageSystem.Instance;
        _bus.maxQueueProcessingTime = 0f;
        _bus.AttachListener<Tick>(Consume);
        for (int i = 0; i < _messages.Length; i++) _messages[i] = new Tick();
        // The weights repeat 0, 1, 2, so of the 16 entries six are 0, five are 1 and five are 2,
        // with a total of 15.
        for (int i = 0; i < _chances.Length; i++) _chances[i] = i % 3;
        _host.RunFrames(30);
    }

    void Hear(float value) => _heard += value;
    void Count() => _heard += 1f;
    bool Consume(BaseMessage message) => true;

    [Benchmark]
    public void Frame()
    {
        // The same ten instances are queued again each frame, so creating messages adds nothing to
        // the measured bytes. They go in before the step so that it has them to dispatch.
        foreach (var m in _messages) _bus.QueueMessage(m);
        _host.Step();
    }

    [Benchmark]
    public int WeightedPick() => WeightedChanceRandom.GetRandomIndex(_chances, _random);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
