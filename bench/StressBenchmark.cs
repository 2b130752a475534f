using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Hosting;
using Engine.Physics;
using NORV.TovikRagdoll;

namespace Bench;

/// <summary>
/// The game's content under load in the headless host: 60 zombies walking at a target, 20 zombie bodies fallen as
/// ragdolls and 40 projectiles in flight, all from the shipped templates. Each frame is timed alone; the bytes are
/// what the frames allocate on the main thread once everything has started.
/// </summary>
public sealed class StressBenchmark : IBenchmark
{
    int Zombies = 60, Ragdolls = 20, Projectiles = 40;
    const int WarmupFrames = 120, MeasuredFrames = 600;

    public string Name => "stress";
    public string Description => "Headless frames with 60 walking zombies, 20 ragdolls and 40 projectiles from the game's content.";

    public int Run(string[] args)
    {
        // "--zombies N", "--ragdolls N", "--projectiles N" change the mix, to see what a frame's cost comes from.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (!int.TryParse(args[i + 1], out int n)) continue;
            if (args[i] == "--zombies") Zombies = n;
            else if (args[i] == "--ragdolls") Ragdolls = n;
            else if (args[i] == "--projectiles") Projectiles = n;
        }
        using var host = new HeadlessHost(1f / 60f);
        using var errors = new LogRecorder();
        ContentSceneSource.Install(ContentFolder.Find() ?? throw new DirectoryNotFoundException("No content folder found."));
        Build();
        host.RunFrames(WarmupFrames);

        var times = new double[MeasuredFrames];
        var clock = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            clock.Restart();
            host.Step();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        int walking = 0, flying = 0;
        foreach (var z in SceneObject.FindObjectsOfType<SingleEnemy>()) if (z.isMoving) walking++;
        foreach (var p in SceneObject.FindObjectsOfType<DrainBullet>()) if (p.IsMoving) flying++;
        Array.Sort(times);
        Console.WriteLine($"stress: still walking={walking} still flying={flying} errors={errors.Errors.Count()}");
        Console.WriteLine($"stress: p50_ms={times[MeasuredFrames / 2]:0.000} p99_ms={times[MeasuredFrames * 99 / 100]:0.000} bytes_per_frame={bytes / (double)MeasuredFrames:0}");
        return 0;
    }

    void Build()
    {
        var floor = new SceneObject("Floor") { Layer = PhysicsLayers.NameToLayer("Environment") };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        // Far enough that nobody arrives while the frames are measured.
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, -120f);

        var shell = Load("Templates/Zombies/Zombie");
        for (int i = 0; i < Zombies; i++)
        {
            var zombie = shell.Instantiate(new Vector3((i % 10 - 4.5f) * 2.2f, 0f, 10f + i / 10 * 3f), Rotations.Euler(0f, 180f, 0f));
            var enemy = zombie.GetComponent<SingleEnemy>()!;
            enemy.m_ZombieType = (ZombieTypes)(i % 4);
            enemy.m_MovementSpeed = 0.02f;
            enemy.StartAttack(target.Transform);
        }

        string[] bodies = ["Walker", "Brute", "Skinny", "Hunch"];
        for (int i = 0; i < Ragdolls; i++)
        {
            var body = Load("Templates/Zombies/Bodies/" + bodies[i % 4]).Instantiate(new Vector3(-30f + i % 5 * 3f, 0.3f, 40f + i / 5 * 3f), Quaternion.Identity);
            body.GetComponentInChildren<Engine.Animation.Animator>()!.Enabled = false;
            body.GetComponentInChildren<TovikRuntimeRagdollGenerator>()!.RestoreRagdoll();
        }

        var drain = Load("Templates/Projectiles/Projectile");
        for (int i = 0; i < Projectiles; i++)
        {
            // Side by side over open ground, flying away from everything.
            var p = drain.Instantiate(new Vector3(40f + i % 8 * 1.5f, 3f + i / 8 * 1.5f, 0f), Quaternion.Identity);
            p.GetComponent<DrainBullet>()!.m_LifeTime = 60f;
        }
    }

    static Template Load(string path) => Resources.Load<Template>(path) ?? throw new InvalidOperationException($"No template '{path}' in the content.");
}
