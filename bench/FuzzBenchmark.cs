/*
 * Runs three fuzzing passes in turn, over preferences, a single content file and a content folder,
 * each in its own subfolder of one temporary directory. Run reads the case count and seed by
 * position, times each pass and prints its tally as it ends. The summary line comes last, and the
 * temporary directory is deleted however the run ends.
 */
using System.Diagnostics;
using Engine.Content;
using Stickshot.Fuzzing;

namespace Bench;

/// <summary>
/// <c>bench -- fuzz [CASES] [SEED]</c>: CsCheck-driven mutation fuzzing of the preference reader and the content
/// reader (one file, and a small folder through validate), CASES each (default 100,000). Prints each reader's
/// outcomes and the last line <c>fuzz: prefs=N content_file=N content_folder=N failures=0</c>.
/// </summary>
public sealed class FuzzBenchmark : IBenchmark
{
    public string Name => "fuzz";
    public string Description => "Mutation fuzzing of the preference and content readers (100,000 cases each by default).";

    public int Run(string[] args)
    {
        long cases = args.Length > 0 ? long.Parse(args[0]) : 100_000;
        // Without a seed argument the tick count is taken, so runs differ; the seed printed at the
        // end can be passed back as the second argument.
        ulong seed = args.Length > 1 ? ulong.Parse(args[1]) : (ulong)Environment.TickCount64;
        // Checked before the temporary directory exists, so a missing content folder leaves
        // nothing to delete.
        var shipped = ContentFolder.Find() ?? throw new InvalidOperationException("no content folder");
        var root = Directory.CreateTempSubdirectory("stickshot-fuzz").FullName;
        // One above Error, so this sink prints nothing logged at Error or below.
        Engine.Log.AddSink(new Engine.ConsoleLogSink { MinimumLevel = Engine.LogLevel.Error + 1 });
        try
        {
            var results = new List<(string Name, ReaderFuzz.Tally Tally, double Seconds)>();
            foreach (var (name, run) in new (string, Func<string, ReaderFuzz.Tally>)[]
            {
                ("prefs", dir => ReaderFuzz.Preferences(dir, cases, ReaderFuzz.Seed(seed))),
                ("content_file", dir => ReaderFuzz.Content(shipped, dir, oneFile: true, cases, ReaderFuzz.Seed(seed + 1))),
                ("content_folder", dir => ReaderFuzz.Content(shipped, dir, oneFile: false, cases, ReaderFuzz.Seed(seed + 2))),
            })
            {
                var dir = Directory.CreateDirectory(Path.Combine(root, name)).FullName;
                var clock = Stopwatch.StartNew();
                var tally = run(dir);
                results.Add((name, tally, clock.Elapsed.TotalSeconds));
                Console.WriteLine($"{name}: {tally.Cases} cases in {clock.Elapsed.TotalSeconds:0}s, {tally}");
            }
            // Reached only when all three passes have returned; an exception from one skips this
            // line and the exit code 0.
            Console.WriteLine($"fuzz: seed={seed} " + string.Join(" ", results.Select(r => $"{r.Name}={r.Tally.Cases}")) + " failures=0");
            return 0;
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
