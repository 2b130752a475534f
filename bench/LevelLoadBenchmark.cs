using System.Diagnostics;
using Engine;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;
using Norv.Framework.PrimaryResourceSystem;
using Stickshot.App;

namespace Bench;

/// <summary>
/// How long each level of the build takes to load: the scene load and its first frame (every Awake, OnEnable and
/// Start). Cold is a new process of the player's build (see <see cref="ChildProcess.RunAsPlayerBuild"/>) that starts
/// the way the program does, shows the home screen for a second with the level counter at the level (the game reads
/// the level Play opens meanwhile, as it does for a player) and then opens the level, as the first level of a session
/// does; warm is the same level loaded again, read in place, in a process that has loaded it before. Each is the
/// median of 5. A child that logs an error says so and exits 1.
/// </summary>
public sealed class LevelLoadBenchmark : IBenchmark
{
    const int Repeats = 5, HomeFrames = 60;

    public string Name => "level-load";
    public string Description => "every level of the build loaded cold (a new process) and warm, median of 5";

    public int Run(string[] args)
    {
        int child = Array.IndexOf(args, "--cold-child");
        if (child >= 0) return ColdChild(int.Parse(args[child + 1]));
        if (args.Contains("--warm-child")) return WarmChild();

        int levels = BuildList.Read(ContentFolder.Find() ?? throw new DirectoryNotFoundException("No content folder found.")).Scenes.Count;
        var warm = new Dictionary<int, double>();
        foreach (var line in ChildProcess.Run(Name, "--warm-child"))
            if (line.StartsWith("warm ")) warm[int.Parse(line.Split(' ')[1])] = double.Parse(line.Split(' ')[2]);
            else Console.WriteLine(line);

        double maxCold = 0, maxWarm = 0;
        string slowest = "";
        for (int level = 1; level < levels; level++)
        {
            var cold = new List<double>();
            string scene = "", jitNote = "";
            for (int r = 0; r < Repeats; r++)
                foreach (var line in ChildProcess.RunAsPlayerBuild(Name, "--cold-child", level.ToString()))
                    if (line.StartsWith("cold ")) { var p = line.Split(' '); scene = p[2]; cold.Add(double.Parse(p[3])); jitNote = string.Join(" ", p[4..]); }
                    else Console.WriteLine(line);
            if (cold.Count == 0) { Console.Error.WriteLine($"level {level}: no cold figure"); return 1; }
            double c = Median(cold), w = warm.GetValueOrDefault(level, double.NaN);
            Console.WriteLine($"{scene,-12} cold_ms={c:0.0} warm_ms={w:0.0} (cold runs {string.Join(" ", cold.Select(x => x.ToString("0")))}; last cold run {jitNote})");
            if (c > maxCold) { maxCold = c; slowest = scene; }
            if (w > maxWarm) maxWarm = w;
        }
        Console.WriteLine($"level-load: max_cold_ms={maxCold:0.0} max_warm_ms={maxWarm:0.0} slowest={slowest}");
        return 0;
    }

    /// <summary>What the program does on start: the game's parts handed to the runtime, the start-up scene (the home screen) loaded.</summary>
    static ContentSceneSource Start(HeadlessHost host)
    {
        if (!GameBoot.LoadContent(null)) throw new InvalidOperationException("The game's content could not be loaded.");
        return (ContentSceneSource)host.Runtime.Scenes.Source;
    }

    /// <summary>What a child logged as errors, on its standard error; its exit code.</summary>
    static int Report(LogRecorder log)
    {
        foreach (var e in log.Errors) Console.Error.WriteLine(Log.Describe(e));
        return log.Errors.Any() ? 1 : 0;
    }

    /// <summary>The scene load asked for outside a frame happens at once; the first frame starts every object.</summary>
    static double TimeLoad(HeadlessHost host, int level)
    {
        var clock = Stopwatch.StartNew();
        SceneManager.LoadScene(level);
        host.Step();
        return clock.Elapsed.TotalMilliseconds;
    }

    static int ColdChild(int level)
    {
        // What the program does before its runtime starts.
        Stickshot.App.StartupWarmUp.Run();
        using var host = new HeadlessHost();
        using var errors = new LogRecorder();
        var source = Start(host);
        // What the program has done before its first level: the home screen has shown for a second, at 60 frames a
        // second, with the level counter at this level (so Play would open it).
        Resources.Load<IntResource>("DataAssets/Level")!.SetValue(level);
        var pace = Stopwatch.StartNew();
        for (int i = 0; i < HomeFrames; i++)
        {
            host.Step();
            double wait = (i + 1) * 1000.0 / 60.0 - pace.Elapsed.TotalMilliseconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
        }
        long methods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        int gcs = GC.CollectionCount(0);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var paused = GC.GetTotalPauseDuration();
        double ms = TimeLoad(host, level);
        // What the load waited for: the JIT on this thread, and collections.
        Console.WriteLine($"cold {level} {source.NameOf(level)} {ms:0.00} jit_methods={System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - methods} " +
                          $"jit_ms={(System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jit).TotalMilliseconds:0} " +
                          $"gcs={GC.CollectionCount(0) - gcs} gc_pause_ms={(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:0} " +
                          $"allocated_mb={(GC.GetAllocatedBytesForCurrentThread() - allocated) / 1e6:0}");
        return Report(errors);
    }

    static int WarmChild()
    {
        using var host = new HeadlessHost();
        using var errors = new LogRecorder();
        var source = Start(host);
        host.RunFrames(HomeFrames);
        for (int level = 1; level < source.Count; level++)
        {
            TimeLoad(host, level);
            host.RunFrames(30);
            var times = new List<double>();
            for (int r = 0; r < Repeats; r++)
            {
                times.Add(TimeLoad(host, level));
                host.RunFrames(30);
            }
            Console.WriteLine($"warm {level} {Median(times):0.00}");
        }
        return Report(errors);
    }

    static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) * 0.5;
    }
}
