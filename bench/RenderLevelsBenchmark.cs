using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Raylib_cs;
using Stickshot.App;
using Stickshot.App.Desktop;
using Stickshot.Bot;

namespace Bench;

/// <summary>
/// The shipped levels as a player sees them: the bot plays every level of the build in a 1280×720 window with
/// shadows on, and every few frames one is drawn through the game's desktop passes; each drawn frame (game frame and
/// drawing) is timed. The reference is the renderer benchmark's 1,000-mesh frame without shadows, measured first in
/// the same window. Needs a display: run under <c>xvfb-run -a -s "-screen 0 1280x720x24"</c> where there is none.
/// </summary>
public sealed class RenderLevelsBenchmark : IBenchmark
{
    const int Width = 1280, Height = 720;

    public string Name => "render-levels";
    public string Description => "the build's levels drawn along their routes (bot playing, shadows on) against the 1,000-mesh reference";

    public int Run(string[] args)
    {
        // "--every N": draw one frame in N (the others run headless, so that a level's route passes in reasonable time).
        int every = 4;
        int at = Array.IndexOf(args, "--every");
        if (at >= 0 && at + 1 < args.Length) every = Math.Max(1, int.Parse(args[at + 1]));
        // "--shadow-size N": the sun's shadow map size; "--no-shadows": the frame without them, to see their cost.
        int shadowSize = 0;
        at = Array.IndexOf(args, "--shadow-size");
        if (at >= 0 && at + 1 < args.Length) shadowSize = int.Parse(args[at + 1]);
        bool noShadows = args.Contains("--no-shadows");
        int onlyLevel = -1;
        at = Array.IndexOf(args, "--level");
        if (at >= 0 && at + 1 < args.Length) onlyLevel = int.Parse(args[at + 1]);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "render-levels benchmark");
        Raylib.SetTargetFPS(0);
        try
        {
            double reference = RenderBenchmark.ReferenceMs();
            using var host = new HeadlessHost();
            using var errors = new LogRecorder();
            var drawer = new SampledDrawing(host.Runtime, every, shadowSize);
            if (!GameBoot.LoadContent(null)) return 1;
            var bot = new LevelBot(host.Input);
            var all = new List<double>();
            int levels = Math.Max(SceneManager.SceneCountInBuild - 1, 0);
            for (int i = 0; i < levels; i++)
            {
                host.Play(bot.WaitForLevel());
                if (!bot.LevelOpened) { Console.Error.WriteLine($"render-levels: level {i + 1} did not open"); return 1; }
                bool timed = onlyLevel < 0 || onlyLevel == SceneManager.ActiveScene.BuildIndex;
                drawer.Times.Clear();
                drawer.Enabled = timed;
                if (noShadows && Engine.Rendering.RenderWorld.Current is { } shown) shown.Settings.Shadows = false;
                host.Play(bot.PlayLevel(moveOn: false));
                drawer.Enabled = false;
                if (bot.LastResult is not { } result) { Console.Error.WriteLine($"render-levels: level {i + 1} gave no result"); return 1; }
                if (timed)
                {
                    var t = drawer.Times.ToArray();
                    Array.Sort(t);
                    if (t.Length > 0)
                        Console.WriteLine($"{result.Scene,-12} {result.Outcome.ToString().ToLowerInvariant()} frames={t.Length} p50_ms={t[t.Length / 2]:0.00} p99_ms={t[t.Length * 99 / 100]:0.00} draws={drawer.LastDraws}");
                    all.AddRange(drawer.Times);
                }
                if (i + 1 < levels) PlayerController.instance?.LoadNextLevel();
            }
            host.Runtime.Shutdown();
            drawer.Shutdown();
            if (all.Count == 0) { Console.Error.WriteLine("render-levels: nothing was drawn"); return 1; }
            all.Sort();
            double p50 = all[all.Count / 2], p99 = all[all.Count * 99 / 100];
            Console.WriteLine($"render-levels: p50_ms={p50:0.00} p99_ms={p99:0.00} ref_ms={reference:0.00} ratio_p50={p50 / reference:0.000} ratio_p99={p99 / reference:0.000}");
            return errors.Errors.Any() ? 1 : 0;
        }
        finally { Raylib.CloseWindow(); }
    }

    /// <summary>The desktop passes, drawn on one frame in <c>every</c>; a drawn frame is timed from its start to the end of drawing.</summary>
    sealed class SampledDrawing : IFrameSystem
    {
        readonly Runtime _runtime;
        readonly List<IDesktopPass> _passes;
        readonly int _every;
        readonly Stopwatch _clock = new();
        readonly FrameStart _start;
        public readonly List<double> Times = new();
        public bool Enabled;
        public int LastDraws;

        public SampledDrawing(Runtime runtime, int every, int shadowSize)
        {
            _runtime = runtime;
            _passes = new List<IDesktopPass>(DesktopPasses.Create(runtime));
            if (shadowSize > 0) _passes[0] = new Stickshot.App.Rendering.SceneRenderPass { ShadowMapSize = shadowSize };
            _every = every;
            _start = new FrameStart(_clock);
            runtime.AddSystem(FramePhase.Input, _start);
            runtime.AddSystem(FramePhase.Render, this);
            foreach (var p in _passes) p.Initialize(runtime);
        }

        public void Run(FramePhase phase)
        {
            if (!Enabled || _runtime.Clock.FrameCount % _every != 0) return;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(24, 26, 32, 255));
            foreach (var p in _passes) p.Draw(_runtime);
            Raylib.EndDrawing();
            Times.Add(_clock.Elapsed.TotalMilliseconds);
            LastDraws = (_passes[0] as Stickshot.App.Rendering.SceneRenderPass)?.DrawCount ?? 0;
        }

        public void Shutdown()
        {
            foreach (var p in _passes) p.Shutdown();
        }

        sealed class FrameStart(Stopwatch clock) : IFrameSystem
        {
            public void Run(FramePhase phase) => clock.Restart();
        }
    }
}
