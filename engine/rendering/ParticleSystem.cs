using System.Numerics;

namespace Engine.Rendering;

public enum ParticleShape
{
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/>, spreading up to the cone angle around +Z.</summary>
    Cone,
    /// <summary>From inside a ball of <see cref="ParticleSystem.ShapeRadius"/>, outwards.</summary>
    Sphere,
    /// <summary>From the centre, in every direction.</summary>
    Point,
}

public enum ParticleSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
}

public enum ParticleRenderMode
{
    /// <summary>Camera-facing squares.</summary>
    Billboard,
    /// <summary>A small mesh per particle.</summary>
    Mesh,
}

/// <summary>A value picked at random between two bounds for each particle.</summary>
[Serializable]
public struct ParticleRange
{
    public float Min, Max;

    public ParticleRange(float value) { Min = value; Max = value; }
    public ParticleRange(float min, float max) { Min = min; Max = max; }

    public readonly float Pick(Random random) => Min == Max ? Min : Min + (Max - Min) * random.NextSingle();

    public static implicit operator ParticleRange(float value) => new(value);
}

/// <summary>A number of particles emitted at once, at a time in each cycle.</summary>
[Serializable]
public struct ParticleBurst
{
    public float Time;
    public int Count;

    public ParticleBurst(float time, int count) { Time = time; Count = count; }
}

/// <summary>One live particle; positions are in the system's space (see <see cref="ParticleSystem.SimulationSpace"/>).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
    public float Rotation;
}

/// <summary>
/// A particle emitter simulated on the CPU: cycles of <see cref="Duration"/> seconds (looping or once), a steady
/// rate and bursts, start lifetime, speed, size and colour, colour and size over the lifetime, gravity, and cone,
/// sphere or point shapes. Particles live in a fixed pool of <see cref="MaxParticles"/>, so nothing is allocated
/// while it runs. It plays when its object becomes active if <see cref="PlayOnAwake"/>, and stops and clears when
/// its object is deactivated.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>The gravity that <see cref="GravityModifier"/> scales, metres per second squared.</summary>
    public static readonly Vector3 Gravity = new(0, -9.81f, 0);

    [EditorSet] float m_Duration = 5f;
    [EditorSet] bool m_Looping = true;
    [EditorSet] bool m_PlayOnAwake = true;
    [EditorSet] ParticleRange m_StartLifetime = 5f;
    [EditorSet] ParticleRange m_StartSpeed = 5f;
    [EditorSet] ParticleRange m_StartSize = 1f;
    [EditorSet] Color m_StartColor = Color.White;
    [EditorSet] bool m_ColorOverLifetime;
    [EditorSet] Color m_ColorAtStart = Color.White;
    [EditorSet] Color m_ColorAtEnd = new(1, 1, 1, 0);
    [EditorSet] float m_SizeAtEnd = 1f;
    [EditorSet] float m_GravityModifier;
    [EditorSet] float m_RateOverTime = 10f;
    [EditorSet] List<ParticleBurst> m_Bursts = new();
    [EditorSet] ParticleShape m_Shape = ParticleShape.Cone;
    [EditorSet] float m_ShapeAngle = 25f;
    [EditorSet] float m_ShapeRadius = 1f;
    [EditorSet] ParticleSpace m_SimulationSpace = ParticleSpace.Local;
    [EditorSet] int m_MaxParticles = 1000;
    [EditorSet] ParticleRenderMode m_RenderMode = ParticleRenderMode.Billboard;
    [EditorSet] Mesh? m_Mesh;
    [EditorSet] Material? m_Material;

    Particle[] _particles = Array.Empty<Particle>();
    int _count;
    bool _playing, _paused;
    float _time, _rateAccumulator;
    int _nextBurst;
    readonly Random _random = new();
    internal int Slot = -1;
    // Scratch for one family walk at a time, refilled on each use: it carries nothing from one call to the next.
    static readonly List<ParticleSystem> s_family = new();

    public float Duration { get => m_Duration; set => m_Duration = MathF.Max(0.0001f, value); }
    public bool Looping { get => m_Looping; set => m_Looping = value; }
    public bool PlayOnAwake { get => m_PlayOnAwake; set => m_PlayOnAwake = value; }
    public ParticleRange StartLifetime { get => m_StartLifetime; set => m_StartLifetime = value; }
    public ParticleRange StartSpeed { get => m_StartSpeed; set => m_StartSpeed = value; }
    public ParticleRange StartSize { get => m_StartSize; set => m_StartSize = value; }
    public Color StartColor { get => m_StartColor; set => m_StartColor = value; }
    /// <summary>When on, each particle's colour is its start colour times a blend from <see cref="ColorAtStart"/> to <see cref="ColorAtEnd"/>.</summary>
    public bool ColorOverLifetime { get => m_ColorOverLifetime; set => m_ColorOverLifetime = value; }
    public Color ColorAtStart { get => m_ColorAtStart; set => m_ColorAtStart = value; }
    public Color ColorAtEnd { get => m_ColorAtEnd; set => m_ColorAtEnd = value; }
    /// <summary>Size multiplier reached at the end of a particle's life (1: constant size).</summary>
    public float SizeAtEnd { get => m_SizeAtEnd; set => m_SizeAtEnd = value; }
    public float GravityModifier { get => m_GravityModifier; set => m_GravityModifier = value; }
    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime { get => m_RateOverTime; set => m_RateOverTime = MathF.Max(0f, value); }
    public List<ParticleBurst> Bursts => m_Bursts;
    public ParticleShape Shape { get => m_Shape; set => m_Shape = value; }
    /// <summary>Half angle of the cone in degrees.</summary>
    public float ShapeAngle { get => m_ShapeAngle; set => m_ShapeAngle = value; }
    public float ShapeRadius { get => m_ShapeRadius; set => m_ShapeRadius = MathF.Max(0f, value); }
    public ParticleSpace SimulationSpace { get => m_SimulationSpace; set => m_SimulationSpace = value; }
    public int MaxParticles { get => m_MaxParticles; set => m_MaxParticles = Math.Max(0, value); }
    public ParticleRenderMode RenderMode { get => m_RenderMode; set => m_RenderMode = value; }
    /// <summary>The mesh drawn per particle in <see cref="ParticleRenderMode.Mesh"/> mode (a small cube when unset).</summary>
    public Mesh? Mesh { get => m_Mesh; set => m_Mesh = value; }
    /// <summary>Optional material: its colour tints every particle, its kind decides lit or unlit.</summary>
    public Material? Material { get => m_Material; set => m_Material = value; }

    /// <summary>Emitting and advancing (not paused).</summary>
    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _paused;
    /// <summary>Not emitting and not paused (particles already out may still be alive).</summary>
    public bool IsStopped => !_playing && !_paused;
    /// <summary>Still emitting or with live particles.</summary>
    public bool IsBusy => _playing || _count > 0;
    public int ParticleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>The live particles, valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    // ---- control --------------------------------------------------------------------------

    /// <summary>Starts a cycle (or resumes when paused), here and in child systems.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren))
        {
            if (ps._paused) { ps._paused = false; ps._playing = true; continue; }
            if (ps._playing) continue;
            ps._playing = true;
            ps._time = 0f;
            ps._rateAccumulator = 0f;
            ps._nextBurst = 0;
            ps.EmitDueBursts();
        }
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the particles already out vanish too.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var ps in Family(withChildren))
        {
            ps._playing = false;
            ps._paused = false;
            if (clear) ps._count = 0;
        }
    }

    /// <summary>Freezes emission and particles where they are; <see cref="Play"/> resumes.</summary>
    public void Pause(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren))
            if (ps._playing || ps._count > 0) ps._paused = true;
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren)) ps._count = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) EmitOne();
    }

    // One list for the whole family walk: control calls come from events, not from every frame.
    List<ParticleSystem> Family(bool withChildren)
    {
        s_family.Clear();
        if (withChildren) SceneObject.GetComponentsInChildren(s_family, includeInactive: false);
        if (!s_family.Contains(this)) s_family.Insert(0, this);
        return s_family;
    }

    // ---- simulation -----------------------------------------------------------------------

    internal void Advance(float dt)
    {
        if (_paused || dt <= 0f) return;
        // A system that has stopped and whose particles have all died (most of a zombie's, most of the time) has
        // nothing to move: it costs no transform read.
        if (!_playing && _count == 0) return;
        if (_playing)
        {
            float cycleLeft = m_Duration - _time;
            float emitSpan = MathF.Min(dt, MathF.Max(0f, cycleLeft));
            _time += dt;
            _rateAccumulator += m_RateOverTime * emitSpan;
            while (_rateAccumulator >= 1f) { _rateAccumulator -= 1f; EmitOne(); }
            EmitDueBursts();
            if (_time >= m_Duration)
            {
                if (m_Looping)
                {
                    _time -= m_Duration;
                    _nextBurst = 0;
                    _rateAccumulator += m_RateOverTime * MathF.Min(_time, m_Duration);
                    while (_rateAccumulator >= 1f) { _rateAccumulator -= 1f; EmitOne(); }
                    EmitDueBursts();
                }
                else
                {
                    _playing = false;
                    _time = m_Duration;
                }
            }
        }
        var gravity = Gravity * m_GravityModifier * dt;
        if (m_SimulationSpace == ParticleSpace.Local && gravity != Vector3.Zero)
            gravity = Transform.InverseTransformDirection(gravity);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[_count - 1];
                _count--;
                i--;
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
        }
    }

    void EmitDueBursts()
    {
        while (_nextBurst < m_Bursts.Count && m_Bursts[_nextBurst].Time <= _time + 1e-6f)
        {
            Emit(m_Bursts[_nextBurst].Count);
            _nextBurst++;
        }
    }

    void EmitOne()
    {
        if (_count >= m_MaxParticles) return;
        if (_particles.Length < m_MaxParticles) Array.Resize(ref _particles, m_MaxParticles);
        ShapePoint(out var pos, out var dir);
        float speed = m_StartSpeed.Pick(_random);
        if (m_SimulationSpace == ParticleSpace.World)
        {
            pos = Transform.TransformPoint(pos);
            dir = Transform.TransformDirection(dir);
        }
        _particles[_count++] = new Particle
        {
            Position = pos,
            Velocity = dir * speed,
            Age = 0f,
            Lifetime = MathF.Max(1e-4f, m_StartLifetime.Pick(_random)),
            Size = m_StartSize.Pick(_random),
            Color = m_StartColor,
            Rotation = _random.NextSingle() * 360f,
        };
    }

    void ShapePoint(out Vector3 position, out Vector3 direction)
    {
        switch (m_Shape)
        {
            case ParticleShape.Sphere:
            {
                var d = RandomUnit();
                position = d * m_ShapeRadius * MathF.Cbrt(_random.NextSingle());
                direction = d;
                return;
            }
            case ParticleShape.Point:
                position = Vector3.Zero;
                direction = RandomUnit();
                return;
            default:
            {
                float r = MathF.Sqrt(_random.NextSingle()), phi = _random.NextSingle() * MathF.PI * 2f;
                float tilt = m_ShapeAngle * MathF.PI / 180f * r;
                position = new Vector3(MathF.Cos(phi), MathF.Sin(phi), 0f) * (r * m_ShapeRadius);
                direction = new Vector3(MathF.Sin(tilt) * MathF.Cos(phi), MathF.Sin(tilt) * MathF.Sin(phi), MathF.Cos(tilt));
                return;
            }
        }
    }

    Vector3 RandomUnit()
    {
        float z = _random.NextSingle() * 2f - 1f, phi = _random.NextSingle() * MathF.PI * 2f, s = MathF.Sqrt(1f - z * z);
        return new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), z);
    }

    /// <summary>The colour of <paramref name="p"/> now, with colour over lifetime and the material's tint.</summary>
    public Color ColorOf(in Particle p)
    {
        var c = p.Color;
        if (m_ColorOverLifetime) c *= Color.LerpUnclamped(m_ColorAtStart, m_ColorAtEnd, p.Age / p.Lifetime);
        if (m_Material != null) c *= m_Material.Color;
        return c;
    }

    public float SizeOf(in Particle p) => p.Size * (1f + (m_SizeAtEnd - 1f) * (p.Age / p.Lifetime));

    /// <summary>A particle's position in world space.</summary>
    public Vector3 WorldPositionOf(in Particle p) =>
        m_SimulationSpace == ParticleSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    protected internal override void OnEnable()
    {
        RenderWorld.Current.ParticleSystems.Add(this);
        if (m_PlayOnAwake) Play(withChildren: false);
    }

    protected internal override void OnDisable()
    {
        RenderWorld.CurrentOrNull?.ParticleSystems.Remove(this);
        _playing = false;
        _paused = false;
        _count = 0;
    }
}
