using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using BenchmarkDotNet.Running;
using Engine;
using Norv.Framework.GenericEventSystem;
using Norv.Framework.PrimaryResourceSystem;

namespace Bench;

/// <summary>
/// Raising a framework event with 1 and 10 listeners against a plain multicast delegate with the same listeners,
/// and setting a value resource that has one listener.
/// </summary>
public sealed class EventsBenchmark : IBenchmark
{
    public string Name => "events";
    public string Description => "event raise with 1 and 10 listeners vs a multicast delegate; value resource set";

    public int Run(string[] args)
    {
        // More iterations than the shared short run: the figures are a few nanoseconds, and ratios of them need calm.
        var config = args.Contains("--quick")
            ? BenchSupport.Config(args)
            : ManualConfig.CreateMinimumViable()
                .AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(4).WithIterationCount(12))
                .AddDiagnoser(BenchmarkDotNet.Diagnosers.MemoryDiagnoser.Default)
                .WithOptions(ConfigOptions.DisableOptimizationsValidator);
        var summary = BenchmarkRunner.Run<EventsCase>(config);
        BenchSupport.Figures Find(string method)
        {
            for (int i = 0; i < summary.Reports.Length; i++)
                if (summary.Reports[i].BenchmarkCase.Descriptor.WorkloadMethod.Name == method) return BenchSupport.Single(summary, i);
            throw new InvalidOperationException("No report for " + method);
        }
        var e1 = Find(nameof(EventsCase.Event1));
        var d1 = Find(nameof(EventsCase.Delegate1));
        var e10 = Find(nameof(EventsCase.Event10));
        var d10 = Find(nameof(EventsCase.Delegate10));
        var set = Find(nameof(EventsCase.ResourceSet));
        Console.WriteLine($"event1={e1.Mean:0.00}ns delegate1={d1.Mean:0.00}ns event10={e10.Mean:0.00}ns delegate10={d10.Mean:0.00}ns resource_set={set.Mean:0.00}ns resource_set_bytes={set.BytesPerOp}");
        var bytes = Math.Max(Math.Max(e1.BytesPerOp, e10.BytesPerOp), set.BytesPerOp);
        Console.WriteLine($"events: ratio_1={e1.Mean / d1.Mean:0.00} ratio_10={e10.Mean / d10.Mean:0.00} bytes_per_raise={bytes}");
        return 0;
    }
}

[MemoryDiagnoser]
public class EventsCase
{
    readonly CustomEvent<int> _event1 = new();
    readonly CustomEvent<int> _event10 = new();
    Action<int>? _delegate1;
    Action<int>? _delegate10;
    IntResource _resource = null!;
    int _value;

    // Every listener, of the event and of the delegate alike, is a method the JIT may not inline: a bare delegate
    // whose target is inlined (guarded devirtualisation) costs next to nothing and is no baseline for one listener.
    public sealed class Sink
    {
        public long Sum;
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        public void Add(int x) => Sum += x;
    }

    readonly Sink[] _sinks = Enumerable.Range(0, 10).Select(_ => new Sink()).ToArray();

    [GlobalSetup]
    public void Setup()
    {
        _event1.AddListener(_sinks[0].Add);
        _delegate1 += _sinks[0].Add;
        foreach (var s in _sinks)
        {
            _event10.AddListener(s.Add);
            _delegate10 += s.Add;
        }
        _resource = Asset.Create<IntResource>("Coins");
        _resource.OnChangeValue.AddListener(_sinks[0].Add);
    }

    [Benchmark] public void Event1() => _event1.Invoke(++_value);
    [Benchmark] public void Delegate1() => _delegate1!(++_value);
    [Benchmark] public void Event10() => _event10.Invoke(++_value);
    [Benchmark] public void Delegate10() => _delegate10!(++_value);
    [Benchmark] public void ResourceSet() => _resource.SetValue(++_value);
}
