/*
 * Stress-tests concurrent appends to one event file from several processes. Run plays both roles:
 * the parent starts this program again with "child" as first argument, waits for the children,
 * then reads the file back and compares it with what they should have written. Child does the
 * appending, and the shared temporary folder is deleted at the end.
 */
using System.Diagnostics;
using System.Text.Json;
using Engine.Services;

namespace Bench;

/// <summary>
/// <c>bench -- events-append [PROCESSES] [LINES] [THREADS]</c>: several processes, each with several threads, append
/// events to one analytics file at once; then every line is read back. Prints
/// <c>events-append: processes=N lines=N written=N lost=N torn=N</c> (lost and torn must be 0).
/// </summary>
public sealed class EventAppendBenchmark : IBenchmark
{
    public string Name => "events-append";
    public string Description => "Processes and threads appending to one event file at once: lines lost and torn.";

    public int Run(string[] args)
    {
        // The order of these arguments must match the ChildProcess.Run call below.
        if (args.Length > 0 && args[0] == "child") return Child(args[1], int.Parse(args[2]), int.Parse(args[3]), args[4]);
        int processes = args.Length > 0 ? int.Parse(args[0]) : 2;
        int lines = args.Length > 1 ? int.Parse(args[1]) : 20_000;
        int threads = args.Length > 2 ? int.Parse(args[2]) : 4;
        var folder = Directory.CreateTempSubdirectory("stickshot-events").FullName;
        try
        {
            // ChildProcess.Run blocks until its child exits, so each call gets its own task;
            // called in turn, the children would never compete for the file.
            var clock = Stopwatch.StartNew();
            var children = Enumerable.Range(0, processes)
                .Select(p => Task.Run(() => ChildProcess.Run(Name, "child", folder, lines.ToString(), threads.ToString(), "p" + p)))
                .ToArray();
            Task.WaitAll(children);
            foreach (var c in children) foreach (var l in c.Result) if (l.StartsWith("child exit")) Console.WriteLine(l);
            var file = Path.Combine(folder, Analytics.FileName);
            int torn = 0;
            var seen = new HashSet<string>();
            foreach (var line in File.ReadLines(file))
            {
                try
                {
                    var e = JsonDocument.Parse(line).RootElement;
                    // Process name and number identify an event, such as "p1:7", so a line written
                    // twice counts once.
                    seen.Add(e.GetProperty("event").GetString() + ":" + e.GetProperty("parameters").GetProperty("n").GetInt32());
                }
                catch (JsonException) { torn++; }
            }
            // The line count is per process, not per thread: the defaults expect 2 * 20,000 =
            // 40,000 events.
            int expected = processes * lines;
            Console.WriteLine($"{clock.Elapsed.TotalSeconds:0.0}s");
            Console.WriteLine($"events-append: processes={processes} lines={expected} written={seen.Count} lost={expected - seen.Count} torn={torn}");
            return expected == seen.Count && torn == 0 ? 0 : 1;
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    static int Child(string folder, int lines, int threads, string name)
    {
        // The analytics service's own file and writer, without a running engine around them.
        var file = EventFile.For(Path.Combine(folder, Analytics.FileName));
        Parallel.For(0, threads, t =>
        {
            // Threads take interleaved numbers, so each is written once: with 4 threads, thread 1
            // writes 1, 5, 9 and so on.
            for (int i = t; i < lines; i += threads)
            {
                // A for loop's closures share its variable; the copy gives each callback its own
                // number.
                int n = i;
                file.Append(w =>
                {
                    w.WriteString("event", name);
                    w.WriteStartObject("parameters");
                    w.WriteNumber("n", n);
                    w.WriteEndObject();
                });
            }
        });
        return 0;
    }
}
