using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Raylib_cs;
using Stickshot.App.Rendering;
using EngineColor = Engine.Color;
using EngineMaterial = Engine.Rendering.Material;

namespace Bench;

/// <summary>
/// One rendered frame of 1,000 mesh renderers through our renderer against the same draws made directly with
/// Raylib-cs (same shader, meshes and matrices), in one window and one run, blocks alternating so that both see
/// the same machine. Shadows are off for the comparison (raw raylib has none), and so is the merging of still meshes
/// (raw raylib draws each one); the frame with shadows, and the frame with the still field merged and its shadow map
/// kept, are reported beside it. Needs a display: run under <c>xvfb-run -a</c> where there is none.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    /// <summary>
    /// Each side is timed over 4 blocks of 150 frames, 600 in all. Raising Count adds rows of 40 to
    /// the field in BuildScene, which may then reach out of the camera's view.
    /// </summary>
    const int Count = 1000, Width = 1280, Height = 720, Warmup = 60, Block = 150, Blocks = 4;

    public string Name => "render";
    public string Description => "one frame of 1,000 mesh renderers: our renderer vs the same draws in raw Raylib-cs";

    public int Run(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads the config flags when the window is created, so this has to come before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "render benchmark");
        // Zero means no frame cap; with one, EndDrawing would wait and the timings would show the
        // cap instead of the work.
        Raylib.SetTargetFPS(0);
        var runtime = new Runtime();
        try
        {
            runtime.Input.ScreenSize = new Vector2(Width, Height);
            var renderers = BuildScene();
            runtime.RunFrame(1f / 60f);
            var world = RenderWorld.Current;
            // The per-draw path is what is compared with raw raylib: no merging of the still meshes.
            world.StaticBatches.Enabled = false;
            // The size falls back to the renderer's default when the option is absent or is the
            // last argument; a value that is no integer throws, and the finally block still closes
            // the window.
            int shadowSize = SceneRenderer.DefaultShadowMapSize;
            int at = Array.IndexOf(args, "--shadow-size");
            if (at >= 0 && at + 1 < args.Length) shadowSize = int.Parse(args[at + 1]);
            // Disposed on leaving the try block, before the finally block runs, so the renderer
            // goes first, then the runtime, then the window.
            using var ours = new SceneRenderer(shadowSize);
            // Touches only the later shadow phases, since the comparison runs with shadows
            // switched off.
            if (args.Contains("--hard-shadows")) RenderWorld.Current.Sun!.Shadows = LightShadows.Hard;
            var raw = new RawDraws(renderers, Camera.Main!);

            void OurFrame()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                ours.Render(world, Width, Height);
                Raylib.EndDrawing();
            }
            // Differs from OurFrame in the draw call alone, so that clearing and the buffer swap
            // weigh the same on both sides of the ratio.
            void RawFrame()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                raw.Draw();
                Raylib.EndDrawing();
            }

            world.Settings.Shadows = false;
            // Keeps one-time costs such as JIT compilation and first use of GPU resources out of
            // the timed blocks, for both paths.
            for (int i = 0; i < Warmup; i++) { OurFrame(); RawFrame(); }
            var oursMs = new List<double>();
            var rawMs = new List<double>();
            long bytes = 0;
            int ourFrames = 0;
            for (int b = 0; b < Blocks; b++)
            {
                // Counts this thread's allocations only. The span also takes in the few objects of
                // the harness itself, such as the Stopwatch in Time, which are spread over 150
                // frames.
                long before = GC.GetAllocatedBytesForCurrentThread();
                oursMs.Add(Time(OurFrame));
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                ourFrames += Block;
                rawMs.Add(Time(RawFrame));
            }
            world.Settings.Shadows = true;
            // Another 30 untimed frames, because switching shadows on brings work that the earlier
            // warm-up never ran.
            for (int i = 0; i < Warmup / 2; i++) OurFrame();
            long shadowBefore = GC.GetAllocatedBytesForCurrentThread();
            double shadowMs = Time(OurFrame);
            long shadowBytes = (GC.GetAllocatedBytesForCurrentThread() - shadowBefore) / Block;

            // The same still field as a level draws it: merged into static batches, shadow map kept.
            world.StaticBatches.Enabled = true;
            for (int i = 0; i < Warmup; i++) OurFrame();
            long batchedBefore = GC.GetAllocatedBytesForCurrentThread();
            double batchedMs = Time(OurFrame);
            long batchedBytes = (GC.GetAllocatedBytesForCurrentThread() - batchedBefore) / Block;
            // Read before merging goes off again, because later frames change DrawCount.
            int batchedDraws = ours.DrawCount;
            world.StaticBatches.Enabled = false;

            // Comes after every timed block: it leaves its particle systems and trails in the
            // scene, and they would add to the frames measured.
            long modelBytes = ModelBytesPerFrame(runtime);
            double o = Median(oursMs), r = Median(rawMs);
            OurFrame();
            if (ours.DrawCount != Count) Console.WriteLine($"warning: our renderer drew {ours.DrawCount} of {Count} meshes (the rest were out of view)");
            Console.WriteLine($"ours {o:0.00} ms/frame, raw raylib {r:0.00} ms/frame, ours with shadows {shadowMs:0.00} ms/frame ({Count} mesh renderers, {Width}x{Height})");
            Console.WriteLine($"batched and kept shadows: {batchedMs:0.00} ms/frame in {batchedDraws} draws");
            // A ratio below 1 means our renderer is faster: 3 ms against 2 ms prints 1.500. The
            // bytes are divided as integers, so less than one byte per frame shows as 0.
            Console.WriteLine($"render: ratio_vs_raylib={o / r:0.000} bytes_per_frame={bytes / ourFrames} ours_ms={o:0.00} raylib_ms={r:0.00} shadows_ms={shadowMs:0.00} "
                + $"shadow_bytes_per_frame={shadowBytes} batched_ms={batchedMs:0.00} batched_bytes_per_frame={batchedBytes} model_bytes_per_frame={modelBytes}");
            // The shader is unloaded while the window, and with it the graphics context, still
            // exists.
            raw.Dispose();
            return 0;
        }
        finally
        {
            runtime.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The 1,000-mesh frame through our renderer without shadows, in the window already open: the reference other
    /// window benchmarks measure themselves against in the same run.
    /// </summary>
    public static double ReferenceMs() => Reference().WallMs;

    /// <summary>The reference frame's wall time and the CPU time the whole process spent on it (with software GL,
    /// its drawing threads too: the frame's work, whatever else the machine is doing), its edges smoothed as asked.</summary>
    public static (double WallMs, double CpuMs) Reference(Stickshot.App.Rendering.Antialiasing antialiasing = Stickshot.App.Rendering.Antialiasing.Off)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var runtime = new Runtime();
        try
        {
            runtime.Input.ScreenSize = new Vector2(width, height);
            BuildScene();
            runtime.RunFrame(1f / 60f);
            var world = RenderWorld.Current;
            world.Settings.Shadows = false;
            // The yardstick stays 1,000 separate draws, whatever the renderer learns to merge or instance.
            world.StaticBatches.Enabled = false;
            using var ours = new SceneRenderer(antialiasing: antialiasing) { Instancing = false };
            void OurFrame()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                ours.Render(world, width, height);
                Raylib.EndDrawing();
            }
            for (int i = 0; i < Warmup; i++) OurFrame();
            var blocks = new List<double>();
            var cpu = new List<double>();
            for (int b = 0; b < Blocks; b++)
            {
                double cpuStart = ThreadCpuClock.ProcessNowMs();
                blocks.Add(Time(OurFrame));
                cpu.Add((ThreadCpuClock.ProcessNowMs() - cpuStart) / Block);
            }
            return (Median(blocks), Median(cpu));
        }
        finally { runtime.Dispose(); }
    }

    /// <summary>Engine frames with 20 looping particle systems and 20 moving trails: what the model allocates per frame.</summary>
    static long ModelBytesPerFrame(Runtime runtime)
    {
        // Emitting 50 particles a second that live 1 s, each system holds about 50 from the rate
        // alone, with the burst on top.
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("fx" + i);
            var ps = o.AddComponent<ParticleSystem>();
            ps.RateOverTime = 50f;
            ps.StartLifetime = 1f;
            ps.Bursts.Add(new ParticleBurst(0f, 30));
            ps.Duration = 1f;
            var t = new SceneObject("trail" + i);
            t.AddComponent<TrailRenderer>().Time = 0.5f;
            t.AddComponent<Mover>();
        }
        // These 120 frames are 2 s of game time, longer than the 1 s particle lifetime and the 0.5
        // s trail, so counts have levelled off and buffers have grown before counting starts.
        for (int i = 0; i < 120; i++) runtime.RunFrame(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Covers 10 s of game time. OurFrame is not called here, so the allocations of
        // SceneRenderer.Render stay out of the figure.
        for (int i = 0; i < 600; i++) runtime.RunFrame(1f / 60f);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 600;
    }

    /// <summary>
    /// Keeps a trail's object moving, since a trail needs motion to have any length. At 3 radians a
    /// second on a circle of radius 4 it covers 12 units a second, or about 6 units within the 0.5
    /// s trail.
    /// </summary>
    sealed class Mover : Behaviour
    {
        float _t;
        protected override void Update()
        {
            // Needs the full name: inside RenderBenchmark, plain Time means the timing method
            // below.
            _t += Engine.Time.DeltaTime;
            Transform.Position = new Vector3(MathF.Cos(_t * 3f) * 4f, 1f, MathF.Sin(_t * 3f) * 4f);
        }
    }

    /// <summary>
    /// Gives the mean over one block of 150 frames, so a single slow frame is spread out and not
    /// visible by itself.
    /// </summary>
    static double Time(Action frame)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Block; i++) frame();
        return sw.Elapsed.TotalMilliseconds / Block;
    }

    /// <summary>
    /// Sorts the caller's list in place, so the order of the blocks is lost. An even count averages
    /// the middle two: 4, 1, 3, 2 gives (2 + 3) * 0.5 = 2.5. The list must not be empty, or the
    /// index is out of range.
    /// </summary>
    static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) * 0.5;
    }

    /// <summary>A 40 × 25 field of boxes, spheres and capsules in four colours, a sun and a camera above it.</summary>
    static List<MeshRenderer> BuildScene()
    {
        // Meshes and materials are shared among the renderers. With 3 meshes and 4 materials the
        // pairing repeats every 12 objects, and neighbours in the list differ in both; object 5 is
        // a capsule in the second colour.
        var meshes = new[] { Primitives.Box(), Primitives.Sphere(0.5f, 12, 8), Primitives.Capsule(0.3f, 1f, Axis.Y, 10, 3) };
        var materials = new[]
        {
            new EngineMaterial(ShaderKind.Lit, new EngineColor(0.85f, 0.2f, 0.15f)), new EngineMaterial(ShaderKind.Lit, new EngineColor(0.2f, 0.7f, 0.3f)),
            new EngineMaterial(ShaderKind.Lit, new EngineColor(0.2f, 0.4f, 0.9f)), new EngineMaterial(ShaderKind.Lit, new EngineColor(0.9f, 0.8f, 0.2f)),
        };
        var list = new List<MeshRenderer>();
        for (int i = 0; i < Count; i++)
        {
            var o = new SceneObject("r" + i);
            // The integer division i / 40 picks the row. Object 0 stands at x = -24, z = 0 and
            // object 999 at x = 22.8, z = 28.8.
            o.Transform.Position = new Vector3((i % 40 - 20) * 1.2f, 0.5f, (i / 40) * 1.2f);
            o.Transform.Rotation = Rotations.Euler(0, i * 17f, 0);
            o.AddComponent<MeshFilter>().Mesh = meshes[i % meshes.Length];
            var r = o.AddComponent<MeshRenderer>();
            r.SharedMaterial = materials[i % materials.Length];
            list.Add(r);
        }
        // The sun and the camera are not returned; Run reaches them through
        // RenderWorld.Current.Sun and Camera.Main.
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();
        var cam = new SceneObject("Camera");
        // Every renderer in view, so that both sides make the same 1,000 draws.
        cam.Transform.Position = new Vector3(0f, 30f, -22f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 13f));
        // The farthest corner of the field is about 63 units from the camera, well inside this
        // range.
        cam.AddComponent<Camera>().FarClip = 200f;
        return list;
    }

    /// <summary>The same meshes, colours and matrices drawn straight through raylib with the same shader.</summary>
    sealed unsafe class RawDraws : IDisposable
    {
        /// <summary>
        /// Parallel arrays: index i holds the mesh, colour and matrix of renderer i. Filling them
        /// up front leaves Draw with nothing to look up in the engine's objects.
        /// </summary>
        readonly Raylib_cs.Mesh[] _meshes;
        readonly Raylib_cs.Color[] _colors;
        readonly Matrix4x4[] _matrices;
        readonly Matrix4x4 _view, _projection;
        readonly Shader _shader;
        Raylib_cs.Material _material;

        public RawDraws(List<MeshRenderer> renderers, Camera camera)
        {
            // The program our renderer picks for these lit, untextured, unfogged, unshadowed meshes.
            var (vertex, fragment) = Shaders.Surface(new SurfaceShading(Lit: true, Textured: false, FogMode.Off, ShadowFilter.None), depthComparison: false);
            _shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
            var uploaded = new Dictionary<Engine.Rendering.Mesh, Raylib_cs.Mesh>();
            _meshes = new Raylib_cs.Mesh[renderers.Count];
            _colors = new Raylib_cs.Color[renderers.Count];
            _matrices = new Matrix4x4[renderers.Count];
            for (int i = 0; i < renderers.Count; i++)
            {
                var mesh = renderers[i].Mesh!;
                if (!uploaded.TryGetValue(mesh, out var gpu)) uploaded[mesh] = gpu = UploadPlain(mesh);
                _meshes[i] = gpu;
                _colors[i] = RaylibConvert.ToRaylib(renderers[i].SharedMaterial!.Color);
                _matrices[i] = Matrix4x4.Transpose(renderers[i].Transform.LocalToWorld);
            }
            _view = Matrix4x4.Transpose(camera.WorldToCamera);
            _projection = Matrix4x4.Transpose(camera.Projection);
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightDir"), Vector3.Normalize(new Vector3(-0.3f, -0.8f, 0.5f)), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightColor"), Vector3.One, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "ambientColor"), new Vector3(0.4f), ShaderUniformDataType.Vec3);
        }

        static Raylib_cs.Mesh UploadPlain(Engine.Rendering.Mesh source)
        {
            var m = new Raylib_cs.Mesh(source.VertexCount, source.TriangleCount);
            m.AllocVertices();
            m.AllocNormals();
            m.AllocTexCoords();
            m.AllocIndices();
            source.Vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
            source.Normals.AsSpan().CopyTo(m.NormalsAs<Vector3>());
            var idx = m.IndicesAs<ushort>();
            // Raylib's mesh indices are 16-bit, so a source mesh may have at most 65,536 vertices;
            // a higher index would wrap round to a wrong vertex.
            for (int i = 0; i < source.Triangles.Length; i++) idx[i] = (ushort)source.Triangles[i];
            // Passed by ref because the upload writes the GPU buffer ids into m; the struct must
            // be returned after this call, not copied before it. False asks for static buffers.
            Raylib.UploadMesh(ref m, false);
            return m;
        }

        public void Draw()
        {
            // The empty camera only enters raylib's 3D mode, with depth testing on. The matrices
            // it sets are useless and are replaced by the next two calls, which therefore have to
            // follow it.
            Raylib.BeginMode3D(default);
            Rlgl.SetMatrixProjection(_projection);
            Rlgl.SetMatrixModelView(_view);
            // Face 0 is the front face in rlgl, so front faces are culled here instead of raylib's
            // usual back faces.
            Rlgl.SetCullFace(0);
            for (int i = 0; i < _meshes.Length; i++)
            {
                // One material serves all draws; DrawMesh reads its albedo colour at each call, so
                // the colour must be written just before.
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = _colors[i];
                Raylib.DrawMesh(_meshes[i], _material, _matrices[i]);
            }
            Raylib.EndMode3D();
            // Culling is global state in the context that our renderer shares, so raylib's default
            // of back faces is put back before the next frame.
            Rlgl.SetCullFace(1);
        }

        public void Dispose() => Raylib.UnloadShader(_shader);
    }
}
