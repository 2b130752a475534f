using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Hosting;
using Engine.Physics;

using Stickshot.App;

namespace Bench;

/// <summary>
/// The game's content under load in the headless host: walking zombies, zombie bodies knocked down as ragdolls (as
/// by a hit in the chest) and projectiles in flight, all from the shipped templates. Two figures of the worst
/// frames: <c>p99_ms</c> after a warm-up paced like the game (60 frames a second for 2 s), and <c>cold_p99_ms</c>
/// over the first 600 frames after the scene is built, paced the same way, in a fresh process of the player's build
/// that starts the way the program does (its start-up warm-up included): what a player sees in the first 10 seconds.
/// The bytes are what the warm frames allocate, on every thread (the physics step's workers included); a second warm
/// run keeps the ragdolls falling, for the frames and bytes while they are awake.
/// </summary>
public sealed class StressBenchmark : IBenchmark
{
    public string Name => "stress";
    public string Description => "Headless frames with 60 walking zombies, 20 ragdolls and 40 projectiles from the game's content (warm and cold).";
    public int Run(string[] args) => StressRun.Measure(Name, new CrowdMix(60, 20, 40), args, costLines: false);
}

/// <summary>The stress scene four times bigger in walkers and ragdolls, with how a frame's cost grows per zombie and per awake ragdoll.</summary>
public sealed class StressScaleBenchmark : IBenchmark
{
    public string Name => "stress-scale";
    public string Description => "The stress scene with 240 walking zombies and 80 ragdolls, and the cost per zombie and per ragdoll.";
    public int Run(string[] args) => StressRun.Measure(Name, new CrowdMix(240, 80, 40), args, costLines: true);
}

static class StressRun
{
    const int PacedWarmupFrames = 120, MeasuredFrames = 600;
    const double FrameMs = 1000.0 / 60.0;

    public static int Measure(string name, CrowdMix mix, string[] args, bool costLines)
    {
        // "--zombies N", "--ragdolls N", "--projectiles N" change the mix, to see what a frame's cost comes from.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (!int.TryParse(args[i + 1], out int n)) continue;
            if (args[i] == "--zombies") mix = mix with { Zombies = n };
            else if (args[i] == "--ragdolls") mix = mix with { Bodies = n };
            else if (args[i] == "--projectiles") mix = mix with { Projectiles = n };
        }
        if (args.Contains("--cold-child")) return ColdChild(mix);

        var cold = ChildProcess.RunAsPlayerBuild(name, "--cold-child", "--zombies", mix.Zombies.ToString(), "--ragdolls", mix.Bodies.ToString(),
            "--projectiles", mix.Projectiles.ToString());
        string? coldLine = cold.LastOrDefault(l => l.StartsWith("cold:"));
        foreach (var line in cold) if (line.StartsWith("cold slowest")) Console.WriteLine(line);
        if (coldLine == null) { Console.Error.WriteLine("The cold run printed no figures:\n" + string.Join('\n', cold)); return 1; }
        Console.WriteLine(coldLine);

        var warm = Warm(mix, paced: true);
        Console.WriteLine($"{name}: still walking={warm.Walking} still flying={warm.Flying} errors={warm.Errors} ragdolls_at_rest_s={FormatRest(warm.RestSeconds)}");
        // The whole mix again with its ragdolls kept falling: what a frame allocates while ragdolls are awake.
        var awake = Warm(mix, paced: false, awakeOnly: true);
        Console.WriteLine($"{name}: ragdolls awake: p50_ms={awake.P50:0.000} p99_ms={awake.P99:0.000} bytes_per_frame={awake.Bytes:0} " +
                          $"next_10s_bytes_per_frame={awake.BytesLater:0} on_worker_threads={awake.OnWorkers:0%}");
        if (costLines)
        {
            // Each part alone, warm, against the empty scene: what one walker and one awake ragdoll add to a frame.
            var empty = Warm(new CrowdMix(0, 0, 0), paced: false);
            var walkers = Warm(mix with { Bodies = 0, Projectiles = 0 }, paced: false);
            var bodies = Warm(mix with { Zombies = 0, Projectiles = 0 }, paced: false, awakeOnly: true);
            Console.WriteLine($"{name}: per_zombie_us={(walkers.Mean - empty.Mean) * 1000 / Math.Max(1, mix.Zombies):0.00} " +
                              $"per_awake_ragdoll_us={(bodies.Mean - empty.Mean) * 1000 / Math.Max(1, mix.Bodies):0.00} empty_ms={empty.Mean:0.000}");
            var (plainStep, spawnStep) = SpawnSteps(mix);
            Console.WriteLine($"{name}: projectile spawn: step_ms={spawnStep:0.000} plain_step_ms={plainStep:0.000} extra_us={(spawnStep - plainStep) * 1000:0.0}");
        }
        var coldP99 = coldLine.Split(' ').First(p => p.StartsWith("cold_p99_ms=")).Split('=')[1];
        Console.WriteLine($"{name}: p50_ms={warm.P50:0.000} p99_ms={warm.P99:0.000} cold_p99_ms={coldP99} bytes_per_frame={warm.Bytes:0}");
        return 0;
    }

    // Frames that fire one more projectile into the whole mix against frames that do not (medians): the step after
    // a spawn builds the new body and makes its room in Jitter2's bookkeeping. Which frames fire is drawn at random,
    // so that work done every other frame or so falls on both alike; only frames that ran one physics step count.
    static (double Plain, double Spawning) SpawnSteps(CrowdMix mix)
    {
        const int Measured = 480;
        using var host = new HeadlessHost(1f / 60f);
        using var errors = new LogRecorder();
        ContentSceneSource.Install(ContentFolder.Find() ?? throw new DirectoryNotFoundException("No content folder found."));
        Build(mix);
        Frames(host, PacedWarmupFrames, paced: false, null);
        var projectile = Resources.Load<Template>("Templates/Projectiles/Projectile")!;
        var plain = new List<double>(Measured);
        var spawning = new List<double>(Measured);
        var clock = new Stopwatch();
        var draw = new Random(7);
        int spawned = 0;
        for (int i = 0; i < Measured; i++)
        {
            bool spawn = draw.Next(2) == 0;
            if (spawn)
            {
                // Beside the mix's own projectiles, flying away from everything, and kept for the whole run.
                var p = projectile.Instantiate(new Vector3(60f + spawned % 8 * 1.5f, 3f + spawned / 8 * 1.5f, 0f), Quaternion.Identity);
                p.GetComponent<DrainBullet>()!.m_LifeTime = 60f;
                spawned++;
            }
            float fixedTime = Time.FixedTime;
            clock.Restart();
            host.Step();
            double ms = clock.Elapsed.TotalMilliseconds;
            float stepped = Time.FixedTime - fixedTime;
            if (stepped <= 0f || stepped > Time.FixedDeltaTime * 1.5f) continue;
            (spawn ? spawning : plain).Add(ms);
        }
        plain.Sort();
        spawning.Sort();
        return (plain[plain.Count / 2], spawning[spawning.Count / 2]);
    }

    static string FormatRest(double seconds) => double.IsNaN(seconds) ? "never" : seconds.ToString("0.00");

    static int ColdChild(CrowdMix mix)
    {
        // What the program does before its runtime starts.
        StartupWarmUp.Run();
        using var host = new HeadlessHost(1f / 60f);
        using var errors = new LogRecorder();
        ContentSceneSource.Install(ContentFolder.Find() ?? throw new DirectoryNotFoundException("No content folder found."));
        Build(mix);
        var cpu = new double[MeasuredFrames];
        var times = Frames(host, new double[MeasuredFrames], paced: true, null, cpu: cpu);
        // Which frames were slowest, and when: the first frames, the bodies' first landing and a step on the workers
        // have different causes.
        var slowest = Enumerable.Range(0, MeasuredFrames).OrderByDescending(i => times[i]).Take(8);
        Console.WriteLine($"cold slowest frames: {string.Join(", ", slowest.Select(i => $"#{i} {times[i]:0.0} ms (cpu {cpu[i]:0.0})"))}");
        Array.Sort(times);
        Array.Sort(cpu);
        // The thread's own CPU time per frame too: on a shared machine the wall clock also counts waiting for a core.
        Console.WriteLine($"cold: p50_ms={times[MeasuredFrames / 2]:0.000} cold_p99_ms={times[MeasuredFrames * 99 / 100]:0.000} worst_ms={times[^1]:0.000} " +
                          $"cold_cpu_p99_ms={cpu[MeasuredFrames * 99 / 100]:0.000} errors={errors.Errors.Count()}");
        return 0;
    }

    sealed record WarmFigures(double P50, double P99, double Mean, double Bytes, int Walking, int Flying, int Errors, double RestSeconds, double OnWorkers, double BytesLater);

    static WarmFigures Warm(CrowdMix mix, bool paced, bool awakeOnly = false)
    {
        using var host = new HeadlessHost(1f / 60f);
        using var errors = new LogRecorder();
        ContentSceneSource.Install(ContentFolder.Find() ?? throw new DirectoryNotFoundException("No content folder found."));
        var bodies = Build(mix);
        var rest = new RestWatch(bodies);
        // Awake ragdolls only: thrown up again and again so that none sleeps while measured.
        var keepAwake = awakeOnly ? Limbs(bodies) : null;
        Frames(host, PacedWarmupFrames, paced, awakeOnly ? null : rest, keepAwake);

        var times = new double[MeasuredFrames];
        s_framesOnWorkers = 0;
        long before = GC.GetTotalAllocatedBytes(precise: true);
        Frames(host, times, paced: false, awakeOnly ? null : rest, keepAwake);
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        double onWorkers = s_framesOnWorkers / (double)MeasuredFrames;
        // Kept falling for as long again: Jitter2's own pools (contacts, islands, pairs) grow to the heap's peak while
        // new configurations of limbs meet, then stay; what the next frames allocate is the steady state.
        double bytesLater = double.NaN;
        if (awakeOnly)
        {
            var later = new double[MeasuredFrames];
            long start = GC.GetTotalAllocatedBytes(precise: true);
            Frames(host, later, paced: false, null, keepAwake);
            bytesLater = (GC.GetTotalAllocatedBytes(precise: true) - start) / (double)MeasuredFrames;
        }

        int walking = 0, flying = 0;
        foreach (var z in SceneObject.FindObjectsOfType<SingleEnemy>()) if (z.isMoving) walking++;
        foreach (var p in SceneObject.FindObjectsOfType<DrainBullet>()) if (p.IsMoving) flying++;
        double mean = times.Average();
        Array.Sort(times);
        return new WarmFigures(times[MeasuredFrames / 2], times[MeasuredFrames * 99 / 100], mean, bytes / (double)MeasuredFrames,
            walking, flying, errors.Errors.Count(), rest.Seconds, onWorkers, bytesLater);
    }

    // Frames whose last physics step ran on the worker threads (a heap of awake bodies).
    static int s_framesOnWorkers;

    static double[] Frames(HeadlessHost host, int count, bool paced, RestWatch? rest, List<Rigidbody>? keepAwake = null) =>
        Frames(host, new double[count], paced, rest, keepAwake);

    // The times and the limbs are given, so that the measured frames count no bytes of the benchmark's own.
    static double[] Frames(HeadlessHost host, double[] times, bool paced, RestWatch? rest, List<Rigidbody>? keepAwake = null, double[]? cpu = null)
    {
        int count = times.Length;
        var clock = new Stopwatch();
        var pace = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            if (keepAwake != null && i % 90 == 0) Drop(keepAwake, i);
            double cpuBefore = cpu != null ? ThreadCpuClock.NowMs() : 0;
            clock.Restart();
            host.Step();
            times[i] = clock.Elapsed.TotalMilliseconds;
            if (cpu != null) cpu[i] = ThreadCpuClock.NowMs() - cpuBefore;
            if (Physics.SteppedOnWorkerThreads) s_framesOnWorkers++;
            rest?.Check();
            if (!paced) continue;
            double wait = (i + 1) * FrameMs - pace.Elapsed.TotalMilliseconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
        }
        return times;
    }

    /// <summary>Throws every limb up and wakes it, so that the ragdolls fall again.</summary>
    static void Drop(List<Rigidbody> limbs, int frame)
    {
        foreach (var rb in limbs)
        {
            rb.WakeUp();
            rb.Velocity = new Vector3(0f, 4f, (frame / 90 % 2) * 2f - 1f);
        }
    }

    static List<Rigidbody> Limbs(List<SceneObject> bodies)
    {
        var limbs = new List<Rigidbody>();
        foreach (var b in bodies) limbs.AddRange(b.GetComponentsInChildren<Rigidbody>());
        return limbs;
    }

    /// <summary>The game time at which every limb of every ragdoll has come to rest (slow or asleep) and stayed there.</summary>
    sealed class RestWatch
    {
        readonly List<Rigidbody> _limbs;
        readonly float _start = Time.GameTime;
        float _restSince = float.NaN;

        public RestWatch(List<SceneObject> bodies) => _limbs = Limbs(bodies);

        public double Seconds => _limbs.Count == 0 ? 0 : float.IsNaN(_restSince) ? double.NaN : _restSince - _start;

        public void Check()
        {
            bool still = true;
            foreach (var rb in _limbs)
                if (!rb.IsKinematic && !rb.IsSleeping && rb.Velocity.Length() > 0.05f) { still = false; break; }
            if (!still) _restSince = float.NaN;
            else if (float.IsNaN(_restSince)) _restSince = Time.GameTime;
        }
    }

    static List<SceneObject> Build(CrowdMix mix)
    {
        // Trials of the joint solver (STRESS_JOINT_SUBSTEPS=N, STRESS_JOINT_ITERATIONS=N) and of the worker threads
        // (STRESS_MT_FROM=N awake bodies, 0 for never; STRESS_THREADS=N).
        if (int.TryParse(Environment.GetEnvironmentVariable("STRESS_MT_FROM"), out int mtf)) Physics.Settings.MultithreadedFromAwakeBodies = mtf;
        if (int.TryParse(Environment.GetEnvironmentVariable("STRESS_THREADS"), out int th)) Physics.Settings.WorkerThreads = th;
        if (int.TryParse(Environment.GetEnvironmentVariable("STRESS_JOINT_SUBSTEPS"), out int sub)) Physics.Settings.JointSubstepCount = sub;
        if (int.TryParse(Environment.GetEnvironmentVariable("STRESS_JOINT_ITERATIONS"), out int it)) Physics.Settings.JointSolverIterations = it;
        return CrowdScene.Build(mix, projectilesIntoWalkers: false);
    }
}
