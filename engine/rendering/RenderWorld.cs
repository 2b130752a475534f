namespace Engine.Rendering;

/// <summary>
/// What the renderer draws, per engine runtime: the enabled renderers, lights, cameras and particle systems, which
/// register themselves when enabled and leave when disabled, so that drawing never walks the scene. It also
/// advances particles and trails once per frame, after the after-every-frame moments, when objects have moved.
/// </summary>
public sealed class RenderWorld : IFrameSystem
{
    static readonly Func<RenderWorld> s_create = static () =>
    {
        var w = new RenderWorld();
        Runtime.Current.AddSystem(FramePhase.Late, w);
        return w;
    };

    public static RenderWorld Current => Runtime.Current.GetService(s_create);

    /// <summary>The world of the running engine, or null when none runs (objects torn down after shutdown).</summary>
    public static RenderWorld? CurrentOrNull => Runtime.CurrentOrNull?.TryGetService<RenderWorld>();

    public RenderSettingsState Settings { get; } = new();

    public RenderWorld() => StaticBatches = new StaticBatches(this);

    /// <summary>Mesh renderers that stay put, merged per material; the drawing backend updates them before it draws.</summary>
    public StaticBatches StaticBatches { get; }

    public RegisteredList<Renderer> Renderers { get; } = new(static r => r.RenderSlot, static (r, s) => r.RenderSlot = s);
    public RegisteredList<Light> Lights { get; } = new(static l => l.Slot, static (l, s) => l.Slot = s);
    public RegisteredList<Camera> Cameras { get; } = new(static c => c.Slot, static (c, s) => c.Slot = s);
    public RegisteredList<ParticleSystem> ParticleSystems { get; } = new(static p => p.Slot, static (p, s) => p.Slot = s);
    public RegisteredList<TrailRenderer> Trails { get; } = new(static t => t.TrailSlot, static (t, s) => t.TrailSlot = s);

    /// <summary>The brightest enabled directional light, or null.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            for (int i = 0; i < Lights.Count; i++)
            {
                var l = Lights[i];
                if (l.Type == LightType.Directional && (best == null || l.Intensity > best.Intensity)) best = l;
            }
            return best;
        }
    }

    public void Run(FramePhase phase)
    {
        var clock = Runtime.Current.Clock;
        float dt = clock.DeltaTime;
        for (int i = 0; i < ParticleSystems.Count; i++) ParticleSystems[i].Advance(dt);
        for (int i = 0; i < Trails.Count; i++) Trails[i].Advance(clock.GameTime);
    }
}
