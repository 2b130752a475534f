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
        // "--profile": wait for the GPU after each pass and report, per level, what the shadow and main passes cost.
        bool profile = args.Contains("--profile");
        // "--shots DIR": save DIR/LEVEL-N.png at drawn frames 60, 150 and 300 of each level, to compare how it looks.
        string? shots = null;
        at = Array.IndexOf(args, "--shots");
        if (at >= 0 && at + 1 < args.Length) shots = args[at + 1];
        // "--trace FILE": one line per drawn frame (times and what the frame did), to find out what the slow ones are.
        string? trace = null;
        at = Array.IndexOf(args, "--trace");
        if (at >= 0 && at + 1 < args.Length) trace = args[at + 1];
        int onlyLevel = -1;
        at = Array.IndexOf(args, "--level");
        if (at >= 0 && at + 1 < args.Length) onlyLevel = int.Parse(args[at + 1]);

        // "--antialiasing auto|multisample|fxaa|off": how the view's edges are smoothed, the game's choice unless asked.
        var antialiasing = Stickshot.App.Rendering.Antialiasing.Auto;
        at = Array.IndexOf(args, "--antialiasing");
        if (at >= 0 && at + 1 < args.Length)
            antialiasing = Stickshot.App.Rendering.AntialiasingChoice.Parse(args[at + 1]) ?? throw new ArgumentException($"--antialiasing: \"{args[at + 1]}\" is none of auto, multisample, fxaa, off");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // One sample a pixel, as the game's window: the view smooths its own edges.
        Raylib.InitWindow(Width, Height, "render-levels benchmark");
        Raylib.SetTargetFPS(0);
        try
        {
            // The reference is drawn with the same smoothing as the levels.
            var (reference, referenceCpu) = RenderBenchmark.Reference(antialiasing);
            using var host = new HeadlessHost();
            // With pictures, the bot's choices repeat from run to run, so that two builds show the same moments.
            if (shots != null) host.Runtime.SeedChance(Stickshot.App.BotPlayer.Seed);
            using var errors = new LogRecorder();
            using var traceWriter = trace == null ? null : new StreamWriter(trace);
            traceWriter?.WriteLine(SampledDrawing.TraceHeader);
            var drawer = new SampledDrawing(host.Runtime, every, shadowSize, profile, antialiasing) { Trace = traceWriter };
            if (!GameBoot.LoadContent(null)) return 1;
            var bot = new LevelBot(host.Input);
            var all = new List<double>();
            var allCpu = new List<double>();
            int levels = Math.Max(SceneManager.SceneCountInBuild - 1, 0);
            for (int i = 0; i < levels; i++)
            {
                host.Play(bot.WaitForLevel());
                if (!bot.LevelOpened) { Console.Error.WriteLine($"render-levels: level {i + 1} did not open"); return 1; }
                bool timed = onlyLevel < 0 || onlyLevel == SceneManager.ActiveScene.BuildIndex;
                drawer.Times.Clear();
                drawer.Cpu.Clear();
                drawer.MainCpu.Clear();
                drawer.Profile.Clear();
                drawer.Level = SceneManager.ActiveScene.Name;
                drawer.ShotStem = shots == null ? null : Path.Combine(shots, SceneManager.ActiveScene.Name);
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
                        Console.WriteLine($"{result.Scene,-12} {result.Outcome.ToString().ToLowerInvariant()} frames={t.Length} p50_ms={t[t.Length / 2]:0.00} p99_ms={t[t.Length * 99 / 100]:0.00} cpu_ms={drawer.Cpu.Average():0.0} main_cpu_ms={drawer.MainCpu.Average():0.0} draws={drawer.LastDraws}");
                    if (profile) Console.WriteLine("             " + drawer.Profile.Summary());
                    all.AddRange(drawer.Times);
                    allCpu.AddRange(drawer.Cpu);
                }
                // With one level asked for, the levels after it need not be played.
                if (onlyLevel >= 0 && SceneManager.ActiveScene.BuildIndex >= onlyLevel) break;
                if (i + 1 < levels) PlayerController.instance?.LoadNextLevel();
            }
            host.Runtime.Shutdown();
            drawer.Shutdown();
            if (all.Count == 0) { Console.Error.WriteLine("render-levels: nothing was drawn"); return 1; }
            all.Sort();
            double p50 = all[all.Count / 2], p99 = all[all.Count * 99 / 100];
            // The same comparison in work done (CPU time of every thread) rather than in time waited: on a shared
            // machine the reference, measured once at the start, and the levels, minutes later, see different loads.
            allCpu.Sort();
            double cpu50 = allCpu[allCpu.Count / 2], cpu99 = allCpu[allCpu.Count * 99 / 100];
            Console.WriteLine($"render-levels work: p50_cpu_ms={cpu50:0.0} p99_cpu_ms={cpu99:0.0} ref_cpu_ms={referenceCpu:0.0} cpu_ratio_p50={cpu50 / referenceCpu:0.000} cpu_ratio_p99={cpu99 / referenceCpu:0.000}");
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
        readonly bool _profile;
        public readonly List<double> Times = new();
        /// <summary>CPU time of the whole process (software GL's drawing threads too) per drawn frame: the work a
        /// frame took, far less sensitive than its wall time to what else runs on the machine.</summary>
        public readonly List<double> Cpu = new();
        /// <summary>CPU time of the drawing thread alone per drawn frame (the calls into GL, and with software GL its vertex work).</summary>
        public readonly List<double> MainCpu = new();
        public readonly PassProfile Profile = new();
        public bool Enabled;
        public int LastDraws;
        public string? ShotStem;
        public StreamWriter? Trace;
        public string Level = "";
        int _rebuilds, _uploads, _compiled;

        public const string TraceHeader = "level,frame,wall_ms,game_ms,scene_ms,ui_ms,swap_ms,cpu_ms,main_cpu_ms,shadow_redrawn,static_casters,batch_rebuilds,uploads,compiled,draws,shadow_draws,particles,ui_graphics";

        public SampledDrawing(Runtime runtime, int every, int shadowSize, bool profile, Stickshot.App.Rendering.Antialiasing antialiasing)
        {
            _runtime = runtime;
            _passes = new List<IDesktopPass>(DesktopPasses.Create(runtime, antialiasing));
            if (shadowSize > 0) _passes[0] = new Stickshot.App.Rendering.SceneRenderPass { ShadowMapSize = shadowSize, Antialiasing = antialiasing };
            _every = every;
            _profile = profile;
            _start = new FrameStart(_clock);
            runtime.AddSystem(FramePhase.Input, _start);
            runtime.AddSystem(FramePhase.Render, this);
            foreach (var p in _passes) p.Initialize(runtime);
            if (profile && ScenePass?.Stats is { } stats) stats.TimePasses = true;
        }

        Stickshot.App.Rendering.SceneRenderPass? ScenePass => _passes[0] as Stickshot.App.Rendering.SceneRenderPass;

        public void Run(FramePhase phase)
        {
            if (!Enabled || _runtime.Clock.FrameCount % _every != 0) return;
            double simulated = _clock.Elapsed.TotalMilliseconds;
            double cpuStart = ThreadCpuClock.ProcessNowMs(), mainStart = ThreadCpuClock.NowMs();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Stickshot.App.Rendering.SceneRenderer.WindowBackground);
            double others = 0, sceneMs = 0, uiMs = 0;
            for (int i = 0; i < _passes.Count; i++)
            {
                if (!_profile || i == 0)
                {
                    double passStart = _clock.Elapsed.TotalMilliseconds;
                    _passes[i].Draw(_runtime);
                    double passMs = _clock.Elapsed.TotalMilliseconds - passStart;
                    if (i == 0) sceneMs = passMs; else uiMs += passMs;
                    continue;
                }
                Stickshot.App.Rendering.RenderStats.WaitForGpu();
                double before = _clock.Elapsed.TotalMilliseconds;
                _passes[i].Draw(_runtime);
                Stickshot.App.Rendering.RenderStats.WaitForGpu();
                others += _clock.Elapsed.TotalMilliseconds - before;
            }
            double beforeSwap = _clock.Elapsed.TotalMilliseconds;
            Raylib.EndDrawing();
            double swap = _clock.Elapsed.TotalMilliseconds - beforeSwap;
            Times.Add(_clock.Elapsed.TotalMilliseconds);
            Cpu.Add(ThreadCpuClock.ProcessNowMs() - cpuStart);
            MainCpu.Add(ThreadCpuClock.NowMs() - mainStart);
            if (ShotStem != null && Times.Count is 60 or 150 or 300) DesktopHost.TakeScreenshot($"{ShotStem}-{Times.Count}.png");
            LastDraws = ScenePass?.DrawCount ?? 0;
            if (Trace != null) WriteTrace(simulated, sceneMs, uiMs, swap);
            if (_profile && ScenePass?.Stats is { } stats) Profile.Add(stats, _clock.Elapsed.TotalMilliseconds, simulated, others, swap, Engine.Rendering.RenderWorld.Current.StaticBatches.Rebuilds);
        }

        void WriteTrace(double gameMs, double sceneMs, double uiMs, double swapMs)
        {
            var world = Engine.Rendering.RenderWorld.Current;
            var stats = ScenePass?.Stats;
            var renderer = ScenePass?.Renderer;
            int particles = 0;
            for (int i = 0; i < world.ParticleSystems.Count; i++) particles += world.ParticleSystems[i].ParticleCount;
            int rebuilds = world.StaticBatches.Rebuilds, uploads = renderer?.Uploads ?? 0, compiled = renderer?.ProgramsCompiled ?? 0;
            int uiGraphics = _runtime.TryGetService<Engine.UI.UISystem>()?.DrawList.Count ?? 0;
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            Trace!.WriteLine(string.Create(inv, $"{Level},{Times.Count},{Times[^1]:0.00},{gameMs:0.00},{sceneMs:0.00},{uiMs:0.00},{swapMs:0.00},{Cpu[^1]:0.0},{MainCpu[^1]:0.0},"
                + $"{(stats?.ShadowRedrawn == true ? 1 : 0)},{(stats?.StaticCastersDrawn == true ? 1 : 0)},{rebuilds - _rebuilds},{uploads - _uploads},{compiled - _compiled},"
                + $"{stats?.MainDraws ?? 0},{stats?.ShadowDraws ?? 0},{particles},{uiGraphics}"));
            (_rebuilds, _uploads, _compiled) = (rebuilds, uploads, compiled);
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

    /// <summary>Per-level means of the renderer's pass figures.</summary>
    sealed class PassProfile
    {
        int _frames, _redrawn, _staticRedrawn, _rebuildsAtStart = -1, _rebuilds;
        double _staticFrameMs, _shadowMs, _mainMs, _frameMs, _gameMs, _otherPassesMs, _swapMs, _copyMs, _clearMs, _opaqueMs, _resolveMs;
        long _shadowDraws, _shadowTris, _mainDraws, _mainTris, _switches;

        public void Clear()
        {
            _frames = _redrawn = _staticRedrawn = _rebuilds = 0;
            _rebuildsAtStart = -1;
            _staticFrameMs = _shadowMs = _mainMs = _frameMs = _gameMs = _otherPassesMs = _swapMs = _copyMs = _clearMs = _opaqueMs = _resolveMs = 0;
            _shadowDraws = _shadowTris = _mainDraws = _mainTris = _switches = 0;
        }

        public void Add(Stickshot.App.Rendering.RenderStats s, double frameMs, double gameMs, double otherPassesMs, double swapMs, int batchRebuilds)
        {
            _frames++;
            if (_rebuildsAtStart < 0) _rebuildsAtStart = batchRebuilds;
            _rebuilds = batchRebuilds - _rebuildsAtStart;
            if (s.ShadowRedrawn) _redrawn++;
            // Frames where the light's box moved (the static casters drawn again): the usual slow ones.
            if (s.StaticCastersDrawn) { _staticRedrawn++; _staticFrameMs += frameMs; }
            _gameMs += gameMs; _otherPassesMs += otherPassesMs; _swapMs += swapMs;
            _copyMs += s.ShadowCopyMs; _clearMs += s.ClearMs; _opaqueMs += s.OpaqueMs; _resolveMs += s.ResolveMs;
            _shadowMs += s.ShadowMs; _mainMs += s.MainMs; _frameMs += frameMs;
            _shadowDraws += s.ShadowDraws; _shadowTris += s.ShadowTriangles;
            _mainDraws += s.MainDraws; _mainTris += s.MainTriangles; _switches += s.MaterialSwitches;
        }

        public string Summary()
        {
            double n = Math.Max(1, _frames);
            int f = Math.Max(1, _frames);
            return $"mean frame {_frameMs / n:0.0} ms: game {_gameMs / n:0.0} ms, shadow {_shadowMs / n:0.0} ms ({_shadowDraws / n:0} draws, {_shadowTris / n:0} tris, redrawn {_redrawn * 100 / f} %, static casters drawn {_staticRedrawn * 100 / f} % at {_staticFrameMs / Math.Max(1, _staticRedrawn):0.0} ms a frame, copy {_copyMs / n:0.0} ms), "
                + $"main {_mainMs / n:0.0} ms (clear and haze {_clearMs / n:0.0} ms, opaque {_opaqueMs / n:0.0} ms, {_mainDraws / n:0} draws, {_mainTris / n:0} tris, {_switches / n:0} material switches, {_rebuilds} batch rebuilds in the level), into the window {_resolveMs / n:0.0} ms, UI and overlays {_otherPassesMs / n:0.0} ms, swap {_swapMs / n:0.0} ms, "
                + $"rest {(_frameMs - _gameMs - _shadowMs - _mainMs - _resolveMs - _otherPassesMs - _swapMs) / n:0.0} ms";
        }
    }
}
