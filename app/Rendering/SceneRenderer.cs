using System.Numerics;
using Engine;
using Engine.Rendering;
using Raylib_cs;
using static Stickshot.App.Rendering.RaylibConvert;
using EngineCamera = Engine.Rendering.Camera;
using EngineColor = Engine.Color;
using EngineMaterial = Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;

namespace Stickshot.App.Rendering;

/// <summary>
/// Draws a <see cref="RenderWorld"/> with raylib: the shadow map from the sun, then every camera in depth order into
/// its rectangle: opaque meshes, transparent meshes back to front, particles, trails and sprites. The world is
/// left-handed, raylib's camera is not, so view and projection are built here and handed to rlgl directly (with
/// the face culling flipped to match). Nothing is allocated per frame once meshes and textures are uploaded.
/// With antialiasing on, the cameras that draw to the screen draw into a <see cref="ViewTarget"/> that is smoothed
/// into the window at the end; off, they draw into whatever framebuffer is bound (an editor's texture).
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    readonly InstanceBuffer _instances;
    readonly GpuResources _gpu;
    readonly ShadowMap _shadow;
    readonly SurfacePrograms _surfaces;
    readonly ViewTarget? _view;
    readonly Shader _depth, _depthInstanced;
    readonly int _depthViewProjection;
    // Opaque surfaces and moving shadow casters that share mesh, colour and program go in one instanced draw.
    readonly InstanceGroups<SurfaceKey> _surfaceGroups = new();
    readonly InstanceGroups<CasterKey> _casterGroups = new();
    RlMaterial _litMaterial, _depthMaterial;
    readonly Raylib_cs.Texture2D _whiteTexture, _particleTexture;
    readonly Engine.Rendering.Mesh _defaultParticleMesh = Primitives.Box(new Vector3(1f));

    FrameLighting _lighting;
    FogMode _fog;
    ShadowFilter _shadowFilter;
    EngineMaterial? _lastMaterial;
    readonly ShadowRedraw _shadowRedraw = new();
    // The texels of the shadow map that the moving casters last drawn on top of the kept static layer cover.
    TexelRect _movingCasterTexels;
    long _frame;

    EngineCamera[] _cameras = new EngineCamera[4];
    DrawItem[] _blended = new DrawItem[64];
    int _blendedCount;
    Frustum _frustum;
    // The light's box of this frame's shadow map: what lies wholly outside it is drawn without looking the shadow up.
    Frustum _lightVolume;
    float _pixelsPerUnitAtOne;
    // Meshes whose bounding sphere is smaller than this on screen (radius in pixels) are drawn with their stand-in.
    const float LowDetailRadiusPixels = 24f;
    static readonly BlendedOrder s_blendedOrder = new();
    static readonly CameraOrder s_cameraOrder = new();

    struct OpaqueItem
    {
        public Engine.Rendering.Mesh Mesh;
        public EngineMaterial? Material;
        public Matrix4x4 World;
        // Receives shadows where there are any; shadowed: and may lie in the light's box (looks the shadow up).
        public bool Receiver, Shadowed;
    }

    /// <summary>
    /// Three parallel arrays: sorting moves the distances and indices together while the larger
    /// items stay where they were added.
    /// </summary>
    OpaqueItem[] _opaque = new OpaqueItem[256];
    float[] _opaqueDistance = new float[256];
    int[] _opaqueOrder = new int[256];
    int _opaqueCount;

    struct DrawItem
    {
        public Renderer Renderer;
        public EngineMaterial? Material;
        public float Distance;
        /// <summary>
        /// The render queue for a transparent mesh, the sorting order for a sprite; both are
        /// compared on one scale.
        /// </summary>
        public int Order;
    }

    /// <summary>
    /// Texels along each side of the sun's shadow map. With filtered soft edges 1,024 looks like 2,048 over the shadow
    /// distance and costs a third as much to draw and copy under software GL.
    /// </summary>
    public const int DefaultShadowMapSize = 1024;

    /// <summary>The window's background, where no camera clears the view.</summary>
    public static readonly Raylib_cs.Color WindowBackground = new(24, 26, 32, 255);

    /// <param name="shadowMapSize">Texels along each side of the sun's shadow map.</param>
    /// <param name="antialiasing">How the screen's cameras smooth their edges; <see cref="Antialiasing.Off"/> draws
    /// into whatever framebuffer the caller has bound. Needs the window open.</param>
    public SceneRenderer(int shadowMapSize = DefaultShadowMapSize, Antialiasing antialiasing = Antialiasing.Off)
    {
        var smoothing = AntialiasingChoice.Resolve(antialiasing);
        if (smoothing != Antialiasing.Off) _view = new ViewTarget(smoothing);
        if (antialiasing != Antialiasing.Off) Log.Info("The view's edges are smoothed with {0}", smoothing.ToString().ToLowerInvariant());
        _instances = new InstanceBuffer();
        _gpu = new GpuResources(mesh => _instances.Attach(mesh));
        _shadow = new ShadowMap(shadowMapSize);
        if (!_shadow.IsComplete) Log.Warning("The shadow framebuffer is incomplete on this GPU: shadows are off.");
        _surfaces = new SurfacePrograms(_shadow.IsFiltered);
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _depthInstanced = Raylib.LoadShaderFromMemory(Shaders.DepthVertexInstanced, Shaders.DepthFragment);
        _depthViewProjection = Raylib.GetShaderLocation(_depthInstanced, "viewProjection");
        _litMaterial = Raylib.LoadMaterialDefault();
        // The plain lit program, compiled now: the rest follow as a level first needs them.
        _litMaterial.Shader = _surfaces.Get(new SurfaceShading(Lit: true, Textured: false, FogMode.Off, ShadowFilter.None));
        if (_instances.IsAvailable) _surfaces.Get(new SurfaceShading(Lit: true, Textured: false, FogMode.Off, ShadowFilter.None), instanced: true);
        _whiteTexture = _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        var dot = Raylib.GenImageGradientRadial(64, 64, 0.55f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _particleTexture = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(_particleTexture, TextureFilter.Bilinear);
    }

    /// <summary>How the screen's cameras are smoothed now (<see cref="Antialiasing.Off"/> when drawn straight into the bound framebuffer).</summary>
    public Antialiasing Antialiasing => _view?.Mode ?? Antialiasing.Off;

    /// <summary>
    /// Whether opaque meshes and moving shadow casters that repeat in a frame (a horde's limbs and heads) are drawn
    /// in one instanced draw per mesh, colour and program; off, every mesh is a draw of its own, as the benchmarks'
    /// yardstick frame is. Always off where GL cannot draw instances.
    /// </summary>
    public bool Instancing
    {
        get => _instancing && _instances.IsAvailable;
        set => _instancing = value;
    }
    bool _instancing = true;

    /// <summary>Mesh draws of the last frame's cameras (shadow pass not counted).</summary>
    public int DrawCount => Stats.MainDraws;

    /// <summary>What the last frame cost, pass by pass.</summary>
    public RenderStats Stats { get; } = new();

    /// <summary>Meshes uploaded so far.</summary>
    public int UploadedMeshCount => _gpu.MeshCount;

    /// <summary>Mesh and texture uploads so far (first uploads and changed resources sent again).</summary>
    public int Uploads => _gpu.Uploads;

    /// <summary>Surface programs compiled so far.</summary>
    public int ProgramsCompiled => _surfaces.CompiledCount;

    /// <summary>Draws every enabled camera of <paramref name="world"/> into a target of the given size in pixels.</summary>
    public void Render(RenderWorld world, int width, int height)
    {
        if (++_frame % 300 == 0) _gpu.ReleaseDestroyed();
        Stats.BeginFrame();
        _instances.BeginFrame();
        world.StaticBatches.Update();
        int cameraCount = SortCameras(world);
        if (cameraCount == 0) return;
        var settings = world.Settings;
        var sun = world.Sun;
        // The shadow map fits the first camera that draws to the screen; cameras drawing into textures go without.
        EngineCamera? shadowCamera = null;
        for (int i = 0; i < cameraCount && shadowCamera == null; i++) if (_cameras[i].TargetTexture == null) shadowCamera = _cameras[i];
        bool shadows = sun != null && shadowCamera != null && settings.Shadows && sun.Shadows != LightShadows.None && _shadow.IsComplete;
        bool toView = shadowCamera != null && BindView(width, height);
        if (toView && !ClearsWholeView(shadowCamera!, width, height))
        {
            // The target holds last frame's picture: where no camera clears, the window's background shows.
            Rlgl.ClearColor(WindowBackground.R, WindowBackground.G, WindowBackground.B, 255);
            Rlgl.ClearScreenBuffers();
        }
        EngineCamera? clearedEarly = null;
        if (shadows)
        {
            // Into the window, the view is cleared before the shadow pass takes the GPU to the shadow framebuffer:
            // software GL then folds the window's clear and the view's into one fill, where after the switch it would
            // do both. Into the target, the view's clear waits for the view's pass, one fill with its draws.
            if (!toView)
            {
                var (cx, cy, cw, ch) = ViewRect(shadowCamera!, width, height);
                Rlgl.DrawRenderBatchActive();
                Stats.StartPass();
                Clear(shadowCamera!, cx, cy, cw, ch, width, height, settings);
                Stats.ClearMs = Stats.EndPass();
                clearedEarly = shadowCamera;
            }
            Stats.StartPass();
            RenderShadowMap(world, shadowCamera!, sun!, settings.ShadowDistance, width, height);
            Stats.ShadowMs = Stats.EndPass();
        }
        Stats.StartPass();
        SetFrameUniforms(settings, sun, shadows);
        for (int i = 0; i < cameraCount; i++)
        {
            var cam = _cameras[i];
            if (cam.TargetTexture is { IsAlive: true } texture) RenderIntoTexture(world, cam, texture, width, height);
            else if (cam.TargetTexture == null)
            {
                if (toView) BindView(width, height);
                RenderCamera(world, cam, width, height, shadows, cleared: ReferenceEquals(cam, clearedEarly));
            }
        }
        // The early clear belongs to the view's pass, whenever it was done.
        Stats.MainMs = Stats.EndPass() + (clearedEarly != null ? Stats.ClearMs : 0);
        if (toView)
        {
            Stats.StartPass();
            _view!.Resolve();
            Stats.ResolveMs = Stats.EndPass();
        }
        for (int i = 0; i < cameraCount; i++) _cameras[i] = null!;
        _lastMaterial = null;
    }

    bool BindView(int width, int height) => _view != null && _view.Bind(width, height);

    // Whether the camera's own clear covers the whole view, colour and all.
    static bool ClearsWholeView(EngineCamera cam, int width, int height) =>
        cam.ClearFlags == CameraClearFlags.SolidColor && ViewRect(cam, width, height) == (0, 0, width, height);

    /// <summary>
    /// Copies the world's cameras so that its own list keeps its order; the array grows to twice
    /// the count, so five cameras make room for ten. Cameras of equal depth have no fixed order,
    /// since Array.Sort is not stable.
    /// </summary>
    int SortCameras(RenderWorld world)
    {
        int n = world.Cameras.Count;
        if (_cameras.Length < n) _cameras = new EngineCamera[n * 2];
        for (int i = 0; i < n; i++) _cameras[i] = world.Cameras[i];
        Array.Sort(_cameras, 0, n, s_cameraOrder);
        return n;
    }

    // ---- shadow pass --------------------------------------------------------------------------

    void RenderShadowMap(RenderWorld world, EngineCamera camera, Light sun, float distance, int width, int height)
    {
        bool boxMoved = _shadow.Fit(camera, sun.Direction, distance);
        var lightVolume = _lightVolume = Frustum.FromViewProjection(_shadow.LightViewProjection);
        var batches = world.StaticBatches;
        var work = _shadowRedraw.Next(boxMoved, batches.Version, ShadowRedraw.MovingCastersSignature(world.Renderers, lightVolume), _shadow.HasStaticLayer);
        if (!work.Redraw) return;
        Stats.ShadowRedrawn = true;
        Rlgl.DrawRenderBatchActive();
        if (work.ThroughStaticLayer)
        {
            if (work.RedrawStaticLayer)
            {
                Stats.StaticShadowRedrawn = true;
                BeginShadowTarget(_shadow.StaticFramebuffer);
                DrawStaticCasters(batches, lightVolume);
                EndShadowTarget();
            }
            // The map holds the kept layer with last frame's moving casters on top, unless the layer was just drawn:
            // the kept depth goes back only where those casters were.
            double copyStart = Stats.Mark();
            _shadow.CopyStaticLayer(work.RedrawStaticLayer ? _shadow.Whole : _movingCasterTexels);
            Stats.ShadowCopyMs = Stats.Mark() - copyStart;
            BeginShadowTarget(_shadow.Framebuffer, clear: false);
        }
        else
        {
            BeginShadowTarget(_shadow.Framebuffer);
            DrawStaticCasters(batches, lightVolume);
        }
        _movingCasterTexels = TexelRect.Empty;
        DrawMovingCasters(world.Renderers, lightVolume);
        EndShadowTarget();
        Rlgl.Viewport(0, 0, width, height);
        GlNative.Finish();
    }

    void BeginShadowTarget(uint framebuffer, bool clear = true)
    {
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, _shadow.Size, _shadow.Size);
        if (clear) Rlgl.ClearScreenBuffers();
        // BeginMode3D is used for its depth test and matrix saving; the matrices it builds from
        // the empty camera are replaced at once by the light's.
        Raylib.BeginMode3D(default);
        Rlgl.SetMatrixProjection(ToRaylib(_shadow.LightProjection));
        Rlgl.SetMatrixModelView(ToRaylib(_shadow.LightView));
    }

    /// <summary>
    /// Restores the culling raylib expects, back faces dropped (1), whatever SetShadowCulling left
    /// behind.
    /// </summary>
    void EndShadowTarget()
    {
        Raylib.EndMode3D();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.DisableFramebuffer();
    }

    // Closed meshes cast with the faces turned to the light only: the nearest depth is the same as with both sides,
    // for half the pixels. (The faces turned away would sit within the depth bias of the ground they stand on, and
    // short shadows would vanish.) Open meshes (quads, planes) cast with both sides, or they would throw no shadow
    // from behind. Like the camera's, the light's space is left-handed: culling GL's front faces drops our back ones.
    void SetShadowCulling(bool closed)
    {
        if (closed)
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
        }
        else Rlgl.DisableBackfaceCulling();
    }

    void DrawStaticCasters(StaticBatches batches, in Frustum lightVolume)
    {
        Stats.StaticCastersDrawn = true;
        var list = batches.Batches;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.CastShadows) continue;
            var (centre, radius) = (b.Bounds.Center, b.Bounds.Extents.Length());
            if (!lightVolume.MayContainSphere(centre, radius)) continue;
            // Like every caster, with the coarser stand-ins where the members have them.
            if (b.StandIns.VertexCount > 0)
            {
                DrawCaster(b.StandIns, Matrix4x4.Identity, b.IsClosed);
                continue;
            }
            DrawCaster(b.Mesh, Matrix4x4.Identity, b.IsClosed);
            DrawCaster(b.AwayFromSun, Matrix4x4.Identity, b.IsClosed);
        }
    }

    void DrawMovingCasters(RegisteredList<Renderer> renderers, in Frustum lightVolume)
    {
        bool grouped = Instancing;
        _casterGroups.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            if (!ShadowRedraw.IsMovingCaster(renderers[i], out var mr, out var mesh)) continue;
            var world4 = mr.Transform.LocalToWorld;
            var (centre, radius) = Frustum.BoundingSphere(mesh.Bounds, world4);
            if (!lightVolume.MayContainSphere(centre, radius)) continue;
            if (grouped)
            {
                var (castMesh, closed) = CasterMesh(mesh, mesh.IsClosed);
                _casterGroups.Add(new CasterKey(castMesh, closed), world4);
            }
            else DrawCaster(mesh, world4, mesh.IsClosed);
            // The coarser stand-in drawn for it lies within the mesh's own sphere.
            _movingCasterTexels = _movingCasterTexels.Union(ShadowMap.TexelsUnder(_shadow.LightViewProjection, _shadow.Size, centre, radius));
        }
        if (grouped) DrawCasterGroups();
    }

    // Soft shadow edges hide the difference: casters use their coarser stand-in.
    static (Engine.Rendering.Mesh Mesh, bool Closed) CasterMesh(Engine.Rendering.Mesh mesh, bool closed) =>
        mesh.LowDetail is { VertexCount: > 0 } low ? (low, low.IsClosed) : (mesh, closed);

    void DrawCasterGroups()
    {
        _casterGroups.Build();
        var groups = _casterGroups.Groups;
        if (groups.Length == 0) return;
        int first = _instances.Write(_casterGroups.Instances);
        Rlgl.EnableShader(_depthInstanced.Id);
        Rlgl.SetUniformMatrix(_depthViewProjection, CurrentViewProjection());
        for (int i = 0; i < groups.Length; i++)
        {
            ref readonly var g = ref groups[i];
            var gpu = _gpu.Mesh(g.Key.Mesh);
            // A first upload may have taken the program away.
            Rlgl.EnableShader(_depthInstanced.Id);
            SetShadowCulling(g.Key.Closed);
            _instances.Draw(gpu, first + g.First, g.Count);
            Stats.ShadowDraws++;
            Stats.ShadowTriangles += g.Key.Mesh.TriangleCount * g.Count;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    // The view and projection rlgl draws with now, as one matrix in its convention (what raylib's DrawMesh multiplies the model matrix into).
    static Matrix4x4 CurrentViewProjection() => Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();

    // A batch's two halves (turned to the sun and away) together enclose what its members did: the batch says whether they are closed.
    void DrawCaster(Engine.Rendering.Mesh mesh, in Matrix4x4 world4, bool closed)
    {
        if (mesh.VertexCount == 0) return;
        (mesh, closed) = CasterMesh(mesh, closed);
        SetShadowCulling(closed);
        Raylib.DrawMesh(_gpu.Mesh(mesh), _depthMaterial, ToRaylib(world4));
        Stats.ShadowDraws++;
        Stats.ShadowTriangles += mesh.TriangleCount;
    }

    void SetFrameUniforms(RenderSettingsState s, Light? sun, bool shadows)
    {
        _lighting = new FrameLighting
        {
            LightDirection = sun != null ? Vector3.Normalize(sun.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)),
            LightColor = sun != null ? Rgb(sun.Color) * sun.Intensity : Vector3.Zero,
            Ambient = Rgb(s.AmbientLight),
            FogColor = Rgb(s.FogColor),
            FogParams = new Vector3(s.FogStartDistance, s.FogEndDistance, s.FogDensity),
            ShadowStrength = sun?.ShadowStrength ?? 0f,
            ShadowTexel = 1f / _shadow.Size,
            LightViewProjection = _shadow.LightViewProjection,
        };
        _fog = s.EffectiveFogMode;
        _shadowFilter = !shadows ? ShadowFilter.None : sun!.Shadows == LightShadows.Soft ? ShadowFilter.Soft : ShadowFilter.Hard;
        _surfaces.SetLighting(_lighting);
    }

    // The program for a material: unlit or lit, with the frame's fog, and the frame's shadow filter where it receives shadows.
    void UseSurface(EngineMaterial? mat, bool receiveShadows)
    {
        bool lit = mat == null || mat.Shader != ShaderKind.Unlit;
        var shadow = lit && receiveShadows ? _shadowFilter : ShadowFilter.None;
        _litMaterial.Shader = _surfaces.Get(new SurfaceShading(lit, mat?.MainTexture != null, _fog, shadow));
    }

    // ---- one camera ---------------------------------------------------------------------------

    // The camera's rectangle in pixels; GL's viewport and scissor count from the bottom left, like our screen points.
    static (int X, int Y, int W, int H) ViewRect(EngineCamera cam, int width, int height)
    {
        var rect = cam.Rect;
        int x = (int)MathF.Round(rect.X * width), y = (int)MathF.Round(rect.Y * height);
        int w = Math.Max(1, (int)MathF.Round(rect.Width * width)), h = Math.Max(1, (int)MathF.Round(rect.Height * height));
        return (x, y, w, h);
    }

    void RenderCamera(RenderWorld world, EngineCamera cam, int width, int height, bool shadows, bool cleared = false)
    {
        var (x, y, w, h) = ViewRect(cam, width, height);
        Rlgl.DrawRenderBatchActive();
        double clearStart = Stats.Mark();
        if (!cleared) Clear(cam, x, y, w, h, width, height, world.Settings);
        double opaqueStart = Stats.Mark();
        Stats.ClearMs += opaqueStart - clearStart;
        Rlgl.Viewport(x, y, w, h);

        Raylib.BeginMode3D(default);
        var view = cam.WorldToCamera;
        var proj = ProjectionFor(cam, (float)w / h);
        Rlgl.SetMatrixProjection(ToRaylib(proj));
        Rlgl.SetMatrixModelView(ToRaylib(view));
        Rlgl.SetCullFace(0);
        var camPos = cam.Transform.Position;
        _lighting.ViewPosition = camPos;
        _surfaces.SetLighting(_lighting);
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(SurfacePrograms.ShadowMapSlot);
            Rlgl.EnableTexture(_shadow.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }

        _frustum = Frustum.FromViewProjection(view * proj);
        // Pixels that one world unit spans at one unit in front of the camera (0 for orthographic: no stand-ins).
        _pixelsPerUnitAtOne = cam.Orthographic ? 0f : proj.M22 * h * 0.5f;
        DrawOpaque(world, cam, camPos, shadows);
        if (HasHaze(cam, world.Settings))
        {
            DrawHorizonHaze(cam, h, world.Settings.FogColor);
            Rlgl.SetMatrixProjection(ToRaylib(proj));
            Rlgl.SetMatrixModelView(ToRaylib(view));
        }
        Stats.OpaqueMs += Stats.Mark() - opaqueStart;
        DrawBlended(camPos, shadows);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawParticles(world, cam);
        DrawTrails(world, cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        if (shadows)
        {
            Rlgl.ActiveTextureSlot(SurfacePrograms.ShadowMapSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>
    /// The last two sizes belong to the outer target and serve only to restore its viewport; the
    /// camera's rectangle is scaled to the texture. Shadows stay off because the map is fitted to a
    /// screen camera.
    /// </summary>
    void RenderIntoTexture(RenderWorld world, EngineCamera cam, Engine.Rendering.RenderTexture texture, int width, int height)
    {
        var target = RenderTargets.For(texture);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target);
        RenderCamera(world, cam, texture.Width, texture.Height, shadows: false);
        Raylib.EndTextureMode();
        Rlgl.Viewport(0, 0, width, height);
    }

    static Matrix4x4 ProjectionFor(EngineCamera cam, float aspect)
    {
        float n = cam.NearClip, f = cam.FarClip;
        if (cam.Orthographic) return RaylibConvert.OrthographicLeftHanded(cam.OrthographicSize * aspect, cam.OrthographicSize, n, f);
        // Degrees times pi/360 is half the vertical angle in radians; at 90 degrees ys is 1.
        float ys = 1f / MathF.Tan(cam.FieldOfView * MathF.PI / 360f), xs = ys / aspect;
        // Near lands on -1 and far on 1 after the divide by z: with n 1 and f 3 the terms are 2
        // and -3, so z 1 gives -1 and z 3 gives 3/3.
        return new Matrix4x4(xs, 0, 0, 0, 0, ys, 0, 0, 0, 0, (f + n) / (f - n), 1, 0, 0, -2f * f * n / (f - n), 0);
    }

    static void Clear(EngineCamera cam, int x, int y, int w, int h, int width, int height, RenderSettingsState settings)
    {
        if (cam.ClearFlags == CameraClearFlags.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        if (cam.ClearFlags == CameraClearFlags.SolidColor)
        {
            // With haze the view is cleared to the fog colour and the sky above the horizon is painted after the
            // opaque meshes: the ground covers the rest.
            var c = ToRaylib(HasHaze(cam, settings) ? settings.FogColor : cam.BackgroundColor);
            Rlgl.ClearColor(c.R, c.G, c.B, 255);
            Rlgl.ClearScreenBuffers();
        }
        else if (!GlNative.ClearDepth()) Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
    }

    static bool HasHaze(EngineCamera cam, RenderSettingsState settings) =>
        cam.ClearFlags == CameraClearFlags.SolidColor && settings.EffectiveFogMode != FogMode.Off && !cam.Orthographic;

    // With fog on, the sky fades into the fog colour at the horizon, so that far ground and sky meet softly. It is
    // painted after the opaque meshes, on the far plane with the depth test on, so that the pixels buildings cover
    // are not blended twice. Drawn in the view's own clip coordinates; the caller puts the camera's matrices back.
    static void DrawHorizonHaze(EngineCamera cam, int h, EngineColor fog)
    {
        var t = cam.Transform;
        var sky = ToRaylib(cam.BackgroundColor);
        var haze = ToRaylib(fog);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(ToRaylib(Matrix4x4.Identity));
        Rlgl.SetMatrixModelView(ToRaylib(Matrix4x4.Identity));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        var flat = new Vector3(t.Forward.X, 0f, t.Forward.Z);
        var horizon = flat.LengthSquared() < 1e-6f ? default : cam.WorldToViewportPoint(t.Position + Vector3.Normalize(flat) * 10_000f);
        if (horizon.Z <= 0f)
        {
            // Looking straight up or down: no horizon in view, sky colour only.
            SkyQuad(-1f, 1f, sky, sky);
        }
        else
        {
            // Whole pixel rows, from the bottom of the view: the horizon, and the top of the band above it.
            int horizonRow = (int)(horizon.Y * h);
            int bandTopRow = horizonRow + Math.Max(1, (int)(h * 0.45f));
            float bottom = 2f * horizonRow / h - 1f, top = 2f * bandTopRow / h - 1f;
            if (top < 1f) SkyQuad(top, 1f, sky, sky);
            SkyQuad(bottom, top, haze, sky);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    // A band across the whole view between two heights in clip coordinates, on the far plane.
    static void SkyQuad(float bottom, float top, Raylib_cs.Color bottomColor, Raylib_cs.Color topColor)
    {
        Rlgl.Color4ub(bottomColor.R, bottomColor.G, bottomColor.B, bottomColor.A);
        Rlgl.Vertex3f(-1f, bottom, 1f);
        Rlgl.Vertex3f(1f, bottom, 1f);
        Rlgl.Color4ub(topColor.R, topColor.G, topColor.B, topColor.A);
        Rlgl.Vertex3f(1f, top, 1f);
        Rlgl.Vertex3f(-1f, top, 1f);
    }

    // Opaque meshes are drawn nearest first, so that what is hidden behind them fails the depth test before it is
    // shaded: under software GL shading is most of a frame.
    void DrawOpaque(RenderWorld world, EngineCamera cam, Vector3 camPos, bool shadows)
    {
        _blendedCount = 0;
        _opaqueCount = 0;
        int mask = cam.CullingMask;
        var batches = world.StaticBatches.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if ((mask & (1 << b.Layer)) == 0) continue;
            var box = b.Bounds;
            if (!_frustum.MayContainSphere(box.Center, box.Extents.Length())) continue;
            // A big batch (a street) is as near as its nearest part.
            var outside = Vector3.Max(Vector3.Abs(camPos - box.Center) - box.Extents, Vector3.Zero);
            bool receiver = shadows && b.ReceiveShadows;
            bool shadowed = receiver && _lightVolume.MayContainSphere(box.Center, box.Extents.Length());
            float nearest = outside.LengthSquared();
            // So far away that each member with a stand-in would be drawn with it on its own: the stand-ins, merged.
            if (b.StandIns.VertexCount > 0 && _pixelsPerUnitAtOne > 0f && b.StandInRadius * _pixelsPerUnitAtOne < LowDetailRadiusPixels * MathF.Sqrt(nearest))
            {
                AddOpaque(b.StandIns, b.Material, Matrix4x4.Identity, receiver, shadowed, nearest);
                continue;
            }
            if (b.Mesh.VertexCount > 0) AddOpaque(b.Mesh, b.Material, Matrix4x4.Identity, receiver, shadowed, nearest);
            // Turned away from the sun: lit by the sky alone, in shadow or not.
            if (b.AwayFromSun.VertexCount > 0) AddOpaque(b.AwayFromSun, b.Material, Matrix4x4.Identity, false, false, nearest);
        }
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((mask & (1 << r.Layer)) == 0 || r.IsStaticBatched) continue;
            if (r is MeshRenderer mr)
            {
                var mesh = mr.Mesh;
                if (mesh == null || mesh.VertexCount == 0) continue;
                var world4 = mr.Transform.LocalToWorld;
                var (centre, radius) = Frustum.BoundingSphere(mesh.Bounds, world4);
                if (!_frustum.MayContainSphere(centre, radius)) continue;
                float distance = Vector3.DistanceSquared(centre, camPos);
                // Small on screen: the coarser stand-in looks the same at a fraction of the triangles.
                if (mesh.LowDetail is { VertexCount: > 0 } low && radius * _pixelsPerUnitAtOne < LowDetailRadiusPixels * MathF.Sqrt(distance)) mesh = low;
                bool receiver = shadows && mr.ReceiveShadows;
                bool shadowed = receiver && _lightVolume.MayContainSphere(centre, radius);
                var slots = mr.MaterialSlots;
                int n = Math.Max(1, slots.Count);
                for (int s = 0; s < n; s++)
                {
                    var mat = slots.Count > 0 ? slots[s] : null;
                    if (mat != null && mat.Shader == ShaderKind.Transparent)
                    {
                        AddBlended(mr, mat, camPos, mat.RenderQueue);
                        continue;
                    }
                    AddOpaque(mesh, mat, world4, receiver, shadowed, distance);
                }
            }
            else if (r is SpriteRenderer sr && sr.Sprite != null) AddBlended(sr, null, camPos, sr.SortingOrder);
        }
        for (int i = 0; i < _opaqueCount; i++) _opaqueOrder[i] = i;
        Array.Sort(_opaqueDistance, _opaqueOrder, 0, _opaqueCount);
        bool grouped = Instancing;
        _surfaceGroups.Clear();
        for (int i = 0; i < _opaqueCount; i++)
        {
            ref var item = ref _opaque[_opaqueOrder[i]];
            if (grouped) _surfaceGroups.Add(new SurfaceKey(item.Mesh, item.Material, item.Receiver), item.World, item.Shadowed);
            else DrawMeshWith(item.Mesh, item.Material, item.World, item.Shadowed);
            item.Mesh = null!;
            item.Material = null;
        }
        if (grouped) DrawSurfaceGroups();
    }

    // Each group in one draw, groups by their nearest member. A receiver outside the light's box is drawn with the
    // shadow lookup when its group has members inside: beyond the map's edge the lookup finds no shadow.
    void DrawSurfaceGroups()
    {
        _surfaceGroups.Build();
        var groups = _surfaceGroups.Groups;
        if (groups.Length == 0) return;
        int first = _instances.Write(_surfaceGroups.Instances);
        _surfaces.SetViewProjection(CurrentViewProjection());
        Rlgl.ActiveTextureSlot(0);
        for (int i = 0; i < groups.Length; i++)
        {
            ref readonly var g = ref groups[i];
            var key = g.Key;
            var mesh = _gpu.Mesh(key.Mesh);
            uint texture = key.Texture != null ? _gpu.Texture(key.Texture).Id : _whiteTexture.Id;
            var shadow = key.ReceivesShadows && g.Shadowed ? _shadowFilter : ShadowFilter.None;
            var program = _surfaces.Get(new SurfaceShading(key.Lit, key.Texture != null, _fog, shadow), instanced: true);
            // Bound after the uploads above, which may leave other programs and textures bound.
            Rlgl.EnableShader(program.Id);
            var c = key.Color;
            var colour = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            Rlgl.SetUniform(program.Locs[(int)ShaderLocationIndex.ColorDiffuse], &colour, (int)ShaderUniformDataType.Vec4, 1);
            Rlgl.EnableTexture(texture);
            _instances.Draw(mesh, first + g.First, g.Count);
            if (i == 0 || key.Rgba != groups[i - 1].Key.Rgba || !ReferenceEquals(key.Texture, groups[i - 1].Key.Texture)) Stats.MaterialSwitches++;
            Stats.MainDraws++;
            Stats.MainTriangles += key.Mesh.TriangleCount * g.Count;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    void AddOpaque(Engine.Rendering.Mesh mesh, EngineMaterial? material, in Matrix4x4 world4, bool receiver, bool shadowed, float distance)
    {
        if (_opaqueCount == _opaque.Length)
        {
            Array.Resize(ref _opaque, _opaque.Length * 2);
            Array.Resize(ref _opaqueDistance, _opaque.Length);
            Array.Resize(ref _opaqueOrder, _opaque.Length);
        }
        _opaque[_opaqueCount] = new OpaqueItem { Mesh = mesh, Material = material, World = world4, Receiver = receiver, Shadowed = shadowed };
        _opaqueDistance[_opaqueCount] = distance;
        _opaqueCount++;
    }

    void DrawMeshWith(Engine.Rendering.Mesh mesh, EngineMaterial? mat, in Matrix4x4 world4, bool receiveShadows)
    {
        UseSurface(mat, receiveShadows);
        ref var map = ref _litMaterial.Maps[(int)MaterialMapIndex.Albedo];
        map.Color = ToRaylib(mat?.Color ?? EngineColor.White);
        map.Texture = mat?.MainTexture != null ? _gpu.Texture(mat.MainTexture) : _whiteTexture;
        Raylib.DrawMesh(_gpu.Mesh(mesh), _litMaterial, ToRaylib(world4));
        if (!ReferenceEquals(mat, _lastMaterial)) { Stats.MaterialSwitches++; _lastMaterial = mat; }
        Stats.MainDraws++;
        Stats.MainTriangles += mesh.TriangleCount;
    }

    void AddBlended(Renderer r, EngineMaterial? mat, Vector3 camPos, int order)
    {
        if (_blendedCount == _blended.Length) Array.Resize(ref _blended, _blended.Length * 2);
        _blended[_blendedCount++] = new DrawItem { Renderer = r, Material = mat, Distance = Vector3.DistanceSquared(r.Bounds.Center, camPos), Order = order };
    }

    void DrawBlended(Vector3 camPos, bool shadows)
    {
        if (_blendedCount == 0) return;
        Array.Sort(_blended, 0, _blendedCount, s_blendedOrder);
        // Blended surfaces are still hidden by opaque ones but do not write depth, so one cannot
        // blot out another behind it.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _blendedCount; i++)
        {
            ref var item = ref _blended[i];
            if (item.Renderer is MeshRenderer mr) DrawMeshWith(mr.Mesh!, item.Material, mr.Transform.LocalToWorld, shadows && mr.ReceiveShadows);
            else if (item.Renderer is SpriteRenderer sr) DrawSprite(sr);
            item.Renderer = null!;
            item.Material = null;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    void DrawSprite(SpriteRenderer sr)
    {
        var sprite = sr.Sprite!;
        var tex = sprite.Texture;
        if (tex == null) return;
        var gpu = _gpu.Texture(tex);
        var b = sprite.Bounds;
        float x0 = b.Min.X, x1 = b.Max.X, y0 = b.Min.Y, y1 = b.Max.Y;
        // Mirrors about the sprite's local origin, not the middle of its box: edges -1 and 3
        // become 1 and -3.
        if (sr.FlipX) (x0, x1) = (-x0, -x1);
        if (sr.FlipY) (y0, y1) = (-y0, -y1);
        var rect = sprite.Rect;
        float u0 = rect.X / tex.Width, u1 = (rect.X + rect.Z) / tex.Width;
        // Z and W of the rectangle are its width and height, counted from the bottom, while
        // uploaded rows run from the top. A 32-pixel-high sprite at Y 0 in a 128-pixel texture
        // gets v0 1 and v1 0.75.
        float v0 = 1f - rect.Y / tex.Height, v1 = 1f - (rect.Y + rect.W) / tex.Height;
        var m = sr.Transform.LocalToWorld;
        var c = ToRaylib(sr.Color * (sr.SharedMaterial?.Color ?? EngineColor.White));
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(m, x0, y0, u0, v0);
        Corner(m, x1, y0, u1, v0);
        Corner(m, x1, y1, u1, v1);
        Corner(m, x0, y1, u0, v1);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Corners are transformed here because the batch takes world positions. The texture coordinate
    /// comes before the vertex, which picks up the current one.
    /// </summary>
    static void Corner(in Matrix4x4 m, float x, float y, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0f), m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // ---- particles and trails ------------------------------------------------------------------

    void DrawParticles(RenderWorld world, EngineCamera cam)
    {
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var systems = world.ParticleSystems;
        int mask = cam.CullingMask;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.ParticleCount == 0 || (mask & (1 << ps.Layer)) == 0) continue;
            if (ps.RenderMode == ParticleRenderMode.Mesh) { DrawMeshParticles(ps); continue; }
            Rlgl.SetTexture(_particleTexture.Id);
            Rlgl.Begin(DrawMode.Quads);
            var particles = ps.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var c = ToRaylib(ps.ColorOf(p));
                float half = ps.SizeOf(p) * 0.5f;
                var centre = ps.WorldPositionOf(p);
                var r = right * half;
                var u = up * half;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(0, 1); V(centre - r - u);
                Rlgl.TexCoord2f(1, 1); V(centre + r - u);
                Rlgl.TexCoord2f(1, 0); V(centre + r + u);
                Rlgl.TexCoord2f(0, 0); V(centre - r + u);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    void DrawMeshParticles(ParticleSystem ps)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        var mesh = _gpu.Mesh(ps.Mesh ?? _defaultParticleMesh);
        UseSurface(ps.Material, receiveShadows: false);
        ref var map = ref _litMaterial.Maps[(int)MaterialMapIndex.Albedo];
        map.Texture = _whiteTexture;
        var particles = ps.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            map.Color = ToRaylib(ps.ColorOf(p));
            float size = ps.SizeOf(p);
            var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(p.Rotation * MathF.PI / 180f) * Matrix4x4.CreateTranslation(ps.WorldPositionOf(p));
            Raylib.DrawMesh(mesh, _litMaterial, ToRaylib(world));
        }
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
    }

    void DrawTrails(RenderWorld world, EngineCamera cam)
    {
        var camPos = cam.Transform.Position;
        var trails = world.Trails;
        int mask = cam.CullingMask;
        Rlgl.SetTexture(_whiteTexture.Id);
        for (int t = 0; t < trails.Count; t++)
        {
            var trail = trails[t];
            int n = trail.PositionCount;
            if (n == 0 || (mask & (1 << trail.Layer)) == 0) continue;
            var tint = trail.SharedMaterial?.Color ?? EngineColor.White;
            // The newest end follows the object itself, between recorded points.
            var head = trail.Transform.Position;
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < n; i++)
            {
                var a = trail.GetPosition(i);
                // Three points make three segments: 0 to 1, 1 to 2, and 2 to the object, whose age
                // counts as 0.
                var b = i + 1 < n ? trail.GetPosition(i + 1) : head;
                float ageA = trail.GetAge01(i), ageB = i + 1 < n ? trail.GetAge01(i + 1) : 0f;
                var seg = b - a;
                if (seg.LengthSquared() < 1e-10f) continue;
                // At right angles to both the segment and the line to the camera, so the ribbon
                // turns its flat side to the viewer.
                var side = Vector3.Cross(seg, camPos - a);
                // Zero when the segment points straight at the camera, where normalizing would
                // give NaN.
                if (side.LengthSquared() < 1e-10f) continue;
                side = Vector3.Normalize(side);
                var sa = side * (trail.WidthAt(ageA) * 0.5f);
                var sb = side * (trail.WidthAt(ageB) * 0.5f);
                var ca = ToRaylib(trail.ColorAt(ageA) * tint);
                var cb = ToRaylib(trail.ColorAt(ageB) * tint);
                // Each end keeps its own width and colour, so the quad tapers and fades between
                // its two ages.
                Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); V(a - sa);
                Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); V(b - sb);
                V(b + sb);
                Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); V(a + sa);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    sealed class CameraOrder : IComparer<EngineCamera>
    {
        /// <summary>
        /// Lower depth first, so cameras with higher depth draw over them.
        /// </summary>
        public int Compare(EngineCamera? a, EngineCamera? b) => a!.Depth.CompareTo(b!.Depth);
    }

    // Sprites and transparent meshes: by order, then farthest first.
    sealed class BlendedOrder : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : b.Distance.CompareTo(a.Distance);
    }

    public void Dispose()
    {
        RenderTargets.Release();
        _gpu.Dispose();
        _shadow.Dispose();
        Raylib.UnloadTexture(_particleTexture);
        _surfaces.Dispose();
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_depthInstanced);
        _instances.Dispose();
        // The materials' map arrays came from raylib; their shaders were unloaded above.
        Raylib.MemFree(_litMaterial.Maps);
        Raylib.MemFree(_depthMaterial.Maps);
        _view?.Dispose();
    }
}
