using System.Numerics;
using Engine;
using Engine.Rendering;
using Color = Engine.Color;

namespace Stickshot.App.Sandbox;

/// <summary>
/// A scene built in code that shows the renderer at work while there is no content to play: a floor fading into
/// fog, a red box at +X, a green sphere up at +Y, a blue capsule ahead at +Z and a few more primitives, a sun with
/// soft shadows, puffs of particles and an orbiting ball with a trail. The window test checks its pixels.
/// </summary>
public static class SandboxScene
{
    public static readonly Vector3 CameraPosition = new(0f, 2.2f, -9f);
    public static readonly Vector3 CameraTarget = new(0f, 1.3f, 0f);
    public static readonly Vector3 RedBoxPosition = new(3f, 0.6f, 0f);
    public static readonly Vector3 GreenSpherePosition = new(0f, 3.2f, 0f);
    public static readonly Vector3 BlueCapsulePosition = new(0f, 1f, 4f);
    public static readonly Vector3 ParticlePosition = new(-4.6f, 2.4f, 2.5f);
    public static readonly Color FogColor = new(0.78f, 0.84f, 0.90f);
    public static readonly Color SkyColor = new(0.52f, 0.70f, 0.88f);

    /// <summary>Creates the sandbox's objects in the active scene and returns its camera.</summary>
    public static Camera Build()
    {
        RenderSettings.AmbientLight = new Color(0.46f, 0.49f, 0.56f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = FogColor;
        RenderSettings.FogStartDistance = 12f;
        RenderSettings.FogEndDistance = 70f;
        RenderSettings.Shadows = true;
        RenderSettings.ShadowDistance = 30f;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(48f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.95f;
        light.Shadows = LightShadows.Soft;
        light.ShadowStrength = 0.8f;

        Solid("Floor", Primitives.Plane(400f, 400f, 8), new Color(0.55f, 0.62f, 0.50f), Vector3.Zero);
        Solid("Red Box", Primitives.Box(new Vector3(1.2f)), new Color(0.86f, 0.16f, 0.13f), RedBoxPosition, Rotations.Euler(0, 20f, 0));
        Solid("Green Sphere", Primitives.Sphere(0.8f, 14, 9), new Color(0.22f, 0.74f, 0.27f), GreenSpherePosition);
        Solid("Blue Capsule", Primitives.Capsule(0.6f, 2f, Axis.Y, 12, 3), new Color(0.18f, 0.38f, 0.90f), BlueCapsulePosition);
        Solid("Yellow Cylinder", Primitives.Cylinder(0.5f, 1.6f, 12), new Color(0.96f, 0.78f, 0.20f), new Vector3(-3.2f, 0.8f, 1.5f));
        Solid("Orange Cone", Primitives.Cone(0.6f, 1.4f, 10), new Color(0.95f, 0.50f, 0.16f), new Vector3(-1.6f, 0.7f, -2.5f));
        Solid("Pink Rounded Box", Primitives.RoundedBox(new Vector3(1.4f, 0.7f, 1f), 0.2f, 3), new Color(0.90f, 0.45f, 0.62f), new Vector3(1.3f, 0.35f, -3.2f), Rotations.Euler(0, -25f, 0));

        var orbit = new SceneObject("Orbit");
        orbit.Transform.Position = new Vector3(-1.2f, 1.6f, 0.5f);
        orbit.AddComponent<SandboxSpinner>().DegreesPerSecond = 120f;
        var ball = Solid("Trail Ball", Primitives.Sphere(0.18f, 10, 6), new Color(0.98f, 0.96f, 0.90f), Vector3.Zero);
        ball.Transform.SetParent(orbit.Transform, worldPositionStays: false);
        ball.Transform.LocalPosition = new Vector3(1.6f, 0f, 0f);
        var trail = ball.AddComponent<TrailRenderer>();
        trail.Time = 0.6f;
        trail.StartWidth = 0.3f;
        trail.EndWidth = 0f;
        trail.StartColor = new Color(1f, 0.85f, 0.4f, 0.9f);
        trail.EndColor = new Color(1f, 0.4f, 0.2f, 0f);
        trail.MinVertexDistance = 0.05f;

        var puff = new SceneObject("Particle Burst");
        puff.Transform.Position = ParticlePosition;
        puff.Transform.Rotation = Rotations.Euler(-90f, 0, 0);
        var ps = puff.AddComponent<ParticleSystem>();
        ps.Duration = 0.8f;
        ps.Looping = true;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 60));
        ps.StartLifetime = new ParticleRange(0.9f, 1.4f);
        ps.StartSpeed = new ParticleRange(2f, 4f);
        ps.StartSize = new ParticleRange(0.3f, 0.55f);
        ps.StartColor = new Color(1f, 0.88f, 0.35f);
        ps.ColorOverLifetime = true;
        ps.ColorAtStart = new Color(1f, 1f, 1f, 1f);
        ps.ColorAtEnd = new Color(1f, 0.45f, 0.15f, 0.35f);
        ps.SizeAtEnd = 0.4f;
        ps.GravityModifier = 0.6f;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 30f;
        ps.ShapeRadius = 0.2f;
        ps.SimulationSpace = ParticleSpace.World;
        ps.Play();

        var camObj = new SceneObject("Main Camera");
        camObj.Transform.Position = CameraPosition;
        camObj.Transform.LookAt(CameraTarget);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.FarClip = 300f;
        cam.BackgroundColor = SkyColor;
        return cam;
    }

    /// <summary>
    /// While the content's start scene has nothing to draw (no renderer in it yet), shows the sandbox instead, so
    /// that a plain run still shows the renderer at work. Content with renderers takes over by itself.
    /// </summary>
    public static void ShowIfNothingToDraw()
    {
        var world = Runtime.Current.TryGetService<RenderWorld>();
        if (world != null && world.Renderers.Count > 0) return;
        Log.Info("The start scene has nothing to draw yet: showing the rendering sandbox.");
        foreach (var camera in SceneObject.FindObjectsOfType<Camera>()) camera.Enabled = false;
        Build();
    }

    static SceneObject Solid(string name, Mesh mesh, Color color, Vector3 position, Quaternion? rotation = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        if (rotation is { } r) o.Transform.Rotation = r;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderKind.Lit, color, name);
        return o;
    }
}

/// <summary>Turns its object around +Y at a steady speed.</summary>
public sealed class SandboxSpinner : Behaviour
{
    public float DegreesPerSecond = 90f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
}
