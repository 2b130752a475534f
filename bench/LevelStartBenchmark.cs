using System.Diagnostics;
using Engine;
using Engine.Content;
using Engine.Hosting;
using Norv.Framework.PrimaryResourceSystem;
using Stickshot.App;
using Stickshot.Bot;

namespace Bench;

/// <summary>
/// The first ten seconds of a real level as a player gets them: a new process of the player's build starts the way
/// the program does, shows the home screen for a second, taps Play into the level and lets the bot play it, one frame
/// every 1/60 s. The figures are the frame times of the 600 frames after the level's first frame (median of the
/// runs' p99 and worst), per level and over all. This is what the start-up and tiered-compilation choices are judged by.
/// </summary>
public sealed class LevelStartBenchmark : IBenchmark
{
    const int Runs = 3, HomeFrames = 60, MeasuredFrames = 600;
    const double FrameMs = 1000.0 / 60.0;
    static readonly int[] DefaultLevels = [1, 4, 8];

    public string Name => "level-start";
    public string Description => "the first 10 s of real levels (bot playing, paced at 60 fps) in a new process of the player's build";

    public int Run(string[] args)
    {
        int child = Array.IndexOf(args, "--child");
        if (child >= 0) return Child(int.Parse(args[child + 1]));
        int at = Array.IndexOf(args, "--levels");
        var levels = at >= 0 ? args[at + 1].Split(',').Select(int.Parse).ToArray() : DefaultLevels;

        var p99s = new List<double>();
        var worsts = new List<double>();
        var cpuP99s = new List<double>();
        var cpuWorsts = new List<double>();
        foreach (int level in levels)
        {
            var runs = new List<(double P50, double P99, double Worst, double CpuP99, double CpuWorst)>();
            string scene = "";
            // The runs one after another: two levels played at once would measure each other.
            for (int r = 0; r < Runs; r++)
                foreach (var line in ChildProcess.RunAsPlayerBuild(Name, "--child", level.ToString()))
                    if (line.StartsWith("start ")) { var p = line.Split(' '); scene = p[2]; runs.Add((Field(p, "p50_ms"), Field(p, "p99_ms"), Field(p, "worst_ms"), Field(p, "cpu_p99_ms"), Field(p, "cpu_worst_ms"))); }
                    else Console.WriteLine(line);
            if (runs.Count == 0) { Console.Error.WriteLine($"level {level}: no figures"); return 1; }
            double p99 = Median(runs.Select(x => x.P99)), worst = Median(runs.Select(x => x.Worst));
            double cpuP99 = Median(runs.Select(x => x.CpuP99)), cpuWorst = Median(runs.Select(x => x.CpuWorst));
            Console.WriteLine($"{scene,-12} p50_ms={Median(runs.Select(x => x.P50)):0.00} p99_ms={p99:0.00} worst_ms={worst:0.0} " +
                              $"cpu_p99_ms={cpuP99:0.00} cpu_worst_ms={cpuWorst:0.0} (runs p99 {string.Join(" ", runs.Select(x => x.P99.ToString("0.0")))}; " +
                              $"cpu p99 {string.Join(" ", runs.Select(x => x.CpuP99.ToString("0.0")))})");
            p99s.Add(p99);
            worsts.Add(worst);
            cpuP99s.Add(cpuP99);
            cpuWorsts.Add(cpuWorst);
        }
        Console.WriteLine($"level-start: p99_ms={p99s.Max():0.00} worst_ms={worsts.Max():0.0} cpu_p99_ms={cpuP99s.Max():0.00} cpu_worst_ms={cpuWorsts.Max():0.0} (the slowest level)");
        return 0;
    }

    static double Field(string[] parts, string name) => double.Parse(parts.First(p => p.StartsWith(name + "=")).Split('=')[1]);

    static int Child(int level)
    {
        // What the program does before its runtime starts.
        Stickshot.App.StartupWarmUp.Run();
        using var host = new HeadlessHost(1f / 60f);
        using var errors = new LogRecorder();
        host.Runtime.SeedChance(BotPlayer.Seed);
        if (!GameBoot.LoadContent(null)) return 1;
        // The level counter names the level that Play opens.
        Resources.Load<IntResource>("DataAssets/Level")!.SetValue(level);
        var pace = Stopwatch.StartNew();
        int paced = 0;
        void Wait()
        {
            double wait = ++paced * FrameMs - pace.Elapsed.TotalMilliseconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
        }
        for (int i = 0; i < HomeFrames; i++) { host.Step(); Wait(); }

        var bot = new LevelBot(host.Input);
        foreach (var _ in bot.WaitForLevel()) { host.Step(); Wait(); }
        if (!bot.LevelOpened) { Console.Error.WriteLine($"level {level} did not open"); return 1; }

        var times = new double[MeasuredFrames];
        var cpu = new double[MeasuredFrames];
        var clock = new Stopwatch();
        using var play = bot.PlayLevel(moveOn: false).GetEnumerator();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            if (!play.MoveNext()) { Console.Error.WriteLine($"level {level} ended after {i} frames"); return 1; }
            double cpuBefore = ThreadCpuClock.NowMs();
            clock.Restart();
            host.Step();
            times[i] = clock.Elapsed.TotalMilliseconds;
            cpu[i] = ThreadCpuClock.NowMs() - cpuBefore;
            Wait();
        }
        // Which frames were slowest, and when: a hitch at a fixed moment (the tap that starts the level, the first
        // shot, the first knock-down) has a cause to find.
        var slowest = Enumerable.Range(0, MeasuredFrames).OrderByDescending(i => times[i]).Take(5);
        Console.WriteLine($"level {level} slowest frames: {string.Join(", ", slowest.Select(i => $"#{i} {times[i]:0.0} ms (cpu {cpu[i]:0.0})"))}");
        Array.Sort(times);
        Array.Sort(cpu);
        Console.WriteLine($"start {level} {SceneManagerName()} p50_ms={times[MeasuredFrames / 2]:0.000} p99_ms={times[MeasuredFrames * 99 / 100]:0.000} " +
                          $"worst_ms={times[^1]:0.000} cpu_p99_ms={cpu[MeasuredFrames * 99 / 100]:0.000} cpu_worst_ms={cpu[^1]:0.000}");
        foreach (var e in errors.Errors) Console.Error.WriteLine(Log.Describe(e));
        return errors.Errors.Any() ? 1 : 0;
    }

    static string SceneManagerName() => Engine.Scenes.SceneManager.ActiveScene.Name;

    static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToList();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) * 0.5;
    }
}
