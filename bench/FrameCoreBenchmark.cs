/*
 * Measures the time and allocation of one host step while 1,000 scene objects each turn
 * themselves. Run hands FrameCoreCase to BenchmarkDotNet, which calls Setup, then Frame many
 * times, then Cleanup. One host serves all those calls, so each step continues from the state the
 * last one left.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;
using Engine;
using Engine.Hosting;

namespace Bench;

/// <summary>One headless frame over 1,000 objects that each have one every-frame behaviour.</summary>
public sealed class FrameCoreBenchmark : IBenchmark
{
    public string Name => "frame-core";
    public string Description => "one headless frame over 1,000 objects with an every-frame behaviour each";

    public int Run(string[] args)
    {
        var summary = BenchmarkRunner.Run<FrameCoreCase>(BenchSupport.Config(args));
        var report = BenchSupport.Single(summary);
        Console.WriteLine($"frame-core: ns_per_frame={report.Mean:0} bytes_per_frame={report.BytesPerOp}");
        return 0;
    }
}

[MemoryDiagnoser]
public class FrameCoreCase
{
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (int i = 0; i < 1000; i++) new SceneObject("o" + i).AddComponent<Spinner>();
        // Unmeasured steps come first, so that starting the 1,000 new behaviours stays out of the
        // figures.
        _host.RunFrames(10);
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    public sealed class Spinner : Behaviour
    {
        float _angle;
        protected override void Update()
        {
            // Adds 1.5 for a frame of 1/60 s, so the transform gets a new rotation each frame.
            _angle += 90f * Time.DeltaTime;
            Transform.LocalRotation = Rotations.Euler(0f, _angle, 0f);
        }
    }
}
