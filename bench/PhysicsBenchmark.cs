using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Bench;

/// <summary>
/// 500 dynamic boxes resting on a floor, stepped through our components (one headless frame = one physics step)
/// and the same scene built on Jitter2 alone, in the same run. Sleeping is off in both so every step does full work.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    public string Name => "physics";
    public string Description => "500 dynamic bodies on a floor: our components against Jitter2 alone";

    public int Run(string[] args)
    {
        var summary = BenchmarkRunner.Run<PhysicsCase>(BenchSupport.Config(args));
        var jitter = BenchSupport.Single(summary, IndexOf(summary, nameof(PhysicsCase.JitterAlone)));
        var ours = BenchSupport.Single(summary, IndexOf(summary, nameof(PhysicsCase.OurComponents)));
        double exact = ExactBytesPerStep();
        var (jitterMedian, oursMedian) = InterleavedMedians();
        Console.WriteLine($"physics: diagnoser jitter_ns_per_step={jitter.Mean:0} ours_ns_per_step={ours.Mean:0} ratio={ours.Mean / jitter.Mean:0.000} bytes_per_op={ours.BytesPerOp} jitter_bytes_per_op={jitter.BytesPerOp}");
        Console.WriteLine($"physics: interleaved jitter_ns_per_step={jitterMedian:0} ours_ns_per_step={oursMedian:0}");
        Console.WriteLine($"physics: ratio_vs_jitter={oursMedian / jitterMedian:0.000} bytes_per_step={exact:0.##}");
        return 0;
    }

    // The two cases run one after the other in the diagnoser, so a change of load on a shared machine lands on one
    // of them only. Alternating short blocks of steps and taking the median block puts both under the same load.
    static (double Jitter, double Ours) InterleavedMedians()
    {
        const int rounds = 41, stepsPerBlock = 25;
        var scene = new PhysicsCase();
        scene.Setup();
        try
        {
            var jitter = new double[rounds];
            var ours = new double[rounds];
            var clock = new System.Diagnostics.Stopwatch();
            for (int r = 0; r < rounds; r++)
            {
                clock.Restart();
                for (int i = 0; i < stepsPerBlock; i++) scene.JitterAlone();
                jitter[r] = clock.Elapsed.TotalNanoseconds / stepsPerBlock;
                clock.Restart();
                for (int i = 0; i < stepsPerBlock; i++) scene.OurComponents();
                ours[r] = clock.Elapsed.TotalNanoseconds / stepsPerBlock;
            }
            Array.Sort(jitter);
            Array.Sort(ours);
            return (jitter[rounds / 2], ours[rounds / 2]);
        }
        finally { scene.Cleanup(); }
    }

    // The diagnoser's figure carries its harness's own few bytes; count every byte allocated by any thread over
    // a long run of settled steps instead.
    static double ExactBytesPerStep()
    {
        const int steps = 5000;
        var scene = new PhysicsCase();
        scene.Setup();
        try
        {
            long before = GC.GetTotalAllocatedBytes(precise: true);
            for (int i = 0; i < steps; i++) scene.OurComponents();
            return (GC.GetTotalAllocatedBytes(precise: true) - before) / (double)steps;
        }
        finally { scene.Cleanup(); }
    }

    static int IndexOf(BenchmarkDotNet.Reports.Summary summary, string method)
    {
        for (int i = 0; i < summary.Reports.Length; i++)
            if (summary.Reports[i].BenchmarkCase.Descriptor.WorkloadMethod.Name == method) return i;
        throw new InvalidOperationException($"No report for {method}.");
    }
}

[MemoryDiagnoser]
public class PhysicsCase
{
    public const int Bodies = 500;
    const float Dt = 0.02f;

    HeadlessHost _host = null!;
    Jitter2.World _jitter = null!;

    static Vector3 Spot(int i) => new((i % 25) * 1.2f - 15f, 0.5f + (i / 250) * 1.05f, ((i / 25) % 10) * 1.2f - 6f);

    [GlobalSetup]
    public void Setup()
    {
        _jitter = new Jitter2.World { AllowDeactivation = false };
        var floor = _jitter.CreateRigidBody();
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.AddShape(new BoxShape(new JVector(60f, 1f, 60f)));
        floor.MotionType = MotionType.Static;
        for (int i = 0; i < Bodies; i++)
        {
            var p = Spot(i);
            var body = _jitter.CreateRigidBody();
            body.Position = new JVector(p.X, p.Y, p.Z);
            body.AddShape(new BoxShape(1f));
            body.SetMassInertia(1f);
            body.Damping = (0f, 0.001f);
        }

        _host = new HeadlessHost(Dt);
        Physics.Settings.AllowSleeping = false;
        var ground = new SceneObject("Floor");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        for (int i = 0; i < Bodies; i++)
        {
            var o = new SceneObject("Box" + i);
            o.Transform.Position = Spot(i);
            o.AddComponent<BoxCollider>();
            o.AddComponent<Rigidbody>();
        }

        // Let both scenes settle so the measured steps are the steady resting state.
        for (int i = 0; i < 200; i++)
        {
            _jitter.Step(Dt, false);
            _host.Step();
        }
    }

    [Benchmark(Baseline = true)]
    public void JitterAlone() => _jitter.Step(Dt, false);

    [Benchmark]
    public void OurComponents() => _host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _jitter.Dispose();
    }
}
