using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics2D;

/// <summary>
/// The runtime's 2D world on Aether.Physics2D, in the XY plane, stepped in the physics-step point of each fixed
/// step like the 3D world. Gravity is applied here, per body and scaled, so each body can have its own scale.
/// </summary>
internal sealed class PhysicsWorld2D : IFrameSystem, IDisposable
{
    readonly Runtime _runtime;
    readonly List<Rigidbody2D> _bodies = new();
    bool _disposed;

    PhysicsWorld2D(Runtime runtime)
    {
        _runtime = runtime;
        Aether = new AWorld(new AVector2(0f, 0f));
        runtime.AddSystem(FramePhase.PhysicsStep, this);
    }

    public static PhysicsWorld2D Current
    {
        get
        {
            var rt = Runtime.Current;
            return rt.TryGetService<PhysicsWorld2D>() ?? rt.GetService(() => new PhysicsWorld2D(rt));
        }
    }

    public AWorld Aether { get; }
    public System.Numerics.Vector2 Gravity { get; set; } = new(0f, -9.81f);

    public void Add(Rigidbody2D body)
    {
        if (!_bodies.Contains(body)) _bodies.Add(body);
    }

    public void Remove(Rigidbody2D body) => _bodies.Remove(body);

    public void Run(FramePhase phase)
    {
        if (phase == FramePhase.PhysicsStep && !_disposed) Step(_runtime.Clock.FixedDeltaTime);
    }

    public void Step(float dt)
    {
        if (dt <= 0f) return;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].BeforeStep(Gravity);
        Aether.Step(dt);
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].AfterStep();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _runtime.RemoveSystem(FramePhase.PhysicsStep, this);
        Aether.Clear();
    }
}
