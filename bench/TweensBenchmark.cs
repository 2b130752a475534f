using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Engine;
using Engine.Hosting;
using Engine.Tweening;

namespace Bench;

/// <summary>
/// The tween update over 10,000 running float tweens (one headless frame), and starting then completing one
/// recycled tween after warm-up. Both should allocate nothing.
/// </summary>
public sealed class TweensBenchmark : IBenchmark
{
    public const int Running = 10_000;

    public string Name => "tweens";
    public string Description => "one frame over 10,000 running tweens; start and complete of a recycled tween";

    public int Run(string[] args)
    {
        var summary = BenchmarkRunner.Run<TweensCase>(Config(args));
        int Index(string method) => summary.Reports.ToList().FindIndex(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == method);
        var update = BenchSupport.Single(summary, Index(nameof(TweensCase.UpdateFrame)));
        var start = BenchSupport.Single(summary, Index(nameof(TweensCase.StartAndComplete)));
        Console.WriteLine($"tweens: ns_per_tween_update={update.Mean / Running:0.00} bytes_per_frame={update.BytesPerOp} " +
                          $"ns_per_start_and_complete={start.Mean:0.0} bytes_per_start={start.BytesPerOp}");
        return 0;
    }

    // The shared short run, with more measured iterations: a frame over 10,000 tweens is short and a busy
    // machine makes three iterations too few to trust.
    static IConfig Config(string[] args)
    {
        if (args.Contains("--quick")) return BenchSupport.Config(args);
        var job = Job.ShortRun.WithIterationCount(15).WithToolchain(InProcessEmitToolchain.Instance);
        return ManualConfig.CreateMinimumViable()
            .AddJob(job)
            .AddDiagnoser(BenchmarkDotNet.Diagnosers.MemoryDiagnoser.Default)
            .WithOptions(ConfigOptions.DisableOptimizationsValidator);
    }
}

[MemoryDiagnoser]
public class TweensCase
{
    HeadlessHost _host = null!;
    Cell[] _cells = null!;
    Cell _spare = null!;

    public sealed class Cell
    {
        public float Value;
        public static readonly Func<Cell, float> Get = static c => c.Value;
        public static readonly Action<Cell, float> Set = static (c, v) => c.Value = v;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Tweens.DefaultRecyclable = true;
        Tweens.SetCapacity(TweensBenchmark.Running + 16);
        _cells = new Cell[TweensBenchmark.Running];
        for (int i = 0; i < _cells.Length; i++)
        {
            _cells[i] = new Cell();
            Tweens.To(_cells[i], Cell.Get, Cell.Set, 1f, 1f + (i % 7) * 0.1f).SetLoops(-1, LoopType.Yoyo);
        }
        _spare = new Cell();
        _host.RunFrames(10);
        // Warm the pool of the kind started below.
        for (int i = 0; i < 16; i++) StartAndComplete();
    }

    /// <summary>One frame: every tween advances, eases and writes its value.</summary>
    [Benchmark]
    public void UpdateFrame() => _host.Step();

    /// <summary>Start a tween, then complete it at once; auto-kill returns it to its pool.</summary>
    [Benchmark]
    public void StartAndComplete() =>
        Tweens.To(_spare, Cell.Get, Cell.Set, 1f, 0.5f).SetEase(Ease.OutBack).Complete();

    [GlobalCleanup]
    public void Cleanup()
    {
        Tweens.DefaultRecyclable = false;
        _host.Dispose();
    }
}
