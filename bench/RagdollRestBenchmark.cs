using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Hosting;
using Engine.Physics;
using NORV.TovikRagdoll;
using Stickshot.App;

namespace Bench;

/// <summary>
/// How soon knocked-down bodies lie still, over many falls: the stress scene's heap of bodies, alone, stepped as fast
/// as the machine goes (the figure is game time, so a busy machine does not change it). Jitter2 does not repeat a run
/// exactly, so one heap's rest time is one draw of a wide spread; this gives the spread, each body's own time, which
/// limb is the last to stop, how the bodies lie at rest (how high their highest limb is, how far the trunk was
/// thrown), so that a change that stops them sooner can be seen not to stop them standing or mid-fall, and how far
/// the joints swing past their limits on the way down (soft limits give a little when a limb lands hard).
/// REST_TRACE=N prints body N's limbs (height, speed, asleep) every tenth of a second.
/// </summary>
public sealed class RagdollRestBenchmark : IBenchmark
{
    const float Limit = 10f, StillFor = 1f;

    public string Name => "ragdoll-rest";
    public string Description => "Knocked-down bodies of the stress scene, many times: when the heap and each body lie still, the last limb to stop, how they lie.";

    public int Run(string[] args)
    {
        int runs = 10, bodies = 20;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--runs") runs = int.Parse(args[i + 1]);
            else if (args[i] == "--ragdolls") bodies = int.Parse(args[i + 1]);
        }
        int trace = int.TryParse(Environment.GetEnvironmentVariable("REST_TRACE"), out int t) ? t : -1;
        var heaps = new List<double>();
        var each = new List<double>();
        var tops = new List<double>();
        var throws = new List<double>();
        var overshoots = new List<double>();
        var lastLimbs = new Dictionary<string, int>();
        var clock = Stopwatch.StartNew();
        for (int run = 0; run < runs; run++)
        {
            var fall = Fall(bodies, trace);
            heaps.Add(fall.Heap);
            each.AddRange(fall.PerBody);
            tops.AddRange(fall.Tops);
            throws.AddRange(fall.Throws);
            overshoots.AddRange(fall.Overshoots);
            foreach (var name in fall.LastLimbs) lastLimbs[name] = lastLimbs.GetValueOrDefault(name) + 1;
            Console.WriteLine($"run {run + 1}: heap {Format(fall.Heap)} s, bodies p50 {Format(Quantile(fall.PerBody, 0.5))} max {Format(fall.PerBody.Max())}, " +
                              $"top p50 {Quantile(fall.Tops, 0.5):0.00} max {fall.Tops.Max():0.00} m");
        }
        Console.WriteLine("last limb to stop: " + string.Join(", ", lastLimbs.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}")));
        Console.WriteLine($"ragdoll-rest: runs={runs} heap_p50_s={Format(Quantile(heaps, 0.5))} heap_max_s={Format(heaps.Max())} " +
                          $"body_p50_s={Format(Quantile(each, 0.5))} body_p90_s={Format(Quantile(each, 0.9))} body_max_s={Format(each.Max())} " +
                          $"never={each.Count(double.IsNaN)} top_p50_m={Quantile(tops, 0.5):0.00} top_max_m={tops.Max():0.00} " +
                          $"thrown_p50_m={Quantile(throws, 0.5):0.00} swing_over_p99_deg={Quantile(overshoots, 0.99):0.0} " +
                          $"swing_over_max_deg={overshoots.DefaultIfEmpty(0).Max():0.0} wall_s={clock.Elapsed.TotalSeconds:0}");
        return 0;
    }

    sealed record FallFigures(double Heap, List<double> PerBody, List<string> LastLimbs, List<double> Tops, List<double> Throws, List<double> Overshoots);

    // One heap knocked down as the stress scene does it: when it and each body came to rest (NaN: not within the
    // limit), and how each body lies at the end.
    static FallFigures Fall(int count, int trace)
    {
        using var host = new HeadlessHost(1f / 60f);
        ContentSceneSource.Install(ContentFolder.Find() ?? throw new DirectoryNotFoundException("No content folder found."));
        var heap = CrowdScene.Build(new CrowdMix(0, count, 0), projectilesIntoWalkers: false);
        var limbs = heap.Select(b => b.GetComponentsInChildren<SingleRagdollSetting>().Select(l => l.GetComponent<Rigidbody>()).OfType<Rigidbody>().ToArray()).ToArray();
        var joints = heap.SelectMany(b => b.GetComponentsInChildren<CharacterJoint>()).ToArray();
        var reach = joints.Select(j => MathF.Max(j.Swing1Limit.Limit, j.Swing2Limit.Limit)).ToArray();
        // Every joint's swing past its wider limit at every step, in degrees (0 within it).
        var overshoots = new List<double>();
        var trunks = limbs.Select(l => l.First(rb => rb.SceneObject.Name == "Spine")).ToArray();
        var trunkStarts = trunks.Select(rb => rb.Transform.Position).ToArray();
        float start = Time.GameTime;
        // For every limb, the last moment it was seen moving.
        var lastMoving = limbs.Select(l => new float[l.Length]).ToArray();
        float heapRest = float.NaN;
        int steps = 0;
        while (Time.GameTime - start < Limit)
        {
            host.Step();
            float now = Time.GameTime - start;
            bool any = false;
            for (int b = 0; b < limbs.Length; b++)
                for (int i = 0; i < limbs[b].Length; i++)
                {
                    var rb = limbs[b][i];
                    if (rb.IsAlive && !rb.IsSleeping && rb.Velocity.Length() > 0.05f) { lastMoving[b][i] = now; any = true; }
                }
            for (int j = 0; j < joints.Length; j++) overshoots.Add(MathF.Max(0f, joints[j].CurrentSwingDegrees - reach[j]));
            if (trace >= 0 && trace < limbs.Length && ++steps % 6 == 0)
                Console.WriteLine($"{now:0.00} " + string.Join(" ", limbs[trace].Select(rb =>
                    $"{rb.SceneObject.Name}:{rb.Transform.Position.Y:0.00}m/{rb.Velocity.Length():0.00}/{rb.AngularVelocity.Length():0.0}{(rb.IsSleeping ? "z" : "")}")));
            if (any) heapRest = float.NaN;
            else if (float.IsNaN(heapRest)) heapRest = now;
            if (!float.IsNaN(heapRest) && now - heapRest >= StillFor) break;
        }
        float end = Time.GameTime - start;
        var perBody = new List<double>();
        var last = new List<string>();
        var tops = new List<double>();
        var throws = new List<double>();
        for (int b = 0; b < limbs.Length; b++)
        {
            int at = 0;
            for (int i = 1; i < limbs[b].Length; i++) if (lastMoving[b][i] > lastMoving[b][at]) at = i;
            float t = lastMoving[b][at];
            perBody.Add(end - t < StillFor ? double.NaN : t);
            last.Add(limbs[b][at].SceneObject.Name);
            tops.Add(limbs[b].Max(rb => rb.SceneObject.GetComponents<Collider>().Select(c => c.Bounds.Max.Y).DefaultIfEmpty(0f).Max()));
            var moved = trunks[b].Transform.Position - trunkStarts[b];
            throws.Add(new Vector2(moved.X, moved.Z).Length());
        }
        return new FallFigures(heapRest, perBody, last, tops, throws, overshoots);
    }

    static double Quantile(List<double> values, double q)
    {
        var sorted = values.Select(v => double.IsNaN(v) ? double.PositiveInfinity : v).OrderBy(v => v).ToList();
        return sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
    }

    static string Format(double s) => double.IsNaN(s) || double.IsInfinity(s) ? "never" : s.ToString("0.00");
}
